using System.Numerics;
using Vorthane.Engine;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Physics.BallGlass;

/// <summary>
/// The flicked ball: let go at the middle line or on an obstacle; landing in the cup scores, and a
/// second later the ball is back at the start and the cup at its next place.
/// <para>
/// The ball is tossed toward the cup from in front, as a ball is tossed into a cup on a table:
/// seen from the side, it passes before the cup on its way up and meets the cup only coming down.
/// So while it rises outside the cup it is on a layer that does not meet the cup, and it takes the
/// cup's layer again once it falls clear of it. A cup right above the start no longer blocks the
/// plainest shot, a straight toss, and the shot is learnt by its height and lean alone.
/// </para>
/// </summary>
public class Ball : Behaviour, ITriggerEnterHandler<Collider2D>
{
    /// <summary>The cup's walls, bottom and inside are on this layer.</summary>
    public const int CupLayer = 10;
    /// <summary>The ball's layer while it rises in front of the cup.</summary>
    public const int InFrontLayer = 11;
    public const string ObstacleTag = "Obstacle";
    public const string CupTag = "Finish";
    public static readonly Vector3 Start = new(0, -3.5f, 0);

    /// <summary>The cup's five places and tilts, visited in order.</summary>
    public static readonly (float X, float Y, float Tilt)[] glassPos =
    [
        (0f, 2f, 0f),
        (-1.35f, 2f, -25f),
        (1.35f, 2f, 25f),
        (-1.35f, 1f, 0f),
        (1.35f, 1f, 0f),
    ];

    public Pointer? pointer;
    public Text? countTxt;
    public int count;
    public SceneObject? glassGo;
    public int glassIndex;
    /// <summary>The reward for a ball in the cup, sounding the cup's own landing; set by the scene.</summary>
    public Celebration? celebration;
    /// <summary>Cups scored over every session; set by the scene.</summary>
    public ToyRecord? record;

    [NonSerialized] private int shownCount = -1;

    /// <summary>
    /// The share of the finger's sideways speed the ball keeps when it is let go. A toss goes away
    /// from the player, into the table, and a finger flicking up the screen wavers sideways far
    /// more than the toss should: at full share a lean of two degrees already misses the cup.
    /// </summary>
    public const float SidewaysShare = 0.4f;

    /// <summary>The share of its speed a ball in the cup keeps from one physics step to the next.</summary>
    public const float CupCatch = 0.8f;

    [NonSerialized] private Rigidbody2D? body;
    [NonSerialized] private bool wasHeld;
    // A ball bouncing about in the cup goes in and out of the scoring place; it is heard landing once.
    [NonSerialized] private double landedAt = double.NegativeInfinity;

    protected override void OnBeforeFirstFrame()
    {
        pointer = GetBehaviour<Pointer>();
        body = GetBehaviour<Rigidbody2D>();
    }

    protected override void OnPhysicsStep()
    {
        if (body is null || !glassGo.Exists()) return;
        if (InCup())
        {
            // In the cup it stays in it: the cup's bottom takes most of a landing ball's speed, so
            // the ball settles instead of hopping out (or out and back in).
            if (SceneObject.Layer != InFrontLayer) body.Velocity *= CupCatch;
            return;
        }
        float vy = body.Velocity.Y;
        if (vy > 0 && SceneObject.Layer != InFrontLayer) SceneObject.Layer = InFrontLayer;
        else if (vy <= 0 && SceneObject.Layer == InFrontLayer) SceneObject.Layer = 0;
    }

    /// <summary>Whether the ball overlaps the cup's box (walls and inside), in the cup's own frame.</summary>
    private bool InCup()
    {
        var local = glassGo!.Transform.InverseTransformPoint(Transform.Position);
        float reach = BallGlassScene.BallRadius;
        return MathF.Abs(local.X) < BallGlassScene.CupWidth / 2 + reach && MathF.Abs(local.Y) < BallGlassScene.CupHeight / 2 + reach;
    }

    protected override void OnFrame()
    {
        if (pointer is not null && Transform.LocalPosition.Y >= 0) pointer.isClicked = false;
        bool held = pointer is { isClicked: true };
        if (wasHeld && !held && body is not null) body.Velocity = body.Velocity * new Vector2(SidewaysShare, 1);
        wasHeld = held;
        if (countTxt.Exists() && shownCount != count)
        {
            shownCount = count;
            countTxt.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void OnTriggerEnter(Collider2D other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == ObstacleTag && pointer is { isClicked: true }) pointer.isClicked = false;
        if (tag == CupTag) StartRoutine(OnFinish());
    }

    private IEnumerator<Wait> OnFinish()
    {
        count++;
        if (record.Exists()) record.Add();
        bool heard = Time.UnscaledElapsed - landedAt < 1;
        if (!heard) landedAt = Time.UnscaledElapsed;
        if (celebration.Exists()) celebration.PlayAt(Transform.Position, countTxt, BallGlassSounds.Landed, silent: heard);
        glassIndex = glassIndex + 1 >= glassPos.Length ? 0 : glassIndex + 1;
        yield return Wait.Seconds(1);
        Log.Info("Finish...");
        Transform.LocalPosition = Start;
        SceneObject.Layer = 0;
        if (!glassGo.Exists()) yield break;
        var (x, y, tilt) = glassPos[glassIndex];
        glassGo.Transform.LocalPosition = new Vector3(x, y, 0);
        glassGo.Transform.LocalEulerAngles = new Vector3(0, 0, tilt); // -25 at place 1, 25 at place 2, else upright
    }
}
