using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Ui;

namespace ThirtyOne.Desktop;

/// The window and its frame loop: input in, one scene frame, drawing, then sleep while idle.
internal sealed class DesktopApp : IDisposable
{
    private const float FrameSeconds = 1f / 60;
    private const int LogOpenHeight = 900;
    // Longer frames (a stall, a dragged or resized window) are cut short so flights never jump.
    private const float MaxFrameSeconds = 1f / 20;
    // The window's size is stored once it has stayed put this long.
    private const double SettleSeconds = 0.5;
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
    private readonly FocusRing _ring = new();
    private readonly BenchReport? _report = BenchReport.FromEnvironment();
    private long _drawnVersion = -1;
    private bool _waited, _hidden;
    private double _lastFrameStart = double.NaN, _resizedAt = double.NaN;
    private WindowPlacement _placement = null!;
    private bool _fitLater;

    /// What needs no window, made on a worker while the window opens.
    private sealed class Startup
    {
        public required GameFont.Prepared? Font { get; init; }
        public required AudioOutput Audio { get; init; }
        public required GameScene Game { get; init; }
        public required (nint, nint) ButtonHooks { get; init; }
        public required Raylib_cs.Image[] Icons { get; init; }
        public required string ArtBuild { get; init; }
        public bool QuitRequested;

        public static Startup Make(DesktopOptions options, SaveStatus saving, ILog log)
        {
            var audio = new AudioOutput(log);
            Startup? made = null;
            var files = options.Files;
            var services = new EngineServices
            {
                Prefs = files == null ? new MemoryPreferences()
                    : new FilePreferences(Store(files, files.Preferences, "preferences", saving, log), GameScene.PreferenceSchema),
                Saving = saving,
                Audio = new AudioSystem(audio),
                Random = new GameRandom(options.Seed),
                Log = log,
                Platform = CurrentPlatform(),
                Language = LocaleLanguage.FromEnvironment(Environment.GetEnvironmentVariable),
                Quit = () => made!.QuitRequested = true,
            };
            StartSteps.MarkWorker("audio-prefs");
            var game = GameScene.Build(services, new GameOptions(options.Offline, options.SignedOut,
                files?.Leaderboard, files?.OldPathOf(files.Leaderboard), files?.Statistics));
            StartSteps.MarkWorker("scene");
            // The glyphs of the language the scene has chosen.
            var font = GameFont.Prepare(Translator.LanguageId);
            StartSteps.MarkWorker("font");
            made = new Startup
            {
                Font = font, Audio = audio, Game = game, ButtonHooks = MouseButtonEvents.Find(), Icons = WindowIcon.Load(),
                ArtBuild = files?.Cache != null ? ArtIdentity.Build() : ""
            };
            StartSteps.MarkWorker("made");
            // The start-up's garbage goes now, while the main thread waits in the window's opening
            // (native code, which a collection does not stop), not in a collection in the first frame.
            GC.Collect(0);
            StartSteps.MarkWorker("collected");
            return made;
        }
    }

    private readonly Startup _startup;

    private static JsonStore Store(GameFiles files, string path, string what, SaveStatus saving, ILog log) =>
        new(path, log, what, saving, files.OldPathOf(path));

    /// One game per set of files: a second window plays on without saving and says so (warning).
    public static InstanceLock? TakeLock(DesktopOptions options, SaveStatus saving, out string? warning)
    {
        warning = null;
        if (options.Files == null)
        {
            saving.TurnOff(options.NoFiles ?? "no folder for the game's files");
            return null;
        }
        try
        {
            var held = InstanceLock.TryTake(options.Files.Lock, out var owner);
            if (held != null) return held;
            warning = $"another window of the game{(owner is { } pid ? $" (process {pid})" : "")} is using {Path.GetDirectoryName(options.Files.Lock)}; this one plays without saving";
            saving.TurnOff(warning, anotherWindow: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock where nothing can be written anyway: the files' own warnings say so.
        }
        return null;
    }

    private DesktopApp(Startup startup, GameFiles? files, ILog log)
    {
        _log = log;
        _startup = startup;
        _font = GameFont.Load(startup.Font, log);
        _font.UseForShapes();
        StartSteps.Mark("font-upload");
        _cards = new CardTextures(new CardArt(_font.Font), files?.Cache is { } cache ? new ArtCache(cache, log) : null, startup.ArtBuild, log);
        _audio = startup.Audio;
        _game = startup.Game;
        _texts = new TextRenderer(_font);
        _renderer = new SceneRenderer(_texts, _cards);
        _scroller = new WheelScroller(_texts);
        // The move log needs room: open at first on a tall window, folded on a small one.
        _game.MoveLog.SetOpen(Raylib.GetScreenHeight() >= LogOpenHeight);
        StartSteps.Mark("renderers");
    }

    /// Opens the window and plays until it is closed; the process exit code.
    public static int Run(DesktopOptions options, SaveStatus saving, ILog log)
    {
        var probe = DisplayProbe.Open(out var noDisplay);
        if (probe == null)
        {
            log.Warn(noDisplay!);
            return 1;
        }
        // The font, the preferences and the whole scene are made while the window opens.
        MesaFormats.Leave10Bit(probe.ScreenDepth);
        StartSteps.Mark("probe");
        var startup = StartThread.Run(() => Startup.Make(options, saving, log));
        // And the code of the first frames is compiled on another worker, so it does not wait for the JIT.
        if (Prewarm.Needed) _ = Task.Run(Prewarm.Run);
        var placement = WindowPlacement.Load(options.Files is { } files ? Store(files, files.Window, "window", saving, log) : null);
        // Always run: a minimised window goes on playing (raylib would otherwise stop the loop
        // until it is restored); while minimised nothing is drawn.
        StartSteps.Mark("worker-placement");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(placement.Width, placement.Height, "Thirty-One");
        StartSteps.Mark("init-window");
        var screen = probe.ScreenSize;
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            log.Warn($"cannot open a window on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" (details in the log)");
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's menu key
            var made = startup.GetAwaiter().GetResult();
            // The worker is done with the environment too.
            MesaFormats.Restore();
            StartSteps.Mark("wait-worker");
            MouseButtonEvents.Install(made.ButtonHooks, log);
            StartSteps.Mark("hooks");
            WindowIcon.Apply(made.Icons, log);
            StartSteps.Mark("icon");
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            StartSteps.Mark("min-size");
            // Asking for the monitors costs some X round trips; a stored size within the whole
            // screen cannot be far too large, so the first frame goes out before the check.
            bool fitLater = placement.Stored && screen is { } s && placement.Width <= s.Width && placement.Height <= s.Height;
            if (!placement.Stored) FirstSize();
            else if (!fitLater) FitMonitor();
            if (placement.Fullscreen) Raylib.ToggleBorderlessWindowed();
            StartSteps.Mark("size");
            log.Log($"window open at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(placement.Fullscreen ? ", fullscreen" : "")}");
            using var app = new DesktopApp(made, options.Files, log) { _placement = placement, _fitLater = fitLater };
            app.Loop();
            // Quitting with a game on the table loses its stake: it counts as lost now.
            app._game.Statistics.AbandonPending();
            app.StorePlacement();
            // A change that could not be written gets one more try.
            saving.RetryAll();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// A size stored on a larger screen is cut down to this one's.
    private static void FitMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        Fit(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    private static void Fit(int mw, int mh)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh)) return;
        Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
    }

    /// The first start: two thirds of the screen in the canvas's 16:9, centred; on a screen too
    /// small for that, the window as it opened, cut to the screen. (The monitor is asked once:
    /// each question is a few X round trips before the first frame.)
    private static void FirstSize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        int w = Math.Min(mw * 2 / 3, mh * 2 / 3 * 16 / 9);
        int h = w * 9 / 16;
        if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight)
        {
            Fit(mw, mh);
            return;
        }
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void StorePlacement()
    {
        _placement.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), IsFullscreen);
        _placement.Save();
    }

    private void Loop()
    {
        var scene = _game.Scene;
        bool first = true;
        while (!_startup.QuitRequested && !Raylib.WindowShouldClose())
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
            if (_input.Wheel != 0) _scroller.Scroll(scene, pointer, _input.Wheel, _game.Focus.Focused?.GameObject.GetComponent<Text>());

            // Our own clock, since raylib's frame time only moves when a frame is drawn. Right after
            // a sleep the time holds the whole wait: count it as one ordinary frame.
            float dt = _waited || double.IsNaN(_lastFrameStart) ? FrameSeconds : (float)Math.Min(frameStart - _lastFrameStart, MaxFrameSeconds);
            _lastFrameStart = frameStart;
            scene.Tick(dt);
            if (first) StartSteps.Mark("input-tick");
            _font.Follow(Translator.LanguageId, _log);
            if (_input.Resized) _resizedAt = frameStart;
            else if (frameStart - _resizedAt > SettleSeconds)
            {
                _resizedAt = double.NaN;
                StorePlacement();
            }

            // Minimised: the game goes on, but nothing is drawn; on the way back everything is.
            bool hidden = Raylib.IsWindowMinimized();
            if (hidden != _hidden)
            {
                _log.Log(hidden ? "window minimised; playing on without drawing" : "window restored");
                if (!hidden) _drawnVersion = -1;
                _hidden = hidden;
            }
            if (_input.Moved || scene.Version != _drawnVersion) _cursor.Update(scene, pointer);
            if (!hidden) _cards.Update(box.Scale * Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetScreenWidth()), _input.Resized, frameStart);
            // Nothing scheduled, nothing new on screen and no input: sleep in EndDrawing until an event.
            if (first) StartSteps.Mark("card-art");
            bool idle = !scene.IsBusy && !_game.Tooltips.Pending && !_input.Any && !_input.HasPending && scene.Version == _drawnVersion
                && (hidden || !_cards.Pending) && !_audio.Loading && double.IsNaN(_resizedAt);
            if (!hidden)
            {
                Raylib.BeginDrawing();
                _renderer.Draw(scene, box);
                _ring.Draw(_game.Focus, box);
            }
            if (first) StartSteps.Mark("draw");
            _drawnVersion = scene.Version;
            if (idle) Raylib.EnableEventWaiting();
            if (hidden) Raylib.PollInputEvents();
            else Raylib.EndDrawing();
            if (idle) Raylib.DisableEventWaiting();
            if (first) StartSteps.Mark("end-drawing");
            if (first) _report?.FirstFrame();
            _report?.EndFrame(scene.IsBusy, !scene.IsBusy && scene.Version == versionBefore);
            if (first)
            {
                _audio.Open();
                if (_fitLater) FitMonitor();
                first = false;
                StartSteps.Print();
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
        foreach (var (key, shift) in _input.Keys)
        {
            var scrolled = _game.Focus.Focused?.GameObject.GetComponent<Text>() is { Clip: true } text ? text : null;
            switch (key)
            {
                case KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter: _game.OnKey(GameKey.Activate); break;
                case KeyboardKey.S: _game.OnKey(GameKey.Swap); break;
                case KeyboardKey.H: _game.OnKey(GameKey.Hint); break;
                case KeyboardKey.Escape: _game.OnKey(GameKey.Back); break;
                case KeyboardKey.F1: _game.OnKey(GameKey.Rules); break;
                case KeyboardKey.Tab: _game.OnKey(shift ? GameKey.Previous : GameKey.Next); break;
                // On the rules the up and down arrows scroll, as the wheel and the page keys do.
                case KeyboardKey.Up when scrolled != null: _scroller.ScrollBy(_game.Scene, scrolled, -1); break;
                case KeyboardKey.Down when scrolled != null: _scroller.ScrollBy(_game.Scene, scrolled, 1); break;
                case KeyboardKey.PageUp when scrolled != null: _scroller.Page(_game.Scene, scrolled, -1); break;
                case KeyboardKey.PageDown when scrolled != null: _scroller.Page(_game.Scene, scrolled, 1); break;
                case KeyboardKey.Left or KeyboardKey.Up: _game.OnKey(GameKey.Previous); break;
                case KeyboardKey.Right or KeyboardKey.Down: _game.OnKey(GameKey.Next); break;
                // Borderless at the monitor's size; raylib restores the old size and place on the way back.
                case KeyboardKey.F11:
                    // The windowed size is taken first, so leaving fullscreen (in this run or the next) goes back to it.
                    _placement.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), IsFullscreen);
                    Raylib.ToggleBorderlessWindowed();
                    _placement.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), IsFullscreen);
                    _placement.Save();
                    break;
            }
        }
    }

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
