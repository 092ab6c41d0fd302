using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;
using ThirtyOne.Testing;

// The language and its labels are one per process, as in the game: every test that builds a scene
// runs in the one collection of the assembly, one after another. Tests that only start processes
// run beside them in collections of their own (window tests in a few, each with a display of its own).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace ThirtyOne.Tests;

/// Collections that run beside the scenes' one.
internal static class Collections
{
    public const string WindowInput = "Window input", WindowStart = "Window start", WindowProcesses = "Window processes", Processes = "Processes";
}

/// The real scene on the headless host, with helpers to find things on the table.
internal sealed class TestGame
{
    public TestGame(int seed = 1, MemoryPreferences? prefs = null, GameOptions? options = null, SystemLanguage language = SystemLanguage.English)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Game = GameScene.Build(HeadlessHost.MemoryServices(seed, Prefs, language, recordSounds: true), options);
        Host = new HeadlessHost(Game.Scene);
        Host.Frame();
    }

    public MemoryPreferences Prefs { get; }
    public GameScene Game { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Game.Scene;

    public static TestGame WithPrefs(params (string key, object value)[] values)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in values)
        {
            if (value is int i) prefs.SetInt(key, i);
            else prefs.SetString(key, (string)value);
        }
        return new TestGame(prefs: prefs);
    }

    public void Click(Button button)
    {
        var p = button.GameObject.Position;
        Host.Tap(p.X, p.Y);
    }

    /// Texts of the table messages alive now, top to bottom.
    public List<string> Messages() =>
        Game.Handler._contentMessage.Children.Where(c => !c.Destroyed)
            .Select(c => c.GetComponentInChildren<Text>()!.Value).ToList();

    public List<string> Played => Host.Audio.Played.Select(p => p.clip).ToList();

    /// Runs frames until the condition holds (or fails the test after the limit).
    public void RunUntil(Func<bool> condition, float limit = 60)
    {
        for (float t = 0; t < limit; t += HeadlessHost.DefaultFrame)
        {
            if (condition()) return;
            Host.Frame();
        }
        Assert.True(condition(), "condition not reached in time");
    }

    /// Starts a game with a deck in the given order (the rest of the 36 cards follow in id order).
    public void StartWithDeck(params int[] order)
    {
        var ids = order.Concat(Enumerable.Range(0, TableCheck.CardCount).Except(order)).ToArray();
        Game.GameController.NextDeck = all => ids.Select(i => all[i]).ToArray();
        Game.GameController.StartGame();
        Assert.True(Game.GameController.NextDeck == null, "the game did not start");
    }

    public bool Dealt => Game.Turn.GetTurn() != 2 && !Game.Handler._isMoving;

    public static int[] Ids(CardMap map) => map.Keys().ToArray();
}
