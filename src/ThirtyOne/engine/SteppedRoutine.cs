namespace ThirtyOne.Engine;

/// A routine written out as numbered steps, for one that starts over and over: the runner hands
/// it back to its stack once its sequence has ended (see IReusableRoutine), so a start makes no
/// garbage. Take one from the stack (or make one) and start it at once.
internal abstract class SteppedRoutine<T>(Stack<T> home) : IReusableRoutine where T : SteppedRoutine<T>
{
    private int _step;

    public object? Current { get; protected set; }

    public bool MoveNext() => Run(_step++);

    /// Runs the given step (0 first) up to its wait, set in Current (true), or to the end (false).
    protected abstract bool Run(int step);

    public void Reset() => throw new NotSupportedException();

    public void Ended()
    {
        _step = 0;
        Current = null;
        Forget();
        home.Push((T)this);
    }

    /// Drops what the last run held, so a kept routine keeps nothing alive.
    protected virtual void Forget() { }
}
