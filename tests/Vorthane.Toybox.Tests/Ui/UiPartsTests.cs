/*
 * Pins down the geometry and text settings that the UiParts helpers give. Build makes one element
 * per Placement, and the theory compares its world rectangle with corners worked out by hand on
 * the 1080 × 1920 canvas, with the origin at the bottom left. The last test checks the wrap
 * settings of labels from three different helpers.
 */
using System.Numerics;
using Vorthane.Engine;
using static Vorthane.UI.UiParts;

namespace Vorthane.Toybox.Tests.Ui;

public class UiPartsTests
{
    /// <summary>
    /// Must be as visible as the public theory that takes it as a parameter, or the class does not
    /// compile.
    /// </summary>
    public enum Placement { CornerButton, BottomList, CentredPicture, BottomSliderPivotCentre, StretchedWithMargin, TopBand }

    /// <summary>Builds one element on the 1080 × 1920 canvas, as the shell and the toys do.</summary>
    private static SceneObject Build(Placement placement, Transform canvas) => placement switch
    {
        Placement.CornerButton => Element("e", canvas, TopRight, new Vector2(-40, -70), new Vector2(120, 120)),
        Placement.BottomList => Element("e", canvas, Bottom, new Vector2(0, 60), new Vector2(900, 440)),
        Placement.CentredPicture => Element("e", canvas, Centre, new Vector2(0, 120), new Vector2(640, 640)),
        Placement.BottomSliderPivotCentre => Element("e", canvas, Bottom, new Vector2(0, 170), new Vector2(760, 40), pivot: Centre),
        Placement.StretchedWithMargin => Stretched("e", canvas, margin: 16),
        Placement.TopBand => Span("e", canvas, TopLeft, TopRight, Vector2.Zero, new Vector2(-40, 100), pivot: Top),
        _ => throw new ArgumentOutOfRangeException(nameof(placement)),
    };

    /// <summary>
    /// Without a pivot argument, the anchor is the pivot too: the corner button's top right is
    /// (1080 - 40, 1920 - 70) = (1040, 1850), and 120 less gives (920, 1730). The slider's centre
    /// pivot puts its middle, not its lower edge, at 170, so it spans 150 to 190. The top band is
    /// 40 narrower than the canvas, from 20 to 1060.
    /// </summary>
    [Theory]
    [InlineData(Placement.CornerButton, 920, 1730, 1040, 1850)]
    [InlineData(Placement.BottomList, 90, 60, 990, 500)]
    [InlineData(Placement.CentredPicture, 220, 760, 860, 1400)]
    [InlineData(Placement.BottomSliderPivotCentre, 160, 150, 920, 190)]
    [InlineData(Placement.StretchedWithMargin, 16, 16, 1064, 1904)]
    [InlineData(Placement.TopBand, 20, 1820, 1060, 1920)]
    public void An_element_lands_where_its_anchor_position_and_size_say(Placement placement, float minX, float minY, float maxX, float maxY)
    {
        using var stage = new UiStage();
        var element = Build(placement, stage.Canvas);
        stage.Step();
        var rect = element.RectTransform!.WorldRect;
        Assert.Equal(new Vector2(minX, minY), rect.Min);
        Assert.Equal(new Vector2(maxX, maxY), rect.Max);
    }

    [Fact]
    public void Every_label_the_helper_makes_wraps_at_its_width_and_keeps_every_line()
    {
        using var stage = new UiStage();
        var canvas = stage.Canvas;
        // Fifteen full-width characters at size 30 need about 450 units, far over the 200 given.
        // The button's label is found through its child named Text, so that name matters here.
        var labels = new[]
        {
            Label(Element("plain", canvas, Centre, Vector2.Zero, new Vector2(200, 40)), "一行放不下的很长很长的一段文字", 30, Ink),
            Label("placed", canvas, Top, Vector2.Zero, new Vector2(200, 40), "一行放不下的很长很长的一段文字", 30, Ink),
            Button("button", canvas, Bottom, Vector2.Zero, new Vector2(200, 40), "一行放不下的很长很长的一段文字", Accent).SceneObject.Transform.Find("Text")!.SceneObject.GetBehaviour<Text>()!,
        };
        // Wrapping keeps the text inside its width, and vertical overflow keeps lines that no
        // longer fit the height of 40 from being cut.
        Assert.All(labels, l => Assert.Equal((HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow), (l.horizontalOverflow, l.verticalOverflow)));
    }
}
