/*
 * Plays the game's sound effects and keeps the player's settings in step with the stored
 * preferences. The two components meet only in the scene's audio: one starts clips on its sources,
 * the other turns the master volume to 0 or 1. The settings are read back on Awake, and each later
 * change is written to the preferences as it is applied.
 */
using ThirtyOne.Engine;

namespace ThirtyOne.Ui;

/// The game's sound effects on three sources; a new clip cuts the one playing on its source.
public sealed class AudioControl : Component
{
    public AudioSource _audioSource = null!;
    /// <summary>
    /// Coin and drain have their own sources, so neither cuts a card or result sound, nor the
    /// other.
    /// </summary>
    public AudioSource _audioCoin = null!;
    public AudioSource _audioDrain = null!;
    public AudioClip _click = null!, _selectCard = null!, _unselectCard = null!, _changeCard = null!,
        _shuffleOneCard = null!, _wrongCard = null!, _win = null!, _lose = null!, _draw = null!, _coin = null!, _drain = null!;

    /// The clip of each effect, named after it.
    public static AudioClip Clip(SoundEffect effect) => new((int)effect, effect.ToString());

    /// <summary>
    /// Must run before the Play methods, since the clip fields are null until then. Each clip's id
    /// is its enum value, Click 0 to Drain 10, so reordering SoundEffect changes the ids.
    /// </summary>
    public void SetClips()
    {
        _click = Clip(SoundEffect.Click);
        _selectCard = Clip(SoundEffect.SelectCard);
        _unselectCard = Clip(SoundEffect.UnselectCard);
        _changeCard = Clip(SoundEffect.ChangeCard);
        _shuffleOneCard = Clip(SoundEffect.ShuffleOneCard);
        _wrongCard = Clip(SoundEffect.WrongCard);
        _win = Clip(SoundEffect.Win);
        _lose = Clip(SoundEffect.Lose);
        _draw = Clip(SoundEffect.Draw);
        _coin = Clip(SoundEffect.Coin);
        _drain = Clip(SoundEffect.Drain);
    }

    private static void Play(AudioSource source, AudioClip clip)
    {
        source.clip = clip;
        source.Play();
    }

    public void PlayClick() => Play(_audioSource, _click);
    public void PlaySelectCard() => Play(_audioSource, _selectCard);
    public void PlayUnselectCard() => Play(_audioSource, _unselectCard);
    public void PlayChangeCard() => Play(_audioSource, _changeCard);
    public void PlayShuffleCard() => Play(_audioSource, _shuffleOneCard);
    public void PlayWrongCard() => Play(_audioSource, _wrongCard);
    public void PlayWin() => Play(_audioSource, _win);
    public void PlayLose() => Play(_audioSource, _lose);
    public void PlayCoin() => Play(_audioCoin, _coin);
    public void PlayDraw() => Play(_audioSource, _draw);
    public void PlayDrain() => Play(_audioDrain, _drain);
}

/// The sound switch and the number of opponents, both stored.
public sealed class Settings : Component
{
    public int _soundOff;
    public int _soundOn;
    public Image _image = null!;
    public GameObject _gObjCountPlayer = null!;

    public override void Awake()
    {
        var prefs = Scene.Prefs;
        // The stored value means "off": 1 is muted, while 0 or a missing entry leaves the sound
        // on. Mute also writes the value back.
        Mute(prefs.TryGetInt(PrefKeys.Sound, out var sound) && sound != 0);
        if (prefs.TryGetInt(PrefKeys.PlayerCount, out var count) && count >= 0 && count < CountButtons().Count) Enlarge(count);
        else
        {
            // Missing, or no button offers it: the first choice.
            prefs.SetInt(PrefKeys.PlayerCount, 0);
            Enlarge(0);
        }
    }

    /// <summary>
    /// The volume itself is the switch's state: above 0 mutes, 0 restores full volume.
    /// </summary>
    public void SwitchSound() => Mute(Scene.Audio.MasterVolume > 0);

    private void Mute(bool off)
    {
        _image.Sprite = off ? _soundOff : _soundOn;
        Scene.Audio.MasterVolume = off ? 0 : 1;
        Scene.Prefs.SetInt(PrefKeys.Sound, off ? 1 : 0);
    }

    /// <summary>
    /// The count is a zero-based button index, not checked here; Awake replaces one out of range
    /// with 0.
    /// </summary>
    public void SetPlayerCount(int count)
    {
        Scene.Prefs.SetInt(PrefKeys.PlayerCount, count);
        Enlarge(count);
    }

    /// <summary>
    /// Inactive buttons are left out, so hiding one shifts the index of those after it.
    /// </summary>
    private List<Button> CountButtons()
    {
        var buttons = new List<Button>();
        _gObjCountPlayer.GetComponentsInChildren(buttons, includeInactive: false);
        return buttons;
    }

    private void Enlarge(int b)
    {
        var buttons = CountButtons();
        for (int i = 0; i < buttons.Count; i++)
            buttons[i].GameObject.LocalScale = i == b ? new(1.2f, 1.2f, 1.2f) : System.Numerics.Vector3.One;
    }
}
