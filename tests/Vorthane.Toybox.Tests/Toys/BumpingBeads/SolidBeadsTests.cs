using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics.BumpingBeads;

namespace Vorthane.Toybox.Tests.Toys.BumpingBeads;

/// <summary>
/// The beads are solid: however a bead is swung, it pushes the others aside instead of passing
/// through them, no pivot goes past its hinge's limits, and a knock carries down the row.
/// </summary>
public class SolidBeadsTests
{
    /// <summary>
    /// What the solver lets two beads sink into each other for a moment, as a share of a diameter:
    /// a contact is closed over a step or two. (Before the beads were solid, 0.55 to 0.76.)
    /// </summary>
    private const float SolverSlop = 0.1f;
    /// <summary>How far a fast knock may carry a pivot past its limit before the stop takes it.</summary>
    private const float LimitSlack = 2f;

    private static Vector3 BeadAt(int i) => SceneObject.Find("Bead" + i)!.Transform.Position;
    /// <summary>The pivot's turn about the row's axis, degrees.</summary>
    private static float Angle(int i)
    {
        var q = SceneObject.Find("Pivot" + i)!.Transform.LocalRotation;
        float a = 2 * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return a > 180 ? a - 360 : a < -180 ? a + 360 : a;
    }
    private static Vector2 ScreenOfBead(int i) => HeadlessGame.ScreenOf(BeadAt(i));

    /// <summary>The worst the row has been: the deepest two beads went into each other, and the widest swing.</summary>
    private sealed class Watch
    {
        public float Overlap;
        public float Swing;

        public void Look()
        {
            const float diameter = 2 * BumpingBeadsScene.BeadRadius;
            for (int i = 0; i < BumpingBeadsScene.BeadCount; i++)
            {
                Swing = MathF.Max(Swing, MathF.Abs(Angle(i)));
                for (int j = i + 1; j < BumpingBeadsScene.BeadCount; j++)
                    Overlap = MathF.Max(Overlap, (diameter - Vector3.Distance(BeadAt(i), BeadAt(j))) / diameter);
            }
        }

        public void Step(HeadlessGame game, int frames = 1)
        {
            for (int f = 0; f < frames; f++)
            {
                game.Step();
                Look();
            }
        }

        public void AssertSolid(string what)
        {
            Assert.True(Overlap <= SolverSlop, $"{what}: two beads went {Overlap:0.00} of a diameter into each other");
            Assert.True(Swing <= BumpingBeadsScene.MaxSwing + LimitSlack, $"{what}: a pivot swung to {Swing:0.0}°");
        }
    }

    private static HeadlessGame Open(int seed = 1)
    {
        var game = new HeadlessGame(SceneInfo.BUMPINGBEADS, seed);
        game.Host.StepSeconds(0.5f);
        return game;
    }

    /// <summary>A finger pressed on a bead and dragged sideways by the same travel every frame, then lifted.</summary>
    private static void Drag(HeadlessGame game, Watch watch, int bead, float pixelsPerFrame, int frames)
    {
        var at = ScreenOfBead(bead);
        game.Input.Press(at);
        watch.Step(game);
        for (int f = 1; f <= frames; f++)
        {
            game.Input.MoveTo(at + new Vector2(pixelsPerFrame * f, 0));
            watch.Step(game);
        }
        game.Input.Release();
        watch.Step(game);
    }

    [Theory]
    [InlineData(1, 3f)]   // a dragged bead, pushed slowly into the row to the right
    [InlineData(3, -3f)]  // and to the left
    [InlineData(2, 3f)]   // a held middle bead
    [InlineData(2, -12f)]
    public void A_slow_drag_pushes_the_neighbours_aside_instead_of_passing_through(int bead, float pixelsPerFrame)
    {
        using var game = Open();
        var watch = new Watch();
        Drag(game, watch, bead, pixelsPerFrame, 150);
        watch.Step(game, 240);
        watch.AssertSolid($"a slow drag of bead {bead}");
        int side = Math.Sign(pixelsPerFrame);
        Assert.True(side * Angle(bead + side) > 0 || watch.Swing > 20, "the neighbour was moved");
    }

    [Theory]
    [InlineData(0, 120f)]  // the left end bead swiped into the row
    [InlineData(4, -120f)] // the right end bead swiped into the row
    [InlineData(0, -120f)] // and out, away from it
    public void A_swipe_of_an_end_bead_never_crosses_the_row_or_its_limits(int bead, float swipe)
    {
        using var game = Open();
        var watch = new Watch();
        var at = ScreenOfBead(bead);
        game.Input.Press(at);
        watch.Step(game);
        game.Input.MoveTo(at + new Vector2(swipe / 2, 0));
        watch.Step(game);
        game.Input.Release(at + new Vector2(swipe, 0));
        watch.Step(game, 300);
        watch.AssertSolid($"a swipe of {swipe} on bead {bead}");
    }

    [Fact]
    public void Two_hundred_random_swipes_leave_the_row_solid_and_hanging_in_order()
    {
        using var game = Open();
        var watch = new Watch();
        var random = new Random(15);
        for (int n = 0; n < 200; n++)
        {
            int bead = random.Next(BumpingBeadsScene.BeadCount);
            var at = ScreenOfBead(bead);
            var swipe = new Vector2(random.Next(-250, 251), random.Next(-60, 61));
            int frames = random.Next(2, 12);
            game.Input.Press(at);
            watch.Step(game);
            for (int f = 1; f <= frames; f++)
            {
                game.Input.MoveTo(at + swipe * f / frames);
                watch.Step(game);
            }
            game.Input.Release();
            watch.Step(game, random.Next(1, 20));
        }
        watch.AssertSolid("200 random swipes");

        game.Host.StepSeconds(40f); // let the row come to rest: knocks between hard beads take a while to die down
        var resting = new Watch();
        resting.Look();
        Assert.True(resting.Overlap < 0.01f, $"at rest no two beads are inside each other ({resting.Overlap:0.000} of a diameter)");
        for (int i = 0; i + 1 < BumpingBeadsScene.BeadCount; i++)
            Assert.True(BeadAt(i).X < BeadAt(i + 1).X, $"beads {i} and {i + 1} hang in their order, not crossed ({BeadAt(i).X:0.00}, {BeadAt(i + 1).X:0.00})");
        for (int i = 0; i < BumpingBeadsScene.BeadCount; i++)
            Assert.InRange(Angle(i), -3f, 3f);
    }

    [Fact]
    public void A_throw_of_an_end_bead_carries_through_the_row_to_the_far_bead()
    {
        using var game = Open();
        var at = ScreenOfBead(0);
        game.Input.Press(at);
        game.Step();
        game.Input.Release(at + new Vector2(-100, 0)); // out to the left, away from the row
        game.Step();
        game.Host.StepSeconds(0.5f);
        Assert.True(Angle(0) < -40f, $"lifted out, at {Angle(0)}");
        float far = 0, middle = 0;
        for (int f = 0; f < 150; f++)
        {
            game.Step();
            far = MathF.Max(far, Angle(BumpingBeadsScene.BeadCount - 1));
            middle = MathF.Max(middle, MathF.Abs(Angle(2)));
        }
        Assert.True(far > 30f, $"the far bead flies out nearly as high as the thrown one fell from (at most {far:0.0}°)");
        Assert.True(middle < far / 2, $"the middle passes the knock on rather than swaying with it ({middle:0.0}° against {far:0.0}°)");
    }
}
