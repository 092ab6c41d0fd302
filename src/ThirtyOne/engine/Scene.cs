namespace ThirtyOne.Engine;

/// A template builds a fresh object tree under the given parent and returns its root.
public delegate GameObject Template(Scene scene, GameObject? parent);

/// The one scene: its objects, the frame loop and the services the components use.
public sealed class Scene
{
    private readonly List<Component> _live = new();
    private readonly List<Component> _frameList = new();
    private readonly List<(GameObject obj, double at)> _pendingDestroys = new();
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
    public void Touch() => Version++;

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
        obj.DetachFromParent();
        DestroyTree(obj, wasActive);
        Touch();
    }

    public void Destroy(GameObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) Destroy(obj);
        else _pendingDestroys.Add((obj, Time.time + delaySeconds));
    }

    private void DestroyTree(GameObject obj, bool wasActive)
    {
        for (int i = obj.ChildCount - 1; i >= 0; i--) DestroyTree(obj.GetChild(i), wasActive && obj.GetChild(i).ActiveSelf);
        if (wasActive)
            foreach (var c in obj.Components)
                if (c.Enabled) { c.Enabled = false; c.OnDisable(); }
        obj.MarkDestroyed();
        foreach (var c in obj.Components)
        {
            if (c.Awoken) c.OnDestroy();
            _live.Remove(c);
            if (c is LayoutGroup layout) _layouts.Remove(layout);
        }
        Sequences.StopAll(obj);
    }

    internal void ComponentAdded(Component c)
    {
        _live.Add(c);
        if (c is LayoutGroup layout) _layouts.Add(layout);
        if (_buildDepth == 0 && c.gameObject.ActiveInHierarchy) Wake(c);
    }

    internal void ActivationChanged(GameObject obj, bool wasActive)
    {
        Touch();
        if (_buildDepth > 0) return;
        bool isActive = obj.ActiveInHierarchy;
        if (isActive && !wasActive) Activate(obj);
        else if (!isActive && wasActive) Deactivate(obj);
    }

    private void Activate(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components.ToArray()) Wake(c);
        for (int i = 0; i < obj.ChildCount; i++) Activate(obj.GetChild(i));
    }

    private static void Deactivate(GameObject obj)
    {
        foreach (var c in obj.Components)
            if (c.Enabled) { c.Enabled = false; c.OnDisable(); }
        for (int i = 0; i < obj.ChildCount; i++)
            if (obj.GetChild(i).ActiveSelf) Deactivate(obj.GetChild(i));
    }

    private static void Wake(Component c)
    {
        if (c.gameObject.Destroyed) return;
        if (!c.Awoken) { c.Awoken = true; c.Awake(); }
        if (!c.Enabled && c.gameObject.ActiveInHierarchy) { c.Enabled = true; c.OnEnable(); }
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
        _frameList.Clear();
        _frameList.AddRange(_live);
        foreach (var c in _frameList)
        {
            if (!c.Enabled || c.gameObject.Destroyed) continue;
            if (!c.Started) { c.Started = true; c.Start(); }
        }
        foreach (var c in _frameList)
            if (c.Enabled && !c.gameObject.Destroyed) c.Update();
        Sequences.Step();
        ExpireDestroys();
        foreach (var layout in _layouts) layout.Apply();
        Input.EndFrame();
    }

    /// True while something will change without input: a sequence or a timed destroy is pending.
    public bool IsBusy => Sequences.Count > 0 || _pendingDestroys.Count > 0;

    private void ExpireDestroys()
    {
        for (int i = _pendingDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _pendingDestroys[i];
            if (obj.Destroyed) { _pendingDestroys.RemoveAt(i); continue; }
            if (Time.time + 1e-6 >= at)
            {
                _pendingDestroys.RemoveAt(i);
                Destroy(obj);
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

/// Frame clock: the last frame's duration and the time since the scene started.
public sealed class GameTime
{
    public float deltaTime { get; private set; }
    public double time { get; private set; }

    internal void Advance(float dt)
    {
        deltaTime = dt;
        time += dt;
    }
}
