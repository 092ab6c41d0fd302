using System.Numerics;

namespace ThirtyOne.Engine;

/// Retired objects of one template, back at the template's place and size, for the next one its
/// owner asks for: for objects made over and over that nothing but their owner holds.
public sealed class Spares
{
    private readonly Stack<GameObject> _kept = new();
    private readonly Action<GameObject>? _reset;

    /// reset: what else the owner puts back as the template made it.
    public Spares(Action<GameObject>? reset = null)
    {
        _reset = reset;
        Keep = KeepOne;
    }

    /// The keeper to hand Scene.Retire.
    public Action<GameObject> Keep { get; }

    private void KeepOne(GameObject obj)
    {
        _reset?.Invoke(obj);
        obj.LocalPosition = Vector3.Zero;
        obj.LocalScale = Vector3.One;
        _kept.Push(obj);
    }

    /// A kept object under parent, shown again, or a new one from the template.
    public GameObject Take(Template template, GameObject parent)
    {
        if (!_kept.TryPop(out var obj)) return parent.Scene.Instantiate(template, parent);
        obj.SetParent(parent, keepWorld: false);
        obj.SetActive(true);
        return obj;
    }
}
