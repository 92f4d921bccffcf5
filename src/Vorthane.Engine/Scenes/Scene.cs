namespace Vorthane.Engine;

/// <summary>
/// A subsystem that lives with a scene and takes part in its frame: a physics world, the UI event
/// system. Modules are made on first use through <see cref="Scene.GetModule{T}"/>.
/// </summary>
public abstract class SceneModule
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Lower runs first when several modules share a stage.</summary>
    public virtual int Order => 0;

    /// <summary>One fixed step of <paramref name="dt"/> seconds, after the behaviours' physics steps.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>
    /// After the frame's physics steps (there may have been none): <paramref name="remainder"/> is
    /// the share of a step the frame's time runs past the last one, 0 up to 1.
    /// </summary>
    protected internal virtual void AfterPhysics(float remainder) { }

    /// <summary>Turns this frame's pointer into events.</summary>
    protected internal virtual void DispatchPointer() { }

    /// <summary>After routines and delayed calls: tweens and other per-frame animation.</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>The scene is being unloaded; every object has already run its destruction step.</summary>
    protected internal virtual void Dispose() { }
}

/// <summary>
/// One open scene: its root objects, its behaviours in creation order, and the queues that make
/// the frame's rules true. Adds and destroys are queued and committed in batches, so a creation
/// step always sees a whole scene and nothing disappears under a running step.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<Behaviour> live = []; // created behaviours, in creation order
    private List<Behaviour> firstFrameDue = [];
    private List<Behaviour> firstFrameNext = [];
    private readonly List<object> destroyQueue = [];
    private readonly List<SceneModule> modules = [];
    private bool liveDirty;

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>False while the scene's builder runs and after it is unloaded.</summary>
    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; private set; }

    internal Scheduler Scheduler { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => roots;
    public IReadOnlyList<SceneModule> Modules => modules;

    public T GetModule<T>() where T : SceneModule, new()
    {
        foreach (var m in modules) if (m is T t) return t;
        var module = new T { Scene = this };
        modules.Add(module);
        modules.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return module;
    }

    public T? FindModule<T>() where T : SceneModule
    {
        foreach (var m in modules) if (m is T t) return t;
        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    // ---- creation ----

    /// <summary>The builder is done: every active object's creation steps run, in hierarchy order.</summary>
    internal void FinishBuild()
    {
        IsLive = true;
        foreach (var root in roots.ToArray())
            if (root.ActiveSelf) CreateSubtree(root);
    }

    /// <summary>Runs the creation step of every not yet created behaviour in an active subtree.</summary>
    internal void CreateSubtree(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        // Creation steps may add behaviours or children; walk copies of the lists.
        using (var own = new ListSnapshot<Behaviour>(obj.Behaviours))
            foreach (var b in own.Items)
                if (!b.created && !b.destroyed) Create(b);
        using var children = new ListSnapshot<Transform>(obj.Transform.Children);
        foreach (var child in children.Items)
            CreateSubtree(child.SceneObject);
    }

    internal void Create(Behaviour b)
    {
        if (b.created) return;
        b.created = true;
        live.Add(b);
        b.queuedForFirstFrame = true;
        firstFrameNext.Add(b);
        b.Run(Behaviour.Step.Create);
    }

    // ---- the frame's stages, called by the host in order ----

    internal void RunBeforeFirstFrame()
    {
        (firstFrameDue, firstFrameNext) = (firstFrameNext, firstFrameDue);
        for (int i = 0; i < firstFrameDue.Count; i++)
        {
            var b = firstFrameDue[i];
            if (b.destroyed || b.started) continue;
            if (!b.IsActiveAndEnabled) { firstFrameNext.Add(b); continue; } // waits for its first active frame
            b.started = true;
            b.queuedForFirstFrame = false;
            b.Run(Behaviour.Step.BeforeFirstFrame);
        }
        firstFrameDue.Clear();
    }

    internal void RunPhysicsStep(float dt)
    {
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var b = live[i];
            if (b.started && b.IsActiveAndEnabled) b.Run(Behaviour.Step.PhysicsStep);
        }
        for (int i = 0; i < modules.Count; i++) modules[i].PhysicsStep(dt);
    }

    internal void RunAfterPhysics(float remainder)
    {
        for (int i = 0; i < modules.Count; i++) modules[i].AfterPhysics(remainder);
    }

    internal void RunPointer()
    {
        for (int i = 0; i < modules.Count; i++) modules[i].DispatchPointer();
    }

    internal void RunFrame()
    {
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var b = live[i];
            if (b.started && b.IsActiveAndEnabled) b.Run(Behaviour.Step.Frame);
        }
    }

    internal void RunRoutines()
    {
        Scheduler.Run();
        for (int i = 0; i < modules.Count; i++) modules[i].LateFrame();
    }

    // ---- destruction ----

    internal void QueueDestroy(object target) => destroyQueue.Add(target);

    /// <summary>Commits the frame's destroys; destruction steps may queue more, which are committed too.</summary>
    internal void CommitDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: o.DestroyNow(); break;
                case Behaviour b: if (!b.destroyed) b.SceneObject.DestroyBehaviourNow(b); break;
            }
            liveDirty = true;
        }
        destroyQueue.Clear();
        if (liveDirty)
        {
            live.RemoveAll(static b => b.destroyed);
            liveDirty = false;
        }
    }

    internal void Unload()
    {
        // Nothing starts in a scene that is going: an object a destruction step makes here runs no
        // creation step, and the second pass takes it down with the rest.
        IsLive = false;
        foreach (var root in roots.ToArray()) root.DestroyNow();
        foreach (var root in roots.ToArray()) root.DestroyNow();
        CommitDestroys();
        foreach (var m in modules) m.Dispose();
        modules.Clear();
        Scheduler.Clear();
        live.Clear();
        firstFrameDue.Clear();
        firstFrameNext.Clear();
        IsLive = false;
        IsUnloaded = true;
    }

    // ---- finding ----

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, o => o.Tag == tag);
            if (found is not null) return found;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in roots) CollectIn(root, o => o.Tag == tag, list);
        return list;
    }

    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, o => o.Name == name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live behaviour of type T on an active object, in creation order.</summary>
    public T? FindBehaviour<T>() where T : class
    {
        foreach (var b in live)
            if (b is T t && !b.destroyed && b.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Live behaviours of type T on active objects, in creation order, without making a list.</summary>
    public LiveBehaviours<T> EnumerateBehaviours<T>() where T : class => new(live);

    public readonly struct LiveBehaviours<T>(List<Behaviour> live) where T : class
    {
        public Enumerator GetEnumerator() => new(live);

        public struct Enumerator(List<Behaviour> live)
        {
            private int index = -1;
            private T? current;
            public readonly T Current => current!;

            public bool MoveNext()
            {
                while (++index < live.Count)
                {
                    var b = live[index];
                    if (b is T t && !b.destroyed && b.SceneObject.ActiveInHierarchy) { current = t; return true; }
                }
                return false;
            }
        }
    }

    public List<T> FindBehaviours<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in live)
            if (b is T t && !b.destroyed && b.SceneObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    /// <summary>Every object of the scene, depth first, active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed) continue;
            yield return o;
            for (int i = o.Transform.ChildCount - 1; i >= 0; i--) stack.Push(o.Transform.GetChild(i).SceneObject);
        }
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return null;
        if (match(o)) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindIn(child.SceneObject, match);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectIn(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        if (match(o)) into.Add(o);
        foreach (var child in o.Transform.Children) CollectIn(child.SceneObject, match, into);
    }

    public override string ToString() => $"Scene({Name})";
}
