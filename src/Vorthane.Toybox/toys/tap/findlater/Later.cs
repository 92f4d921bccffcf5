using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Tap.FindLater;

/// <summary>
/// One letter of the pile: a shake pushes it one of four ways, and a press released on the
/// target asks the pile for a new deal.
/// </summary>
public class Later : Behaviour, IColliderPointerUpHandler
{
    public enum LaterType { Common = 0, Target = 1 }

    private static readonly Vector2[] Directions = [-Vector2.UnitX, Vector2.UnitX, -Vector2.UnitY, Vector2.UnitY];

    public LaterType laterType;
    /// <summary>The letter's picture and drawing order; set on the template, since the deal uses it before the letter's first frame.</summary>
    public SpriteRenderer? spriteRenderer;
    /// <summary>How hard a shake pushes the letter.</summary>
    public float force = 10f;

    [NonSerialized] private Rigidbody2D? body;

    protected override void OnFrame()
    {
        if (FindLater.instance is not { isVibrate: true }) return;
        // Each letter picks its own way, so one shake scatters the pile in all four directions.
        var direction = Directions[GameRandom.Range(0, Directions.Length)];
        if (!body.Exists()) body = GetBehaviour<Rigidbody2D>();
        body?.AddForce(direction * (force * Time.DeltaTime));
    }

    public void OnPointerUpAfterPress()
    {
        Log.Info($"LaterType:{laterType}");
        float pan = Camera.Main is { } camera ? Audio.PanOf(camera.WorldToScreenPoint(Transform.Position).X) : 0f;
        // The target's own sound is played by the pile's celebration, from where the letter lay.
        if (laterType != LaterType.Target) FindLaterSounds.Wrong.Play(0.8f, pan);
        if (laterType == LaterType.Target && FindLater.instance is { } pile) pile.onClickTargetLater?.Invoke();
    }
}
