using System.Numerics;

namespace ThirtyOne.Engine;

/// Retired objects of one template, back at the template's place and size, for the next one its
/// owner asks for: for objects made over and over that nothing but their owner holds.
public sealed class Spares
{
    private readonly Stack<GameObject> _kept;
    private readonly Action<GameObject>? _reset;

    /// reset: what else the owner puts back as the template made it; capacity: room for as many as
    /// the owner ever keeps, so keeping them never grows the stack.
    public Spares(Action<GameObject>? reset = null, int capacity = 0)
    {
        _reset = reset;
        _kept = new Stack<GameObject>(capacity);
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

    /// Makes count objects of the template under parent and keeps them at once, for an owner
    /// whose first ones are asked for in the middle of play.
    public void Fill(Template template, GameObject parent, int count)
    {
        for (int i = 0; i < count; i++) parent.Scene.Retire(parent.Scene.Instantiate(template, parent), 0, Keep);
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
