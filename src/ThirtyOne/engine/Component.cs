using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace ThirtyOne.Engine;

/// Behaviour attached to a scene object, with the usual life-cycle calls.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Component
{
    public GameObject GameObject { get; private set; } = null!;
    public Scene Scene => GameObject.Scene;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> OwnUpdate = new();

    internal bool Awoken;
    internal bool Started;
    internal bool Enabled;
    internal bool AwaitsStart;
    /// Place in the order components were added to the scene.
    internal long Order;
    /// The component itself when it is a graphic: the raycast's walk reads it with no type test per component.
    internal Graphic? AsGraphic;

    /// Whether the type has an Update of its own; the frame loop calls no others.
    internal bool HasUpdate
    {
        get
        {
            var type = GetType();
            if (!OwnUpdate.TryGetValue(type, out bool own))
                OwnUpdate[type] = own = type.GetMethod(nameof(Update), Type.EmptyTypes)!.DeclaringType != typeof(Component);
            return own;
        }
    }

    internal void Attach(GameObject owner) => GameObject = owner;

    /// The first time the object is active.
    public virtual void Awake() { }
    /// Every time the object becomes active.
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    /// Before the component's first frame.
    public virtual void Start() { }
    /// Once per frame while the object is active.
    public virtual void Update() { }
    public virtual void OnDestroy() { }

    /// Starts a sequence owned by this component's object; it runs to its first wait at once.
    public void StartCoroutine(IEnumerator routine) => Scene.Sequences.Launch(routine, GameObject);
}
