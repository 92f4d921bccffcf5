using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.BallGlass;

/// <summary>
/// The flicked ball: let go at the middle line or on an obstacle; landing in the cup scores, and a
/// second later the ball is back at the start and the cup at its next place.
/// </summary>
public class Ball : Behaviour, ITriggerEnterHandler<Collider2D>
{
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

    [NonSerialized] private int shownCount = -1;

    protected override void OnBeforeFirstFrame() => pointer = GetBehaviour<Pointer>();

    protected override void OnFrame()
    {
        if (pointer is not null && Transform.LocalPosition.Y >= 0) pointer.isClicked = false;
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
        glassIndex = glassIndex + 1 >= glassPos.Length ? 0 : glassIndex + 1;
        yield return Wait.Seconds(1);
        Log.Info("Finish...");
        Transform.LocalPosition = Start;
        if (!glassGo.Exists()) yield break;
        var (x, y, tilt) = glassPos[glassIndex];
        glassGo.Transform.LocalPosition = new Vector3(x, y, 0);
        glassGo.Transform.LocalEulerAngles = new Vector3(0, 0, tilt); // -25 at place 1, 25 at place 2, else upright
    }
}
