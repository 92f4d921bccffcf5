/*
 * Checks the tilting-ball maze: that each tested layout is fully connected, and that the ball
 * rolls, reaches the goal and returns to the entrance. The layout test builds MazeLayout directly
 * and needs no game; the others open the scene and reach the controller through its static
 * instance. To test the goal without solving a maze, they level the tilt, set the ball just left
 * of the goal and give it a speed to the right.
 */
using Vorthane.Toybox.Tests.Toys.Common;
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics.GravityMaze;

namespace Vorthane.Toybox.Tests.Toys.GravityMaze;

public class GravityMazeTests
{
    private static GravityMazeController Maze() => GravityMazeController.instance!;

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    public void Every_cell_of_a_layout_can_be_reached_from_the_entrance(int seed)
    {
        var layout = new MazeLayout(seed);
        var seen = new bool[MazeLayout.Columns, MazeLayout.Rows];
        // Breadth-first search from the entrance. Cells are marked when they are queued, so none
        // is queued twice.
        var queue = new Queue<(int C, int R)>([(0, 0)]);
        seen[0, 0] = true;
        (int, int)[] steps = [(0, -1), (1, 0), (0, 1), (-1, 0)];
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            for (int d = 0; d < 4; d++)
            {
                // The index d must mean the same to IsOpen as to steps: 0 is one row less, 1 one
                // column more, 2 one row more, 3 one column less. An opening in the outer border
                // would lead outside the array and throw.
                if (!layout.IsOpen(c, r, d)) continue;
                var (nc, nr) = (c + steps[d].Item1, r + steps[d].Item2);
                if (seen[nc, nr]) continue;
                seen[nc, nr] = true;
                queue.Enqueue((nc, nr));
            }
        }
        // One number stands for each cell, the remainder giving the column and the quotient the
        // row: with 4 columns, 6 is column 2 of row 1.
        Assert.All(Enumerable.Range(0, MazeLayout.Columns * MazeLayout.Rows), i => Assert.True(seen[i % MazeLayout.Columns, i / MazeLayout.Columns]));
        Assert.Equal(GravityMazeController.Entrance.XY(), MazeLayout.CellCentre(0, 0));
    }

    [Fact]
    public void The_scene_opens_on_one_layout_with_the_ball_at_the_entrance()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_MAZE);
        game.Step();
        Assert.Single(Maze().mapList, m => m.ActiveSelf);
        Assert.Equal(GravityMazeController.Entrance, Maze().stellBall!.Transform.LocalPosition);
    }

    [Fact]
    public void Reaching_the_goal_of_the_only_layout_keeps_it_and_puts_the_ball_back_with_its_speed()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_MAZE);
        game.Step();
        var maze = Maze();
        var only = maze.mapList.Single(m => m.ActiveSelf);
        // With only the active layout left in the list, the choice after the goal can fall on
        // nothing else.
        maze.mapList.RemoveAll(m => m != only);
        var ball = maze.stellBall!;

        game.Input.Tilt(0, 0);
        // A quarter of a unit at speed 1 takes about a quarter of a second, well inside the limit
        // given below.
        ball.Transform.LocalPosition = new Vector3(MazeLayout.GoalCentre + new Vector2(-0.25f, 0), 0);
        ball.rb2d!.Velocity = new Vector2(1, 0);
        Assert.True(game.Host.StepUntil(() => Vector3.Distance(ball.Transform.LocalPosition, GravityMazeController.Entrance) < 0.05f, 60));
        Assert.True(only.ActiveSelf);
        // The return moves the ball but must not stop it. Half of the starting speed is asked for,
        // as some may be lost on the way.
        Assert.True(ball.rb2d.Velocity.X > 0.5f, $"the ball keeps its speed, {ball.rb2d.Velocity}");
    }

    [Fact]
    public void Tilting_rolls_the_ball_and_lying_flat_gives_no_force()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_MAZE);
        game.Input.Tilt(0, 0);
        // A full second lying flat: any stray force would show as speed or as a shift from the
        // entrance.
        game.Host.StepSeconds(1);
        var ball = Maze().stellBall!;
        Assert.True(ball.rb2d!.Velocity.Length() < 1e-3f);
        Assert.Equal(GravityMazeController.Entrance.XY(), ball.Transform.LocalPosition.XY());

        game.Input.Tilt(1, 0);
        game.Step(6);
        Assert.True(ball.rb2d.Velocity.X > 0.2f, $"a tilt to the right rolls the ball right, {ball.rb2d.Velocity}");
    }

    [Fact]
    public void Reaching_the_goal_celebrates_and_counts_a_maze_solved_in_a_record_kept_across_sessions()
    {
        Sessions.Twice(SceneInfo.GRAVITY_MAZE, game =>
        {
            var maze = Maze();
            var ball = maze.stellBall!;
            Assert.Equal(0, maze.celebration!.Count);
            game.Input.Tilt(0, 0);
            ball.Transform.LocalPosition = new Vector3(MazeLayout.GoalCentre + new Vector2(-0.25f, 0), 0);
            ball.rb2d!.Velocity = new Vector2(1, 0);
            // Waits for the celebration itself, because the ball is put back at the entrance and
            // its position no longer tells that it arrived.
            Assert.True(game.Host.StepUntil(() => maze.celebration.Count == 1, 60), "the goal is celebrated");
            Assert.Equal(1, maze.record!.Value);
        }, game => Assert.Equal("已走出 1 个迷宫", Maze().record!.label!.text));
    }
}
