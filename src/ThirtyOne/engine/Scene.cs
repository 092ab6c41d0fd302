namespace ThirtyOne.Engine;

/// A template builds a fresh object tree under the given parent and returns its root.
public delegate GameObject Template(Scene scene, GameObject? parent);

/// The one scene: its objects, the frame loop and the services the components use.
public sealed class Scene
{
    // Only what a frame needs: components waiting for their Start (in the order they were
    // added, as the frame loop has always started them) and those with an Update of their own.
    private readonly List<Component> _toStart = new();
    private readonly List<Component> _updating = new();
    private long _added;
    private bool _updatingHasDead;
    // Delayed destroys; one with a keeper is handed back to it instead of being destroyed. Room
    // for many more than a table's messages at once, so the first ones never grow the list.
    private readonly List<(GameObject obj, double at, Action<GameObject>? keeper)> _pendingDestroys = new(32);
    private readonly List<LayoutGroup> _layouts = new();
    private int _buildDepth;

    public Scene(EngineServices services)
    {
        Services = services;
        Sequences = new SequenceRunner(this);
        Raycaster = new Raycaster(this);
    }

    public EngineServices Services { get; }
    public IPreferences Prefs => Services.Prefs;
    public AudioSystem Audio => Services.Audio;
    public GameRandom Random => Services.Random;
    public ILog Log => Services.Log;
    public PointerInput Input { get; } = new();
    public GameTime Time { get; } = new();
    public SequenceRunner Sequences { get; }
    public Raycaster Raycaster { get; }
    public ButtonDispatcher Buttons { get; } = new();
    internal List<GameObject> Roots { get; } = new();
    public IReadOnlyList<GameObject> RootObjects => Roots;

    /// Bumped whenever something that is drawn may have changed; lets the host skip idle frames.
    public long Version { get; private set; }
    internal void Touch() => Version++;

    /// Sets a drawn value and marks the scene when it really changed: every setter of what is
    /// drawn goes through here, so nobody has to remember to mark.
    internal void Mark<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    private long _hitVersion;
    private readonly List<Graphic> _newGraphics = new();

    /// Bumped whenever a change of the tree may change what a point hits: a hit-testable element
    /// added, or an object holding an active one destroyed, moved in the tree or switched on or off.
    /// Lets a look under a still pointer skip the frames in which only other objects changed.
    public long HitVersion
    {
        get
        {
            // Whether a new element is hit-testable is set after it is added.
            foreach (var g in _newGraphics)
                if (g.RaycastTarget && !g.GameObject.Destroyed) { _hitVersion++; break; }
            _newGraphics.Clear();
            return _hitVersion;
        }
    }

    internal void TreeChanged(GameObject obj)
    {
        if (HoldsTarget(obj)) _hitVersion++;
    }

    private static bool HoldsTarget(GameObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true }) return true;
        for (int i = 0; i < obj.ChildCount; i++)
            if (obj.GetChild(i).ActiveSelf && HoldsTarget(obj.GetChild(i))) return true;
        return false;
    }

    // Live objects by tag (the default tag left out), so a check of, say, every card needs no walk of the scene.
    private readonly Dictionary<string, List<GameObject>> _tagged = new();

    /// Bumped whenever a tagged object gets or loses its tag, changes parent or is destroyed.
    public long TaggedVersion { get; private set; }
    internal void TaggedMoved() => TaggedVersion++;

    /// Live objects with the tag, inactive ones included, in the order they got it.
    public IReadOnlyList<GameObject> Tagged(string tag) => _tagged.TryGetValue(tag, out var list) ? list : [];

    internal void Retagged(GameObject obj, string old, string now)
    {
        TaggedVersion++;
        if (old != GameObject.Untagged) _tagged[old].Remove(obj);
        if (now == GameObject.Untagged) return;
        if (!_tagged.TryGetValue(now, out var list)) _tagged[now] = list = new List<GameObject>();
        list.Add(obj);
    }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        Roots.Add(obj);
        if (parent != null) obj.SetParent(parent, keepWorld: false);
        Touch();
        return obj;
    }

    /// Builds a tree whose components wake only once the whole tree (and its references) exist.
    public GameObject Instantiate(Template template, GameObject? parent)
    {
        _buildDepth++;
        GameObject root;
        try { root = template(this, parent); }
        finally { _buildDepth--; }
        if (_buildDepth == 0) Activate(root);
        return root;
    }

    /// Runs a builder with waking deferred, then wakes every active object in hierarchy order.
    public void Build(Action build)
    {
        _buildDepth++;
        try { build(); }
        finally { _buildDepth--; }
        if (_buildDepth == 0)
            foreach (var root in Roots.ToArray()) Activate(root);
    }

    public int RootIndex(GameObject obj) => Roots.IndexOf(obj);

    public void Destroy(GameObject obj)
    {
        if (obj.Destroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        TreeChanged(obj);
        obj.DetachFromParent();
        DestroyTree(obj, wasActive);
        Touch();
    }

    public void Destroy(GameObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) Destroy(obj);
        else _pendingDestroys.Add((obj, Time.Now + delaySeconds, null));
    }

    /// As a delayed destroy (TimeToDestroy, IsBusy), but when the time is up the object is switched
    /// off, taken out of the tree and handed to the keeper, which may show it again: for objects
    /// their owner makes over and over and nothing else holds.
    public void Retire(GameObject obj, float delaySeconds, Action<GameObject> keeper)
    {
        if (delaySeconds <= 0) Retire(obj, keeper);
        else _pendingDestroys.Add((obj, Time.Now + delaySeconds, keeper));
    }

    private void Retire(GameObject obj, Action<GameObject> keeper)
    {
        obj.MarkRetired();
        obj.SetActive(false);
        obj.DetachFromParent();
        Touch();
        keeper(obj);
    }

    /// Seconds until a delayed destroy takes the object; null when none is scheduled.
    public double? TimeToDestroy(GameObject obj) => DestroyTime(obj) - Time.Now;

    /// The scene time at which a delayed destroy takes the object; null when none is scheduled.
    public double? DestroyTime(GameObject obj)
    {
        foreach (var (o, at, _) in _pendingDestroys)
            if (o == obj) return at;
        return null;
    }

    private void DestroyTree(GameObject obj, bool wasActive)
    {
        for (int i = obj.ChildCount - 1; i >= 0; i--) DestroyTree(obj.GetChild(i), wasActive && obj.GetChild(i).ActiveSelf);
        var components = obj.ComponentList;
        if (wasActive)
            for (int i = 0; i < components.Count; i++)
                if (components[i].Enabled) { components[i].Enabled = false; components[i].OnDisable(); }
        if (obj.Tag != GameObject.Untagged)
        {
            _tagged[obj.Tag].Remove(obj);
            TaggedVersion++;
        }
        obj.MarkDestroyed();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Awoken) c.OnDestroy();
            if (c.HasUpdate) _updatingHasDead = true;
            if (c is LayoutGroup layout) _layouts.Remove(layout);
        }
        Sequences.StopAll(obj);
    }

    internal void ComponentAdded(Component c)
    {
        c.Order = _added++;
        if (c is Graphic g)
        {
            if (_newGraphics.Count == 1024) _hitVersion++;
            else _newGraphics.Add(g);
        }
        if (c.HasUpdate) _updating.Add(c);
        if (c is LayoutGroup layout) _layouts.Add(layout);
        if (_buildDepth == 0 && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    internal void ActivationChanged(GameObject obj, bool wasActive)
    {
        TreeChanged(obj);
        Touch();
        if (_buildDepth > 0) return;
        bool isActive = obj.ActiveInHierarchy;
        if (isActive && !wasActive) Activate(obj);
        else if (!isActive && wasActive) Deactivate(obj);
    }

    private void Activate(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        // Components only ever join the end of the list: those added while waking wake on their own.
        var components = obj.ComponentList;
        for (int i = 0, n = components.Count; i < n; i++) Wake(components[i]);
        for (int i = 0; i < obj.ChildCount; i++) Activate(obj.GetChild(i));
    }

    private static void Deactivate(GameObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i].Enabled) { components[i].Enabled = false; components[i].OnDisable(); }
        for (int i = 0; i < obj.ChildCount; i++)
            if (obj.GetChild(i).ActiveSelf) Deactivate(obj.GetChild(i));
    }

    private void Wake(Component c)
    {
        if (c.GameObject.Destroyed) return;
        if (!c.Awoken) { c.Awoken = true; c.Awake(); }
        if (c.Enabled || !c.GameObject.ActiveInHierarchy) return;
        c.Enabled = true;
        if (!c.Started && !c.AwaitsStart) AwaitStart(c);
        c.OnEnable();
    }

    /// Queues the component for its Start, keeping the queue in the order components were added.
    private void AwaitStart(Component c)
    {
        c.AwaitsStart = true;
        int i = _toStart.Count;
        while (i > 0 && _toStart[i - 1].Order > c.Order) i--;
        _toStart.Insert(i, c);
    }

    /// One frame: input is already set by the host; components, sequences, destroys, layout.
    public void Tick(float deltaTime)
    {
        Time.Advance(deltaTime);
        Sequences.InFrame = true;
        try { RunFrame(); }
        finally { Sequences.InFrame = false; }
    }

    private void RunFrame()
    {
        Input.BeginFrame();
        Buttons.Process(this);
        // Components added during this frame wait for the next one.
        long addedBefore = _added;
        int updating = _updating.Count;
        if (_toStart.Count > 0) StartWaiting(addedBefore);
        for (int i = 0; i < updating; i++)
        {
            var c = _updating[i];
            if (c.Enabled && !c.GameObject.Destroyed) c.Update();
        }
        if (_updatingHasDead)
        {
            _updatingHasDead = false;
            _updating.RemoveAll(static c => c.GameObject.Destroyed);
        }
        Sequences.Step();
        ExpireDestroys();
        foreach (var layout in _layouts) layout.Apply();
        Input.EndFrame();
    }

    private void StartWaiting(long addedBefore)
    {
        // A Start may enable (and so queue) other components; the index walks on past them.
        for (int i = 0; i < _toStart.Count; i++)
        {
            var c = _toStart[i];
            if (c.Started || c.Order >= addedBefore || !c.Enabled || c.GameObject.Destroyed) continue;
            c.Started = true;
            c.Start();
        }
        _toStart.RemoveAll(static c =>
        {
            bool leaves = c.Started || !c.Enabled || c.GameObject.Destroyed;
            if (leaves) c.AwaitsStart = false;
            return leaves;
        });
    }

    /// True while something will change without input: a sequence or a timed destroy is pending.
    public bool IsBusy => Sequences.Count > 0 || _pendingDestroys.Count > 0;

    private void ExpireDestroys()
    {
        for (int i = _pendingDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at, keeper) = _pendingDestroys[i];
            if (obj.Destroyed) { _pendingDestroys.RemoveAt(i); continue; }
            if (Time.Now + 1e-6 >= at)
            {
                _pendingDestroys.RemoveAt(i);
                if (keeper != null) Retire(obj, keeper);
                else Destroy(obj);
            }
        }
    }

    /// Every active object in drawing order (parent before children, siblings in order).
    public void Walk(Action<GameObject> visit)
    {
        foreach (var root in Roots) WalkFrom(root, visit);
    }

    private static void WalkFrom(GameObject obj, Action<GameObject> visit)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return;
        visit(obj);
        for (int i = 0; i < obj.ChildCount; i++) WalkFrom(obj.GetChild(i), visit);
    }
}

/// Frame clock: the last frame's duration and the time since the scene started. The scaled
/// clock (flights, waits, timed destroys) runs timeScale times as fast as the real one; 0 stops it.
public sealed class GameTime
{
    public float DeltaTime { get; private set; }
    public double Now { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double UnscaledNow { get; private set; }
    public float TimeScale { get; set; } = 1;

    internal void Advance(float dt)
    {
        UnscaledDeltaTime = dt;
        UnscaledNow += dt;
        DeltaTime = dt * TimeScale;
        Now += DeltaTime;
    }
}
