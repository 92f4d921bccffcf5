/*
 * Drives a KeyTilt with fixed 60 Hz steps and checks the tilt it reports. Each test makes its own
 * instance and feeds it through Step, directly or by way of Hold, so state carries over only
 * between calls within one test.
 */
using System.Numerics;
using Vorthane.Desktop.Input;

namespace Vorthane.Desktop.Tests;

public sealed class KeyTiltTests
{
    private const float Frame = 1f / 60;

    private static Vector2 Hold(KeyTilt tilt, Vector2 keys, float seconds)
    {
        // Null results from Step are ignored here, since Reading gives the current tilt either
        // way; 0.05 s is only about three steps, too few to finish easing.
        for (float t = 0; t < seconds; t += Frame) tilt.Step(keys, Frame, shake: false);
        return tilt.Reading;
    }

    [Fact]
    public void Keys_tilt_toward_one_g_and_the_reading_eases_back_when_they_let_go()
    {
        var tilt = new KeyTilt();

        var early = Hold(tilt, new Vector2(1, 0), 0.05f);
        var held = Hold(tilt, new Vector2(1, 0), 1f);
        var letGo = Hold(tilt, Vector2.Zero, 0.05f);
        var rested = Hold(tilt, Vector2.Zero, 1f);

        Assert.InRange(early.X, 0.2f, 0.8f);
        // Exact equality holds only if the easing lands on its target instead of creeping toward
        // it.
        Assert.Equal(new Vector2(1, 0), held);
        Assert.InRange(letGo.X, 0.2f, 0.8f);
        Assert.Equal(Vector2.Zero, rested);
    }

    [Fact]
    public void Two_keys_and_a_stick_together_never_tilt_past_one_g()
    {
        var tilt = new KeyTilt();

        // Each axis is limited by itself and keeps its sign: 1.8 becomes 1 and -2 becomes -1.
        Assert.Equal(new Vector2(1, -1), Hold(tilt, new Vector2(1.8f, -2), 1f));
    }

    [Fact]
    public void A_shake_is_one_frame_far_above_the_shake_threshold_then_the_tilt_returns()
    {
        var tilt = new KeyTilt();
        Hold(tilt, new Vector2(0, 0.5f), 1f);

        var shake = tilt.Step(new Vector2(0, 0.5f), Frame, shake: true);
        var after = tilt.Step(new Vector2(0, 0.5f), Frame, shake: false);
        var quiet = tilt.Step(new Vector2(0, 0.5f), Frame, shake: false);

        Assert.True(shake!.Value.Y - 0.5f > 10f, "the rise beats the 10 g-per-frame shake threshold");
        Assert.Equal(new Vector2(0, 0.5f), after);
        Assert.Null(quiet); // nothing changed, nothing to tell the game
    }
}
