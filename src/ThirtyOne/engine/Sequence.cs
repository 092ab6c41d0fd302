using System.Collections;
using System.Runtime.InteropServices;

namespace ThirtyOne.Engine;

/// Wait this many seconds of game time.
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// Wait this many seconds of real time, whatever the clock's scale.
/// A kept wait is set again before each yield: its seconds are read when it is yielded.
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// Resume at the end of the current frame (the next frame's end if already there).
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// A running routine owned by a scene object. Yield null for the next frame, a wait object,
/// another routine (run nested, resumed when it ends) or a running sequence.
public sealed class Sequence
{
    internal Sequence(IEnumerator routine, GameObject owner, Sequence? parent, bool handedOut) => Begin(routine, owner, parent, handedOut);

    /// A spare, made before any routine needs it.
    internal Sequence() { }

    /// Makes a used sequence a new one: all of its state is set here.
    internal void Begin(IEnumerator routine, GameObject owner, Sequence? parent, bool handedOut)
    {
        Routine = routine;
        Owner = owner;
        Parent = parent;
        HandedOut = handedOut;
        Waiters = null;
        EligibleStep = 0;
        ResumeAt = 0;
        ResumeAtReal = 0;
        WaitingOnOther = false;
        Finished = false;
    }

    internal IEnumerator Routine { get; private set; } = null!;
    internal Sequence? Parent { get; private set; }
    // One given to a caller may be waited on or looked at later, so it is never reused.
    internal bool HandedOut { get; private set; }
    internal List<Sequence>? Waiters { get; set; }
    internal long EligibleStep;
    internal double ResumeAt;
    internal double ResumeAtReal;
    internal bool WaitingOnOther;

    public GameObject Owner { get; private set; } = null!;
    public bool Finished { get; internal set; }
}

/// A routine that the runner takes back once its sequence has ended, to hand out again.
internal interface IReusableRoutine : IEnumerator
{
    void Ended();
}

/// Advances every live sequence once per frame; only the frame loop resumes them.
public sealed class SequenceRunner
{
    // As many as a full table runs at once, made with the runner: the first deal, showdown or
    // flush of a run makes no sequence, flight or room for them.
    private const int Kept = 16;

    private readonly Scene _scene;
    private readonly List<Sequence> _live = new(Kept);
    // The live ones as the step began: a plain array, grown as needed, copied in one move.
    private Sequence[] _snapshot = new Sequence[64];
    // Sequences that were never handed out (nested ones, those a component starts) are reused once
    // they have ended, and reusable routines too; both wait for the end of the step, when nothing
    // can still run them.
    private readonly List<Sequence> _ended = new(Kept);
    private readonly Stack<Sequence> _spare = new(Kept);
    private readonly Stack<FlightRoutine> _flights = new(Kept);
    private long _step;
    private bool _inStep;

    /// Set by the frame loop while a frame runs; a wait made between frames counts from the next one.
    internal bool InFrame { get; set; }

    internal SequenceRunner(Scene scene)
    {
        _scene = scene;
        for (int i = 0; i < Kept; i++)
        {
            _spare.Push(new Sequence());
            _flights.Push(new FlightRoutine(_flights));
        }
    }

    public int Count => _live.Count;

    /// Bumped whenever a sequence starts or ends: only then can what Runs says change.
    public long Changes { get; private set; }

    /// Whether a live sequence belongs to the object.
    public bool Runs(GameObject owner)
    {
        foreach (var seq in _live)
            if (seq.Owner == owner) return true;
        return false;
    }

    public Sequence Start(IEnumerator routine, GameObject owner) => Start(routine, owner, null, handedOut: true);

    /// Starts a sequence nobody gets to hold.
    internal void Launch(IEnumerator routine, GameObject owner) => Start(routine, owner, null, handedOut: false);

    internal FlightRoutine RentFlight() => _flights.TryPop(out var flight) ? flight : new FlightRoutine(_flights);

    private Sequence Start(IEnumerator routine, GameObject owner, Sequence? parent, bool handedOut)
    {
        Sequence seq;
        if (!handedOut && _spare.TryPop(out var spare))
        {
            seq = spare;
            seq.Begin(routine, owner, parent, handedOut);
        }
        else seq = new Sequence(routine, owner, parent, handedOut);
        if (owner.Destroyed)
        {
            seq.Finished = true;
            Ended(seq);
            return seq;
        }
        _live.Add(seq);
        Changes++;
        _scene.Touch();
        Run(seq);
        return seq;
    }

    internal void Step()
    {
        _inStep = true;
        int count = _live.Count;
        if (_snapshot.Length < count) _snapshot = new Sequence[Math.Max(count, 2 * _snapshot.Length)];
        CollectionsMarshal.AsSpan(_live).CopyTo(_snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var seq = _snapshot[i];
                if (seq.Finished || seq.WaitingOnOther || seq.EligibleStep > _step) continue;
                if (seq.ResumeAt > _scene.Time.Now + 1e-6 || seq.ResumeAtReal > _scene.Time.UnscaledNow + 1e-6) continue;
                Run(seq);
            }
        }
        finally
        {
            _inStep = false;
            _step++;
            Array.Clear(_snapshot, 0, count);
            foreach (var seq in _ended)
            {
                if (seq.Routine is IReusableRoutine routine) routine.Ended();
                if (!seq.HandedOut) _spare.Push(seq);
            }
            _ended.Clear();
        }
    }

    /// Keeps an ended sequence until the step is over: its routine goes back when reusable, itself when never handed out.
    private void Ended(Sequence seq)
    {
        if (!seq.HandedOut || seq.Routine is IReusableRoutine) _ended.Add(seq);
    }

    internal void StopAll(GameObject owner)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var seq = _live[i];
            if (seq.Owner != owner) continue;
            seq.Finished = true;
            _live.RemoveAt(i);
            Changes++;
            Ended(seq);
        }
    }

    private void Run(Sequence seq)
    {
        while (true)
        {
            if (seq.Finished) return;
            seq.WaitingOnOther = false;
            seq.ResumeAt = 0;
            seq.ResumeAtReal = 0;
            // Most steps are flights: called directly, not through the interface.
            var routine = seq.Routine;
            var flight = routine as FlightRoutine;
            if (!(flight?.MoveNext() ?? routine.MoveNext()))
            {
                Finish(seq);
                return;
            }
            switch (flight != null ? flight.Current : routine.Current)
            {
                case null:
                    seq.EligibleStep = InFrame ? _step + 1 : _step;
                    return;
                case WaitForEndOfFrame:
                    seq.EligibleStep = _inStep ? _step + 1 : _step;
                    return;
                case WaitForSeconds wait:
                    seq.EligibleStep = _inStep ? _step + 1 : _step;
                    seq.ResumeAt = _scene.Time.Now + wait.Seconds;
                    return;
                case WaitForSecondsRealtime wait:
                    seq.EligibleStep = _inStep ? _step + 1 : _step;
                    seq.ResumeAtReal = _scene.Time.UnscaledNow + wait.Seconds;
                    return;
                case IEnumerator nested:
                    var child = Start(nested, seq.Owner, seq, handedOut: false);
                    if (child.Finished) continue;
                    seq.WaitingOnOther = true;
                    return;
                case Sequence other:
                    if (other.Finished) continue;
                    (other.Waiters ??= new()).Add(seq);
                    seq.WaitingOnOther = true;
                    return;
                default:
                    seq.EligibleStep = InFrame ? _step + 1 : _step;
                    return;
            }
        }
    }

    private void Finish(Sequence seq)
    {
        seq.Finished = true;
        _live.Remove(seq);
        Changes++;
        _scene.Touch();
        var parent = seq.Parent;
        var waiters = seq.Waiters;
        Ended(seq);
        if (parent is { Finished: false, WaitingOnOther: true }) Run(parent);
        if (waiters == null) return;
        foreach (var waiter in waiters)
            if (!waiter.Finished && waiter.WaitingOnOther) Run(waiter);
    }
}
