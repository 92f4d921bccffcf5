/*
 * Checks the static helpers of BasicTool: time texts, chance draws, rotation, pointer rays, a
 * folder dialog and the native structures behind it. The pure helpers are called directly with
 * worked inputs, while those that need a random source, transforms, input or the log run inside a
 * Stage that the test disposes. Pointer tests follow a strict order: set the input, step the stage
 * one frame, then call the helper, because the helper reacts to the pointer's state in the current
 * frame. Log lines serve as evidence of what a ray struck, separately from whether the callback
 * ran.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toybox.Tests.Tool;

public class BasicToolTests
{
    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s. Without the hour field the hours fold into the minutes, giving
    /// 62:05. Each field keeps two digits, so 6000 s, which is 100 minutes, shows 00:00, and the
    /// 100 hours in 360065 s show as 00. Fractions are cut, not rounded: 59.99 gives 59. A negative
    /// time is formatted from its size, with one minus sign in front.
    /// </summary>
    [Theory]
    [InlineData(3725f, true, "01:02:05")]
    [InlineData(3725f, false, "62:05")]
    [InlineData(-5.5f, false, "-00:05")]
    [InlineData(6000f, false, "00:00")]
    [InlineData(0f, false, "00:00")]
    [InlineData(0f, true, "00:00:00")]
    [InlineData(59.99f, false, "00:59")]
    [InlineData(360065f, true, "00:01:05")]
    [InlineData(-3725f, true, "-01:02:05")]
    public void Time_texts_keep_the_last_two_digits_of_each_number(float seconds, bool enableHour, string expected) =>
        Assert.Equal(expected, BasicTool.GetTimeString(seconds, enableHour));

    /// <summary>
    /// Days, hours and minutes are written without separators, and a part that is zero is left out:
    /// two days and 120 s give day:2min:2. Leftover seconds are dropped, so the 61 s in the first
    /// case become min:1 and 59 s alone give no text. Negative spans give no text either, even when
    /// longer than a day.
    /// </summary>
    [Theory]
    [InlineData(86400f + 3600f + 61f, "day:1hour:1min:1")]
    [InlineData(59f, "")]
    [InlineData(7200f, "hour:2")]
    [InlineData(86400f, "day:1")]
    [InlineData(2 * 86400f + 120f, "day:2min:2")]
    [InlineData(-100f, "")]
    [InlineData(-90000f, "")]
    public void Date_time_texts_name_only_the_parts_there_are(float seconds, string expected) =>
        Assert.Equal(expected, BasicTool.GetDateTimeString(seconds));

    [Fact]
    public void Chance_draws_zero_to_ninety_nine_and_wins_at_or_below_the_number()
    {
        using var stage = new Stage(); // a seeded random source
        // Counts the wins in 10000 draws, so one percent of chance is worth about 100 wins in the
        // checks below.
        int Wins(int number) => Enumerable.Range(0, 10000).Count(_ => BasicTool.GetProbability(number));

        // A draw is a whole number from 0 to 99 and wins when it is at or below the argument.
        // Nothing is at or below -1, and everything is at or below 99, so these three counts are
        // exact.
        Assert.Equal(0, Wins(-1));
        Assert.Equal(10000, Wins(99));
        Assert.Equal(10000, Wins(150));
        Assert.InRange(Wins(0), 60, 140);        // one in a hundred
        Assert.InRange(10000 - Wins(98), 60, 140); // only a drawn 99 loses
        // 49 covers the fifty draws 0 to 49, so about 5000 wins are expected. The standard
        // deviation is 50, which makes the band four deviations wide on either side.
        Assert.InRange(Wins(49), 4800, 5200);
    }

    /// <summary>
    /// 15,000,000 ticks of 100 ns make 1.5 s.
    /// </summary>
    [Fact]
    public void A_time_span_counts_ticks_of_a_hundred_nanoseconds() =>
        Assert.Equal(System.TimeSpan.FromSeconds(1.5), BasicTool.TimeSpan(15_000_000));

    [Fact]
    public void Rotating_round_a_centre_turns_the_offset_about_the_axis()
    {
        // The offset from the centre is (1, 0, 0). A quarter turn about Z makes it (0, 1, 0), and
        // adding the centre back gives (2, 2, 0).
        AssertNear(new Vector3(2, 2, 0), BasicTool.RotateRound(new Vector3(3, 1, 0), new Vector3(2, 1, 0), Vector3.UnitZ, 90));
        // The axis is five units long, yet the point keeps its distance of 1: the length of the
        // axis must not scale the result.
        AssertNear(new Vector3(1, 0, 0), BasicTool.RotateRound(new Vector3(0, 0, 1), Vector3.Zero, new Vector3(0, 5, 0), 90));
        // A zero axis has no direction to turn about, so the point comes back unchanged instead of
        // as NaN.
        AssertNear(new Vector3(3, 1, 0), BasicTool.RotateRound(new Vector3(3, 1, 0), Vector3.Zero, Vector3.Zero, 90));
    }

    /// <summary>
    /// Angles past the half turn must come back negative, -179.5 and not 180.5, while exactly 180
    /// keeps its plus sign. The comparison is exact, so the rounding to a tenth has to remove the
    /// noise of the trip through the transform.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(0f, 0f, -30f)]
    [InlineData(0f, 0f, -179.5f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(20f, -45f, 12.3f)]
    [InlineData(-60f, 100f, -0.1f)]
    public void Inspector_angles_read_back_what_was_written_signed_to_a_tenth(float x, float y, float z)
    {
        using var stage = new Stage();
        var t = new SceneObject("hinge").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Assert.Equal(new Vector3(x, y, z), BasicTool.GetInspectorRotationValue(t));
    }

    [Fact]
    public void Inspector_angles_are_rounded_so_steps_under_half_a_tenth_make_no_progress()
    {
        using var stage = new Stage();
        var t = new SceneObject("hinge").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 12.34f);
        Assert.Equal(12.3f, BasicTool.GetInspectorRotationValue(t).Z);

        // Each pass reads 12.3, writes 12.26 and reads 12.3 again, so the loop stands still.
        // Without the rounding, ten passes would have taken off 0.4 degrees. Code that turns
        // something by reading this value back must use steps larger than half a tenth.
        for (int frame = 0; frame < 10; frame++)
        {
            var angles = BasicTool.GetInspectorRotationValue(t);
            t.LocalEulerAngles = angles with { Z = angles.Z - 0.04f };
        }
        Assert.Equal(12.3f, BasicTool.GetInspectorRotationValue(t).Z);
    }

    [Fact]
    public void A_2d_ray_acts_only_in_the_frame_the_pointer_goes_down_and_calls_back_for_the_tag()
    {
        using var stage = new Stage(_ =>
        {
            // The crate lies between the first press point and the wall, so a ray going up from
            // below meets the crate first.
            var box = new SceneObject("crate") { Tag = "Player" };
            box.AddBehaviour<BoxCollider2D>().Size = new Vector2(1, 1);
            var wall = new SceneObject("wall") { Tag = "Wall" };
            wall.Transform.LocalPosition = new Vector3(0, 3, 0);
            wall.AddBehaviour<BoxCollider2D>().Size = new Vector2(4, 1);
        });
        int calls = 0;
        void Cast() => BasicTool.RayCast2D(Vector2.UnitY, "Player", () => calls++);

        stage.Input.Press(Stage.ScreenOf(new Vector3(0, -2, 0)));
        // The step makes the press current. Casting before it would still see the previous frame's
        // input.
        stage.Step();
        Cast();
        Assert.Equal(1, calls);
        Assert.True(stage.Log.Contains("hit crate", LogLevel.Info));

        stage.Step(); // held
        Cast();
        stage.Input.Release();
        stage.Step(); // released
        Cast();
        Assert.Equal(1, calls);

        // At x = 1.5 the ray passes beside the crate, which reaches to 0.5, and meets the wall,
        // which reaches to 2.
        stage.Input.Press(Stage.ScreenOf(new Vector3(1.5f, 0, 0)));
        stage.Step();
        Cast();
        Assert.Equal(1, calls); // the wall is hit, but it is not tagged "Player"
        Assert.True(stage.Log.Contains("hit wall", LogLevel.Info));
    }

    [Fact]
    public void A_3d_ray_from_the_camera_acts_only_in_the_frame_the_pointer_goes_down_and_calls_back_for_the_tag()
    {
        using var stage = new Stage(_ =>
        {
            var soap = new SceneObject("soap") { Tag = "Finish" };
            soap.Transform.LocalPosition = new Vector3(0, 0, 5);
            soap.AddBehaviour<BoxCollider>().Size = new Vector3(2, 2, 2);
            var wall = new SceneObject("wall") { Tag = "Wall" };
            wall.Transform.LocalPosition = new Vector3(3, 0, 5);
            wall.AddBehaviour<BoxCollider>().Size = new Vector3(1, 1, 1);
        });
        Camera.Main!.orthographic = false; // the 3D toys look through a perspective camera
        int calls = 0;
        void Cast() => BasicTool.RayCast3D("Finish", () => calls++);

        // The press point is the centre of the soap, so the ray through that pixel must enter its
        // box.
        stage.Input.Press(Stage.ScreenOf(new Vector3(0, 0, 5)));
        stage.Step();
        Cast();
        Assert.Equal(1, calls);
        Assert.True(stage.Log.Contains("hit soap", LogLevel.Info));

        stage.Step(); // held
        Cast();
        stage.Input.Release();
        stage.Step(); // released
        Cast();
        Assert.Equal(1, calls);

        // The wall's centre is 3 units to the side, clear of the soap, which ends at x = 1.
        stage.Input.Press(Stage.ScreenOf(new Vector3(3, 0, 5)));
        stage.Step();
        Cast();
        Assert.Equal(1, calls); // the wall is hit, but it is not tagged "Finish"
        Assert.True(stage.Log.Contains("hit wall", LogLevel.Info));

        // The pointer has to come up for a frame first, or the next press would not count as going
        // down.
        stage.Input.Release();
        stage.Step();
        stage.Input.Press(Stage.ScreenOf(new Vector3(-4, 4, 5)));
        stage.Step();
        // The earlier hits are still in the log and would match the search for any hit, so they
        // are cleared just before the cast.
        stage.Log.Clear();
        Cast();
        Assert.False(stage.Log.Contains("hit "), "a ray into empty space hits nothing");
    }

    [Fact]
    public void Following_the_pointer_turns_the_target_up_towards_it_within_the_limit()
    {
        using var stage = new Stage();
        var target = new SceneObject("needle").Transform;

        stage.Input.Press(Stage.ScreenOf(new Vector3(2, 0, 0)));
        stage.Step();
        // The target stands at the origin, so its up direction should equal the direction to the
        // pointer.
        BasicTool.RotateFollow2DObject(target, 0);
        AssertNear(Vector3.UnitX, target.Up);

        stage.Input.MoveTo(Stage.ScreenOf(new Vector3(-1, -1, 0)));
        stage.Step();
        BasicTool.RotateFollow2DObject(target, 0.2f); // the pointer is below the limit: stays
        AssertNear(Vector3.UnitX, target.Up);

        stage.Input.MoveTo(Stage.ScreenOf(new Vector3(-1, 1, 0)));
        stage.Step();
        // The pointer is above the limit again and the needle turns straight to it, so the refused
        // frame left nothing behind that blocks later ones.
        BasicTool.RotateFollow2DObject(target, 0.2f);
        AssertNear(Vector3.Normalize(new Vector3(-1, 1, 0)), target.Up);
    }

    [Fact]
    public void Asking_for_a_folder_without_the_windows_shell_answers_as_a_cancelled_dialog()
    {
        if (OperatingSystem.IsWindows()) return; // there it would open a real dialog
        using var stage = new Stage();
        Assert.Equal("", BasicTool.GetAssignPath());
        // Just the last two lines are compared, so anything the stage logged earlier does not
        // matter.
        Assert.Equal(["path:", "请选择要保存的路径..."], stage.Log.Lines(LogLevel.Info).TakeLast(2));
    }

    [Fact]
    public void The_dialog_structures_have_the_windows_layout_on_64_bit()
    {
        // The sizes and offsets below hold for 8-byte pointers. This check fails first, with a
        // clear cause, in a 32-bit process.
        Assert.Equal(8, IntPtr.Size);
        Assert.Equal(152, Marshal.SizeOf<OpenDialogFile>());
        Assert.Equal(64, Marshal.SizeOf<OpenDialogDir>());
        // The field counts catch a field added or dropped where padding would hide it from the
        // total size.
        Assert.Equal(23, typeof(OpenDialogFile).GetFields().Length);
        Assert.Equal(8, typeof(OpenDialogDir).GetFields().Length);
        // Offsets of the fields whose packing is easy to get wrong.
        Assert.Equal(44, (int)Marshal.OffsetOf<OpenDialogFile>(nameof(OpenDialogFile.filterIndex)));
        // Two 16-bit fields share one 4-byte slot, at 100 and 102. Declaring either one wider
        // would shift what follows.
        Assert.Equal(100, (int)Marshal.OffsetOf<OpenDialogFile>(nameof(OpenDialogFile.fileOffset)));
        Assert.Equal(102, (int)Marshal.OffsetOf<OpenDialogFile>(nameof(OpenDialogFile.fileExtension)));
        // The last 4-byte field starts at 148 and ends at 152, the full size checked above.
        Assert.Equal(148, (int)Marshal.OffsetOf<OpenDialogFile>(nameof(OpenDialogFile.flagsEx)));
        Assert.Equal(32, (int)Marshal.OffsetOf<OpenDialogDir>(nameof(OpenDialogDir.ulFlags)));
        Assert.Equal(56, (int)Marshal.OffsetOf<OpenDialogDir>(nameof(OpenDialogDir.iImage)));
    }

    /// <summary>
    /// Compares by distance, because sines, cosines and normalising leave small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
