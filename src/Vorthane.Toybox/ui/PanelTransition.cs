using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// The short way a panel comes and goes: its whole branch fades in while its box grows from a
/// little smaller to its size, and the reverse on the way out, in <see cref="Motion.TransitionSeconds"/>.
/// It plays each time the panel's object becomes active. With reduced motion it shows and hides at
/// once. While going out, nothing in the panel takes the pointer, and what is under it already can.
/// </summary>
public sealed class PanelTransition : Behaviour
{
    public const float FromScale = 0.9f;

    /// <summary>The part that grows (the panel's box); the backdrop around it only fades.</summary>
    public RectTransform? box;

    [NonSerialized] private CanvasGroup? group;
    [NonSerialized] private float progress = 1f; // 0 hidden, 1 shown
    [NonSerialized] private int direction;       // +1 coming in, -1 going out, 0 still
    [NonSerialized] private Action? whenOut;
    [NonSerialized] private List<Graphic>? silenced; // the targets turned off for the way out, to give back

    public bool IsPlaying => direction != 0;
    public bool IsGoingOut => direction < 0;
    public float Progress => progress;

    protected override void OnCreate()
    {
        group = SceneObject.GetBehaviour<CanvasGroup>() ?? SceneObject.AddBehaviour<CanvasGroup>();
        PlayIn();
    }

    protected override void OnActiveChanged()
    {
        if (SceneObject.ActiveInHierarchy && !IsGoingOut) PlayIn();
    }

    /// <summary>From nothing to the whole panel.</summary>
    public void PlayIn()
    {
        whenOut = null;
        if (silenced is not null)
        {
            foreach (var g in silenced) if (g.Exists()) g.raycastTarget = true;
            silenced = null;
        }
        if (Motion.Reduced) { progress = 1; direction = 0; }
        else { progress = 0; direction = 1; }
        Apply();
    }

    /// <summary>Fades the panel out, then runs <paramref name="done"/> (at once with reduced motion).</summary>
    public void PlayOut(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Motion.Reduced || !SceneObject.ActiveInHierarchy)
        {
            progress = 0;
            direction = 0;
            done();
            return;
        }
        silenced ??= [];
        foreach (var g in SceneObject.GetBehavioursInChildren<Graphic>(includeInactive: true))
        {
            if (!g.raycastTarget) continue;
            g.raycastTarget = false;
            silenced.Add(g);
        }
        whenOut = done;
        direction = -1;
    }

    protected override void OnFrame()
    {
        if (direction == 0) return;
        // Real time, so a paused toy still closes its panel smoothly.
        float step = Math.Clamp(Time.UnscaledDeltaTime, 0f, Time.MaxFrameTime) / Motion.TransitionSeconds;
        progress = Math.Clamp(progress + direction * step, 0f, 1f);
        bool ended = direction > 0 ? progress >= 1f : progress <= 0f;
        Apply();
        if (!ended) return;
        bool wentOut = direction < 0;
        direction = 0;
        var done = whenOut;
        whenOut = null;
        done?.Invoke();
        // Hidden rather than destroyed, it takes the pointer again when it next comes in.
        if (wentOut && silenced is not null && SceneObject.Exists())
        {
            foreach (var g in silenced) if (g.Exists()) g.raycastTarget = true;
            silenced = null;
        }
    }

    private void Apply()
    {
        float eased = direction < 0 ? Easing.Evaluate(Ease.InQuad, progress) : Easing.Evaluate(Ease.OutQuad, progress);
        if (group.Exists()) group.alpha = eased;
        if (box.Exists())
        {
            float s = FromScale + (1 - FromScale) * eased;
            box.LocalScale = new Vector3(s, s, 1);
        }
    }
}
