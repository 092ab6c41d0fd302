using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Desktop;

/// The window and its frame loop: input in, one scene frame, drawing, then sleep while idle.
internal sealed class DesktopApp : IDisposable
{
    public const string NoDisplay = "no display found (set DISPLAY to run the game)";

    private const float FrameSeconds = 1f / 60;
    // Longer frames (a stall, a minimised window) are cut short so flights never jump.
    private const float MaxFrameSeconds = 1f / 20;
    // How often input is polled while a frame waits for its turn.
    private const double PollSeconds = 0.002;

    private readonly ILog _log;
    private readonly GameFont _font;
    private readonly CardTextures _cards;
    private readonly AudioOutput _audio;
    private readonly GameScene _game;
    private readonly TextRenderer _texts;
    private readonly SceneRenderer _renderer;
    private readonly WheelScroller _scroller;
    private readonly InputLatch _input = new();
    private readonly PointerAsTouch _touch = new();
    private readonly HoverCursor _cursor = new();
    private readonly BenchReport? _report = BenchReport.FromEnvironment();
    private long _drawnVersion = -1;
    private bool _waited;
    private bool _quit;

    private DesktopApp(DesktopOptions options, ILog log)
    {
        _log = log;
        _font = GameFont.Load(log);
        _cards = new CardTextures(new CardArt(_font.Font), log);
        _audio = new AudioOutput(log);
        var services = new EngineServices
        {
            Prefs = new FilePreferences(options.PrefsPath, GameScene.PreferenceSchema, log),
            Audio = new AudioSystem(_audio),
            Random = new GameRandom(options.Seed),
            Log = log,
            Platform = CurrentPlatform(),
            Language = LocaleLanguage.FromEnvironment(Environment.GetEnvironmentVariable),
            Quit = RequestQuit,
        };
        var leaderboard = Path.Combine(Path.GetDirectoryName(options.PrefsPath) ?? ".", "leaderboard.json");
        _game = GameScene.Build(services, new GameOptions(options.Offline, options.SignedOut, leaderboard));
        _texts = new TextRenderer(_font);
        _renderer = new SceneRenderer(_texts, _cards);
        _scroller = new WheelScroller(_texts);
    }

    /// Opens the window and plays until it is closed; the process exit code.
    public static int Run(DesktopOptions options, ILog log)
    {
        bool hasDisplay = DisplayProbe.HasDisplay();
        if (hasDisplay)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint); // MSAA is only a hint to GLFW: never a reason to fail
            Raylib.InitWindow(1280, 720, "Thirty-One");
        }
        if (!hasDisplay || !Raylib.IsWindowReady())
        {
            log.Warn(NoDisplay);
            return 1;
        }
        log.Log($"window open at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's menu key
            Raylib.SetWindowMinSize(480, 270);
            using var app = new DesktopApp(options, log);
            app.Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Loop()
    {
        var scene = _game.Scene;
        bool first = true;
        while (!_quit && !Raylib.WindowShouldClose())
        {
            _report?.BeginFrame();
            double frameStart = Raylib.GetTime();
            long versionBefore = _drawnVersion;
            _input.BeginFrame();
            _audio.Upload();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            HandleKeys();
            var pointer = box.ToCanvas(_input.Position);
            _touch.Feed(scene.Input, pointer, _input.Pressed, _input.Held, _input.Released);
            if (_input.Wheel != 0) _scroller.Scroll(scene, pointer, _input.Wheel);

            // Right after a sleep the frame time holds the whole wait: count it as one ordinary frame.
            scene.Tick(_waited ? FrameSeconds : MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds));

            if (_input.Moved || scene.Version != _drawnVersion) _cursor.Update(scene, pointer);
            _cards.Update(box.Scale * Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetScreenWidth()), _input.Resized, frameStart);

            Raylib.BeginDrawing();
            _renderer.Draw(scene, box);
            // Nothing scheduled, nothing new on screen and no input: sleep in EndDrawing until an event.
            bool idle = !scene.IsBusy && !_input.Any && !_input.HasPending && scene.Version == _drawnVersion
                && !_cards.Pending && !_audio.Loading;
            _drawnVersion = scene.Version;
            if (idle) Raylib.EnableEventWaiting();
            Raylib.EndDrawing();
            if (idle) Raylib.DisableEventWaiting();
            if (first) _report?.FirstFrame();
            _report?.EndFrame(scene.IsBusy, !scene.IsBusy && scene.Version == versionBefore);
            if (first)
            {
                _log.Log("first frame shown");
                _font.AddMipmaps();
                first = false;
            }
            _waited = idle;
            _input.Sample();
            WaitForNextFrame(frameStart);
        }
    }

    /// Holds the frame rate at 60 while polling input every few milliseconds (see InputLatch).
    private void WaitForNextFrame(double frameStart)
    {
        double left;
        while ((left = frameStart + FrameSeconds - Raylib.GetTime()) > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollSeconds)));
            Raylib.PollInputEvents();
            _input.Sample();
        }
    }

    private void HandleKeys()
    {
        foreach (var key in _input.Keys)
        {
            switch (key)
            {
                case KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter: _game.OnKey(GameKey.Pass); break;
                case KeyboardKey.S: _game.OnKey(GameKey.Swap); break;
                case KeyboardKey.Escape: _game.OnKey(GameKey.Menu); break;
                // Borderless at the monitor's size; raylib restores the old size and place on the way back.
                case KeyboardKey.F11: Raylib.ToggleBorderlessWindowed(); break;
            }
        }
    }

    private void RequestQuit() => _quit = true;

    private static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public void Dispose()
    {
        _cards.Dispose();
        _font.Dispose();
        _audio.Dispose();
    }
}
