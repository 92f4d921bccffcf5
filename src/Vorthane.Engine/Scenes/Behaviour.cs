using System.Diagnostics.CodeAnalysis;

namespace Vorthane.Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. Its steps are called in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>, the creation step: once, when the object is first active in a live
/// scene. For a freshly loaded scene every creation step runs after the whole scene is built, and
/// before the scene-loaded event; for an object made at run time, inside <c>Instantiate</c> or
/// <c>AddBehaviour</c>.</item>
/// <item><see cref="OnBeforeFirstFrame"/>: once, at the start of the first frame in which the
/// behaviour is active and enabled, before any physics or per-frame step of that frame.</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed physics step (0.02 s of game time), before the worlds step.</item>
/// <item><see cref="OnFrame"/>: once a frame, in creation order.</item>
/// <item><see cref="OnDestroy"/>, the destruction step: at the end of the frame in which the behaviour
/// or its object was destroyed, or when its scene is unloaded; only if its creation step ran.</item>
/// </list>
/// Contact and pointer callbacks arrive between these as the frame goes (physics, then pointer
/// events), to the behaviours that implement their listener interfaces (<see cref="ICollisionEnterHandler{TCollision}"/>,
/// <see cref="IColliderPointerDownHandler"/> and the rest). Every step is run through one guard that logs an exception with the object's name and
/// goes on, so a faulty toy cannot stop the frame. A destroyed behaviour "reads as empty": use
/// <see cref="SceneObjectExtensions.Exists(Behaviour?)"/>, never a null check.
/// </summary>
public abstract class Behaviour
{
    [NonSerialized] private SceneObject? sceneObject;
    [NonSerialized] internal bool created;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool destroyPending;
    [NonSerialized] internal bool queuedForFirstFrame;
    [NonSerialized] private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("behaviour is not attached");
    public Transform Transform => SceneObject.Transform;
    public string Name => sceneObject?.Name ?? GetType().Name;
    public string Tag => SceneObject.Tag;

    /// <summary>A disabled behaviour gets no per-frame or physics steps; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (created && !destroyed) Run(Step.EnabledChanged);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && sceneObject is { ActiveInHierarchy: true };
    public bool IsDestroyed => destroyed;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnBeforeFirstFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when <see cref="Enabled"/> changes after creation; engine components use it to follow.</summary>
    protected internal virtual void OnEnabledChanged() { }

    /// <summary>Called when the object's active-in-hierarchy state changes after creation.</summary>
    protected internal virtual void OnActiveChanged() { }

    // ---- routines and delayed calls ----
    public Routine StartRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"{Name}: routines need a live scene");
        return scene.Scheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Scene?.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless this behaviour is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"{Name}: delayed calls need a live scene");
        scene.Scheduler.Delay(this, action, delaySeconds, repeatSeconds: 0);
    }

    /// <summary>Calls <paramref name="action"/> after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (repeatSeconds <= 0) throw new ArgumentException("the repeat interval must be positive", nameof(repeatSeconds));
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"{Name}: delayed calls need a live scene");
        scene.Scheduler.Delay(this, action, delaySeconds, repeatSeconds);
    }

    public void CancelInvoke() => SceneObject.Scene?.Scheduler.CancelDelays(this);

    // ---- conveniences that read like the game's own code ----
    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetBehaviourInChildren<T>(includeInactive);
    public T AddBehaviour<T>() where T : Behaviour, new() => SceneObject.AddBehaviour<T>();

    /// <summary>Destroys this behaviour alone at the end of the frame.</summary>
    public void Destroy() => SceneObject.DestroyBehaviour(this);

    protected static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj.Exists()) obj.Destroy(delaySeconds);
    }

    protected static SceneObject Instantiate(SceneObject original, Transform? parent = null) => SceneObject.Instantiate(original, parent);

    protected static T Instantiate<T>(T original, Transform? parent = null) where T : Behaviour => SceneObject.Instantiate(original, parent);

    internal enum Step { Create, BeforeFirstFrame, PhysicsStep, Frame, Destroy, EnabledChanged, ActiveChanged }

    /// <summary>Runs one step, logging a failure with the object's name instead of letting it stop the frame.</summary>
    internal void Run(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Create: OnCreate(); break;
                case Step.BeforeFirstFrame: OnBeforeFirstFrame(); break;
                case Step.PhysicsStep: OnPhysicsStep(); break;
                case Step.Frame: OnFrame(); break;
                case Step.Destroy: OnDestroy(); break;
                case Step.EnabledChanged: OnEnabledChanged(); break;
                case Step.ActiveChanged: OnActiveChanged(); break;
            }
        }
        catch (Exception e) { LogFailure(step.ToString(), e); }
    }

    /// <summary>Runs a callback under the same guard as the steps.</summary>
    internal void Guard(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { LogFailure(what, e); }
    }

    /// <summary>Runs a callback with its argument under the same guard, with no closure made for the call.</summary>
    internal void Guard<T>(Action<T> callback, T argument, string what)
    {
        try { callback(argument); }
        catch (Exception e) { LogFailure(what, e); }
    }

    internal void LogFailure(string what, Exception e) =>
        Log.Error($"{what} of {GetType().Name} on '{sceneObject?.Name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public override string ToString() => $"{GetType().Name}({sceneObject?.Name})";
}

public static class SceneObjectExtensions
{
    /// <summary>True while the object lives: not destroyed and not null.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True while the behaviour and its object live.</summary>
    public static bool Exists([NotNullWhen(true)] this Behaviour? behaviour) => behaviour is not null && !behaviour.IsDestroyed;

    /// <summary>True while the transform's object lives.</summary>
    public static bool Exists([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
