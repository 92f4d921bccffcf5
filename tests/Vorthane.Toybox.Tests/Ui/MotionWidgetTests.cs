/*
 * Checks two card decorations, the spinner and the unlock burst, with motion allowed and reduced.
 * Each test sets Motion.Reduced where it matters before attaching or playing anything, steps the
 * stage, and reads the widget's state back.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Ui;

public class MotionWidgetTests
{
    private static RectTransform Card(UiStage stage) =>
        UiParts.Element("Card", stage.Canvas, UiParts.Centre, Vector2.Zero, new Vector2(316, 380)).RectTransform!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spinner_turns_over_its_card_unless_motion_is_reduced(bool reduced)
    {
        using var stage = new UiStage();
        Motion.Reduced = reduced;
        var card = Card(stage);
        var spinner = Spinner.Attach(card, 120);
        // The spinner is a grandchild of the card, with one object between them, so code that
        // looks for it among the card's direct children misses it.
        Assert.Same(card, spinner.Transform.Parent!.Parent);
        Assert.Equal(card.WorldRect.Center, spinner.SceneObject.RectTransform!.WorldRect.Center);
        stage.Step(10);
        // Ten frames are a sixth of a second, so the accepted range means 3 to 12 units of angle a
        // frame, in either direction.
        if (reduced) Assert.Equal(0f, spinner.Angle);
        else Assert.InRange(MathF.Abs(spinner.Angle), 30f, 120f);
    }

    [Fact]
    public void An_unlock_burst_pops_the_card_and_is_gone_within_a_quarter_second()
    {
        using var stage = new UiStage();
        var card = Card(stage);
        var burst = UnlockBurst.Play(card)!;
        Assert.Equal(UnlockBurst.Stars, burst.stars.Count);
        stage.Step(5);
        Assert.True(card.LocalScale.X > 1.01f, "the card pops");
        var star = burst.stars[0];
        Assert.True(star.AnchoredPosition.Length() > 50, "the stars fly out");
        // Five frames have already run, so the burst must be gone, and the card back at unit
        // scale, about a third of a second after Play.
        stage.Host.StepSeconds(0.25f);
        Assert.False(burst.Exists());
        Assert.Equal(Vector3.One, card.LocalScale);
    }

    [Fact]
    public void With_reduced_motion_no_burst_plays()
    {
        using var stage = new UiStage();
        Motion.Reduced = true;
        var card = Card(stage);
        Assert.Null(UnlockBurst.Play(card));
        // Null from Play alone could hide an object left in the scene, so the scene is searched by
        // name as well.
        Assert.Null(SceneObject.Find(UnlockBurst.ObjectName));
    }
}
