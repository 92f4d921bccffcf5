/*
 * Exercises UITool's on-screen texts, images, slider helper and typing routines. Much of UITool is
 * static state that outlives a call: t holds the current tip, time is a countdown shared by the
 * tip and the hurt text, and isDisplay tells whether typing ended with a match. A tip only rises
 * and ages when UpdateTextPosition is hooked to the driver's frame, so tests set that hook before
 * stepping. One step is a sixtieth of a second.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Ui;

public class UIToolTests
{
    /// <summary>
    /// Finds the tip by object name, or null when there is none, without going through UITool.t.
    /// </summary>
    private static SceneObject? Tip() => SceneObject.Find("TipText");

    [Fact]
    public void A_tip_shows_cyan_at_the_canvas_centre_and_a_second_one_is_dropped()
    {
        using var stage = new UiStage();
        UITool.ShowTipText("first");
        UITool.ShowTipText("second");
        stage.Step();

        var tips = stage.Scene.FindBehaviours<Text>().Where(t => t.Name == "TipText").ToList();
        var tip = Assert.Single(tips);
        Assert.Same(UITool.t, tip);
        Assert.Equal("first", tip.text);
        Assert.Equal(new Color(0, 1, 1, 1), tip.color);
        Assert.Equal(45, tip.fontSize);
        Assert.Equal("Arial", tip.font);
        Assert.True(tip.resizeTextForBestFit);
        Assert.Equal(HorizontalWrapMode.Overflow, tip.horizontalOverflow);
        Assert.Equal(VerticalWrapMode.Overflow, tip.verticalOverflow);
        Assert.Equal(TextAnchor.MiddleCenter, tip.alignment);
        Assert.Same(stage.Canvas, tip.Transform.Parent);
        Assert.Equal(Vector2.Zero, tip.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector3(540, 960, 0), tip.Transform.Position); // the centre of the 1080 × 1920 screen
    }

    [Fact]
    public void With_a_rise_each_frame_the_tip_lives_two_seconds_a_unit_a_frame_up_and_fades_out_at_the_end()
    {
        using var stage = new UiStage();
        // This hook is what moves and ages the tip. The countdown runs from 5.0 to 0 in 120
        // frames, which is 5 / 120, or about 0.042 a frame.
        stage.Driver.onFrame = UITool.UpdateTextPosition;
        UITool.ShowTipText("广告还没有准备好哦...");
        var tip = UITool.t!;

        stage.Step(60);
        Assert.Equal(60f, tip.RectTransform.AnchoredPosition.Y, 2);
        Assert.Equal(1f, tip.tint.A, 3);
        // Asked halfway through the first tip's life: the new text is thrown away, not queued.
        UITool.ShowTipText("dropped");
        Assert.Same(tip, UITool.t);

        stage.Step(45); // 1.75 s: half way through the fade
        Assert.InRange(tip.tint.A, 0.45f, 0.55f);
        // The fade works on tint, and the plate behind the text must follow it; the text's own
        // color keeps its full alpha.
        Assert.Equal(tip.tint.A, tip.SceneObject.GetBehaviour<Image>()!.tint.A, 3);
        Assert.Equal(new Color(0, 1, 1, 1), tip.color);

        stage.Step(14);
        Assert.True(tip.Exists(), "still there a frame before two seconds");
        stage.Step();
        Assert.False(tip.Exists(), "gone at two seconds");
        // The reference still answers after the tip is destroyed, so its last position can be
        // read: 120 frames at one unit each.
        Assert.Equal(120f, tip.RectTransform.AnchoredPosition.Y, 1);
        // The countdown is back at its full value once the tip goes, ready for the next one.
        Assert.Equal(5.0f, UITool.time);

        UITool.ShowTipText("next");
        Assert.True(UITool.t.Exists());
        Assert.Equal("next", UITool.t!.text);
    }

    [Theory]
    [InlineData(255, 255, 255)] // the white cards
    [InlineData(255, 200, 180)] // the menu's pink
    [InlineData(74, 52, 92)]    // the menu's ink
    public void The_cyan_tip_sits_on_a_plate_that_makes_it_readable_on_the_menus_colours(byte r, byte g, byte b)
    {
        using var stage = new UiStage();
        UITool.ShowTipText("广告还没有准备好哦...");
        var tip = UITool.t!;
        var plate = tip.SceneObject.GetBehaviour<Image>()!;
        // Behaviours on one object draw in list order, so the plate has to come before the text or
        // it would cover it.
        Assert.True(tip.SceneObject.Behaviours.ToList().IndexOf(plate) < tip.SceneObject.Behaviours.ToList().IndexOf(tip), "the plate is drawn under the text");
        Assert.False(plate.raycastTarget);
        var size = tip.RectTransform.SizeDelta;
        // The line is nine full-width characters and three dots, so a width above 11 draw sizes
        // leaves room for it.
        Assert.True(size.X > 11 * UITool.TipDrawSize && size.Y > UITool.TipDrawSize, $"the plate holds the whole line: {size}");

        var under = Color.FromBytes(r, g, b);
        var a = plate.color.A;
        // Ordinary alpha blending of the plate over the menu colour. For example, a black plate at
        // alpha 0.8 over white would be seen as a grey of 0.2.
        var seen = new Color(plate.color.R * a + under.R * (1 - a), plate.color.G * a + under.G * (1 - a), plate.color.B * a + under.B * (1 - a), 1);
        // Cyan has a luminance of 0.7874, so a ratio of 4.5 needs a blended background of at most
        // 0.8374 / 4.5 - 0.05, about 0.136.
        Assert.True(Contrast(tip.color, seen) >= 4.5, $"contrast {Contrast(tip.color, seen):0.00}:1");
    }

    /// <summary>
    /// Contrast ratio of two opaque colours, from 1 for equal ones to 1.05 / 0.05 = 21 for black
    /// and white. Alpha is ignored, so blend first; the order of the arguments does not matter.
    /// </summary>
    private static double Contrast(Color x, Color y)
    {
        // Undoes the sRGB curve, since luminance has to be summed from linear light.
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double l1 = Luminance(x), l2 = Luminance(y);
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    [Fact]
    public void Without_the_rise_a_tip_stays_and_blocks_others_until_its_scene_goes()
    {
        using var stage = new UiStage();
        UITool.ShowTipText("stays");
        // Five seconds, well past a tip's usual two. No frame hook is set, so the countdown never
        // moves and the tip keeps its place.
        stage.Step(300);
        UITool.ShowTipText("blocked");
        Assert.Equal("stays", UITool.t!.text);

        stage.Load(UiStage.WithCanvas);
        Assert.False(UITool.t.Exists());
        UITool.ShowTipText("after the load");
        Assert.Equal("after the load", UITool.t!.text);
    }

    [Fact]
    public void A_tip_removed_by_a_scene_load_leaves_the_countdown_where_it_was()
    {
        using var stage = new UiStage();
        stage.Driver.onFrame = UITool.UpdateTextPosition;
        UITool.ShowTipText("one");
        var first = UITool.t!;
        stage.Step(20);
        stage.Load(UiStage.WithCanvas); // the frame of the load is the 21st step
        Assert.False(first.Exists());
        // The frame inside the load still moved the tip, so 20 + 1 steps give 21 units.
        Assert.Equal(21f, first.RectTransform.AnchoredPosition.Y, 2);
        float left = UITool.time;
        // 21 of 120 frames are used up, so about 5 - 21 / 24 = 4.125 is left.
        Assert.True(left < 4.2f && left > 4.0f, $"{left}");

        // Hooked again so that the update does run on the next five frames; the countdown then
        // stands still because there is no tip, not because nobody called it.
        stage.Driver.onFrame = UITool.UpdateTextPosition;
        stage.Step(5);
        Assert.Equal(left, UITool.time); // no tip, no countdown

        UITool.ShowTipText("two");
        var tip = UITool.t!;
        // The new tip inherits the remaining time: 120 - 21 = 99 frames, so it is alive after 98
        // and gone after one more.
        stage.Step(98);
        Assert.True(tip.Exists());
        stage.Step();
        Assert.False(tip.Exists(), "only the 99 steps that were left");
        Assert.Equal(99f, tip.RectTransform.AnchoredPosition.Y, 1);
        Assert.Equal(5.0f, UITool.time);
    }

    [Fact]
    public void The_placed_tip_goes_at_the_target_world_position_plus_offsets_in_its_colour()
    {
        using var stage = new UiStage();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(2, 3, 0);
        UITool.ShowTipText("hit", 80, Color.Red, target.Transform, 10, 20);
        // The world position is used as canvas units as it stands, with no camera conversion: (2,
        // 3) plus (10, 20). CreateWorldToScreenPointText does convert.
        Assert.Equal(new Vector2(12, 23), UITool.t!.RectTransform.AnchoredPosition);
        Assert.Equal(Color.Red, UITool.t.color);
        Assert.Equal(45, UITool.t.fontSize);
    }

    [Fact]
    public void Hurt_text_rises_twice_as_fast_as_the_tip_on_the_shared_countdown()
    {
        using var stage = new UiStage();
        stage.Step(); // a frame's time for the rise
        var label = UITool.TextControl(new Vector2(0, 100), "-5")!;
        // Little enough to last just three calls: the label is still there to measure after two,
        // and the third runs the countdown out.
        UITool.time = 0.1f;
        UITool.HurtText(label);
        UITool.HurtText(label);
        // Two calls at two units each lift the label from 100 to 104.
        Assert.Equal(104f, label.RectTransform.AnchoredPosition.Y, 3);
        UITool.HurtText(label);
        // The label is only checked after a frame has run, so that its destruction can take
        // effect.
        stage.Step();
        Assert.False(label.Exists());
        Assert.Equal(5.0f, UITool.time);
    }

    [Fact]
    public void The_pop_up_text_is_red_centred_and_logged_as_a_warning()
    {
        using var stage = new UiStage();
        var label = UITool.TextControl(new Vector2(-100, 200), "注意")!;
        Assert.Equal("PopUpText", label.Name);
        Assert.True(stage.Log.Contains("PopUpText", LogLevel.Warning));
        Assert.Equal(Color.Red, label.color);
        Assert.Equal(40, label.fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, label.alignment);
        Assert.Equal(new Vector2(-100, 200), label.RectTransform.AnchoredPosition);
        Assert.Same(stage.Canvas, label.Transform.Parent);
    }

    [Fact]
    public void Labels_and_images_go_where_their_world_object_shows_on_screen()
    {
        using var stage = new UiStage();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(1, 2, 0); // the camera shows 10 units over 1920 pixels
        var label = UITool.CreateWorldToScreenPointText("Over", 30, Color.Blue, target.Transform, 5, -5)!;
        // One world unit is 1920 / 10 = 192 pixels from the screen centre, so (1, 2) shows at
        // (732, 1344), and the offsets (5, -5) are added in pixels.
        Assert.Equal(540 + 192 + 5, label.Transform.Position.X, 2);
        Assert.Equal(960 + 384 - 5, label.Transform.Position.Y, 2);
        Assert.Equal(30, label.fontSize);

        var image = UITool.CreateWorldToScreenPointImage("Mark", null, new Vector2(64, 32), target.Transform, 0, 0)!;
        Assert.Equal(new Vector2(64, 32), image.RectTransform.SizeDelta);
        Assert.Equal(540 + 192, image.Transform.Position.X, 2);

        // Takes a world point and moves an existing element: (-1, 0) shows at (348, 960), and the
        // offset lifts it to 970.
        UITool.UpdateScreenPos(image.Transform, new Vector2(-1, 0), 0, 10);
        Assert.Equal(new Vector3(540 - 192, 970, 0), image.Transform.Position);
    }

    [Fact]
    public void Without_a_main_canvas_nothing_is_made_and_an_error_line_says_so()
    {
        using var stage = new UiStage(UiStage.WithoutCanvas);
        UITool.ShowTipText("nowhere");
        Assert.Null(UITool.t);
        Assert.Null(UITool.TextControl(Vector2.Zero, "x"));
        // One error line from each of the two calls; neither may fail silently.
        Assert.Equal(2, stage.Log.Count("\"MainCanvas\"", LogLevel.Error));
        Assert.Null(Tip());
    }

    [Fact]
    public void Is_touch_ui_needs_a_finger_on_a_ui_element()
    {
        using var stage = new UiStage();
        var panel = SceneObject.CreateUi("Panel", stage.Canvas);
        panel.AddBehaviour<Image>();
        panel.RectTransform!.SizeDelta = new Vector2(200, 200);
        Assert.False(UITool.IsTouchUI());

        stage.Input.Press(new Vector2(540, 960));
        stage.Step();
        Assert.True(UITool.IsTouchUI());
        // The finger stays down and only moves off the 200 × 200 panel, so the answer depends on
        // what is under it, not just on a touch being present.
        stage.Input.MoveTo(new Vector2(100, 100));
        stage.Step();
        Assert.False(UITool.IsTouchUI());
    }

    [Fact]
    public void Slider_value_control_takes_the_amount_off_within_range()
    {
        using var stage = new UiStage();
        var slider = SceneObject.CreateUi("S").AddBehaviour<Slider>();
        slider.maxValue = 10;
        slider.value = 7;
        UITool.SliderValueControl(slider, 3);
        Assert.Equal(4f, slider.value);
        // 4 - 9 would be -5, and the slider holds it at its minimum of 0.
        UITool.SliderValueControl(slider, 9);
        Assert.Equal(0f, slider.value);
    }

    // ---- typing ----

    public static TheoryData<string, string, string, int, bool, int> Typings => new()
    {
        // case, label at start, content, count, raised, frames until done
        { "types onto an empty label", "", "abc", 0, true, 3 },
        { "appends to what is there, so the comparison fails", "x", "abc", 0, false, 3 },
        { "count 1 replaces the text at once", "x", "abc", 1, true, 0 },
        { "empty content on an empty label is done at once", "", "", 0, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Typings))]
    public void Gradual_show_reveals_the_content_and_raises_only_when_the_label_shows_exactly_it(string why, string start, string content, int count, bool raised, int waits)
    {
        using var stage = new UiStage();
        var label = SceneObject.CreateUi("Label", stage.Canvas).AddBehaviour<Text>();
        label.text = start;
        var heard = new List<int>();
        var callBack = new IntEvent();
        callBack.AddListener(heard.Add);
        // Set to true beforehand so that the routine's own clearing of it shows.
        UITool.isDisplay = true;

        // Starting the routine runs it up to its first wait, so the first character, or the whole
        // result when there is no wait, is there without a step.
        stage.Driver.StartRoutine(UITool.GradualShowTxt(content, label, 42, callBack, count, speed: 0.1f));
        if (waits == 0)
        {
            Assert.True(heard.Count == 1 == raised, why);
        }
        else
        {
            Assert.Equal(start + content[..1], label.text);
            Assert.False(UITool.isDisplay, "cleared when the routine starts");
            // Half a tenth more than the waits need, so rounding in the frame times cannot leave
            // the last one pending. Three characters take 0.35 s.
            stage.StepSeconds(0.1f * waits + 0.05f);
        }
        // The listener must hear the very number passed in, once, or nothing at all.
        Assert.Equal(raised ? [42] : [], heard);
        Assert.Equal(raised, UITool.isDisplay);
        Assert.Equal(count == 1 ? content : start + content, label.text);
        // Completion is logged at error level, so an error entry here marks success.
        Assert.Equal(raised ? 1 : 0, stage.Log.Count("showed", LogLevel.Error));
    }

    [Fact]
    public void Gradual_show_bool_waits_after_each_character_and_leaves_is_display_alone_at_the_start()
    {
        using var stage = new UiStage();
        var label = SceneObject.CreateUi("Label", stage.Canvas).AddBehaviour<Text>();
        var heard = new List<bool>();
        var callBack = new BoolEvent();
        callBack.AddListener(heard.Add);
        UITool.isDisplay = true;

        stage.Driver.StartRoutine(UITool.GradualShowTxtBool("你好", label, callBack, speed: 0.5f));
        Assert.True(UITool.isDisplay, "not reset at the start");
        Assert.Equal("你", label.text);
        // The second character appears after the first wait, but the callback needs the wait after
        // it too, one full second in all.
        stage.StepSeconds(0.5f);
        Assert.Equal("你好", label.text);
        Assert.Empty(heard);
        stage.StepSeconds(0.5f);
        Assert.Equal([true], heard);

        label.text = "!";
        // The same mismatch as in the other routine: "!ab" is not "ab", so isDisplay ends false
        // and heard keeps its single entry from the first run.
        stage.Driver.StartRoutine(UITool.GradualShowTxtBool("ab", label, callBack, speed: 0.1f));
        stage.StepSeconds(0.3f);
        Assert.Equal("!ab", label.text);
        Assert.False(UITool.isDisplay);
        Assert.Single(heard);
    }
}

/// <summary>
/// Shorthand that passes to stage.Host, so timed waits read like stage.Step.
/// </summary>
internal static class HostExtensions
{
    public static void StepSeconds(this UiStage stage, float seconds) => stage.Host.StepSeconds(seconds);
}
