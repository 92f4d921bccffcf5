using System.Numerics;

namespace Vorthane.Engine;

public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale, Color, Active }

public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>One animated property of one object, found by a path of child names from the animator's object ("" is the object itself).</summary>
[SharedAsset]
public sealed class AnimationTrack(string path, AnimatedProperty property, bool stepped, params Keyframe[] keys)
{
    public string Path { get; } = path ?? "";
    public AnimatedProperty Property { get; } = property;
    /// <summary>Stepped tracks hold each key's value until the next key instead of blending.</summary>
    public bool Stepped { get; } = stepped;
    public IReadOnlyList<Keyframe> Keys { get; } = keys.OrderBy(k => k.Time).ToArray();

    public Vector4 Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0) return Vector4.Zero;
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                if (Stepped) return a.Value;
                var b = keys[i];
                var f = (t - a.Time) / (b.Time - a.Time);
                return Vector4.Lerp(a.Value, b.Value, f);
            }
        }
        return keys[^1].Value;
    }
}

/// <summary>A named animation: tracks of keyframes, and events at given times that receive the animated object.</summary>
[SharedAsset]
public sealed class AnimationClip(string name, float length, bool loop = false)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public List<AnimationTrack> Tracks { get; } = [];
    public List<(float Time, Action<SceneObject> Callback)> Events { get; } = [];

    public AnimationClip Track(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, property == AnimatedProperty.Active, keys));
        return this;
    }

    public AnimationClip Event(float time, Action<SceneObject> callback)
    {
        Events.Add((time, callback));
        return this;
    }
}

/// <summary>
/// Plays named states, each a clip of transform, colour or visibility keyframes, on its object and
/// the children the tracks name. One state plays at a time; playing a state starts it over.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The states by name. Shared between copies of a template: clips are read-only assets.</summary>
    public Dictionary<string, AnimationClip> states = [];
    public string? defaultState;
    public float speed = 1f;

    [NonSerialized] private AnimationClip? current;
    [NonSerialized] private float time;
    [NonSerialized] private bool finished;

    public string? CurrentState => current?.Name;
    public float StateTime => time;
    public bool IsPlaying => current is not null && !finished;

    public Animator AddState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        states[clip.Name] = clip;
        return this;
    }

    /// <summary>
    /// Starts the named state from its beginning; an unknown name is a warning, nothing more. An
    /// animator whose object is hidden plays nothing (so a clip cannot bring its own object back).
    /// </summary>
    public void Play(string stateName)
    {
        if (!IsActiveAndEnabled && created) return;
        if (!states.TryGetValue(stateName, out var clip))
        {
            Log.Warning($"Animator on '{Name}' has no state \"{stateName}\"");
            return;
        }
        current = clip;
        time = 0;
        finished = false;
        Apply(0, 0);
    }

    protected internal override void OnCreate()
    {
        if (defaultState is not null && current is null) Play(defaultState);
    }

    protected internal override void OnFrame()
    {
        if (current is null || finished) return;
        var before = time;
        time += Time.DeltaTime * speed;
        bool wrapped = false;
        if (time >= current.Length)
        {
            if (current.Loop && current.Length > 0)
            {
                if (time - before >= current.Length) before = -1f; // a frame longer than the clip ran past every event
                time %= current.Length;
                wrapped = true;
            }
            else { time = current.Length; finished = true; }
        }
        Apply(before, time, wrapped);
    }

    private void Apply(float from, float to, bool wrapped = false)
    {
        var clip = current!;
        foreach (var track in clip.Tracks)
        {
            var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target is null) continue;
            var v = track.Evaluate(to);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalEulerAngles: target.LocalRotation = MathUtil.Euler(v.X, v.Y, v.Z); break;
                case AnimatedProperty.LocalScale: target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Active: target.SceneObject.SetActive(v.X > 0.5f); break;
                case AnimatedProperty.Color:
                    var c = new Color(v.X, v.Y, v.Z, v.W);
                    if (target.SceneObject.GetBehaviour<SpriteRenderer>() is { } sr) sr.color = c;
                    else if (target.SceneObject.GetBehaviour<Graphic>() is { } g) g.color = c;
                    break;
            }
        }
        // A looping clip that wrapped this frame ran from `from` to its end and then from its start to `to`.
        // An event at 0 belongs to Play's own (0, 0) span alone, or the first frame would raise it again.
        foreach (var (t, callback) in clip.Events)
            if (wrapped ? t > from || t <= to : (t > from || (to == 0 && t == 0)) && t <= to) Guard(callback, SceneObject, "animation event");
    }
}
