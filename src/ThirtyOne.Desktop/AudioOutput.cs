using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Desktop;

/// The sound device. Without one every call does nothing; clips play once synthesised.
internal sealed unsafe class AudioOutput : IAudioOutput, IDisposable
{
    private readonly ILog _log;
    private bool _ready, _opened;
    private float _volume = 1;
    private Task<short[][]>? _synthesis;
    private Sound[]? _clips;

    // One alias per (source, clip), so one clip can sound on two sources at once.
    private readonly Dictionary<(int source, int clip), Sound> _aliases = new();
    private readonly Dictionary<int, Sound> _playing = new();

    public AudioOutput(ILog log) => _log = log;

    /// Opens the sound device and starts synthesising the clips. Called once the first frame is
    /// out: probing the device takes tens of milliseconds, and the menu needs no sound to show.
    public void Open()
    {
        if (_opened) return;
        _opened = true;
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

    /// True until the device is open and the clips are uploaded (or known never to be).
    public bool Loading => !_opened || _synthesis != null;

    /// Uploads the synthesised clips; raylib wants that on the main thread. Call once a frame.
    public void Upload()
    {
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
        if (!_ready) return;
        foreach (var alias in _aliases.Values) Raylib.UnloadSoundAlias(alias);
        if (_clips != null)
            foreach (var clip in _clips) Raylib.UnloadSound(clip);
        Raylib.CloseAudioDevice();
    }
}
