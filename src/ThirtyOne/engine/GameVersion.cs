using System.Reflection;

namespace ThirtyOne.Engine;

/// The version the build was stamped with (one number for the whole game, set in the build files).
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var stamped = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        // The SDK appends "+<commit>" from source control; the player sees the number alone.
        int plus = stamped.IndexOf('+');
        return plus < 0 ? stamped : stamped[..plus];
    }
}
