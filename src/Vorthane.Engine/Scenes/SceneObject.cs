namespace Vorthane.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform, children and behaviours.
/// Made with <c>new</c>, it joins the scene being built (or the open scene); made under a parent it
/// joins the parent's scene. Objects outside any scene are templates: they are copied, never updated.
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";
    public const int IgnoreRaycastLayer = 2;

    private readonly List<Behaviour> behaviours = [];
    private bool activeSelf = true;
    private int layer;

    [ThreadStatic] private static int detachedDepth;

    public SceneObject(string name = "SceneObject", Transform? parent = null, bool isUi = false)
        : this(name, isUi, join: true)
    {
        if (parent is not null) Transform.SetParent(parent, worldPositionStays: false);
    }

    private SceneObject(string name, bool isUi, bool join)
    {
        Name = name ?? "";
        Transform = isUi ? new RectTransform(this) : new Transform(this);
        if (join && detachedDepth == 0 && SceneManager.ConstructionScene is { } scene)
        {
            Scene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>A UI object: its transform is a <see cref="RectTransform"/>.</summary>
    public static SceneObject CreateUi(string name, Transform? parent = null) => new(name, parent, isUi: true);

    /// <summary>Inside this scope, new root objects belong to no scene: the way templates are built.</summary>
    public static IDisposable DetachedScope() { detachedDepth++; return new DetachedScopeEnd(); }

    private sealed class DetachedScopeEnd : IDisposable
    {
        private bool done;
        public void Dispose() { if (!done) { done = true; detachedDepth--; } }
    }

    public string Name
    {
        get => name;
        set
        {
            name = value;
            cloneName = null;
        }
    }

    private string name = "";
    /// <summary>The name a copy of this object gets, made once: a template is copied again and again.</summary>
    private string? cloneName;
    internal string CloneName => cloneName ??= name + "(Clone)";
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }
    public bool IsTemplate => Scene is null;
    public ListView<Behaviour> Behaviours => new(behaviours);

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentException("layers are 0..31", nameof(value));
            layer = value;
            LayerVersion++;
            LayerChanges++;
        }
    }

    /// <summary>Bumped when the layer changes, so physics can refresh its filters.</summary>
    internal int LayerVersion { get; private set; }

    /// <summary>Bumped when any object's layer changes: physics can tell in one look that no filter needs refreshing.</summary>
    internal static long LayerChanges { get; private set; }

    /// <summary>Bumped when a behaviour joins or leaves, so physics can keep which contacts anyone here hears.</summary>
    internal int BehavioursVersion { get; private set; }

    /// <summary>Bumped when a behaviour joins or leaves any object: while it stands, no object's behaviours have changed.</summary>
    internal static long BehaviourChanges { get; private set; }

    private void BehavioursChanged()
    {
        BehavioursVersion++;
        BehaviourChanges++;
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        activeSelf = value;
        if (parentActive && Scene is { IsLive: true }) OnHierarchyActiveChanged(value);
    }

    /// <summary>
    /// This subtree just became active or inactive as a whole. Behaviours that never ran their
    /// creation step run it now (in hierarchy order); created ones hear of the change.
    /// </summary>
    private void OnHierarchyActiveChanged(bool active)
    {
        if (active) Scene!.CreateSubtree(this);
        NotifyActiveChanged();
    }

    private void NotifyActiveChanged()
    {
        using (var own = new ListSnapshot<Behaviour>(behaviours))
            foreach (var b in own.Items)
                if (b.created && !b.destroyed) b.Run(Behaviour.Step.ActiveChanged);
        using var children = new ListSnapshot<Transform>(Transform.Children);
        foreach (var child in children.Items)
            if (child.SceneObject.activeSelf) child.SceneObject.NotifyActiveChanged();
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Behaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        BehavioursChanged();
        if (Scene is { IsLive: true } && ActiveInHierarchy) Scene.Create(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t && !b.destroyed) return t;
        return null;
    }

    public List<T> GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in behaviours)
            if (b is T t && !b.destroyed) list.Add(t);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            var found = child.SceneObject.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            foreach (var b in o.behaviours)
                if (b is T t && !b.destroyed) into.Add(t);
            foreach (var child in o.Transform.Children)
                if (inactive || child.SceneObject.activeSelf) Collect(child.SceneObject, into, inactive);
        }
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetBehaviour<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and everything under it at the end of this frame (or after a delay).</summary>
    public void Destroy(float delaySeconds = 0)
    {
        if (IsDestroyed || DestroyPending) return;
        if (Scene is null) { MarkDestroyed(); return; }
        if (delaySeconds > 0) { Scene.Scheduler.DelayDestroy(this, delaySeconds); return; }
        DestroyPending = true;
        Scene.QueueDestroy(this);
    }

    internal void DestroyBehaviour(Behaviour behaviour)
    {
        if (behaviour.destroyed || behaviour.destroyPending) return;
        if (Scene is null) { behaviour.destroyed = true; behaviours.Remove(behaviour); BehavioursChanged(); return; }
        behaviour.destroyPending = true;
        Scene.QueueDestroy(behaviour);
    }

    /// <summary>Runs the destruction steps of this subtree and cuts it out of its scene.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        using (var own = new ListSnapshot<Behaviour>(behaviours))
            foreach (var b in own.Items) DestroyBehaviourNow(b);
        using (var children = new ListSnapshot<Transform>(Transform.Children))
            foreach (var child in children.Items) child.SceneObject.DestroyNow();
        IsDestroyed = true;
        DestroyPending = false;
        if (Transform.Parent is { } parent && !parent.SceneObject.IsDestroyed) parent.RemoveChildDirect(Transform);
        else if (Transform.Parent is null) Scene?.RemoveRoot(this);
    }

    internal void DestroyBehaviourNow(Behaviour b)
    {
        if (b.destroyed) return;
        if (b.created) b.Run(Behaviour.Step.Destroy);
        b.destroyed = true;
        b.destroyPending = false;
        Scene?.Scheduler.CancelAll(b);
        behaviours.Remove(b);
        BehavioursChanged();
    }

    private void MarkDestroyed()
    {
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroyed();
        foreach (var b in behaviours) b.destroyed = true;
        IsDestroyed = true;
    }

    internal void OnParentChanged(SceneObject? oldParent, SceneObject? newParent)
    {
        var wasActive = (oldParent?.ActiveInHierarchy ?? true) && activeSelf;
        if (oldParent is null) Scene?.RemoveRoot(this);
        if (newParent is null && Scene is not null) Scene.AddRoot(this);
        if (newParent is not null && newParent.Scene != Scene) MoveToScene(newParent.Scene);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && Scene is { IsLive: true }) OnHierarchyActiveChanged(isActive);
    }

    private void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    internal void SetSceneForCopy(Scene? scene) => Scene = scene;

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int index) => Scene?.SetRootIndex(this, index);

    // ---- finding ----

    /// <summary>The first active object with the tag in the open scene, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => SceneManager.ActiveScene?.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => SceneManager.ActiveScene?.FindAllWithTag(tag) ?? [];

    /// <summary>The first active object of that name in the open scene, or null.</summary>
    public static SceneObject? Find(string name) => SceneManager.ActiveScene?.Find(name);

    public override string ToString() => $"SceneObject({Name})";
}
