using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics;
using Vorthane.Toys.Physics.PileStones;

namespace Vorthane.Toybox.Tests.Toys.PileStones;

public class PileStonesTests
{
    private static PileStonesController Controller() => SceneManager.ActiveScene!.FindBehaviour<PileStonesController>()!;

    private static List<SceneObject> PickableStones() =>
        SceneManager.ActiveScene!.FindBehaviours<Stone>().Select(s => s.SceneObject).Where(o => o.Tag == "Player").ToList();

    /// <summary>Lets the opening pile fade away and the first stone grow in.</summary>
    private static SceneObject FirstStone(HeadlessGame game)
    {
        Assert.True(game.Host.StepUntil(() => Controller().stone.Exists(), 240), "the opening should end within four seconds");
        game.Host.StepSeconds(0.5f);
        return Controller().stone!;
    }

    [Fact]
    public void The_opening_pile_fades_in_about_two_seconds_then_a_held_stone_grows_at_the_top_and_the_hint_shows()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        var controller = Controller();
        game.Step();
        Assert.Equal(5, controller.Count);
        Assert.Null(controller.stone);
        game.Host.StepSeconds(1.9f);
        Assert.Equal(5, controller.Count);
        Assert.True(game.Host.StepUntil(() => controller.Count == 0, 12), "gone by about two seconds");
        Assert.Equal(1, game.Log.Count("finished"));
        Assert.DoesNotContain(controller.stonesList!.Transform.Children, c => c.SceneObject.Exists());

        var stone = controller.stone!;
        Assert.True(stone.Exists());
        Assert.Equal(PileStonesController.SpawnPoint, stone.Transform.Position);
        Assert.True(stone.GetBehaviour<Rigidbody2D>()!.IsKinematic);
        Assert.True(controller.stoneTxt!.SceneObject.ActiveSelf);

        var scale = stone.Transform.LocalScale.X;
        Assert.InRange(scale, 0f, 0.09f); // at most one frame of growth
        game.Host.StepSeconds(0.22f);
        Assert.InRange(stone.Transform.LocalScale.X, 1f, 1.1f);
    }

    [Fact]
    public void Pressing_the_held_stone_closes_the_hint_and_lets_it_fall_and_leaving_the_zone_brings_the_next()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        var stone = FirstStone(game);
        var at = HeadlessGame.ScreenOf(stone.Transform.Position);
        game.Input.Press(at);
        game.Step();
        var body = stone.GetBehaviour<Rigidbody2D>()!;
        Assert.Equal(1f, body.gravityScale);
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        Assert.Equal(PileStonesController.CloseState, Controller().stoneTxt!.GetBehaviour<Animator>()!.CurrentState);

        game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(0, 0, 0)));
        Assert.True(game.Host.StepUntil(() => Controller().stone != stone, 180), "dragged out of the zone, a new stone appears");
        Assert.True(game.Log.Contains("Trigger Exit:Player"));
        game.Input.Release();
        game.Host.StepSeconds(0.5f);
        Assert.False(Controller().stoneTxt!.SceneObject.ActiveSelf, "the hint has closed");
        Assert.Equal(2, PickableStones().Count);
    }

    [Fact]
    public void A_fallen_stone_is_dragged_again_without_telling_the_controller()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        var stone = FirstStone(game);
        game.Input.Press(HeadlessGame.ScreenOf(stone.Transform.Position));
        game.Step();
        game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(0, 0, 0)));
        game.Host.StepSeconds(0.8f);
        game.Input.Release();
        game.Host.StepSeconds(2f); // it lands on the sand
        var next = Controller().stone!;
        Assert.True(next.GetBehaviour<Rigidbody2D>()!.IsKinematic, "the new stone waits at the top");

        game.Input.Press(HeadlessGame.ScreenOf(stone.Transform.Position));
        game.Step();
        Assert.True(stone.GetBehaviour<Pointer>()!.isClicked);
        Assert.True(next.GetBehaviour<Rigidbody2D>()!.IsKinematic, "pressing a fallen stone does not release the waiting one");
    }

    [Theory]
    [InlineData(false)] // an empty opening pile
    [InlineData(true)]  // a pile with a child that cannot fade
    public void An_opening_that_cannot_finish_never_makes_a_stone(bool withPlainChild)
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        var controller = Controller();
        // Before the controller's first frame, take the opening stones out of the pile.
        foreach (var child in controller.stonesList!.Transform.Children.ToArray()) child.SetParent(null);
        if (withPlainChild) new SceneObject("plain", controller.stonesList.Transform);
        game.Host.StepSeconds(4);
        Assert.Null(controller.stone);
        Assert.False(controller.stoneTxt!.SceneObject.ActiveSelf);
        Assert.Equal(0, game.Log.Count("finished"));
    }

    private static List<SceneObject> WaitingStones() =>
        PickableStones().Where(s => s.GetBehaviour<Rigidbody2D>()!.gravityScale == 0).ToList();

    /// <summary>Drags a finger from where it is to <paramref name="to"/> over some frames, as a hand moves.</summary>
    private static void DragTo(HeadlessGame game, Vector3 from, Vector3 to, int frames = 30)
    {
        for (int f = 1; f <= frames; f++)
        {
            game.Input.MoveTo(HeadlessGame.ScreenOf(Vector3.Lerp(from, to, f / (float)frames)));
            game.Step();
        }
    }

    [Fact]
    public void A_fallen_stone_dragged_back_through_the_spawn_zone_brings_no_second_stone_and_a_press_frees_the_stone_pressed()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        var first = FirstStone(game);
        game.Input.Press(HeadlessGame.ScreenOf(first.Transform.Position));
        game.Step();
        DragTo(game, PileStonesController.SpawnPoint, new Vector3(0, 0, 0));
        Assert.True(game.Host.StepUntil(() => Controller().stone != first, 120), "the next stone comes");
        game.Input.Release();
        game.Host.StepSeconds(2f); // the first stone lands on the sand
        var waiting = Controller().stone!;

        // Back up beside the waiting stone, through the zone, and out of it again.
        var from = first.Transform.Position;
        game.Input.Press(HeadlessGame.ScreenOf(from));
        game.Step();
        var beside = PileStonesController.SpawnPoint + new Vector3(-1.2f, 0, 0);
        DragTo(game, from, beside, 40);
        game.Host.StepSeconds(0.5f);
        DragTo(game, beside, new Vector3(-1.2f, 0, 0), 40);
        game.Input.Release();
        game.Host.StepSeconds(1f);

        Assert.Single(WaitingStones());
        Assert.Same(waiting, Controller().stone);

        // Whatever waits at the top, a press there lets the stone pressed fall and be dragged.
        game.Input.Press(HeadlessGame.ScreenOf(PileStonesController.SpawnPoint));
        game.Step();
        var pressed = PickableStones().Single(s => s.GetBehaviour<Pointer>()!.isClicked);
        Assert.Equal(RigidbodyType2D.Dynamic, pressed.GetBehaviour<Rigidbody2D>()!.bodyType);
        DragTo(game, PileStonesController.SpawnPoint, new Vector3(1f, 0, 0));
        Assert.True(pressed.Transform.Position.Y < PileStonesController.SpawnPoint.Y - 2f, $"the pressed stone follows the finger, at {pressed.Transform.Position}");
    }

    /// <summary>Presses the waiting stone, drags it down out of the spawn zone and lets go; the next one then waits.</summary>
    private static SceneObject DropOne(HeadlessGame game, float x = 0)
    {
        var stone = Controller().stone!;
        game.Input.Press(HeadlessGame.ScreenOf(stone.Transform.Position));
        game.Step();
        game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(x, 1, 0)));
        Assert.True(game.Host.StepUntil(() => Controller().stone != stone, 180), $"out of the zone, the next stone comes (stone {Controller().dropped.Count} at {stone.Transform.Position}; {string.Join(", ", game.Log.Lines().Where(l => l.Contains("Trigger", StringComparison.Ordinal)))})");
        game.Input.Release();
        game.Host.StepSeconds(0.3f); // the next one grows in
        return stone;
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(1, 90f)] // the one stone with a corner pushed in, resting on its side
    [InlineData(2, 0f)]
    [InlineData(3, 0f)]
    public void A_stone_lies_on_the_sand_on_its_drawn_edge_and_its_collider_is_its_outline_made_convex(int kind, float angle)
    {
        var outline = StoneArt.Outline(kind);
        var hull = StoneArt.Hull(outline);
        // Convex (one piece to the physics), of the outline's own corners, and close to it.
        for (int i = 0; i < hull.Length; i++)
        {
            Vector2 a = hull[i], b = hull[(i + 1) % hull.Length], c = hull[(i + 2) % hull.Length];
            Assert.True((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X) > 0, $"the hull turns outward at every corner (corner {i + 1})");
        }
        Assert.All(hull, p => Assert.Contains(p, outline));
        Assert.All(outline, p => Assert.True(DistanceToEdge(hull, p) < 0.01f, $"{p} is {DistanceToEdge(hull, p):F4} from the collider's edge"));

        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        FirstStone(game);
        var stone = SceneObject.Instantiate(Resources.LoadTemplate(PileStonesController.TemplatePath + kind)!);
        stone.Transform.Position = new Vector3(1.5f, -2.5f, 0);
        stone.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var body = stone.GetBehaviour<Rigidbody2D>()!;
        body.GravityScale = 1;
        body.BodyType = RigidbodyType2D.Dynamic;
        game.Host.StepSeconds(4f);
        Assert.True(body.Velocity.Length() < 0.01f, $"the stone has come to rest ({body.Velocity})");

        // The drawn edge runs through the middles of the outline's sides, bending toward its corners.
        float lowest = float.MaxValue;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 corner = outline[i], from = (outline[(i + outline.Length - 1) % outline.Length] + corner) / 2, to = (corner + outline[(i + 1) % outline.Length]) / 2;
            for (float t = 0; t <= 1; t += 0.05f)
            {
                var p = (1 - t) * (1 - t) * from + 2 * (1 - t) * t * corner + t * t * to;
                lowest = MathF.Min(lowest, stone.Transform.TransformPoint(new Vector3(p, 0)).Y);
            }
        }
        // The sand's top is at -4.1; 0.03 units is under three pixels at 540 x 960, the most the
        // outline's corners stand proud of the drawn edge.
        Assert.InRange(lowest - SandTop, -0.01f, 0.03f);
    }

    private const float SandTop = -4.1f;

    private static float DistanceToEdge(Vector2[] polygon, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            float t = Math.Clamp(Vector2.Dot(p - a, b - a) / (b - a).LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + t * (b - a)));
        }
        return best;
    }

    [Theory]
    [InlineData(20f, 0f)]   // flung over a side
    [InlineData(0f, -30f)]  // fallen through under the sand
    [InlineData(0f, 60f)]   // thrown into the sky
    public void A_stone_that_leaves_the_play_area_goes(float x, float y)
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        FirstStone(game);
        var lost = DropOne(game);
        var kept = DropOne(game, 1);
        lost.Transform.Position = new Vector3(x, y, 0);
        game.Step(2);
        Assert.False(lost.Exists(), "a stone out of the play area is gone");
        Assert.True(kept.Exists(), "a stone in the tray stays");
        Assert.DoesNotContain(lost, Controller().dropped);
    }

    [Fact]
    public void A_pile_grown_past_what_the_tray_holds_lets_its_oldest_stones_fade_and_a_long_session_stays_bounded()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        FirstStone(game);
        var stones = new List<SceneObject>();
        for (int i = 0; i < PileStonesController.MaxStones + 12; i++)
        {
            stones.Add(DropOne(game, (i % 5 - 2) * 0.9f));
        }
        game.Host.StepSeconds(2.5f); // the fades run their course

        var inPlay = Controller().dropped.Where(s => s.Exists()).ToList();
        Assert.True(inPlay.Count <= PileStonesController.MaxStones,
            $"{inPlay.Count} stones in play: {string.Join(", ", inPlay.Select(s => $"{stones.IndexOf(s)}{(s.GetBehaviour<Stone>()!.isRetiring ? " fading" : "")}"))}");
        Assert.All(stones.Take(10), s => Assert.False(s.Exists(), "the oldest stones have faded away"));
        Assert.All(stones.TakeLast(10), s => Assert.True(s.Exists(), "the newest stones stay"));
        Assert.True(PickableStones().Count <= PileStonesController.MaxStones + 1, $"{PickableStones().Count} pickable, {game.Log.Count("Trigger Exit")} exits for {stones.Count} drops; waiting: {PickableStones().Count(s => s.GetBehaviour<Rigidbody2D>()!.IsKinematic)}"); // the waiting stone besides
        Assert.Empty(game.Log.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1f)]   // flung along the sand at the stone lying there
    [InlineData(-1f)]  // and from the other side
    public void A_stone_flung_hard_at_a_lying_stone_knocks_it_instead_of_passing_through_and_a_settling_pile_is_not_swept(float side)
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        FirstStone(game);
        var lying = DropOne(game, 0);
        var flung = DropOne(game, -1.8f * side);
        // The falls: no stone falling or settling at its own speed is swept against its neighbours.
        bool sweptSlow = false;
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            foreach (var s in new[] { lying, flung })
            {
                var b = s.GetBehaviour<Rigidbody2D>()!;
                if (b.Velocity.Length() < 5f && MathF.Abs(b.AngularVelocity) < 90f && b.collisionDetectionMode == CollisionDetectionMode2D.Continuous) sweptSlow = true;
            }
        }
        Assert.False(sweptSlow, "a stone moving at falling speed is solved discretely");

        // Both lie on the sand now; the flung one goes at the other at 80 units a second, 1.6 a step.
        var lyingAt = lying.Transform.Position;
        var flungBody = flung.GetBehaviour<Rigidbody2D>()!;
        flung.Transform.Position = new Vector3(lyingAt.X - 2.2f * side, lyingAt.Y + 0.05f, 0);
        flung.Transform.LocalEulerAngles = lying.Transform.LocalEulerAngles;
        flungBody.AngularVelocity = 0;
        flungBody.Velocity = new Vector2(80f * side, 0);
        game.Step(6);
        float passed = (flung.Transform.Position.X - lying.Transform.Position.X) * side;
        Assert.True(passed < 0, $"the flung stone stays on its own side of the one it hit ({passed:F2} past it)");
    }

    [Fact]
    public void A_stone_come_to_rest_in_the_spawn_zone_on_a_pile_grown_up_to_it_lets_the_oldest_stones_fade_until_it_leaves()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        FirstStone(game);
        var oldest = DropOne(game, -1.5f);
        var next = DropOne(game, 1.5f);
        game.Host.StepSeconds(2f);
        // The oldest stone stands for the pile's top, held just under the zone (which starts at 3.6).
        var top = oldest.GetBehaviour<Rigidbody2D>()!;
        top.BodyType = RigidbodyType2D.Kinematic;
        oldest.Transform.Position = new Vector3(0, 3.0f, 0);
        oldest.Transform.LocalEulerAngles = Vector3.Zero;
        var caught = Controller().stone!;
        game.Input.Press(HeadlessGame.ScreenOf(caught.Transform.Position));
        game.Step();
        game.Input.Release();

        // It lands on the top stone inside the zone and rests there: no exit, so no next stone yet.
        Assert.True(game.Host.StepUntil(() => caught.GetBehaviour<Rigidbody2D>()!.IsSleeping, 240), "the caught stone comes to rest");
        Assert.True(caught.Transform.Position.Y > 3.2f, $"it rests in the zone, at {caught.Transform.Position}");
        Assert.True(game.Host.StepUntil(() => oldest.GetBehaviour<Stone>()!.isRetiring, 30), "the oldest stone starts to fade");
        Assert.False(next.GetBehaviour<Stone>()!.isRetiring, "one stone fades at a time");
        Assert.Same(caught, Controller().stone);

        // Once it has faded away the resting stone falls out of the zone, and the next stone comes.
        Assert.True(game.Host.StepUntil(() => Controller().stone != caught, 300), $"the next stone comes (caught at {caught.Transform.Position})");
        Assert.False(oldest.Exists());
        Assert.True(next.Exists(), "only as many stones as it took went");
        Assert.Equal(3, game.Log.Count("Trigger Exit:Player"));
    }

    [Fact]
    public void A_stone_dragged_off_the_moment_it_is_pressed_still_brings_the_next_one()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        FirstStone(game);
        // Some of these leave the zone before the physics has seen them in it; each must still count.
        for (int i = 0; i < 12; i++) DropOne(game, (i % 5 - 2) * 0.9f);
        Assert.Equal(12, Controller().dropped.Count(s => s.Exists()));
        Assert.Equal(12, game.Log.Count("Trigger Exit:Player"));
    }

    [Fact]
    public void A_pile_stone_nudged_in_and_out_of_the_zone_leaves_one_stone_waiting_not_more()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES);
        FirstStone(game);
        var fallen = DropOne(game);
        game.Host.StepSeconds(1.5f);
        var waiting = Controller().stone!;
        for (int i = 0; i < 3; i++)
        {
            fallen.Transform.Position = PileStonesController.SpawnPoint + new Vector3(1.4f, 0, 0);
            game.Host.StepSeconds(0.2f);
            fallen.Transform.Position = new Vector3(1.4f, 0, 0);
            game.Host.StepSeconds(0.2f);
        }
        Assert.Same(waiting, Controller().stone);
        Assert.Equal(1, PickableStones().Count(s => s.GetBehaviour<Rigidbody2D>()!.IsKinematic));
    }
}
