/*
 * Follows the pea pods through their whole cycle: peas are popped by a sliding finger, a pod with
 * six counted peas falls out of sight, a replacement slides in from above, and the emptied pod is
 * counted and removed. Slide pops the peas, and most tests then advance time to just before or
 * just after a delay runs out. The delays that matter are half a second from a pop to its count,
 * about a second until the pea is gone, and a tenth of a second from the pod's disappearance to
 * its count.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.Pea;
using Vorthane.UI;
using Pod = Vorthane.Toys.Tap.Pea.Pea;

namespace Vorthane.Toybox.Tests.Toys.Pea;

public class PeaTests
{
    /// <summary>
    /// Builds a new list on each call and leaves out destroyed pods, so its length shows how many
    /// exist at that moment.
    /// </summary>
    private static List<Pod> Pods() => [.. SceneManager.ActiveScene!.FindBehaviours<Pod>().Where(p => !p.IsDestroyed && !p.SceneObject.IsDestroyed)];

    /// <summary>
    /// Skips a pod that is still sliding in, so during a change it returns the old pod. Single
    /// throws if the side has no settled pod or two of them.
    /// </summary>
    private static Pod PodOf(Pod.PeaType side) => Pods().Single(p => p.peaType == side && !p.isRestar);

    private static List<PeaController> PeasOf(Pod pod) => pod.SceneObject.GetBehavioursInChildren<PeaController>();

    private static Vector2 Anchored(Behaviour b) => b.SceneObject.RectTransform!.AnchoredPosition;

    private static Vector2 ScreenOf(Behaviour b) => b.SceneObject.RectTransform!.WorldRect.Center;

    /// <summary>A finger put down on the first pea and slid over the others, a frame apart, then lifted.</summary>
    private static void Slide(HeadlessGame game, IEnumerable<PeaController> peas)
    {
        // All points are worked out before the press, because a popped pea flies off and its
        // position would no longer be where the finger should go.
        var points = peas.Select(ScreenOf).ToList();
        game.Input.Press(points[0]);
        game.Step();
        foreach (var p in points.Skip(1))
        {
            game.Input.MoveTo(p);
            game.Step();
        }
        game.Input.Release();
        game.Step();
    }

    private static HeadlessGame Open()
    {
        var game = new HeadlessGame(SceneInfo.PEA);
        game.Step();
        return game;
    }

    [Fact]
    public void The_scene_opens_with_a_full_pod_at_rest_on_each_side_and_the_counter_at_nought()
    {
        using var game = Open();
        game.Step(30);
        foreach (var side in (Pod.PeaType[])[Pod.PeaType.Left, Pod.PeaType.Right])
        {
            var pod = PodOf(side);
            Assert.Equal(Pod.RestY, Anchored(pod).Y);
            Assert.False(pod.isDrop);
            // At rest a pod already has its next destination set, the height at which it is out of
            // sight.
            Assert.Equal(Pod.GoneY, pod.endY);
            Assert.Same(SceneObject.FindWithTag(UiNames.MainCanvasTag)!.RectTransform, pod.parent);
            var peas = PeasOf(pod);
            Assert.Equal(6, peas.Count);
            Assert.All(peas, p => Assert.Same(pod, p.pea));
            Assert.All(peas, p => Assert.False(p.peaInner!.ActiveSelf));
        }
        Assert.Equal(2, Pods().Count);
        Assert.Equal("0", PeaCount.instance!.bottomCountTxt!.text);
    }

    [Fact]
    public void An_emptied_pod_leaves_half_a_second_after_its_sixth_pea_and_is_counted_a_tenth_after_it_is_gone()
    {
        using var game = Open();
        var pod = PodOf(Pod.PeaType.Left);
        var peas = PeasOf(pod);

        Slide(game, peas.Take(5));
        // Longer than the half-second delay, so all five peas have been counted by now.
        game.Host.StepSeconds(0.6f);
        Assert.Equal(5, pod.Index);
        Assert.False(pod.isDrop, "five peas leave the pod where it is");

        Slide(game, [peas[5]]);
        // With the two frames of Slide this makes about 0.43 seconds since the pop; the 0.15 added
        // below brings it to about 0.58, past the half second.
        game.Host.StepSeconds(0.4f);
        Assert.False(pod.isDrop, "the sixth pea is not counted yet");
        Assert.Equal(Pod.RestY, Anchored(pod).Y);
        game.Host.StepSeconds(0.15f);
        Assert.True(pod.isDrop);
        Assert.Equal(0, pod.Index);
        Assert.True(Anchored(pod).Y < Pod.RestY, "the pod is falling");

        // Three pods means the two originals plus the replacement: the emptied one still exists
        // until it is counted.
        Assert.True(game.Host.StepUntil(() => Pods().Count == 3, 200), "a replacement appears when the pod is out of sight");
        Assert.True(Anchored(pod).Y <= Pod.GoneY);
        Assert.False(pod.isDrop);
        Assert.Equal(0, PeaCount.instance!.count);
        Assert.True(pod.SceneObject.Exists());

        // Just over the tenth of a second after which the pod is counted and destroyed.
        game.Host.StepSeconds(0.12f);
        Assert.Equal(1, PeaCount.instance.count);
        Assert.Equal("1", PeaCount.instance.bottomCountTxt!.text);
        Assert.False(pod.SceneObject.Exists(), "the emptied pod is gone, peas and all");
        Assert.Equal(2, Pods().Count);
    }

    [Fact]
    public void A_replacement_slides_in_from_the_top_keeping_the_x_of_the_pod_it_replaces_and_rests_at_minus_nine()
    {
        using var game = Open();
        var pod = PodOf(Pod.PeaType.Left);
        // As if the scene had placed its first pod elsewhere: higher, and further in.
        pod.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-180, 300);
        // Height and startY are moved together, so the old pod rests at 300; the replacement must
        // take over its x of -180 but not this height.
        pod.startY = 300;
        var canvas = SceneObject.FindWithTag(UiNames.MainCanvasTag)!.Transform;

        Slide(game, PeasOf(pod));
        Assert.True(game.Host.StepUntil(() => Pods().Count == 3, 200));
        var next = Pods().Single(p => p.isRestar);
        Assert.Equal(Pod.PeaType.Left, next.peaType);
        Assert.Same(canvas, next.Transform.Parent);
        // Over every other pod, under the counter and the in-game panel: neither a pod sliding in
        // nor one falling out passes over them.
        Assert.All(Pods().Where(p => p != next), p => Assert.True(next.Transform.GetSiblingIndex() > p.Transform.GetSiblingIndex()));
        Assert.True(next.Transform.GetSiblingIndex() < PeaCount.instance!.Transform.GetSiblingIndex(), "the counter is drawn over a new pod");
        Assert.True(next.Transform.GetSiblingIndex() < CommonInGamePanel.instance!.Transform.GetSiblingIndex(), "the in-game panel is drawn over a new pod");
        // While sliding in, a pod's endY is the resting height; on arrival it becomes GoneY, ready
        // for the next fall.
        Assert.Equal(Pod.RestY, next.endY);
        Assert.True(Anchored(next).Y > 1500, "it starts above the screen");
        Assert.Equal(6, PeasOf(next).Count);
        Assert.All(PeasOf(next), p => Assert.Same(next, p.pea));

        Assert.True(game.Host.StepUntil(() => !next.isRestar, 200), "it arrives");
        Assert.Equal(new Vector2(-180, Pod.RestY), Anchored(next));
        Assert.False(next.isDrop);
        Assert.Equal(Pod.GoneY, next.endY);
        game.Step(60);
        Assert.Equal(new Vector2(-180, Pod.RestY), Anchored(next));
        Assert.Same(PodOf(Pod.PeaType.Right), Pods().Single(p => p.peaType == Pod.PeaType.Right));
    }

    [Fact]
    public void Six_peas_counted_while_the_pod_slides_in_reset_its_count_and_it_stays_once_it_arrives()
    {
        using var game = Open();
        Slide(game, PeasOf(PodOf(Pod.PeaType.Right)));
        Assert.True(game.Host.StepUntil(() => Pods().Any(p => p.isRestar), 200));
        var next = Pods().Single(p => p.isRestar);

        // Calls the handler directly, since the pod is moving and a finger would have to chase the
        // peas.
        foreach (var pea in PeasOf(next)) pea.OnMouse();
        game.Host.StepSeconds(0.55f);
        Assert.True(next.isRestar, "still sliding in");
        // The sixth count sets the index back to 0 as usual, but the pod has not arrived and goes
        // on sliding in.
        Assert.Equal(0, next.Index);

        Assert.True(game.Host.StepUntil(() => !next.isRestar, 200));
        game.Step(120);
        Assert.False(next.isDrop);
        Assert.Equal(Pod.RestY, Anchored(next).Y);
        Assert.True(next.SceneObject.Exists());
        // Only the first emptied pod is counted; the six peas popped on the way in add nothing.
        Assert.Equal(1, PeaCount.instance!.count);
    }

    /// <summary>
    /// A count falls due half a second after its entry and the pea lives for about one. Entered
    /// again at 0.3, it is due at 0.8 and runs; at 0.7 it would be due at 1.2, when the pea no
    /// longer exists.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 2)] // the second entry's count falls due while the pea is still flying
    [InlineData(0.7f, 1)] // due after the pea has gone: it never runs
    public void Entering_a_popped_pea_again_counts_again_only_while_its_first_count_is_pending(float later, int counted)
    {
        using var game = Open();
        var pod = PodOf(Pod.PeaType.Left);
        var pea = PeasOf(pod)[2];

        Slide(game, [pea]);
        // Slide has already used two frames, one for the press and one for the release, so they
        // are taken off the wait.
        game.Host.StepSeconds(later - 2 / 60f);
        Assert.True(pea.SceneObject.Exists());
        Slide(game, [pea]); // the finger finds it where it has flown to
        game.Host.StepSeconds(1.6f);

        Assert.False(pea.SceneObject.Exists());
        Assert.Equal(counted, pod.Index);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(Pod.PeaType.Left, 0.5f, -0.5f)]
    [InlineData(Pod.PeaType.Right, 1f, 0f)]
    public void A_popped_pea_flies_off_its_own_way_and_is_gone_after_a_second(Pod.PeaType side, float dx, float dy)
    {
        using var game = Open();
        var pea = PeasOf(PodOf(side))[0];
        var start = Anchored(pea);

        Slide(game, [pea]);
        Assert.True(pea.isMouse);
        Assert.True(pea.peaInner!.ActiveSelf, "the loose pea shows");
        game.Host.StepSeconds(0.5f);
        var moved = Anchored(pea) - start;
        float travelled = pea.moveSpeed * 0.5f;
        // The 15 percent margin takes in the frames that Slide itself ran, about 0.03 seconds on
        // top of the half second.
        Assert.InRange(moved.X, dx * travelled * 0.85f, dx * travelled * 1.15f);
        // For the right pod dy is 0, so both bounds become 0 and the pea must fly level.
        Assert.InRange(moved.Y, Math.Min(dy * travelled * 1.15f, 0), Math.Max(dy * travelled * 0.85f, 0));

        game.Host.StepSeconds(0.55f);
        Assert.False(pea.SceneObject.Exists());
    }

    [Fact]
    public void Without_the_counter_pods_are_still_replaced()
    {
        using var game = Open();
        PeaCount.instance!.SceneObject.Destroy();
        // The counter's instance is expected to be null only once a frame has run after the
        // destruction.
        game.Step();
        Assert.Null(PeaCount.instance);

        var pod = PodOf(Pod.PeaType.Left);
        Slide(game, PeasOf(pod));
        // The emptied pod must be removed even though there is no counter to record it.
        Assert.True(game.Host.StepUntil(() => !pod.SceneObject.Exists(), 300));
        Assert.Equal(2, Pods().Count);
        Assert.Contains(Pods(), p => p.peaType == Pod.PeaType.Left);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Values up to 5 are stored as written. Anything from 6 up starts the fall and stores 0, so 9
    /// behaves just like 6.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(5, 5, false)]
    [InlineData(6, 0, true)]
    [InlineData(9, 0, true)]
    public void Writing_the_index_past_five_sets_the_pod_moving_and_starts_again(int written, int stored, bool drops)
    {
        using var game = Open();
        var pod = PodOf(Pod.PeaType.Right);
        pod.Index = written;
        Assert.Equal(stored, pod.Index);
        Assert.Equal(drops, pod.isDrop);
    }

    [Fact]
    public void A_popped_pea_fades_away_over_the_end_of_its_flight_instead_of_blinking_out()
    {
        using var game = Open();
        var pea = PeasOf(PodOf(Pod.PeaType.Right))[2];
        // Collected before the pop and including inactive objects, because the loose pea's picture
        // is hidden until then.
        var pictures = pea.SceneObject.GetBehavioursInChildren<Image>(includeInactive: true);
        Slide(game, [pea]);
        var alphas = new List<float>();
        while (pea.SceneObject.Exists() && alphas.Count < 120)
        {
            // Records the most opaque visible picture before each step, so the last entry belongs
            // to the last frame in which the pea existed.
            alphas.Add(pictures.Where(p => p.SceneObject.ActiveInHierarchy).Max(p => p.color.A));
            game.Step();
        }
        Assert.True(alphas.Count > 50, "it flies for about a second");
        Assert.Equal(1f, alphas[0]);
        Assert.True(alphas[^1] < 0.1f, $"the last frame drawn shows it almost gone ({alphas[^1]:0.00}), not whole");
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1] + 1e-5f, "it only ever fades");
        // At least 15 frames, a quarter of a second, must be partly transparent, which rules out a
        // sudden cut.
        Assert.True(alphas.Count(a => a > 0.05f && a < 0.95f) >= 15, "the fade takes a good part of a second");
    }

    [Fact]
    public void Emptied_pods_are_kept_in_a_record_across_sessions()
    {
        Toys.Common.Sessions.Twice(SceneInfo.PEA, game =>
        {
            Slide(game, PeasOf(PodOf(Pod.PeaType.Left)));
            Assert.True(game.Host.StepUntil(() => PeaCount.instance!.count == 1, 300));
            game.Step();
            Assert.Equal(1, PeaCount.instance!.record!.Value);
            Assert.Equal("一共剥空 1 个", PeaCount.instance.record.label!.text);
        }, game =>
        {
            // The count on screen starts again at 0 in each session, while the record keeps the
            // total.
            Assert.Equal(0, PeaCount.instance!.count);
            Assert.Equal("一共剥空 1 个", PeaCount.instance.record!.label!.text);
        });
    }
}
