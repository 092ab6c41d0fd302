using System.Numerics;

namespace ThirtyOne.Engine;

/// A node of the scene: a place in the hierarchy, a local position and scale, and components.
public sealed class GameObject
{
    // Most objects never get a child: their list is made with the first one. Those without share
    // one empty list (never added to), so readers of Children always meet the same list type.
    private List<GameObject>? _children;
    private static readonly List<GameObject> NoChildren = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _size;
    // Hit-testable elements on this object and its descendants, active or not: the raycast's walk
    // passes over a subtree with none.
    private int _targets;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public const string Untagged = "Untagged";
    private string _tag = Untagged;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value || Destroyed) return;
            Scene.Retagged(this, _tag, value);
            _tag = value;
        }
    }
    public Vector3 LocalPosition { get => _localPosition; set => Scene.Mark(ref _localPosition, value); }
    public Vector3 LocalScale { get => _localScale; set => Scene.Mark(ref _localScale, value); }

    /// Size of the object's rectangle in local units (pivot at its centre).
    public Vector2 Size { get => _size; set => Scene.Mark(ref _size, value); }

    public bool Destroyed { get; private set; }

    /// Times the object was retired to a keeper: a holder that noted it can tell the object it
    /// held from the same object shown again for something else.
    public int Retirements { get; private set; }
    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children ?? NoChildren;
    public IReadOnlyList<Component> Components => _components;
    // The list itself for the engine's walks: a call through the interface per element costs a dispatch.
    internal List<Component> ComponentList => _components;
    internal List<GameObject>? ChildList => _children;
    public int ChildCount => _children?.Count ?? 0;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => !Destroyed && _activeSelf && (_parent == null || _parent.ActiveInHierarchy);

    public Vector3 Position
    {
        get
        {
            if (_parent == null) return _localPosition;
            _parent.World(out var position, out var scale);
            return position + scale * _localPosition;
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }
            _parent.World(out var position, out var scale);
            LocalPosition = SafeDivide(value - position, scale);
        }
    }

    /// One step of a flight toward a world point: the share of the way there, or false and no
    /// move once within arrival of it. The parent's world place is climbed to once for both.
    internal bool StepToward(Vector3 target, float arrival, float share)
    {
        if (_parent == null)
        {
            if (!(Vector3.Distance(_localPosition, target) > arrival)) return false;
            LocalPosition = Vector3.Lerp(_localPosition, target, share);
            return true;
        }
        _parent.World(out var position, out var scale);
        var at = position + scale * _localPosition;
        if (!(Vector3.Distance(at, target) > arrival)) return false;
        LocalPosition = SafeDivide(Vector3.Lerp(at, target, share) - position, scale);
        return true;
    }

    public Vector3 LossyScale => _parent == null ? LocalScale : _parent.LossyScale * LocalScale;

    // Position and scale in one climb to the root: asking each of them per level climbs again.
    private void World(out Vector3 position, out Vector3 scale)
    {
        if (_parent == null)
        {
            position = _localPosition;
            scale = _localScale;
            return;
        }
        _parent.World(out var parentPosition, out var parentScale);
        position = parentPosition + parentScale * _localPosition;
        scale = parentScale * _localScale;
    }

    public GameObject GetChild(int index) => _children![index];

    /// Room for this many children, for a place that gathers them during play (a pile of cards,
    /// a seat): adding them then never grows its list.
    public void KeepRoomForChildren(int count) => (_children ??= new(count)).EnsureCapacity(count);

    public int GetSiblingIndex() => _parent == null ? Scene.RootIndex(this) : _parent._children!.IndexOf(this);

    /// Moves the object among its siblings; an index past the end puts it last.
    public void SetSiblingIndex(int index)
    {
        var list = _parent == null ? Scene.Roots : _parent._children!;
        int was = list.IndexOf(this);
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent?.ChildrenChanged();
        Scene.TreeChanged(this);
        // The drawing order is the sibling order.
        if (list[was] != this) Scene.Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// Reparents the object as the last child of the new parent (null: a root).
    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == this || Destroyed) return;
        if (_tag != Untagged) Scene.TaggedMoved();
        var world = Position;
        var scale = LossyScale;
        bool wasActive = ActiveInHierarchy;
        if (_parent == null) Scene.Roots.Remove(this);
        else
        {
            _parent._children!.Remove(this);
            _parent.ChildrenChanged();
            _parent.CountTargets(-_targets);
        }
        _parent = parent;
        if (parent == null) Scene.Roots.Add(this);
        else
        {
            (parent._children ??= new()).Add(this);
            parent.ChildrenChanged();
            parent.CountTargets(_targets);
        }
        if (keepWorld)
        {
            Position = world;
            LocalScale = parent == null ? scale : SafeDivide(scale, parent.LossyScale);
        }
        Scene.ActivationChanged(this, wasActive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        _parent?.ChildrenChanged();
        Scene.ActivationChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        if (component.AsGraphic is { RaycastTarget: true }) CountTargets(1);
        Scene.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// The first component of the type on this object or its descendants, depth first.
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        if (_children == null) return null;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// Components of the type on this object and its descendants, parent before children.
    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t) result.Add(t);
        if (_children == null) return;
        foreach (var child in _children) child.GetComponentsInChildren(result, includeInactive);
    }

    internal void MarkDestroyed() => Destroyed = true;
    internal void MarkRetired() => Retirements++;

    internal void DetachFromParent()
    {
        if (_parent == null) Scene.Roots.Remove(this);
        else
        {
            _parent._children!.Remove(this);
            _parent.ChildrenChanged();
            _parent.CountTargets(-_targets);
        }
        _parent = null;
    }

    internal bool HoldsTargets => _targets > 0;

    internal void CountTargets(int change)
    {
        if (change == 0) return;
        for (var obj = this; obj != null; obj = obj._parent) obj._targets += change;
    }

    internal void ChildrenChanged()
    {
        foreach (var c in _components)
            if (c is LayoutGroup layout) layout.SetDirty();
    }

    public override string ToString() => Name;

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
