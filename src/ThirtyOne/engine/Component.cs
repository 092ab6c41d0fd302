using System.Collections;

namespace ThirtyOne.Engine;

/// Behaviour attached to a scene object, with the usual life-cycle calls.
public abstract class Component
{
    public GameObject gameObject { get; private set; } = null!;
    public Scene Scene => gameObject.Scene;

    internal bool Awoken;
    internal bool Started;
    internal bool Enabled;

    internal void Attach(GameObject owner) => gameObject = owner;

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
    public Sequence StartCoroutine(IEnumerator routine) => Scene.Sequences.Start(routine, gameObject);
}
