using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Services;

/// Says what closing the rewarded advert brings: beside its close control once the countdown has
/// run out, and on the low-rating panel when it was closed too early to pay.
public sealed class AdCue : Component
{
    public const float LostSeconds = 4;

    public LocalAdvertising _ads = null!;
    public string _rewardedUnit = null!;
    public Text _earned = null!;
    public Text _lost = null!;
    private bool _wasShowing;
    private double _wasLeft, _lostUntil;

    public override void Update()
    {
        bool showing = _ads.Showing == _rewardedUnit;
        double left = _ads.TimeLeft;
        _earned.Value = showing && left <= 0 ? Translator.GetWord(TableTexts.RewardEarned) : "";
        if (_wasShowing && !showing && _wasLeft > 0) _lostUntil = Scene.Time.Now + LostSeconds;
        _lost.Value = Scene.Time.Now < _lostUntil ? Translator.GetWord(TableTexts.RewardLost) : "";
        _wasShowing = showing;
        _wasLeft = left;
    }
}
