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
/// the same transform and property, or their object is destroyed.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private Action? onComplete;

    internal Tween(Transform target, TweenProperty property, float duration, Ease ease, Action<float> apply)
    {
        Target = target;
        Property = property;
        Duration = duration;
        Ease = ease;
        this.apply = apply;
    }

    public Transform Target { get; }
    public TweenProperty Property { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsPlaying => !IsComplete && !IsKilled;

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

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> jumps to its target first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (complete && Target.Exists()) apply(1f);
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
        apply(Easing.Evaluate(Ease, t));
        if (t < 1f) return true;
        IsComplete = true;
        if (onComplete is { } callback)
        {
            try { callback(); }
            catch (Exception e) { Log.Error($"tween on '{Target.SceneObject.Name}' failed on completion: {e.GetType().Name}: {e.Message}"); }
        }
        return false;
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

    internal Tween Start(Tween tween)
    {
        var key = (tween.Target, tween.Property);
        if (byTarget.TryGetValue(key, out var old)) old.Kill();
        byTarget[key] = tween;
        running.Add(tween);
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
        running.RemoveAll(t => !t.IsPlaying);
        foreach (var (key, t) in byTarget)
            if (!t.IsPlaying) byTarget.Remove(key);
    }

    protected internal override void Dispose()
    {
        foreach (var t in running) t.Kill();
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
        var runner = RunnerOf(transform, duration);
        var from = transform.Position;
        return runner.Start(new Tween(transform, TweenProperty.Position, duration, ease, k => transform.Position = Vector3.Lerp(from, target, k)));
    }

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 target, float duration, Ease ease = Ease.OutQuad)
    {
        var runner = RunnerOf(transform, duration);
        var from = transform.LocalPosition;
        return runner.Start(new Tween(transform, TweenProperty.Position, duration, ease, k => transform.LocalPosition = Vector3.Lerp(from, target, k)));
    }

    /// <summary>Turns the world rotation to the Euler angles (degrees) the shortest way round.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad)
    {
        var runner = RunnerOf(transform, duration);
        var from = transform.Rotation;
        var to = MathUtil.Euler(eulerDegrees);
        return runner.Start(new Tween(transform, TweenProperty.Rotation, duration, ease, k => transform.Rotation = Quaternion.Slerp(from, to, k)));
    }

    /// <summary>Turns the rotation relative to the parent to the Euler angles the shortest way round.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad)
    {
        var runner = RunnerOf(transform, duration);
        var from = transform.LocalRotation;
        var to = MathUtil.Euler(eulerDegrees);
        return runner.Start(new Tween(transform, TweenProperty.Rotation, duration, ease, k => transform.LocalRotation = Quaternion.Slerp(from, to, k)));
    }

    /// <summary>Stops every tween of the transform where it is.</summary>
    public static int KillTweens(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.Scene?.FindModule<TweenRunner>()?.KillAll(transform) ?? 0;
    }

    private static TweenRunner RunnerOf(Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!float.IsFinite(duration) || duration < 0) throw new ArgumentException("a duration must be zero or more seconds", nameof(duration));
        if (transform.SceneObject.IsDestroyed) throw new ArgumentException($"'{transform.SceneObject.Name}' is destroyed", nameof(transform));
        var scene = transform.SceneObject.Scene ?? throw new InvalidOperationException($"'{transform.SceneObject.Name}' is not in a scene; templates do not move");
        return scene.GetModule<TweenRunner>();
    }
}
