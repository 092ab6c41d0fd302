using System.Collections;
using System.Numerics;

namespace ThirtyOne.Engine;

/// The step of every flight on the table: each frame the object covers the share
/// rate × frame time (at most all) of its remaining way, until it is within arrival of the target.
public static class Flight
{
    public static IEnumerator Approach(GameObject obj, Func<Vector3> target, float rate, float arrival)
    {
        var scene = obj.Scene;
        while (Vector3.Distance(obj.Position, target()) > arrival)
        {
            float t = Math.Clamp(scene.Time.DeltaTime * rate, 0, 1);
            obj.Position = Vector3.Lerp(obj.Position, target(), t);
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
