/*
 * Drives an AudioMixer frame by frame and examines the samples an AudioCapture received from it. A
 * test makes the pair with Mixer(), adds voices with Play or Loop, renders with Frames or Advance,
 * and finds its span in the capture by counting frames of 800 samples. The clips are tones of
 * known pitch and level, or seeded noise, so the expected result can be worked out in the test
 * itself.
 */
using System.Buffers.Binary;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Audio;

/// <summary>The mixer on its own: what a frame renders, the cap, the master volume, the limiter, the file.</summary>
public class MixerTests
{
    private const int Frame = 800; // 1/60 s at 48 kHz

    /// <summary>A sine of <paramref name="hz"/> with a 2 ms attack, at <paramref name="level"/>.</summary>
    private static SoundClip Tone(float hz, float seconds = 0.2f, float level = 0.25f)
    {
        var s = new float[(int)(seconds * SoundClip.SampleRate)];
        // The ramp i / 96 reaches 1 at sample 96; starting from zero, it spares the tone a jump
        // that would blur checks on onsets and clicks.
        for (int i = 0; i < s.Length; i++)
            s[i] = level * MathF.Min(1f, i / 96f) * MathF.Sin(2 * MathF.PI * hz * i / SoundClip.SampleRate);
        return new SoundClip($"tone{hz}", s);
    }

    /// <summary>
    /// The fixed seed gives each new mixer the same random stream, which the repeated-run test
    /// relies on. The capture is attached before anything is rendered, so its sample 0 is the
    /// mixer's first.
    /// </summary>
    private static (AudioMixer Mixer, AudioCapture Capture) Mixer(int maxVoices = AudioMixer.DefaultMaxVoices)
    {
        var mixer = new AudioMixer(seed: 3, maxVoices);
        var capture = new AudioCapture();
        mixer.AddOutput(capture);
        return (mixer, capture);
    }

    private static void Frames(AudioMixer mixer, int n)
    {
        for (int i = 0; i < n; i++) mixer.Advance(1f / 60f);
    }

    /// <summary>Zero crossings upward per second over a span: the frequency of a clean tone.</summary>
    private static float Frequency(ReadOnlySpan<float> x)
    {
        int first = -1, last = -1, crossings = 0;
        for (int i = 1; i < x.Length; i++)
        {
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                // The first crossing only marks the start, so crossings counts whole periods.
                // Crossings at 100, 200 and 300 give 2 × 48000 / 200 = 480 Hz. A span with fewer
                // than two crossings yields no frequency, as the divisor is then zero.
                if (first < 0) first = i; else crossings++;
                last = i;
            }
        }
        return crossings * (float)SoundClip.SampleRate / (last - first);
    }

    [Fact]
    public void A_frame_of_a_sixtieth_is_800_samples_and_a_sound_starts_on_the_first_sample_of_the_frame_it_was_played_in()
    {
        var (mixer, capture) = Mixer();
        Frames(mixer, 3);
        mixer.Play(Tone(440));
        Frames(mixer, 3);

        Assert.Equal(6 * Frame, capture.Frames);
        var mono = capture.Mono();
        Assert.All(mono[..(3 * Frame)], s => Assert.Equal(0f, s));
        int onset = Array.FindIndex(mono, s => MathF.Abs(s) > 1e-4f);
        // The attack rises from zero, so a few samples pass before the tone exceeds the threshold.
        Assert.InRange(onset, 3 * Frame, 3 * Frame + 8);
    }

    [Fact]
    public void The_same_plays_in_the_same_frames_render_the_same_samples_and_odd_frame_times_add_up_without_drift()
    {
        float[] Run()
        {
            var (mixer, capture) = Mixer();
            var clip = Tone(300);
            for (int f = 0; f < 40; f++)
            {
                // Volume, pitch and pan are drawn from the mixer's own stream, so equal output
                // also shows that the stream repeats.
                if (f % 7 == 0) mixer.Play(clip, mixer.Random.Range(0.2f, 0.8f), mixer.Random.Range(0.9f, 1.1f), mixer.Random.Range(-1f, 1f));
                mixer.Advance(1f / 60f);
            }
            return capture.Mono();
        }
        Assert.Equal(Run(), Run());

        var (odd, oddCapture) = Mixer();
        for (int i = 0; i < 1000; i++) odd.Advance(0.0173f);
        // A step of 0.0173 s is 830.4 samples, so the fraction has to be carried from frame to
        // frame. Dropping it would lose about 400 of the 830,400 samples due.
        Assert.Equal((long)Math.Floor(1000 * 0.0173 * SoundClip.SampleRate + 1e-6), oddCapture.Frames, tolerance: 1);
    }

    [Theory]
    [InlineData(1f, 440f)]
    [InlineData(2f, 880f)]
    [InlineData(0.5f, 220f)]
    [InlineData(1.059463f, 466.16f)]
    public void Pitch_is_a_playback_rate(float pitch, float expectedHz)
    {
        var (mixer, capture) = Mixer();
        mixer.Play(Tone(440, seconds: 1f), 1f, pitch);
        Frames(mixer, 12);
        // At pitch 0.5 the clip's 96-sample attack takes 192 output samples; starting at 200
        // leaves it out in each case.
        float hz = Frequency(capture.Mono().AsSpan(200, 8000));
        Assert.InRange(hz, expectedHz * 0.995f, expectedHz * 1.005f);
    }

    /// <summary>
    /// A pitched one-shot read through blocks that are not whole multiples of anything (frames of
    /// 17.3 ms): every output sample is the clip read between its two neighbours at that sample's
    /// place, panned, up to the clip's last pair and silent after it. Noise, so a sample taken
    /// from the wrong place or blended by the wrong fraction shows at once.
    /// </summary>
    [Theory]
    [InlineData(1.37f, 0.3f)]
    [InlineData(0.61f, -0.8f)]
    [InlineData(3.3f, 0f)]
    public void A_pitched_sound_reads_its_clip_between_neighbours_sample_by_sample_to_its_end(float pitch, float pan)
    {
        var random = new Random(11);
        var data = new float[1500];
        for (int i = 0; i < data.Length; i++) data[i] = (float)(random.NextDouble() * 0.6 - 0.3);
        var (mixer, capture) = Mixer();
        const float volume = 0.8f;
        mixer.Play(new SoundClip("noise", data), volume, pitch, pan);
        for (int f = 0; f < 12; f++) mixer.Advance(0.0173f);

        // Equal-power panning: the angle runs from 0 at pan -1 to π/2 at pan 1, with the cosine
        // for the left and the sine for the right, so the middle gives both 0.7071. SinCos returns
        // the sine first, hence gr before gl.
        var (gr, gl) = MathF.SinCos((pan + 1f) * (MathF.PI / 4f));
        var left = capture.Channel(0);
        var right = capture.Channel(1);
        // Each read needs a right-hand neighbour, so the sound lasts while i × pitch is below
        // 1499. At pitch 1.37 that is 1499 / 1.37 = 1094.2, so 1,095 samples.
        int sounding = (int)Math.Ceiling((data.Length - 1) / (double)pitch);
        // The slowest case, 0.61, ends at sample 2,458 of nearly 10,000, so the silence afterwards
        // is checked as well.
        Assert.True(left.Length > sounding + 100, "the run covers the clip's end");
        for (int i = 0; i < left.Length; i++)
        {
            float want = 0f;
            if (i < sounding)
            {
                // The place is multiplied out afresh for each sample, so no rounding error builds
                // up. At pitch 1.37, sample 2 reads at 2.74: neighbours 2 and 3, with 0.74 of the
                // way to the second.
                double at = i * (double)pitch;
                int k = (int)at;
                want = volume * (float)(data[k] + (data[k + 1] - data[k]) * (at - k));
            }
            Assert.True(MathF.Abs(left[i] - want * gl) < 1e-5f, $"left sample {i}: {left[i]} where {want * gl} was due");
            Assert.True(MathF.Abs(right[i] - want * gr) < 1e-5f, $"right sample {i}: {right[i]} where {want * gr} was due");
        }
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(1f, 1)]
    public void A_sound_panned_to_one_side_is_louder_there_and_the_middle_is_even(float pan, int louder)
    {
        var (mixer, capture) = Mixer();
        mixer.Play(Tone(440), 1f, 1f, pan);
        mixer.Play(Tone(440), 1f, 1f, 0f);
        Frames(mixer, 6);
        float Energy(int ch) => capture.Channel(ch).Sum(s => s * s);
        // The centred tone adds to both sides in step with the panned one. In energy that is about
        // (1 + 0.707)² = 2.91 against 0.707² = 0.5, well over the factor of two.
        Assert.True(Energy(louder) > 2 * Energy(1 - louder), "the panned side carries most of it");

        var (centre, c) = Mixer();
        centre.Play(Tone(440));
        Frames(centre, 3);
        Assert.Equal(c.Channel(0), c.Channel(1));
    }

    [Fact]
    public void Past_the_cap_the_quietest_one_shot_gives_way_and_a_pile_of_voices_never_reaches_full_scale()
    {
        var (mixer, capture) = Mixer(maxVoices: 8);
        var loud = Tone(200, 1f, 0.9f);
        var quiet = Tone(300, 1f, 0.05f);
        var kept = mixer.Play(loud);
        var first = mixer.Play(quiet);
        // With the two voices above, these six fill the cap of eight exactly, so the next play has
        // to displace one.
        for (int i = 0; i < 6; i++) mixer.Play(loud, 1f, 1f + 0.01f * i);
        Frames(mixer, 1);
        // Checked before the ninth play, so that its end can only be put down to the cap.
        Assert.True(first.IsPlaying);

        mixer.Play(loud, 1f, 1.2f);
        Assert.False(first.IsPlaying, "the quiet one went to make room");
        Assert.True(kept.IsPlaying, "the loud one that came first stays");
        Assert.Equal(1, mixer.Stolen);

        for (int f = 0; f < 30; f++)
        {
            // Ten plays a frame against a cap of eight keep voices being displaced throughout the
            // run.
            for (int i = 0; i < 10; i++) mixer.Play(loud, 1f, 0.8f + 0.03f * i);
            mixer.Advance(1f / 60f);
            Assert.InRange(mixer.ActiveVoices, 0, 8);
        }
        Assert.Equal(8, mixer.PeakVoices);
        var all = capture.Mono();
        Assert.All(capture.Channel(0), s => Assert.InRange(s, -0.99999f, 0.99999f));
        // Without this, the range check above would also pass for a mix that never came near full
        // scale.
        Assert.True(all.Max(MathF.Abs) > AudioMixer.LimiterKnee, "the pile was loud enough to reach the limiter");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(0.9f)]
    [InlineData(3f)]
    [InlineData(-50f)]
    [InlineData(1e30f)]
    public void The_limiter_keeps_the_sign_stays_inside_full_scale_and_leaves_quiet_samples_alone(float x)
    {
        float y = AudioMixer.Limit(x);
        Assert.True(MathF.Abs(y) < 1f);
        Assert.Equal(MathF.Sign(x), MathF.Sign(y));
        // Up to the knee a sample comes back unchanged. Beyond it the result stays above the knee,
        // so louder input never drops below what the knee lets through, and it is never larger
        // than the input.
        if (MathF.Abs(x) <= AudioMixer.LimiterKnee) Assert.Equal(x, y);
        else Assert.True(MathF.Abs(y) > AudioMixer.LimiterKnee && MathF.Abs(y) <= MathF.Abs(x));
        // NaN has to become silence: comparisons with it are false, so it could slip past a plain
        // range check.
        Assert.Equal(0f, AudioMixer.Limit(float.NaN));
    }

    [Fact]
    public void Mute_fades_to_silence_within_ten_milliseconds_without_a_jump_and_unmute_fades_back()
    {
        var (mixer, capture) = Mixer();
        mixer.Play(Tone(440, seconds: 2f, level: 0.5f));
        Frames(mixer, 5);
        mixer.Muted = true;
        Frames(mixer, 5);
        var left = capture.Channel(0);
        var afterMute = left.AsSpan(5 * Frame);
        // 480 samples are 10 ms at 48 kHz; from there on the output must be exactly zero.
        Assert.All(afterMute[480..].ToArray(), s => Assert.Equal(0f, s));
        float largestStep = 0;
        // The span begins before the mute, so it includes the tone's own steps. The steepest is
        // about 0.5 × 0.707 × 2π × 440 / 48000 = 0.02, under the limit of 0.05, while a hard cut
        // near a peak would be about 0.35.
        for (int i = 5 * Frame - 50; i < 5 * Frame + 500; i++) largestStep = MathF.Max(largestStep, MathF.Abs(left[i] - left[i - 1]));
        Assert.True(largestStep < 0.05f, $"the fade has no click (largest step {largestStep})");

        mixer.Muted = false;
        Frames(mixer, 2);
        // Two frames are 1,600 samples, so the last 400 are heard after the fade back.
        Assert.True(capture.Channel(0)[^400..].Max(MathF.Abs) > 0.2f, "the voice went on underneath and is heard again");
    }

    [Fact]
    public void A_looping_voice_follows_what_it_is_given_gliding_and_stops_with_a_fade()
    {
        var (mixer, capture) = Mixer();
        // The clip is 2,400 samples, three frames long, so after ten frames only a repeat can
        // still sound.
        var loop = mixer.Loop(Tone(220, seconds: 0.05f, level: 0.5f), volume: 0.1f);
        Frames(mixer, 10);
        // Takes the peak of the latest frame; the capture keeps growing, so the level has to be
        // read before more frames are rendered.
        float Level() => capture.Channel(0)[^Frame..].Max(MathF.Abs);
        float quiet = Level();
        Assert.True(quiet > 0.01f, "a loop plays past its clip's end");

        loop.Set(volume: 1f);
        Frames(mixer, 1);
        float gliding = Level();
        Frames(mixer, 20);
        float loud = Level();
        Assert.True(gliding > quiet && gliding < loud, $"it glides ({quiet} → {gliding} → {loud}) rather than jumps");

        loop.Stop();
        // The handle reports the stop at once, before the fade is rendered. The voice itself
        // leaves the mixer within the next two frames, and Level reads the second.
        Assert.False(loop.IsPlaying);
        Frames(mixer, 2);
        Assert.Equal(0f, Level());
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_wav_file_holds_every_sample_mixed_with_its_lengths_in_the_header()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vorthane-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var (mixer, capture) = Mixer();
            // The output is disposed before the file is read, so the samples and the header's
            // lengths are complete.
            using (var wav = new WavFileOutput(path))
            {
                mixer.AddOutput(wav);
                mixer.Play(Tone(440));
                Frames(mixer, 90);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In this header the channel count is at byte 22, the sample rate at 24, the data
            // length at 40 and the samples from 44, all little-endian.
            Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
            Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
            int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
            // A stereo frame of 16-bit samples takes 4 bytes: 90 × 800 × 4 = 288,000.
            Assert.Equal(90 * Frame * 4, dataBytes);
            Assert.Equal(44 + dataBytes, bytes.Length);
            var left = capture.Channel(0);
            // 97 shares no factor with 800, so the checks fall on different places within the
            // frames. The left sample comes first in each 4-byte pair, and a tolerance of 1 covers
            // the rounding to 16 bits.
            for (int i = 0; i < left.Length; i += 97)
                Assert.Equal(left[i] * short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * i)), 1.0);
        }
        finally { File.Delete(path); }
    }
}
