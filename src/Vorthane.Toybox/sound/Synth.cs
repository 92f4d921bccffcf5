using Vorthane.Engine;

namespace Vorthane.Sound;

/// <summary>
/// The building blocks every toy's sounds are made of, written into plain sample buffers at the
/// mixer's rate: damped partials (struck things), band-passed noise bursts (pops, clicks, paper,
/// friction), a plucked string (tuned notes), frequency modulation (bells, chimes). Each adds into
/// the buffer it is given, so a sound is a few calls layered; all randomness comes from the
/// <see cref="SoundRandom"/> passed in, so a take is the same every time it is made.
/// </summary>
public static class Synth
{
    public const int Rate = SoundClip.SampleRate;

    /// <summary>The highest partial a struck sound keeps.</summary>
    public const float MaxPartialHz = 12000f;

    public static float[] Buffer(float seconds) => new float[Math.Max(2, (int)(seconds * Rate))];

    /// <summary>Samples in <paramref name="ms"/> milliseconds.</summary>
    public static int Samples(float ms) => (int)(ms * 0.001f * Rate);

    /// <summary>The rise at a sound's start: a struck sound without one clicks like a fault.</summary>
    private static float Attack(int i, int attack) => attack <= 0 || i >= attack ? 1f : i / (float)attack;

    /// <summary>
    /// A sine that starts at <paramref name="start"/>, rises over <paramref name="attackMs"/> and
    /// dies away as exp(-t / tau). The building block of struck metal, glass, wood and stone.
    /// </summary>
    public static void Partial(float[] buffer, float hz, float amplitude, float tau, float attackMs = 1.5f, int start = 0, float phase = 0f)
    {
        if (hz <= 0 || hz >= Rate / 2f || amplitude == 0) return;
        int attack = Samples(attackMs);
        float w = 2 * MathF.PI * hz / Rate;
        float decay = MathF.Exp(-1f / (tau * Rate));
        float env = amplitude;
        for (int i = start; i < buffer.Length; i++)
        {
            int t = i - start;
            buffer[i] += env * Attack(t, attack) * MathF.Sin(w * t + phase);
            env *= decay;
            if (env < 1e-5f * MathF.Abs(amplitude) && t > attack) break;
        }
    }

    /// <summary>
    /// A struck object: partials at <paramref name="hz"/> times each ratio, the higher ones quieter
    /// and shorter. <paramref name="brightness"/> 0..1 lets the upper partials through more (a harder hit).
    /// </summary>
    public static void Modal(float[] buffer, float hz, ReadOnlySpan<float> ratios, float amplitude, float tau, float brightness, SoundRandom random, int start = 0)
    {
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = hz * ratios[k] * (1f + random.Range(-0.004f, 0.004f));
            // Partials this high add only a fizz (and sit near the limit of what the rate can hold).
            if (f > MaxPartialHz) continue;
            float a = amplitude * MathF.Pow(0.35f + 0.45f * brightness, k) / MathF.Sqrt(ratios[k]);
            float t = tau / (1f + 0.9f * k * (ratios[k] - 1f) / ratios[k] + 0.6f * k);
            Partial(buffer, f, a, t, 1f, start, random.Range(0f, 6.283f));
        }
    }

    /// <summary>
    /// White noise through a resonant band-pass whose centre glides from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/> (exponentially, over the burst), shaped by a fast attack and an
    /// exp(-t / tau) decay. Falling for a pop, rising for a pluck, steady for paper or friction.
    /// </summary>
    public static void NoiseBurst(float[] buffer, SoundRandom random, float fromHz, float toHz, float q, float amplitude, float tau,
        float attackMs = 1f, int start = 0, float sweepSeconds = 0.05f)
    {
        var filter = new BandPass();
        int attack = Samples(attackMs);
        float decay = MathF.Exp(-1f / (tau * Rate));
        float env = 1f;
        float sweep = MathF.Log(toHz / fromHz);
        int sweepSamples = Math.Max(1, (int)(sweepSeconds * Rate));
        for (int i = start; i < buffer.Length; i++)
        {
            int t = i - start;
            if ((t & 31) == 0)
            {
                float u = MathF.Min(1f, t / (float)sweepSamples);
                filter.Tune(fromHz * MathF.Exp(sweep * u), q);
            }
            float x = filter.Next(random.Noise());
            buffer[i] += amplitude * env * Attack(t, attack) * x;
            env *= decay;
            if (env < 1e-5f && t > attack) break;
        }
    }

    /// <summary>
    /// A plucked string (Karplus–Strong): a delay line one period long, filled with a burst and fed
    /// back through a two-tap average. <paramref name="softness"/> 0..1 low-passes the burst for a
    /// rounder, marimba-like voice; <paramref name="damping"/> shortens the ring. The period is
    /// tuned with a fractional delay, so the note is in tune to a fraction of a cent.
    /// </summary>
    public static void Pluck(float[] buffer, float hz, float amplitude, float softness, float damping, SoundRandom random, int start = 0)
    {
        float period = Rate / hz;
        // The averaging filter delays by half a sample; the all-pass takes care of the fraction left.
        float delay = period - 0.5f;
        int length = Math.Max(2, (int)MathF.Floor(delay));
        float frac = delay - length;
        if (frac < 0.1f) { length--; frac += 1f; }
        float c = (1f - frac) / (1f + frac);
        var line = new float[length];
        float low = 0;
        for (int i = 0; i < length; i++)
        {
            low += (random.Noise() - low) * (1f - 0.9f * softness);
            line[i] = low;
        }
        // Take the burst's average out, or a thump rides on the note.
        float mean = 0;
        foreach (var v in line) mean += v;
        mean /= length;
        float peak = 1e-6f;
        for (int i = 0; i < length; i++) { line[i] -= mean; peak = MathF.Max(peak, MathF.Abs(line[i])); }
        for (int i = 0; i < length; i++) line[i] /= peak;

        float feedback = 0.5f * (1f - 0.02f * damping);
        float previous = 0, apIn = 0, apOut = 0;
        int at = 0;
        for (int i = start; i < buffer.Length; i++)
        {
            float x = line[at];
            float averaged = feedback * (x + previous);
            previous = x;
            // First-order all-pass for the fractional part of the period.
            float y = c * averaged + apIn - c * apOut;
            apIn = averaged;
            apOut = y;
            line[at] = y;
            at = at + 1 == length ? 0 : at + 1;
            buffer[i] += amplitude * x * Attack(i - start, 96);
        }
    }

    /// <summary>
    /// A bell or chime by frequency modulation: a carrier at <paramref name="hz"/> bent by a
    /// modulator at <paramref name="ratio"/> × hz whose depth dies faster than the tone, so the
    /// strike is bright and the ring pure.
    /// </summary>
    public static void Fm(float[] buffer, float hz, float ratio, float index, float indexTau, float amplitude, float tau, float attackMs = 2f, int start = 0)
    {
        int attack = Samples(attackMs);
        float wc = 2 * MathF.PI * hz / Rate;
        float wm = wc * ratio;
        float decay = MathF.Exp(-1f / (tau * Rate));
        float indexDecay = MathF.Exp(-1f / (indexTau * Rate));
        float env = amplitude, depth = index;
        for (int i = start; i < buffer.Length; i++)
        {
            int t = i - start;
            buffer[i] += env * Attack(t, attack) * MathF.Sin(wc * t + depth * MathF.Sin(wm * t));
            env *= decay;
            depth *= indexDecay;
            if (env < 1e-5f * amplitude && t > attack) break;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (−12 dBFS is 0.25).</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = 0;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return buffer;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>Fades the last <paramref name="ms"/> to nothing, so a cut tail does not click.</summary>
    public static float[] FadeOut(float[] buffer, float ms = 5f)
    {
        int n = Math.Min(buffer.Length, Samples(ms));
        for (int i = 0; i < n; i++) buffer[buffer.Length - 1 - i] *= i / (float)n;
        return buffer;
    }

    /// <summary>
    /// Makes a buffer loop without a seam: its last <paramref name="crossfadeMs"/> are faded into its
    /// start (equal power) and cut off, so the end leads straight into the beginning. For the clips of
    /// <see cref="MotionLoop"/>: rolling noise, scraping, a whirr.
    /// </summary>
    public static float[] Loopable(float[] buffer, float crossfadeMs = 40f)
    {
        int n = Math.Min(buffer.Length / 2, Samples(crossfadeMs));
        int length = buffer.Length - n;
        var loop = new float[length];
        Array.Copy(buffer, loop, length);
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            loop[i] = loop[i] * MathF.Sin(t * MathF.PI / 2) + buffer[length + i] * MathF.Cos(t * MathF.PI / 2);
        }
        return loop;
    }

    /// <summary>
    /// A seamless loop of band-passed noise with a slowly wandering loudness (the grain of a
    /// surface): rolling, sliding, scraping. <paramref name="grain"/> 0 is an even hiss, 1 a rough,
    /// uneven one. Loop it with <see cref="MotionLoop"/> and let the pitch move the band with the speed.
    /// </summary>
    public static float[] NoiseLoop(SoundRandom random, float centreHz, float q, float seconds, float grain, float lowPassHz = 6000f)
    {
        var b = Buffer(seconds + 0.06f);
        var filter = new BandPass();
        filter.Tune(centreHz, q);
        float level = 1f;
        for (int i = 0; i < b.Length; i++)
        {
            if ((i & 63) == 0) level += (random.Range(1f - grain, 1f) - level) * 0.3f;
            b[i] = filter.Next(random.Noise()) * level;
        }
        LowPass(b, lowPassHz);
        return Loopable(b, 60f);
    }

    /// <summary>
    /// A seamless loop of <paramref name="pulses"/> short tone bursts evenly spread over
    /// <paramref name="seconds"/>: a whirr or a ratchet. Played by <see cref="MotionLoop.FollowRate"/>
    /// with clipRate = pulses / seconds, its pulses come as often as the caller asks.
    /// </summary>
    public static float[] PulseLoop(SoundRandom random, int pulses, float seconds, float toneHz, float tau, float noise = 0.3f)
    {
        var b = Buffer(seconds);
        int every = b.Length / Math.Max(1, pulses);
        for (int k = 0; k < pulses; k++)
        {
            int at = k * every;
            // Each pulse writes into a scratch of its own length so the last one wraps into the start.
            var one = Buffer(MathF.Min(seconds, tau * 8));
            Partial(one, toneHz * (1f + random.Range(-0.02f, 0.02f)), 1f, tau, 0.8f);
            if (noise > 0) NoiseBurst(one, random, toneHz * 2f, toneHz * 1.5f, 1.5f, noise, tau * 0.5f, 0.5f);
            for (int i = 0; i < one.Length; i++) b[(at + i) % b.Length] += one[i];
        }
        return b;
    }

    /// <summary>A gentle one-pole low-pass over the whole buffer (takes the fizz off noise).</summary>
    public static void LowPass(float[] buffer, float hz)
    {
        float a = 1f - MathF.Exp(-2 * MathF.PI * hz / Rate);
        float y = 0;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = y += (buffer[i] - y) * a;
    }

    /// <summary>The frequency of a MIDI note in equal temperament, A4 (69) = 440 Hz.</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A two-pole resonant band-pass (a state-variable filter, trapezoidal form, stable under sweeps).</summary>
    public struct BandPass
    {
        private float a1, a2, a3, k, ic1, ic2;

        public void Tune(float hz, float q)
        {
            float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 20f, Rate * 0.45f) / Rate);
            k = 1f / MathF.Max(0.3f, q);
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        /// <summary>The next band-passed sample, scaled so the peak gain at the centre is about 1.</summary>
        public float Next(float x)
        {
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            return v1 * k;
        }
    }
}
