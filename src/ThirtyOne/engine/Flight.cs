using System.Collections;
using System.Numerics;

namespace ThirtyOne.Engine;

/// The step of every flight on the table: each frame the object covers the share
/// rate × frame time (at most all) of its remaining way, until it is within arrival of the target.
/// The routines come from the scene's runner and go back to it when their sequence ends, so a
/// flight costs no allocation; start each one at once and keep no other reference to it.
public static class Flight
{
    /// To a point fixed at the start; with thenNextFrame the routine ends one frame after arriving.
    public static IEnumerator Approach(GameObject obj, Vector3 target, float rate, float arrival, bool thenNextFrame = false) =>
        obj.Scene.Sequences.RentFlight().Set(obj, null, target, rate, arrival, land: false, thenNextFrame);

    /// Follows another object wherever it goes.
    public static IEnumerator Approach(GameObject obj, GameObject target, float rate, float arrival) =>
        obj.Scene.Sequences.RentFlight().Set(obj, target, default, rate, arrival, land: false, thenNextFrame: false);

    /// Follows the place, then becomes its last child at its centre (world scale kept); ends one frame later.
    public static IEnumerator Land(GameObject obj, GameObject place, float rate, float arrival) =>
        obj.Scene.Sequences.RentFlight().Set(obj, place, default, rate, arrival, land: true, thenNextFrame: true);
}

/// One flight's state; reused by the runner once its sequence has ended.
internal sealed class FlightRoutine(Stack<FlightRoutine> home) : IReusableRoutine
{
    private GameObject _obj = null!;
    private GameObject? _follow;
    private Vector3 _point;
    private float _rate, _arrival;
    private bool _land, _thenNextFrame, _arrived, _over;

    internal FlightRoutine Set(GameObject obj, GameObject? follow, Vector3 point, float rate, float arrival, bool land, bool thenNextFrame)
    {
        (_obj, _follow, _point, _rate, _arrival) = (obj, follow, point, rate, arrival);
        (_land, _thenNextFrame, _arrived, _over) = (land, thenNextFrame, false, false);
        Current = null;
        return this;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_over) return false;
        if (!_arrived)
        {
            // The target does not move while the object does: read once a step.
            var target = _follow?.Position ?? _point;
            if (_obj.StepToward(target, _arrival, Math.Clamp(_obj.Scene.Time.DeltaTime * _rate, 0, 1)))
            {
                Current = WaitForEndOfFrame.Instance;
                return true;
            }
            _arrived = true;
            if (_land)
            {
                _obj.SetParent(_follow, keepWorld: true);
                _obj.LocalPosition = Vector3.Zero;
            }
            if (_thenNextFrame)
            {
                Current = null;
                return true;
            }
        }
        _over = true;
        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    public void Ended()
    {
        _obj = null!;
        _follow = null;
        home.Push(this);
    }
}
