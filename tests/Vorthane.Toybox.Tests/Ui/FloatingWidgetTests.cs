/*
 * Checks the floating widgets `FText`, `FBar` and `FSlider` on a bare `UiStage`, which supplies
 * the canvas, the scene and the log. Each test makes a widget through its static create method and
 * steps frames to see it move, fill or go. A timed text or a bar that is still alive is handed
 * back by the next create, while each health bar is a new one. Templates are registered globally,
 * so a test that swaps one must put the defaults back in `finally`.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Ui;

public class FloatingWidgetTests
{
    // ---- FText ----

    [Fact]
    public void A_timed_text_of_ten_rises_a_unit_a_frame_for_200_frames_then_goes()
    {
        using var stage = new UiStage();
        var f = FText.Create("已读取存档", Color.Red, 10, 45, 0, 0)!;
        Assert.Equal("已读取存档", f.txt!.text);
        Assert.Equal(Color.Red, f.txt.color);
        Assert.Equal(45, f.txt.fontSize);
        Assert.Same(stage.Canvas, f.Transform.Parent);
        Assert.True(stage.Log.Contains("*****创建特定时间自动消失的FText*****"));

        // A time of 10 lasts 200 frames, that is 20 frames for each unit. Checking after 199 and
        // again after 200 pins the end to the exact frame.
        stage.Step(199);
        Assert.True(f.Exists());
        Assert.Equal(199f, f.txt.RectTransform.AnchoredPosition.Y, 3);
        stage.Step();
        Assert.False(f.Exists());
        Assert.Equal(200f, f.txt.RectTransform.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Two_timed_texts_in_a_row_reuse_one_widget_with_the_second_text_and_a_fresh_countdown()
    {
        using var stage = new UiStage();
        var first = FText.Create("path", Color.Red, 10, 45, 0, 0)!;
        // Fifty frames are used up before the second create. Without a fresh countdown the widget
        // would go 150 frames later, not 200.
        stage.Step(50);
        var second = FText.Create("loaded", Color.Red, 10, 45, 30, -40)!;
        Assert.Same(first, second);
        Assert.Equal("loaded", second.txt!.text);
        Assert.Equal(new Vector2(30, -40), second.txt.RectTransform.AnchoredPosition);
        Assert.Single(stage.Scene.FindBehaviours<FText>());
        stage.Step(199);
        Assert.True(second.Exists());
        stage.Step();
        Assert.False(second.Exists());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_timed_text_with_no_time_goes_on_its_next_frame_without_moving(float time)
    {
        using var stage = new UiStage();
        var f = FText.Create("gone", Color.White, time, 45, 0, 10)!;
        stage.Step();
        Assert.False(f.Exists());
        // The height is still the 10 it was created with, so the time is checked before the text
        // rises.
        Assert.Equal(10f, f.txt!.RectTransform.AnchoredPosition.Y);

        // A widget that has gone must not be handed back for reuse, so this create has to build
        // another.
        var fresh = FText.Create("again", Color.White, 1, 45, 0, 0)!;
        Assert.NotSame(f, fresh);
        Assert.True(fresh.Exists());
    }

    [Fact]
    public void A_following_text_stays_over_its_target_on_screen()
    {
        using var stage = new UiStage();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(1, 1, 0);
        var f = FText.Create("跟随", target.Transform, Color.Yellow, 30, 0, 50)!;
        Assert.True(f.isUpdatePos);
        Assert.Equal(50f, f.yOffse);
        Assert.True(stage.Log.Contains("*****创建动态更新位置的FText*****"));
        // The view's centre is (540, 960) and a world unit is 192 pixels, so a target at (1, 1)
        // gives (732, 1152), and the offset of 50 lifts the text to 1202.
        Assert.Equal(new Vector3(540 + 192, 960 + 192 + 50, 0), f.Transform.Position);

        target.Transform.Position = new Vector3(-2, 0, 0);
        stage.Step();
        Assert.Equal(new Vector3(540 - 384, 960 + 50, 0), f.Transform.Position);
        stage.Step(400);
        Assert.True(f.Exists(), "a following text stays until its scene goes");
    }

    [Fact]
    public void Without_its_template_no_text_is_made_and_no_exception_escapes()
    {
        using var stage = new UiStage();
        Resources.RegisterTemplate(FText.TemplatePath, () => SceneObject.CreateUi("not a text"));
        try
        {
            Assert.Null(FText.Create("x", Color.Red, 10, 45, 0, 0));
            Assert.True(stage.Log.Contains(FText.TemplatePath, LogLevel.Error));
        }
        finally { UIToolTemplates.Register(); }
    }

    // ---- FBar ----

    [Fact]
    public void A_bar_fills_by_its_speed_each_frame_and_finishes_exactly_once_before_it_goes()
    {
        using var stage = new UiStage();
        var bar = FBar.Create(0.25f, "加载中")!;
        Assert.Equal("加载中", bar.barTxt!.text);
        int finished = 0;
        bool aliveInCallback = false;
        bar.onFbarFinished = () => { finished++; aliveInCallback = bar.Exists(); };

        // Four frames of 0.25 fill the bar to exactly 1, yet it finishes on the fifth, which finds
        // it full. The callback runs while the bar still exists.
        stage.Step(4);
        Assert.Equal(1f, bar.fbar!.size);
        Assert.False(bar.isFinished);
        stage.Step();
        Assert.True(bar.isFinished);
        Assert.Equal(1, finished);
        Assert.True(aliveInCallback);
        Assert.False(bar.Exists());
        Assert.Equal(1, stage.Log.Count("完成", LogLevel.Info));
        stage.Step(5);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_bar_with_no_speed_never_finishes_and_a_second_create_goes_on_from_where_it_is()
    {
        using var stage = new UiStage();
        var bar = FBar.Create(0.1f, "one")!;
        stage.Step(3);
        var same = FBar.Create(0, "two")!;
        Assert.Same(bar, same);
        Assert.Equal("two", same.barTxt!.text);
        float size = same.fbar!.size;
        // Three frames of 0.1 give 0.3. The second create replaced the text and the speed but kept
        // this size, and a speed of 0 holds it there.
        Assert.Equal(0.3f, size, 4);
        stage.Step(300);
        Assert.False(same.isFinished);
        Assert.Equal(size, same.fbar.size);
    }

    [Fact]
    public void A_bar_whose_template_starts_full_finishes_on_its_first_frame()
    {
        using var stage = new UiStage();
        Resources.RegisterTemplate(FBar.TemplatePath, () =>
        {
            var o = UIToolTemplates.BuildFBar();
            o.GetBehaviour<Scrollbar>()!.size = 1;
            return o;
        });
        try
        {
            var bar = FBar.Create(0.01f, "full")!;
            // With the size already at 1, the first frame finishes the bar however slow its speed
            // is.
            stage.Step();
            Assert.True(bar.isFinished);
            Assert.False(bar.Exists());
        }
        finally { UIToolTemplates.Register(); }
    }

    // ---- FSlider ----

    [Fact]
    public void A_health_bar_goes_when_its_value_drops_to_zero_but_only_from_its_first_frame()
    {
        using var stage = new UiStage();
        var target = new SceneObject("Enemy");
        target.Transform.Position = new Vector3(0, -1, 0);
        var early = FSlider.CreateBloodSlider(target.Transform, 0, 40)!;
        Assert.True(stage.Log.Contains("创建血条*****************"));
        // The target one unit below the centre gives 960 - 192 = 768, and the offset of 40 makes
        // 808.
        Assert.Equal(new Vector3(540, 960 - 192 + 40, 0), early.Transform.Position);
        Assert.Same(stage.Canvas, early.Transform.Parent);
        early.ReduceValue(500); // before the first frame: nothing listens yet
        stage.Step();
        Assert.True(early.Exists());
        // The value did drop to zero, but the bar starts to listen on its first frame, so the
        // earlier change does not remove it.
        Assert.Equal(0f, early.slider!.value);

        var bar = FSlider.CreateBloodSlider(target.Transform, 0, 0)!;
        Assert.NotSame(early, bar);
        bar.InitValue(30);
        Assert.True(stage.Log.Contains("传过来的数据*************血量:</color><color=yellow>30"));
        stage.Step();
        bar.ReduceValue(10);
        bar.AddValue(100); // kept within the maximum of 30
        Assert.Equal(30f, bar.slider!.value);
        // The value goes 30, 20, back to 30 because the maximum caps the sum of 120, and then to
        // 1, where the bar still lives. Taking 5 more brings it to zero and it goes.
        bar.ReduceValue(29);
        stage.Step();
        Assert.True(bar.Exists());
        bar.ReduceValue(5);
        stage.Step();
        Assert.False(bar.Exists());
    }
}
