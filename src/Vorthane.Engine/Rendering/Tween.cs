using System.Numerics;

namespace Vorthane.Engine;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine, OutBack }

/// <summary>What a tween drives; one tween per transform and property at a time.</summary>
public enum TweenProperty { Position, Rotation }

/// <summary>
/// One running animation of a transform toward a target. Tweens advance after the frame's timed
/// routines by the frame's game time, starting in the frame they are made (so one restarted every
/// frame still moves), and stop for good when they finish, are killed, replaced by a new tween of
/// the same transform and property, or their object is destroyed. A tween kept by its maker can be
/// sent again toward a new target (<see cref="Restart"/>) instead of a new one being made: a glide
/// after a finger is restarted every frame.
/// </summary>
public sealed class Tween
{
    // What the tween drives is kept as plain values rather than in a closure, so a tween costs one
    // object and a restarted one none.
    private readonly bool local;
    private Vector3 fromPosition, toPosition;
    private Quaternion fromRotation, toRotation;
    private Action? onComplete;

    private Tween(Transform target, TweenProperty property, bool local, float duration, Ease ease)
    {
        Target = target;
        Property = property;
        this.local = local;
        Duration = duration;
        Ease = ease;
    }

    internal static Tween Move(Transform target, bool local, Vector3 to, float duration, Ease ease)
    {
        var tween = new Tween(target, TweenProperty.Position, local, duration, ease);
        tween.Aim(to);
        return tween;
    }

    internal static Tween Turn(Transform target, bool local, Vector3 eulerDegrees, float duration, Ease ease)
    {
        var tween = new Tween(target, TweenProperty.Rotation, local, duration, ease);
        tween.Aim(eulerDegrees);
        return tween;
    }

    public Transform Target { get; }
    public TweenProperty Property { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsPlaying => !IsComplete && !IsKilled;

    /// <summary>Whether the scene's runner holds it in its list of running tweens; the runner's own mark.</summary>
    internal bool Listed { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Called once when the tween reaches its target (not when it is killed or replaced).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        onComplete += callback;
        return this;
    }

    /// <summary>
    /// Starts the tween again from where its transform is now toward <paramref name="target"/> (a
    /// position for a move, Euler angles in degrees for a turn), over its duration with its ease, as
    /// a new tween of the same transform and property would: it replaces whatever tween of them runs,
    /// and moves in this frame. It may have finished, been killed or been replaced meanwhile; its
    /// completion callbacks stay.
    /// </summary>
    public Tween Restart(Vector3 target)
    {
        var runner = TransformTweens.RunnerOf(Target, Duration);
        Aim(target);
        Elapsed = 0;
        IsComplete = false;
        IsKilled = false;
        runner.Start(this);
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> jumps to its target first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (complete && Target.Exists()) Apply(1f);
        IsKilled = true;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/>; false once it has stopped.</summary>
    internal bool Advance(float dt)
    {
        if (!IsPlaying) return false;
        if (!Target.Exists()) { IsKilled = true; return false; }
        Elapsed += dt;
        // Frame times summed in floats fall a hair short of the duration; that hair is not a frame.
        float t = Duration <= 0 || Elapsed >= Duration - 1e-4f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        Apply(Easing.Evaluate(Ease, t));
        if (t < 1f) return true;
        IsComplete = true;
        if (onComplete is { } callback)
        {
            try { callback(); }
            catch (Exception e) { Log.Error($"tween on '{Target.SceneObject.Name}' failed on completion: {e.GetType().Name}: {e.Message}"); }
        }
        return false;
    }

    /// <summary>Takes the transform's value now as the start and <paramref name="target"/> as the end.</summary>
    private void Aim(Vector3 target)
    {
        if (Property == TweenProperty.Position)
        {
            fromPosition = local ? Target.LocalPosition : Target.Position;
            toPosition = target;
        }
        else
        {
            fromRotation = local ? Target.LocalRotation : Target.Rotation;
            toRotation = MathUtil.Euler(target);
        }
    }

    private void Apply(float k)
    {
        if (Property == TweenProperty.Position)
        {
            var p = Vector3.Lerp(fromPosition, toPosition, k);
            if (local) Target.LocalPosition = p; else Target.Position = p;
        }
        else
        {
            var r = Quaternion.Slerp(fromRotation, toRotation, k);
            if (local) Target.LocalRotation = r; else Target.Rotation = r;
        }
    }
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 + (t - 1) * (t - 1) * (t - 1),
        Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 + 4 * (t - 1) * (t - 1) * (t - 1),
        Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

/// <summary>The open scene's running tweens, advanced once a frame after the timed routines.</summary>
public sealed class TweenRunner : SceneModule
{
    private readonly List<Tween> running = [];
    private readonly Dictionary<(Transform, TweenProperty), Tween> byTarget = [];

    public int Count => running.Count;

    /// <summary>Runs the tween from this frame on, in place of any other of its transform and property.</summary>
    internal Tween Start(Tween tween)
    {
        var key = (tween.Target, tween.Property);
        if (byTarget.TryGetValue(key, out var old) && old != tween) old.Kill();
        byTarget[key] = tween;
        // A restarted tween goes to the end of the list, where a new one would: tweens of a parent
        // and its child then move in the order they were started, as before the restart.
        if (tween.Listed) running.Remove(tween);
        running.Add(tween);
        tween.Listed = true;
        return tween;
    }

    /// <summary>Kills every tween of the transform; returns how many there were.</summary>
    internal int KillAll(Transform target)
    {
        int n = 0;
        foreach (var t in running)
            if (t.Target == target && t.IsPlaying) { t.Kill(); n++; }
        return n;
    }

    protected internal override void LateFrame()
    {
        float dt = Time.FrameDeltaTime;
        // Tweens started by completion callbacks join the list and first move in the next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++) running[i].Advance(dt);
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsPlaying) running[kept++] = t;
            else t.Listed = false;
        }
        running.RemoveRange(kept, running.Count - kept);
        foreach (var (key, t) in byTarget)
            if (!t.IsPlaying) byTarget.Remove(key);
    }

    protected internal override void Dispose()
    {
        foreach (var t in running)
        {
            t.Kill();
            t.Listed = false;
        }
        running.Clear();
        byTarget.Clear();
    }
}

/// <summary>Starting tweens on a transform: <c>transform.MoveTo(target, 0.8f)</c>.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="target"/> over <paramref name="duration"/> seconds of game time.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 target, float duration, Ease ease = Ease.OutQuad)
    {
        return RunnerOf(transform, duration).Start(Tween.Move(transform, local: false, target, duration, ease));
    }

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 target, float duration, Ease ease = Ease.OutQuad)
    {
        return RunnerOf(transform, duration).Start(Tween.Move(transform, local: true, target, duration, ease));
    }

    /// <summary>Turns the world rotation to the Euler angles (degrees) the shortest way round.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad)
    {
        return RunnerOf(transform, duration).Start(Tween.Turn(transform, local: false, eulerDegrees, duration, ease));
    }

    /// <summary>Turns the rotation relative to the parent to the Euler angles the shortest way round.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad)
    {
        return RunnerOf(transform, duration).Start(Tween.Turn(transform, local: true, eulerDegrees, duration, ease));
    }

    /// <summary>Stops every tween of the transform where it is.</summary>
    public static int KillTweens(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.Scene?.FindModule<TweenRunner>()?.KillAll(transform) ?? 0;
    }

    internal static TweenRunner RunnerOf(Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!float.IsFinite(duration) || duration < 0) throw new ArgumentException("a duration must be zero or more seconds", nameof(duration));
        if (transform.SceneObject.IsDestroyed) throw new ArgumentException($"'{transform.SceneObject.Name}' is destroyed", nameof(transform));
        var scene = transform.SceneObject.Scene ?? throw new InvalidOperationException($"'{transform.SceneObject.Name}' is not in a scene; templates do not move");
        return scene.GetModule<TweenRunner>();
    }
}
