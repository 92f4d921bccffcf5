/*
 * Feeds a MotionLoop a speed or a pulse rate once per frame and measures the captured mix. The
 * game is started first, then Listen adds a capture to the mixer, and each Follow or FollowRate
 * call comes before the Step that plays its frame. One test checks loudness, pitch and silence
 * across speeds, the other counts pulses.
 */
using Vorthane.Engine;
using Vorthane.Sound;
using static Vorthane.Toybox.Tests.Sound.Listening;

namespace Vorthane.Toybox.Tests.Sound;

/// <summary>The looping voices the physics toys drive with a speed: silent at rest, louder and higher as it goes, pulses on demand.</summary>
public class MotionLoopTests
{
    private static SoundClip Hum() => new("hum", Synth.Loopable([.. Enumerable.Range(0, 24000).Select(i => 0.25f * MathF.Sin(2 * MathF.PI * 440 * i / 48000f))], 20f));

    private static float Level(AudioCapture capture, int frames = 10) => capture.Mono()[^(frames * SamplesPerFrame)..].Max(MathF.Abs);

    [Fact]
    public void Silent_below_its_least_speed_then_louder_and_higher_with_the_speed_and_gone_when_it_stops()
    {
        using var game = new HeadlessGame(Vorthane.Shell.SceneInfo.SWITCH);
        var capture = Listen();
        var loop = new MotionLoop(Hum(), minSpeed: 0.5f, fullSpeed: 4f, pitchAtRest: 0.8f, pitchAtFull: 1.5f);
        void Drive(float speed, int frames) { for (int i = 0; i < frames; i++) { loop.Follow(speed); game.Step(); } }

        Drive(0.3f, 30);
        Assert.False(loop.IsSounding);
        Assert.Equal(0f, Level(capture));

        Drive(1.5f, 40);
        float slow = Level(capture);
        float slowHz = StrongestHz(capture.Mono().AsSpan(capture.Frames - 9600, 9600), 200, 1200);
        Drive(4f, 40);
        float fast = Level(capture);
        float fastHz = StrongestHz(capture.Mono().AsSpan(capture.Frames - 9600, 9600), 200, 1200);
        Assert.True(slow > 0.01f && fast > slow * 1.5f, $"louder with speed ({slow} → {fast})");
        // The clip is 440 Hz and full speed plays it at 1.5 times, so 660 Hz is expected, within
        // 1%.
        Assert.InRange(fastHz, 440 * 1.5f * 0.99f, 440 * 1.5f * 1.01f);
        Assert.True(slowHz < fastHz * 0.8f, $"higher with speed ({slowHz:0} → {fastHz:0} Hz)");

        Drive(0f, 40);
        Assert.False(loop.IsSounding);
        Assert.Equal(0f, Level(capture));
        // Stopping glided down rather than cut: no sample jumps.
        var all = capture.Channel(0);
        // A 0.25 peak at 660 Hz moves at most about 0.022 a sample, so a step of 0.1 would be a
        // break in the wave.
        for (int i = 1; i < all.Length; i++) Assert.True(MathF.Abs(all[i] - all[i - 1]) < 0.1f, $"a jump at {i}");
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(15f)]
    [InlineData(30f)]
    public void A_whirr_pulses_as_often_as_it_is_asked(float pulsesPerSecond)
    {
        using var game = new HeadlessGame(Vorthane.Shell.SceneInfo.SWITCH);
        var capture = Listen();
        var clip = new SoundClip("whirr", Synth.Normalize(Synth.PulseLoop(new SoundRandom(3), 4, 0.5f, 900f, 0.004f, noise: 0), 0.25f));
        var loop = new MotionLoop(clip, 0, 1);
        // The clipRate of 8 matches the 4 and 0.5 given to PulseLoop (4 / 0.5), so the two must
        // change together.
        for (int i = 0; i < 120; i++) { loop.FollowRate(pulsesPerSecond, clipRate: 8f, loudness: 1f); game.Step(); }

        // Count the pulses in the last second by their envelope's rises.
        var x = capture.Mono()[^48000..];
        const int W = 48;
        int pulses = 0;
        float threshold = x.Max(MathF.Abs) * 0.5f;
        bool above = false;
        for (int w = 0; w + W <= x.Length; w += W)
        {
            float peak = x.AsSpan(w, W).ToArray().Max(MathF.Abs);
            // A pulse counts on rising past half the peak, and the next only after a fall below a
            // tenth of it, so ripple within one pulse is not counted twice.
            if (!above && peak > threshold) { pulses++; above = true; }
            else if (peak < threshold * 0.2f) above = false;
        }
        Assert.InRange(pulses, pulsesPerSecond - 1, pulsesPerSecond + 1);
    }
}
