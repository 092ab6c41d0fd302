using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace ThirtyOne.Desktop;

/// Compiles the host's and the game's methods ahead of their first call, on a worker while the
/// window opens; otherwise the first frame waits some tens of milliseconds for the JIT.
/// The native release build has nothing to compile and skips it.
internal static class Prewarm
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static bool Needed => RuntimeFeature.IsDynamicCodeCompiled;

    // Only a JIT build gets here, and it keeps every type; a method trimming took away is never called.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "JIT builds only; nothing is trimmed there.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "JIT builds only; nothing is trimmed there.")]
    public static void Run()
    {
        // The host's own drawing code first: the first frame needs it soonest.
        foreach (var assembly in new[] { typeof(Prewarm).Assembly, typeof(Engine.Scene).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) Prepare(method);
                foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
            }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { /* compiled on first call instead */ }
    }
}
