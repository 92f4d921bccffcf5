using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.GravitySteelBall;

/// <summary>Pours twenty-five steel balls into the box and hands a press on a ball to that ball.</summary>
public class GravityMarbles : Behaviour
{
    public const string BallTag = "Player";
    public const int BallCount = 25;
    public const float GrownRadius = 1.55f;

    public static GravityMarbles? instance;

    /// <summary>The ball template, placed in the scene and hidden at creation.</summary>
    public SceneObject? marble;
    /// <summary>Set once the balls have grown to full size; the tilt acts only from then on.</summary>
    public bool isFinished;

    protected override void OnCreate()
    {
        instance = this;
        if (marble.Exists()) marble.SetActive(false);
        StartRoutine(InitMarbles(BallCount));
    }

    private IEnumerator<Wait> InitMarbles(int num)
    {
        var balls = new List<SceneObject>(num);
        if (marble.Exists())
        {
            for (int i = 0; i < num; i++)
            {
                var ball = Instantiate(marble, Transform);
                ball.SetActive(true);
                float x = GameRandom.Range(-1.5f, 1.5f);
                float y = GameRandom.Range(0f, 2.5f);
                ball.Transform.LocalPosition = new Vector3(x, y, 0);
                balls.Add(ball);
            }
        }
        yield return Wait.Seconds(0.1f);
        // The balls were made small so they could be poured in overlapping; now they swell and push apart.
        foreach (var ball in balls)
            if (ball.Exists() && ball.GetBehaviour<CircleCollider2D>() is { } circle) circle.Radius = GrownRadius;
        isFinished = true;
    }

    protected override void OnFrame() => RayCast2D();

    public void RayCast2D()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } camera) return;
        var point = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        var hit = Physics2D.Raycast(point, Vector2.Zero);
        if (!hit || hit.SceneObject!.Tag != BallTag) return;
        if (hit.SceneObject.GetBehaviour<GravitySensor>() is { } sensor) sensor.isClicked = true;
    }
}
