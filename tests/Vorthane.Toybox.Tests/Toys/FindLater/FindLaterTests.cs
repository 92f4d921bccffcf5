/*
 * Plays the find-the-letter toy in a headless game and checks its deal, its taps, its shake and
 * its record. Most tests go through Open, which runs one frame so that the pile is dealt, and then
 * take the pile from the active scene with ThePile. They act by tapping, tilting or raising the
 * pile's event, and judge the outcome from the pile's state and the game's log. The tests lean on
 * one rule of the deal: entry 0 of laterList is the target and the other 99 are look-alikes. A
 * refresh changes the contents of that list while the pile object stays, so a test that needs the
 * old letters copies them first.
 */
using Vorthane.Toybox.Tests.Toys.Common;
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.FindLater;
using Letter = Vorthane.Toys.Tap.FindLater.Later;
using Pile = Vorthane.Toys.Tap.FindLater.FindLater;

namespace Vorthane.Toybox.Tests.Toys.FindLetter;

public class FindLaterTests
{
    /// <summary>
    /// Searches the active scene, so it needs an open game; after a scene change it would no longer
    /// reach the same pile.
    /// </summary>
    private static Pile ThePile() => SceneManager.ActiveScene!.FindBehaviour<Pile>()!;

    /// <summary>
    /// Takes the number between the first and second hyphen of the sprite's name: "x-3" gives 3. A
    /// name without a hyphen, or with other text there, throws and fails the test.
    /// </summary>
    private static int Picture(Letter letter) => int.Parse(letter.spriteRenderer!.sprite!.Name.Split('-')[1], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The game on the toy's scene, its pile dealt.</summary>
    private static HeadlessGame Open(int seed = 1)
    {
        var game = new HeadlessGame(SceneInfo.FIND_LATER, seed);
        game.Step();
        return game;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_deal_hides_one_target_under_look_alikes_that_never_share_its_picture(int seed)
    {
        using var game = Open(seed);
        var pile = ThePile();
        Assert.Same(pile, Pile.instance);
        Assert.Equal(100, pile.laterList.Count);

        var target = pile.laterList[0];
        Assert.Equal(Letter.LaterType.Target, target.laterType);
        // Order 0 lies below the 2 to 99 of the look-alikes, so the target is drawn beneath every
        // card that overlaps it.
        Assert.Equal(0, target.spriteRenderer!.sortingOrder);
        Assert.True(target.Transform.GetChild(0).SceneObject.ActiveSelf, "the target wears its mark");
        Assert.Same(target.spriteRenderer.sprite, CommonInGamePanel.instance!.laterSprite!.sprite);
        Assert.True(game.Log.Contains("index:" + Picture(target)));

        foreach (var common in pile.laterList.Skip(1))
        {
            Assert.Equal(Letter.LaterType.Common, common.laterType);
            Assert.NotEqual(Picture(target), Picture(common));
            Assert.InRange(common.spriteRenderer!.sortingOrder, 2, 99);
            Assert.False(common.Transform.GetChild(0).SceneObject.ActiveSelf, "a look-alike has no mark");
        }
        foreach (var letter in pile.laterList)
        {
            var p = letter.Transform.Position;
            Assert.InRange(p.X, -2f, 2f);
            Assert.InRange(p.Y, -3f, 3f);
            float z = letter.Transform.LocalEulerAngles.Z;
            // Angles are whole degrees from 0 to 179. The slack of 0.01 absorbs rounding in the
            // conversion to Euler angles, and the next check refuses fractions such as 12.5.
            Assert.InRange(z, -0.01f, 179.01f);
            Assert.Equal(MathF.Round(z), z, 2);
        }
        Assert.Equal(99, game.Log.Count("OtherIndex:"));
        Assert.False(pile.LaterGo!.ActiveSelf, "the template is hidden");
    }

    [Fact]
    public void Releasing_a_press_on_a_look_alike_only_logs_its_role()
    {
        using var game = Open();
        var pile = ThePile();
        // A copy, because laterList itself would change with a refresh and the comparison below
        // would then prove nothing.
        var before = pile.laterList.ToArray();
        // The letter drawn over all others: highest order, and of equals the last dealt.
        var top = pile.laterList.Skip(1).Select((l, i) => (l, i)).OrderBy(x => x.l.spriteRenderer!.sortingOrder).ThenBy(x => x.i).Last().l;

        game.TapWorld(top.Transform.Position);

        Assert.True(game.Log.Contains("LaterType:Common"));
        Assert.False(game.Log.Contains("refresh..."));
        Assert.Equal(before, pile.laterList);
        Assert.All(before, l => Assert.True(l.Exists()));
    }

    [Fact]
    public void Tapping_the_pile_where_look_alikes_cover_the_target_does_not_find_it()
    {
        using var game = Open();
        var pile = ThePile();
        var target = pile.laterList[0];
        var cover = pile.laterList[1];
        // Same place and same angle make the look-alike cover the target completely, and its
        // higher order puts it on top. Other cards may lie there too without changing the result.
        cover.Transform.Position = target.Transform.Position;
        cover.Transform.LocalEulerAngles = target.Transform.LocalEulerAngles;

        game.TapWorld(target.Transform.Position);

        Assert.False(game.Log.Contains("LaterType:Target"));
        Assert.Same(target, pile.laterList[0]);
    }

    [Fact]
    public void Releasing_a_press_on_the_target_deals_a_fresh_pile_at_once()
    {
        using var game = Open();
        var pile = ThePile();
        var old = pile.laterList.ToArray();
        var target = old[0];
        // Slide the target out from under the pile, to the free strip at the bottom.
        target.Transform.Position = new Vector3(0, -4.3f, 0);
        // Turned upright as well, so the letter's outline at the new place does not depend on the
        // angle it was dealt.
        target.Transform.LocalEulerAngles = Vector3.Zero;

        game.TapWorld(target.Transform.Position);

        Assert.True(game.Log.Contains("LaterType:Target"));
        Assert.Equal(1, game.Log.Count("refresh..."));
        // Checked without a further Step: the old letters must be gone by the time the tap
        // returns.
        Assert.All(old, l => Assert.False(l.Exists(), "the old pile is gone"));
        Assert.Equal(100, pile.laterList.Count);
        Assert.Equal(Letter.LaterType.Target, pile.laterList[0].laterType);
        Assert.Same(pile.laterList[0].spriteRenderer!.sprite, CommonInGamePanel.instance!.laterSprite!.sprite);
        // One such line for each deal, the opening one and the refresh. The "OtherIndex:" lines of
        // the look-alikes are spelt with a capital and do not add to it.
        Assert.Equal(2, game.Log.Count("index:"));
        // Destroyed and inactive children are left out, so exactly 100 means that no letter of the
        // old pile lingers beside the new one.
        Assert.Equal(100, pile.Transform.Children.Count(c => c.SceneObject.Exists() && c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void New_targets_are_drawn_independently_of_the_last()
    {
        using var game = Open();
        var pile = ThePile();
        var pictures = new List<int>();
        for (int round = 0; round < 25; round++)
        {
            pictures.Add(Picture(pile.laterList[0]));
            // Raising the event directly deals again without having to uncover the target first.
            pile.onClickTargetLater!.Invoke();
            game.Step();
        }
        Assert.Equal(5, pictures.Distinct().Count());
        // Pairs each picture with its successor, 24 pairs from 25 rounds. One equal pair is enough
        // to show that a new target may repeat the last; a deal that excluded the previous picture
        // would fail here.
        Assert.Contains(pictures.Zip(pictures.Skip(1)), pair => pair.First == pair.Second);
    }

    /// <summary>Readings of y, frame by frame, and the frames (by index) that must count as a shake.</summary>
    [Theory]
    [InlineData(new[] { 0.9f, 0.9f, 0.9f, 0.9f }, new int[0])]          // a steady tilt
    [InlineData(new[] { 12f, -12f, -12f }, new[] { 0 })]                  // the first frame rises from 0; a fall never counts
    [InlineData(new[] { 0f, 10f, 0f, 10.5f, 10.5f }, new[] { 3 })]        // exactly the threshold is not enough; it lasts one frame
    [InlineData(new[] { -6f, 5f, -1f, 9.5f }, new[] { 1, 3 })]            // a rise counts from wherever the reading was
    public void Only_a_frame_to_frame_rise_beyond_the_threshold_is_a_shake(float[] readings, int[] shakes)
    {
        // No Step before the loop, unlike in Open: the first reading must be the first one the
        // pile sees, compared with its starting 0. For -6, 5, -1, 9.5 the changes are -6, +11, -6
        // and +10.5, so frames 1 and 3 are shakes.
        using var game = new HeadlessGame(SceneInfo.FIND_LATER);
        var pile = ThePile();
        var seen = new List<int>();
        for (int i = 0; i < readings.Length; i++)
        {
            game.Input.Tilt(0, readings[i]);
            game.Step();
            if (pile.isVibrate) seen.Add(i);
            Assert.Equal(readings[i], pile.currentAccelerationY);
        }
        Assert.Equal(shakes, seen);
        Assert.Equal(shakes.Length, game.Log.Count("震动..."));
    }

    [Fact]
    public void A_shake_scatters_the_letters_each_its_own_way_and_a_calm_frame_pushes_none()
    {
        using var game = Open();
        var pile = ThePile();
        game.Step(5);
        // The baseline: with no tilt the letters are wholly at rest, so any speed found later
        // comes from the shake.
        Assert.All(pile.laterList, l => Assert.Equal(Vector2.Zero, l.GetBehaviour<Rigidbody2D>()!.Velocity));

        game.Input.Tilt(0, 12f);
        game.Step();
        // Going from 12 back to 0 is a fall, which is no shake, so the letters receive a single
        // push.
        game.Input.Tilt(0, 0f);
        game.Step(2);

        var velocities = pile.laterList.Select(l => l.GetBehaviour<Rigidbody2D>()!.Velocity).ToList();
        int left = velocities.Count(v => v.X < -0.5f), right = velocities.Count(v => v.X > 0.5f);
        int down = velocities.Count(v => v.Y < -0.5f), up = velocities.Count(v => v.Y > 0.5f);
        Assert.True(left > 5 && right > 5 && down > 5 && up > 5, $"left {left}, right {right}, down {down}, up {up}");
        // The smaller of the two components must be almost nothing: (0, -3) passes, (2, 2) does
        // not.
        Assert.All(velocities, v => Assert.True(MathF.Min(MathF.Abs(v.X), MathF.Abs(v.Y)) < 0.05f, $"{v} is along one axis"));
    }

    [Fact]
    public void Leaving_the_scene_clears_the_pile_instance()
    {
        using var game = Open();
        Assert.NotNull(Pile.instance);
        GameManager.instance!.LoadScene(ToyboxGame.MainScene);
        // The load shows its effect after a frame, so the instance is read only then.
        game.Step();
        Assert.Null(Pile.instance);
    }

    [Fact]
    public void The_letters_lie_on_one_another_without_pushing()
    {
        using var game = Open();
        var pile = ThePile();
        var before = pile.laterList.Select(l => l.Transform.Position).ToArray();
        game.Step(30);
        // Exact equality, with no tolerance: even a slight push between overlapping letters over
        // 30 frames would fail.
        Assert.Equal(before, pile.laterList.Select(l => l.Transform.Position));
        Assert.True(Engine.Physics2D.GetIgnoreLayerCollision(FindLaterScene.LetterLayer, FindLaterScene.LetterLayer));
    }

    [Fact]
    public void Finding_the_letter_celebrates_where_it_lay_and_counts_in_a_record_kept_across_sessions()
    {
        Sessions.Twice(SceneInfo.FIND_LATER, game =>
        {
            var pile = ThePile();
            var common = pile.laterList[1];
            // The look-alike goes to the right end of the free strip and the target later to the
            // left end, so neither can cover the other when tapped.
            common.Transform.Position = new Vector3(1.5f, -4.3f, 0);
            game.TapWorld(common.Transform.Position);
            Assert.Equal(0, pile.celebration!.Count);

            var target = pile.laterList[0];
            target.Transform.Position = new Vector3(-1.5f, -4.3f, 0);
            target.Transform.LocalEulerAngles = Vector3.Zero;
            // Taken before the tap, since finding the target destroys the letter and its position
            // with it.
            var at = HeadlessGame.ScreenOf(target.Transform.Position);
            game.TapWorld(target.Transform.Position);
            Assert.Equal(1, pile.celebration.Count);
            Assert.Equal(1, pile.record!.Value);
            // The mean position of the pieces stands for the origin of the burst. They are already
            // flying apart, hence the generous 250 pixels allowed below.
            var centre = pile.celebration.pieces.Aggregate(Vector2.Zero, (sum, p) => sum + p.Transform.Position.XY()) / pile.celebration.pieces.Count;
            Assert.True(Vector2.Distance(centre, at) < 250, $"the burst comes from the letter ({at}), its pieces are round {centre}");
        }, game => Assert.Equal("已找到 1 封", ThePile().record!.label!.text));
    }
}
