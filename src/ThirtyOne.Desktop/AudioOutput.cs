using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Desktop;

/// The sound device. Without one every call does nothing; clips play once synthesised.
/// A device that stops taking sound (its server died) is noticed by a clip that outlives its
/// length; from then on the game plays silently, and the device is closed on a worker that the
/// quit does not wait for long, since closing it waits for an audio thread that may never return.
internal sealed unsafe class AudioOutput : IAudioOutput, IDisposable
{
    // A clip still playing this long after its end means the device no longer takes sound.
    private const double StalledSeconds = 1.5;
    private static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(400);

    private readonly ILog _log;
    private bool _ready, _opened, _gone;
    private (Sound sound, double endsAt)? _watched;
    private float _volume = 1;
    private Task<bool>? _probe;
    private Task<short[][]>? _synthesis;
    private Sound[]? _clips;

    // One alias per (source, clip), so one clip can sound on two sources at once.
    private readonly Dictionary<(int source, int clip), Sound> _aliases = new();
    private readonly Dictionary<int, Sound> _playing = new();

    public AudioOutput(ILog log) => _log = log;

    /// Starts finding out whether a sound device answers (SoundProbe, on a worker); the frames
    /// open it once it has. Called once the first frame is out: the menu needs no sound to show.
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        _probe = Task.Run(SoundProbe.DeviceAnswers);
    }

    /// Opens the sound device and starts synthesising the clips.
    private void OpenDevice()
    {
        AlsaMessages.RouteTo(_log);
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            _log.Warn("no sound device; playing silently");
            return;
        }
        Raylib.SetMasterVolume(_volume);
        _synthesis = Task.Run(SynthesiseAll);
    }

    /// True until the device is open and the clips are uploaded (or known never to be), and while
    /// a clip is watched: the frames go on until it is known to have ended.
    public bool Loading => !_opened || _probe != null || _synthesis != null || _watched != null;

    /// Opens the device once the probe has found one, uploads the synthesised clips (raylib wants
    /// that on the main thread) and watches the device. Call once a frame.
    public void Upload()
    {
        if (_probe is { IsCompleted: true } probe)
        {
            _probe = null;
            if (probe.Result) OpenDevice();
            else _log.Warn("no sound device; playing silently");
        }
        WatchDevice();
        if (_synthesis is not { IsCompleted: true } task) return;
        _synthesis = null;
        if (!task.IsCompletedSuccessfully)
        {
            _log.Warn($"sound synthesis failed ({task.Exception?.GetBaseException().Message}); playing silently");
            return;
        }
        var pcm = task.Result;
        var clips = new Sound[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            fixed (short* samples = pcm[i])
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm[i].Length,
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = samples,
                };
                clips[i] = Raylib.LoadSoundFromWave(wave);
            }
        }
        _clips = clips;
    }

    public void Play(int source, AudioClip clip)
    {
        if (_clips == null || (uint)clip.Id >= (uint)_clips.Length) return;
        if (_playing.TryGetValue(source, out var current)) Raylib.StopSound(current);
        if (!_aliases.TryGetValue((source, clip.Id), out var alias))
        {
            alias = Raylib.LoadSoundAlias(_clips[clip.Id]);
            _aliases.Add((source, clip.Id), alias);
        }
        Raylib.PlaySound(alias);
        _playing[source] = alias;
        _watched ??= (alias, Raylib.GetTime() + (double)alias.FrameCount / SoundSynth.SampleRate + StalledSeconds);
    }

    private void WatchDevice()
    {
        if (_watched is not { } watched) return;
        if (!Raylib.IsSoundPlaying(watched.sound)) _watched = null;
        else if (Raylib.GetTime() > watched.endsAt)
        {
            _watched = null;
            _clips = null;
            _ready = false;
            _gone = true;
            _log.Warn("the sound device stopped taking sound; playing on silently");
        }
    }

    public void SetMasterVolume(float volume)
    {
        _volume = volume;
        if (_ready) Raylib.SetMasterVolume(volume);
    }

    /// Index = (int)SoundEffect = AudioClip.Id.
    private static short[][] SynthesiseAll()
    {
        var effects = Enum.GetValues<SoundEffect>();
        var pcm = new short[effects.Length][];
        foreach (var effect in effects) pcm[(int)effect] = SoundSynth.Render(effect);
        return pcm;
    }

    public void Dispose()
    {
        if (!_ready && !_gone) return;
        var clips = _clips;
        var close = new Thread(() =>
        {
            foreach (var alias in _aliases.Values) Raylib.UnloadSoundAlias(alias);
            if (clips != null)
                foreach (var clip in clips) Raylib.UnloadSound(clip);
            Raylib.CloseAudioDevice();
        })
        { IsBackground = true, Name = "audio close" };
        close.Start();
        if (!close.Join(CloseWait)) _log.Log("the sound device did not close in time; leaving it to the exit");
    }
}
