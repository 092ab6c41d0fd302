using System.Numerics;

namespace ThirtyOne.Engine;

/// Records what was played: (source index, clip name) in order.
public sealed class RecordingAudio : IAudioOutput
{
    public List<(int source, string clip)> Played { get; } = new();
    public float MasterVolume { get; private set; } = 1;

    public void Play(int source, AudioClip clip) => Played.Add((source, clip.Name));
    public void SetMasterVolume(float volume) => MasterVolume = volume;
}

/// Plays nothing and keeps nothing: long runs of games do not grow with every sound.
public sealed class SilentAudio : IAudioOutput
{
    public void Play(int source, AudioClip clip) { }
    public void SetMasterVolume(float volume) { }
}

/// Keeps every line written.
public sealed class RecordingLog : ILog
{
    public List<string> Lines { get; } = new();
    public List<string> Warnings { get; } = new();

    public void Log(string line) => Lines.Add(line);
    public void Warn(string line) => Warnings.Add(line);
}

/// The scene without a window: a manual clock and scripted pointer input at canvas points.
public sealed class HeadlessHost
{
    public const float DefaultFrame = 1f / 60;

    public HeadlessHost(Scene scene) => Scene = scene;

    /// recordSounds: keep every sound played (see Audio); otherwise sounds go nowhere.
    public static EngineServices MemoryServices(int seed, IPreferences? prefs = null, SystemLanguage language = SystemLanguage.English, bool recordSounds = false) => new()
    {
        Prefs = prefs ?? new MemoryPreferences(),
        Audio = new AudioSystem(recordSounds ? new RecordingAudio() : new SilentAudio()),
        Random = new GameRandom(seed),
        Log = new RecordingLog(),
        Platform = RuntimePlatform.Headless,
        Language = language,
    };

    public Scene Scene { get; }
    public EngineServices Services => Scene.Services;
    /// The sounds played, for a scene built with recordSounds.
    public RecordingAudio Audio => Services.Audio.Output as RecordingAudio
        ?? throw new InvalidOperationException("this scene was built without recordSounds");
    public RecordingLog Log => (RecordingLog)Services.Log;

    private Vector2 _pointer;
    private bool _held;

    /// One frame of the given length with no new pointer event (a held button stays held).
    public void Frame(float seconds = DefaultFrame)
    {
        if (_held) Scene.Input.SetMouse(_pointer, false, true, false);
        Scene.Tick(seconds);
    }

    /// Frames of the given length until the time has passed.
    public void Step(float seconds, float frame = DefaultFrame)
    {
        for (float t = 0; t < seconds - 1e-6f; t += frame) Frame(frame);
    }

    /// Frames until nothing is scheduled any more (or the limit is reached).
    public void RunUntilIdle(float limitSeconds = 120, float frame = DefaultFrame)
    {
        for (float t = 0; t < limitSeconds && Scene.IsBusy; t += frame) Frame(frame);
    }

    public void Press(float x, float y)
    {
        _pointer = new Vector2(x, y);
        _held = true;
        Scene.Input.SetMouse(_pointer, true, true, false);
        Scene.Tick(DefaultFrame);
    }

    /// Moves the held pointer (a frame with the button held).
    public void Move(float x, float y)
    {
        _pointer = new Vector2(x, y);
        Frame();
    }

    public void Release(float x, float y)
    {
        _pointer = new Vector2(x, y);
        _held = false;
        Scene.Input.SetMouse(_pointer, false, false, true);
        Scene.Tick(DefaultFrame);
    }

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Tap(GameObject obj) => Tap(obj.Position.X, obj.Position.Y);

    public void Touch(TouchPhase phase, float x, float y)
    {
        Scene.Input.SetTouch(new Touch(phase, new Vector2(x, y)));
        Scene.Tick(DefaultFrame);
    }
}
