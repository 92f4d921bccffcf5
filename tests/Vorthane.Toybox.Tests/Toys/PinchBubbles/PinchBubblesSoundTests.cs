/*
 * Plays the bubble sheet scene headlessly and checks the audio that the mixer renders. A test
 * opens a seeded game, steps once, and only then calls Listen, so the capture holds what is mixed
 * from that point on. Presses and moves go in through game.Input, and game.Step advances both the
 * game and the mixer. The captured samples are then checked against the frames of the pops, the
 * limits of the output, or a second run.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Tap.PinchBubbles;
using static Vorthane.Toybox.Tests.Sound.Listening;
using Sheet = Vorthane.Toys.Tap.PinchBubbles.PinchBubbles;

namespace Vorthane.Toybox.Tests.Toys.PinchBubbles;

/// <summary>The bubble wrap as heard: a pop per bubble, in its frame, and a swipe that stays clean.</summary>
public class PinchBubblesSoundTests
{
    private static List<Bubble> Bubbles() =>
        [.. SceneManager.ActiveScene!.FindBehaviour<Sheet>()!.Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyed).Select(o => o.GetBehaviour<Bubble>()!)];

    private static Vector2 ScreenOf(Bubble bubble) => bubble.SceneObject.RectTransform!.WorldRect.Center;

    [Fact]
    public void Each_pop_starts_in_the_frame_its_bubble_popped_with_silence_between_and_no_two_pops_alike()
    {
        using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES, seed: 5);
        game.Step();
        var capture = Listen();
        // Read right after Listen, so SamplesMixed minus this value is an index into the capture.
        long start = Audio.Mixer.SamplesMixed;
        var row = Bubbles().Take(8).ToList();

        // A finger tapping along the row, one bubble every ten frames.
        var popFrames = new List<long>();
        foreach (var bubble in row)
        {
            game.Input.Press(ScreenOf(bubble));
            // Taken before the step, so it marks the first sample this frame can mix; the pop must
            // not be heard earlier.
            long before = Audio.Mixer.SamplesMixed;
            int count = Sheet.instance!.Count;
            game.Step();
            Assert.Equal(count + 1, Sheet.instance.Count);
            popFrames.Add(before - start);
            game.Input.Release(ScreenOf(bubble));
            game.Step(9);
        }
        var mono = capture.Mono();

        int searchFrom = 0;
        var pops = new List<float[]>();
        foreach (var at in popFrames)
        {
            int onset = Onset(mono, searchFrom);
            Assert.InRange(onset, at, at + 48); // within the first millisecond of the frame
            Assert.All(mono[searchFrom..(int)at], s => Assert.Equal(0f, s)); // nothing before it since the last pop died
            // Walks on in blocks of 480 samples until a whole block is zero, so a single zero
            // sample inside the pop does not end it. The next search starts at that silent block.
            int end = onset;
            while (end < mono.Length && mono.AsSpan(end, Math.Min(480, mono.Length - end)).ToArray().Any(s => s != 0)) end += 480;
            Assert.True(end - onset < 8 * SamplesPerFrame, "a pop is short: it is over well before the next bubble");
            pops.Add(mono[onset..Math.Min(onset + 2400, mono.Length)]);
            searchFrom = end;
        }
        Assert.Equal(8, pops.Count);
        for (int i = 1; i < pops.Count; i++)
            Assert.False(pops[i].AsSpan().SequenceEqual(pops[i - 1]), $"pop {i} is not the same samples as the one before");
        float peak = pops.Max(p => p.Max(MathF.Abs));
        Assert.InRange(peak, 0.1f, 0.35f); // about −12 dBFS: heard, with room for many at once
    }

    [Fact]
    public void A_swipe_over_the_whole_sheet_stays_within_the_voice_cap_and_never_clips()
    {
        using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES, seed: 2);
        game.Step();
        var capture = Listen();
        // Listed before the swipe, because popping the last bubble replaces the sheet and a later
        // lookup would return the new bubbles.
        var bubbles = Bubbles();
        // Row by row, a bubble a frame, the finger never lifted: the fastest a player can go.
        game.Input.Press(ScreenOf(bubbles[0]));
        game.Step();
        foreach (var bubble in bubbles.Skip(1))
        {
            game.Input.MoveTo(ScreenOf(bubble));
            game.Step();
        }
        game.Input.Release(ScreenOf(bubbles[^1]));
        game.Step(30);

        Assert.Equal(98, Sheet.instance!.Count);
        // The lower bound of two shows that pops did overlap, without which the cap would not be
        // tried at all.
        Assert.InRange(Audio.Mixer.PeakVoices, 2, Audio.Mixer.MaxVoices);
        Assert.All(capture.Channel(0), s => Assert.InRange(s, -0.9999f, 0.9999f));
        Assert.All(capture.Channel(1), s => Assert.InRange(s, -0.9999f, 0.9999f));
        // Silence would pass the range checks above, so some audible sound is required too.
        Assert.True(capture.Mono().Max(MathF.Abs) > 0.1f);
    }

    [Fact]
    public void A_replay_of_the_same_pops_renders_the_same_samples()
    {
        // Each run disposes its game on return, so the second starts from a new one with the same
        // seed. The same presses on the same frames must then give arrays equal in length and in
        // every sample.
        float[] Run()
        {
            using var game = new HeadlessGame(SceneInfo.PINCH_BUBBLES, seed: 11);
            game.Step();
            var capture = Listen();
            foreach (var bubble in Bubbles().Take(12))
            {
                game.Input.Press(ScreenOf(bubble));
                game.Step(2);
                game.Input.Release(ScreenOf(bubble));
                game.Step(2);
            }
            return capture.Mono();
        }
        Assert.Equal(Run(), Run());
    }
}
