using ThirtyOne.Engine;

namespace ThirtyOne.Services;

// An advert comes back every few games: its answers and countdowns are kept and used again, so
// only the first advert makes them.
public sealed partial class LocalAdvertising
{
    private readonly Stack<Answer> _answers = new();
    private readonly Stack<Countdown> _countdowns = new();
    // The countdown's texts by whole seconds left, written the first time each is shown.
    private readonly List<string> _secondsTexts = new();

    private enum Call { Initialized, Loaded, ShowFailed, ShowStarted, ShowCompleted }

    private Answer Answering(Call call, string unit, object listener) =>
        (_answers.TryPop(out var answer) ? answer : new Answer(this, _answers)).Set(call, unit, listener);

    private void Later(Answer answer) => StartCoroutine(answer);

    private string SecondsText(double seconds)
    {
        // Under one second the text is "-0" or "0" as the double writes it: too rare to keep.
        if (seconds < 1) return seconds.ToString("0");
        int whole = (int)seconds;
        while (_secondsTexts.Count <= whole) _secondsTexts.Add(_secondsTexts.Count.ToString("0"));
        return _secondsTexts[whole];
    }

    /// A call to a listener, one frame later.
    private sealed class Answer(LocalAdvertising ads, Stack<Answer> home) : SteppedRoutine<Answer>(home)
    {
        private Call _call;
        private string _unit = "", _message = "";
        private object _listener = null!;
        private AdsShowError _error;
        private AdsShowCompletionState _state;

        public Answer Set(Call call, string unit, object listener)
        {
            (_call, _unit, _listener) = (call, unit, listener);
            return this;
        }

        public Answer Failed(AdsShowError error, string message)
        {
            (_error, _message) = (error, message);
            return this;
        }

        public Answer Completed(AdsShowCompletionState state)
        {
            _state = state;
            return this;
        }

        protected override bool Run(int step)
        {
            if (step == 0) return true;
            switch (_call)
            {
                case Call.Initialized: ads.Initialized((IAdsInitializationListener)_listener); break;
                case Call.Loaded: ads.Loaded(_unit, (IAdsLoadListener)_listener); break;
                case Call.ShowFailed: ((IAdsShowListener)_listener).OnAdsShowFailure(_unit, _error, _message); break;
                case Call.ShowStarted: ((IAdsShowListener)_listener).OnAdsShowStart(_unit); break;
                default: ((IAdsShowListener)_listener).OnAdsShowComplete(_unit, _state); break;
            }
            return false;
        }

        protected override void Forget() => (_unit, _message, _listener) = ("", "", null!);
    }

    /// The countdown on the panel, woken each time its whole seconds change.
    private sealed class Countdown(LocalAdvertising ads, Stack<Countdown> home) : SteppedRoutine<Countdown>(home)
    {
        private readonly WaitForSecondsRealtime _wait = new(0);
        private string _unit = "";

        public Countdown Set(string unit)
        {
            _unit = unit;
            return this;
        }

        protected override bool Run(int step)
        {
            if (ads._showing != _unit) return false;
            double left = ads.Durations[_unit] - (ads.Scene.Time.UnscaledNow - ads._shownAt);
            ads._countdown.Value = left > 0 ? ads.SecondsText(Math.Ceiling(left - 1e-6)) : "";
            if (left <= 0) return false;
            _wait.Seconds = (float)Math.Min(left, left - Math.Floor(left - 1e-6));
            Current = _wait;
            return true;
        }

        protected override void Forget() => _unit = "";
    }
}
