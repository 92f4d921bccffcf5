/*
 * Checks a row of hanging beads that can be swung in three ways: a swipe throws bead 0, a drag
 * turns bead 1, and the scene's hinge picks and pushes bead 2. Tests send pointer input in screen
 * pixels, step the game, and read the pivot's angle, its drive target and the log. Where a turn
 * must be measured exactly the pivot is pinned, so gravity and neighbours cannot disturb it; tests
 * of swinging and knocking leave it free. The input for a frame has to be set before the step that
 * should see it.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Tool;
using Vorthane.Toys.Physics.BumpingBeads;

namespace Vorthane.Toybox.Tests.Toys.BumpingBeads;

public class BumpingBeadsTests
{
    /// <summary>
    /// About 1.667 degrees, the turn one frame of sideways travel gives, however far the finger
    /// went.
    /// </summary>
    private const float Step = 100f / 60f; // moveSpeed × the headless frame time

    private static SceneObject BeadObject(int i) => SceneObject.Find("Bead" + i)!;
    private static Transform Pivot(int i) => SceneObject.Find("Pivot" + i)!.Transform;
    /// <summary>
    /// Signed and rounded to a tenth of a degree, so a bead swung left reads negative and smaller
    /// movements do not show.
    /// </summary>
    private static float Angle(int i) => BasicTool.GetInspectorRotationValue(Pivot(i)).Z;
    /// <summary>Where the pivot's drive is turning it; empty when the bead swings freely.</summary>
    private static float? Target(int i) => Pivot(i).SceneObject.GetBehaviour<PivotDrive>()!.Target;
    /// <summary>
    /// Works from the bead's current position, so it has to be read before the bead swings away.
    /// </summary>
    private static Vector2 ScreenOfBead(int i) => HeadlessGame.ScreenOf(BeadObject(i).Transform.Position);

    /// <summary>Holds a pivot still against physics, so only the behaviour under test turns it.</summary>
    private static void Pin(int i) => Pivot(i).SceneObject.GetBehaviour<Rigidbody>()!.isKinematic = true;

    /// <summary>
    /// Runs one frame before handing the game over. The caller disposes it.
    /// </summary>
    private static HeadlessGame Open()
    {
        var game = new HeadlessGame(SceneInfo.BUMPINGBEADS);
        game.Step();
        return game;
    }

    [Fact]
    public void The_row_hangs_five_beads_each_swung_its_own_way()
    {
        using var game = Open();
        // A second of free physics would reveal beads that overlap or push each other apart at
        // rest.
        game.Host.StepSeconds(1f);
        for (int i = 0; i < BumpingBeadsScene.BeadCount; i++)
        {
            Assert.InRange(Angle(i), -0.5f, 0.5f); // hanging still, not drifting or touching
            Assert.Same(Pivot(i), BeadObject(i).Transform.Parent);
        }
        // The three kinds of bead are told apart here: bead 0 carries the swipe behaviour, bead 1
        // its own drag behaviour, and bead 2 the tag the hinge looks for.
        Assert.NotNull(BeadObject(0).GetBehaviour<HingeBall>());
        Assert.Same(Pivot(1).SceneObject, BeadObject(1).GetBehaviour<Bead>()!.hingeGO);
        Assert.Equal(Hinge.BeadTag, BeadObject(2).Tag);
        Assert.NotEqual(Hinge.BeadTag, BeadObject(1).Tag);
        Assert.Single(SceneManager.ActiveScene!.FindBehaviours<Hinge>());
    }

    /// <summary>
    /// A slow drag and a fast one must give the same turn, since the sign of the travel counts and
    /// not its length.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(60f)]
    public void A_bead_drag_turns_its_pivot_a_fixed_step_by_the_sign_and_a_still_frame_lets_it_hang(float pixelsPerFrame)
    {
        using var game = Open();
        Pin(1);
        var at = ScreenOfBead(1);
        game.Input.Press(at);
        game.Step();
        for (int i = 1; i <= 3; i++)
        {
            game.Input.MoveTo(at + new Vector2(pixelsPerFrame * i, 0));
            game.Step();
            // The targets add up: 1.67, 3.33, then 5 degrees. A missing target becomes NaN, which
            // sorts below any number and so fails the range check.
            Assert.InRange(Target(1) ?? float.NaN, Step * i - 0.01f, Step * i + 0.01f);
        }
        Assert.True(Angle(1) > 0.5f, $"the pivot follows the drive, at {Angle(1)}");
        game.Step(); // no sideways travel in this frame
        Assert.Equal(0f, Target(1));
        game.Host.StepSeconds(0.3f);
        Assert.Equal(0f, Angle(1), 1); // hanging straight again
        game.Input.MoveTo(at);
        game.Step();
        // The finger jumps back by the whole distance in one frame, yet the target moves a single
        // step to the left from zero.
        Assert.Equal(-Step, Target(1)!.Value, 2);
        // Each frame of the drag after the press writes one line, even when the finger is still: 3
        // moving, 1 still, 18 in the 0.3 s wait and 1 moving back make 23.
        Assert.Equal(23, game.Log.Count("drag..."));

        game.Input.Release();
        game.Step();
        // No target is different from a target of zero: the drive lets go, so the bead can swing
        // freely.
        Assert.Null(Target(1));
        game.Input.MoveTo(at + new Vector2(300, 0));
        game.Step();
        Assert.Equal(23, game.Log.Count("drag...")); // the drag ended with the release
    }

    [Fact]
    public void The_hinge_picks_a_player_bead_turns_its_pivot_by_the_sign_and_keeps_the_angle_on_a_still_frame()
    {
        using var game = Open();
        // Pinned so that the hinge's push on a held bead cannot add to the turn being measured.
        Pin(2);
        var hinge = SceneManager.ActiveScene!.FindBehaviour<Hinge>()!;
        var at = ScreenOfBead(2);
        game.Input.Press(at);
        game.Step();
        Assert.True(hinge.isClick);
        Assert.True(hinge.isAddForce);
        Assert.Same(Pivot(2).SceneObject, hinge.clickGOParent);
        Assert.True(game.Log.Contains("hit Bead2"));
        Assert.Equal(1, game.Log.Count("Player"));

        game.Input.MoveTo(at + new Vector2(-90, 0));
        game.Step();
        // 90 pixels to the left in one frame still give one step, about -1.67 degrees.
        Assert.Equal(-Step, Target(2)!.Value, 2);
        game.Host.StepSeconds(0.3f);
        Assert.Equal(-Step, Angle(2), 1); // unlike a bead's drag, still frames keep the turn

        game.Input.Release();
        game.Step();
        Assert.False(hinge.isClick);
        // Release ends the hold but leaves the picked pivot recorded, so isClick tells whether a
        // bead is held, not clickGOParent.
        Assert.Same(Pivot(2).SceneObject, hinge.clickGOParent);
    }

    [Fact]
    public void A_press_on_a_bead_not_tagged_player_or_on_nothing_leaves_the_hinge_as_it_was()
    {
        using var game = Open();
        var hinge = SceneManager.ActiveScene!.FindBehaviour<Hinge>()!;
        game.TapWorld(BeadObject(1).Transform.Position);
        // The ray does reach bead 1 and logs the hit; it is the tag that keeps the hinge from
        // picking it up.
        Assert.True(game.Log.Contains("hit Bead1"));
        game.TapWorld(new Vector3(0, -5, 0));
        Assert.False(hinge.isClick);
        Assert.Null(hinge.clickGOParent);
        Assert.Equal(0, game.Log.Count("Player"));
    }

    /// <summary>
    /// A finger left of the bead's centre pushes it right, a positive angle, and the other way
    /// round. Multiplying by side lets one check serve both cases.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 1)]
    [InlineData(0.3f, -1)]
    public void The_hinge_pushes_a_held_bead_away_from_a_still_finger(float fingerOffset, int side)
    {
        using var game = Open();
        var at = HeadlessGame.ScreenOf(BeadObject(2).Transform.Position + new Vector3(fingerOffset, 0, 0));
        game.Input.Press(at);
        game.Step(60); // the finger never moves
        Assert.True(side * Angle(2) > 0.5f, $"pushed to the {(side > 0 ? "right" : "left")}, at {Angle(2)}");
        // The push has a large part toward the screen (the finger's point is on the camera's plane);
        // the hinge takes it, so the bead stays in the row's plane.
        Assert.InRange(BeadObject(2).Transform.Position.Z, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(120f, 45f, "右移...")]
    [InlineData(-120f, -45f, "左移...")]
    public void A_swipe_on_an_end_bead_throws_it_to_45_degrees_on_the_swipe_side(float swipe, float expected, string line)
    {
        using var game = Open();
        // Pinned so the bead stays at the end of its throw instead of falling back before the
        // angle is read.
        Pin(0);
        var at = ScreenOfBead(0);
        game.Input.Press(at);
        game.Step();
        // Stops halfway so that one drag frame is seen before the release, which then completes
        // the swipe.
        game.Input.MoveTo(at + new Vector2(swipe / 2, 0));
        game.Step();
        Assert.Equal(1, game.Log.Count("IsDrag..."));
        Assert.Equal(1, game.Log.Count("Z:"));
        game.Input.Release(at + new Vector2(swipe, 0));
        game.Step();
        Assert.Equal(1, game.Log.Count(line));
        // Leaves enough time for the turn to finish, so the angle read is the final one.
        game.Host.StepSeconds(0.55f);
        Assert.Equal(expected, Angle(0), 1);
    }

    [Fact]
    public void A_release_where_the_press_was_does_not_throw_the_bead()
    {
        using var game = Open();
        Pin(0);
        var at = ScreenOfBead(0);
        game.Input.Press(at);
        game.Step();
        game.Input.Release(at);
        game.Step();
        game.Host.StepSeconds(0.6f);
        Assert.Equal(0, game.Log.Count("右移...") + game.Log.Count("左移..."));
        Assert.Equal(0f, Angle(0), 1);
        // The swipe is judged by the sideways distance between these two points. Pressing and
        // releasing on the same pixel leaves it zero, so neither direction is chosen.
        Assert.Equal(Vector3.Zero, new Vector3(0, 0, BeadObject(0).GetBehaviour<HingeBall>()!.secondPos.X - BeadObject(0).GetBehaviour<HingeBall>()!.firstPos.X));
    }

    [Fact]
    public void A_thrown_end_bead_falls_back_and_knocks_the_row()
    {
        using var game = Open();
        var at = ScreenOfBead(0);
        game.Input.Press(at);
        game.Step();
        game.Input.Release(at + new Vector2(-100, 0)); // out to the left, away from the row
        game.Step();
        game.Host.StepSeconds(0.5f);
        Assert.True(Angle(0) < -40f, $"thrown out, at {Angle(0)}");
        // Starts at zero and keeps the largest value, so only a swing to the right, away from the
        // row, counts for the last bead.
        float farthest = 0;
        for (int f = 0; f < 120; f++)
        {
            game.Step();
            farthest = MathF.Max(farthest, Angle(BumpingBeadsScene.BeadCount - 1));
        }
        Assert.True(farthest > 5f, $"the far bead swings out when the thrown one lands (at most {farthest})");
        Assert.True(game.Log.Contains("Collision Go:"), "the dragged beads hear their neighbours come by");
        // The knock must turn the pivots, not stretch the strings: in its pivot's space each bead
        // stays straight below at full length.
        for (int i = 0; i < BumpingBeadsScene.BeadCount; i++)
            Assert.True(Vector3.Distance(new Vector3(0, -BumpingBeadsScene.StringLength, 0), BeadObject(i).Transform.LocalPosition) < 1e-3f,
                $"bead {i} stays on its string, at {BeadObject(i).Transform.LocalPosition}");
    }

    /// <summary>
    /// Each of the three behaviours keeps its own hold, so each one has to notice a lost finger.
    /// </summary>
    [Theory]
    [InlineData(0)] // thrown by a swipe
    [InlineData(1)] // swung by a drag
    [InlineData(2)] // picked by the scene's hinge
    public void A_finger_lost_without_a_release_ends_the_hold_so_a_later_drag_elsewhere_turns_no_bead(int bead)
    {
        using var game = Open();
        game.Input.Press(ScreenOfBead(bead));
        game.Step(3);
        // The window loses focus: the finger is gone, and no release ever comes.
        game.Input.Release();
        game.Host.ReleasePointer();
        game.Step();
        Assert.False(SceneManager.ActiveScene!.FindBehaviour<Hinge>()!.isClick);

        // Taken after the hold has ended, as a baseline: any line added later would come from a
        // hold that survived.
        int dragLines = game.Log.Count("IsDrag...") + game.Log.Count("drag...");
        var empty = HeadlessGame.ScreenOf(new Vector3(0, -6.5f, 0));
        game.Input.Press(empty);
        game.Step();
        // 20 frames of steady travel would turn a bead still held by a drag about 33 degrees, far
        // outside the half degree allowed below.
        for (int f = 1; f <= 20; f++)
        {
            game.Input.MoveTo(empty + new Vector2(12 * f, 0));
            game.Step();
        }
        Assert.Equal(dragLines, game.Log.Count("IsDrag...") + game.Log.Count("drag..."));
        for (int i = 0; i < BumpingBeadsScene.BeadCount; i++)
        {
            // With no target the drive is idle, and the small angle shows the bead also hangs
            // straight.
            Assert.Null(Target(i));
            Assert.InRange(Angle(i), -0.5f, 0.5f);
        }
    }
}
