using Vorthane.Engine;

namespace Vorthane.Toybox.Tests.Sound;

/// <summary>Ears for the tests: a capture of the mix and a few measures of what it holds.</summary>
public static class Listening
{
    public const int SamplesPerFrame = 800;

    public static AudioCapture Listen()
    {
        var capture = new AudioCapture();
        Audio.Mixer.AddOutput(capture);
        return capture;
    }

    /// <summary>The first sample at or after <paramref name="from"/> louder than <paramref name="level"/>, or -1.</summary>
    public static int Onset(float[] x, int from = 0, float level = 1e-4f)
    {
        for (int i = Math.Max(0, from); i < x.Length; i++)
            if (MathF.Abs(x[i]) > level) return i;
        return -1;
    }

    /// <summary>The strongest frequency between the bounds (1 Hz steps, then refined), by a direct Fourier scan.</summary>
    public static float StrongestHz(ReadOnlySpan<float> x, float fromHz, float toHz)
    {
        float best = 0, bestHz = fromHz;
        for (float hz = fromHz; hz <= toHz; hz += 1f)
        {
            float p = Power(x, hz);
            if (p > best) { best = p; bestHz = hz; }
        }
        for (float hz = bestHz - 1f; hz <= bestHz + 1f; hz += 0.05f)
        {
            float p = Power(x, hz);
            if (p > best) { best = p; bestHz = hz; }
        }
        return bestHz;
    }

    /// <summary>The loudest sample of a span, either sign.</summary>
    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>
    /// Where the energy of a span lies (a clack is low, a click high), by a scan of unwindowed Goertzel
    /// powers on a log scale from <paramref name="fromHz"/> up to <paramref name="toHz"/>.
    /// </summary>
    public static float Centroid(ReadOnlySpan<float> x, float fromHz, float toHz)
    {
        double num = 0, den = 0;
        for (float hz = fromHz; hz < toHz; hz *= 1.1f)
        {
            double w = 2 * Math.PI * hz / SoundClip.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            foreach (var v in x) { double s = v + c * s1 - s2; s2 = s1; s1 = s; }
            double p = s1 * s1 + s2 * s2 - c * s1 * s2;
            num += p * hz;
            den += p;
        }
        return (float)(num / den);
    }

    /// <summary>Goertzel: the power of one frequency in a windowed span.</summary>
    private static float Power(ReadOnlySpan<float> x, float hz)
    {
        double w = 2 * Math.PI * hz / SoundClip.SampleRate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            double s = x[i] * hann + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return (float)(s1 * s1 + s2 * s2 - c * s1 * s2);
    }
}
