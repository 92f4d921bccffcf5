/*
 * Pushes the ball by the device's tilt each frame and, when it enters a goal trigger, has the
 * controller count the win and then switch layouts.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.GravityMaze;

/// <summary>The maze's ball: rolled by the tilt; reaching a goal brings a new maze.</summary>
public class StellBall : Behaviour, ITriggerEnterHandler<Collider2D>
{
    public const string GoalTag = "Respawn";

    public float moveSpeed = 400f;
    public Rigidbody2D? rb2d;

    protected override void OnBeforeFirstFrame() => rb2d = GetBehaviour<Rigidbody2D>();

    protected override void OnFrame()
    {
        if (!rb2d.Exists()) return;
        var tilt = Input.Acceleration;
        // At full tilt and 60 frames a second this is 400 / 60, about 6.7.
        rb2d.AddForce(moveSpeed * Time.DeltaTime * new Vector2(tilt.X, tilt.Y));
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.SceneObject.Tag != GoalTag || GravityMazeController.instance is not { } maze) return;
        // Must precede RandomMap, which moves the ball away from the goal.
        maze.OnGoalReached(Transform.Position);
        maze.RandomMap(GameRandom.Range(0, maze.mapList.Count));
    }
}
