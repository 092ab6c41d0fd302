namespace ThirtyOne.Engine;

/// A clip the host can play; the host holds its samples.
public sealed class AudioClip(int id, string name)
{
    public int Id { get; } = id;
    public string Name { get; } = name;
}

/// Where sound goes: a real device, nothing, or a recorder.
public interface IAudioOutput
{
    /// source: the index of the playing source; a new clip on it cuts the one playing there.
    void Play(int source, AudioClip clip);
    void SetMasterVolume(float volume);
}

/// The listener's master volume and the sources of the scene.
public sealed class AudioSystem(IAudioOutput output)
{
    private float _masterVolume = 1;
    private int _sources;

    public IAudioOutput Output { get; } = output;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0, 1);
            Output.SetMasterVolume(_masterVolume);
        }
    }

    internal int NewSource() => _sources++;
}

/// Plays one clip at a time.
public sealed class AudioSource : Component
{
    private int _index = -1;
    public AudioClip? clip;

    public int Index => _index >= 0 ? _index : _index = Scene.Audio.NewSource();

    public void Play()
    {
        if (clip != null) Scene.Audio.Output.Play(Index, clip);
    }
}
