/*
 * Drives a ViewShake by hand at sixty updates a second and checks the offsets it returns: zero
 * before a vibration, more than 3 somewhere in the six updates after it, and zero again once
 * ViewShake.Duration has passed.
 */
using Vorthane.Desktop.Rendering;

namespace Vorthane.Desktop.Tests;

public sealed class ViewShakeTests
{
    [Fact]
    public void A_vibration_shakes_the_view_briefly_and_then_it_rests()
    {
        var shake = new ViewShake();
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Update(1f / 60, 960));

        shake.Vibrate();
        var moves = Enumerable.Range(0, 6).Select(_ => shake.Update(1f / 60, 960)).ToList();
        // Six updates have already run, so this loop surely carries the shake past its whole
        // duration before rest is checked.
        for (float t = 0; t < ViewShake.Duration; t += 1f / 60) shake.Update(1f / 60, 960);

        Assert.Contains(moves, m => m.Length() > 3f);
        Assert.All(moves, m => Assert.True(m.Length() < 20f, $"a shake, not a jump: {m}"));
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Update(1f / 60, 960));
        Assert.Equal(1, shake.Count);
    }

    [Fact]
    public void With_reduced_motion_a_vibration_leaves_the_view_still()
    {
        bool reduced = true;
        var shake = new ViewShake { Suppressed = () => reduced };
        shake.Vibrate();
        Assert.All(Enumerable.Range(0, 6).Select(_ => shake.Update(1f / 60, 960)), m => Assert.Equal(System.Numerics.Vector2.Zero, m));
        // A suppressed vibration is still counted.
        Assert.Equal(1, shake.Count);

        reduced = false;
        shake.Vibrate();
        Assert.Contains(Enumerable.Range(0, 6).Select(_ => shake.Update(1f / 60, 960)), m => m.Length() > 3f);
    }
}
