using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Testing;

/// Random presses, moves, releases and button presses at random frame times, from random
/// stored preferences, checking the table after every frame.
public sealed class Monkey
{
    private static readonly int Keys = Enum.GetValues<GameKey>().Length;
    private readonly Random _random;
    private readonly GameScene _game;
    private readonly HeadlessHost _host;
    private readonly Ledger _ledger;
    private readonly TableCheck _table;
    private readonly List<Button> _buttons = new();
    private bool _held;

    public Monkey(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        var prefs = new MemoryPreferences();
        RandomPreferences(prefs);
        _game = GameScene.Build(HeadlessHost.MemoryServices(seed, prefs), new GameOptions(AdsOffline: _random.Next(4) == 0, SignInFails: _random.Next(3) == 0));
        _host = new HeadlessHost(_game.Scene);
        // The first frame stores the first rating; from then on every change must be accounted for.
        _host.Frame();
        _ledger = new Ledger(_game);
        _table = new TableCheck(_game);
        foreach (var root in _game.Scene.RootObjects) root.GetComponentsInChildren(_buttons, includeInactive: true);
    }

    public int Seed { get; }
    public int GamesFinished { get; private set; }

    private void RandomPreferences(MemoryPreferences prefs)
    {
        if (_random.Next(2) == 0) prefs.SetInt("Points", _random.Next(4) switch { 0 => 99, 1 => 100, 2 => 1000, _ => _random.Next(-50, 5000) });
        if (_random.Next(2) == 0) prefs.SetInt("PlayerCount", _random.Next(-2, 8));
        if (_random.Next(2) == 0) prefs.SetInt("Language", _random.Next(-1, 5));
        if (_random.Next(2) == 0) prefs.SetInt("Sound", _random.Next(0, 3));
        if (_random.Next(2) == 0) prefs.SetInt("CountRestart", _random.Next(0, 14));
        if (_random.Next(3) == 0) prefs.SetString("NO_ADS", _random.Next(2) == 0 ? "yes" : "YES");
    }

    /// Runs frames until the given number of games has finished; returns the faults of the first
    /// frame that broke a rule, or null. Running out of frames while games could still be played
    /// is a fault too (a stall).
    public string? Run(int games, int maxFrames)
    {
        bool wasOver = false;
        for (int frame = 0; frame < maxFrames && GamesFinished < games; frame++)
        {
            try { RandomEvent(); }
            catch (Exception e) { return $"frame {frame}: {e}"; }
            var fault = _ledger.Check();
            var faults = _table.Run();
            if (fault != null || faults.Count > 0) return $"frame {frame}: {string.Join("; ", faults.Append(fault ?? ""))}";
            bool over = _game.RestartButton.GameObject.ActiveSelf;
            if (over && !wasOver) GamesFinished++;
            wasOver = over;
        }
        if (GamesFinished >= games || OutOfPoints) return null;
        return $"stalled: {GamesFinished} of {games} games finished in {maxFrames} frames; front {_game.GameController.FrontPanel.Name}, "
            + $"points {_game.Scene.Prefs.GetInt("Points")}, restart shown {_game.RestartButton.GameObject.ActiveSelf}, "
            + $"cards in hand {_game.Handler._myCard.Count}, on the table panel {string.Join(",", _game.GamePanel.Children.Where(c => c.Tag == "Card").Select(c => c.Name))}";
    }

    /// No game can be played any more: the rating is below the stake, the advert that would pay
    /// for one cannot load, and no game is on the table.
    public bool OutOfPoints =>
        _game.Ads.Offline && _game.Scene.Prefs.GetInt("Points") < _game.ResultGame._bet
        && (_game.RestartButton.GameObject.ActiveSelf || _game.Handler._myCard.Count == 0);

    private void RandomEvent()
    {
        float dt = (float)(0.001 + _random.NextDouble() * 0.249);
        var input = _game.Scene.Input;
        int roll = _random.Next(100);
        if (roll < 30)
        {
            // A button that is on screen, pressed where a player would press it.
            var button = _buttons[_random.Next(_buttons.Count)];
            // One pointer: a press held elsewhere is released first.
            if (_held) Point(input.MousePosition.X, input.MousePosition.Y, pressed: false);
            else if (button.GameObject.ActiveInHierarchy)
            {
                var p = button.GameObject.Position;
                Point(p.X, p.Y, pressed: true);
                _game.Scene.Tick(dt);
                Point(p.X, p.Y, pressed: false);
            }
        }
        else if (roll < 55) Point(_random.Next(0, GameScene.CanvasWidth), _random.Next(0, GameScene.CanvasHeight), !_held);
        else if (roll < 65 && _held) input.SetMouse(new(_random.Next(0, GameScene.CanvasWidth), _random.Next(0, GameScene.CanvasHeight)), false, true, false);
        else if (roll < 70) _game.OnKey((GameKey)_random.Next(Keys));
        else if (roll < 73) CardEvent();
        else if (roll < 75) DragWithKey(dt);
        else if (_held) input.SetMouse(input.MousePosition, false, true, false);
        _game.Scene.Tick(dt);
    }

    /// Presses and releases right on cards, where the interesting rules live.
    private void CardEvent()
    {
        var cards = new List<GameObject>();
        foreach (var (_, c) in _game.Handler._myCard) cards.Add(c);
        foreach (var (_, c) in _game.Handler._flopCard) cards.Add(c);
        if (cards.Count == 0) return;
        var card = cards[_random.Next(cards.Count)];
        Point(card.Position.X, card.Position.Y, !_held);
    }

    /// A card pressed and dragged off, then a key while it is still held.
    private void DragWithKey(float dt)
    {
        if (_held) return;
        CardEvent();
        _game.Scene.Tick(dt);
        _game.Scene.Input.SetMouse(new(_random.Next(0, GameScene.CanvasWidth), _random.Next(0, GameScene.CanvasHeight)), false, true, false);
        _game.Scene.Tick(dt);
        _game.OnKey((GameKey)_random.Next(Keys));
    }

    private void Point(float x, float y, bool pressed)
    {
        _held = pressed;
        _game.Scene.Input.SetMouse(new(x, y), pressed, pressed, !pressed);
    }
}
