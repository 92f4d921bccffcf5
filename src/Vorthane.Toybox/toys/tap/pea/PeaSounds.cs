using Vorthane.Sound;

namespace Vorthane.Toys.Tap.Pea;

/// <summary>
/// The pea pods' sounds: a full pod settling in its place snaps open (a fresh green crack, a
/// fibrous tear after it); each pea pops out with a round, rising "plip" and bounces twice,
/// each bounce quicker and fainter, the way a pea skips across a table. Ten takes of the pea.
/// </summary>
public static class PeaSounds
{
    /// <summary>Makes every take now; the scene builder calls it, so no first play waits for one.</summary>
    public static void Prepare()
    {
        PodOpen.Prepare();
        Pop.Prepare();
    }

    public static readonly SoundSet PodOpen = new("pod-open", 4, (r, _) =>
    {
        var b = Synth.Buffer(0.3f);
        Synth.NoiseBurst(b, r, 2600f, 900f, 1.8f, 1f, 0.008f, 0.5f, sweepSeconds: 0.015f);
        Synth.Partial(b, r.Range(320f, 380f), 0.5f, 0.015f, 1f);
        // The seam tearing open along the pod.
        for (int k = 0; k < 7; k++)
            Synth.NoiseBurst(b, r, 1800f, 1400f, 2f, r.Range(0.15f, 0.35f), 0.004f, 0.5f, start: Synth.Samples(20f + k * r.Range(12f, 22f)));
        return Synth.FadeOut(Synth.Normalize(b, 0.2f), 20f);
    });

    public static readonly SoundSet Pop = new("pea-pop", 10, (r, _) =>
    {
        var b = Synth.Buffer(0.5f);
        float hz = r.Range(380f, 520f);
        Plip(b, hz, 1f, r.Range(0.03f, 0.045f), 0);
        Synth.NoiseBurst(b, r, 3000f, 1500f, 1.5f, 0.35f, 0.004f, 0.5f);
        // Two bounces: each one sooner after the last and fainter, as a skipping pea's are.
        float at = r.Range(150f, 190f), gap = at;
        for (int k = 1; k <= 2; k++)
        {
            Plip(b, hz * 1.5f, 0.45f / k, 0.012f, Synth.Samples(at));
            gap *= 0.6f;
            at += gap;
        }
        return Synth.FadeOut(Synth.Normalize(b, 0.22f), 20f);
    }, pitchSpread: 0.05f);

    /// <summary>A sine whose pitch rises a little as it fades: the round "plip" of a small hard ball.</summary>
    private static void Plip(float[] b, float hz, float amp, float tau, int start)
    {
        int attack = Synth.Samples(1f);
        float phase = 0;
        for (int i = start; i < b.Length; i++)
        {
            float t = (i - start) / (float)Synth.Rate;
            float env = amp * MathF.Exp(-t / tau) * MathF.Min(1f, (i - start) / (float)attack);
            if (env < 1e-5f && i - start > attack) break;
            phase += 2 * MathF.PI * hz * (1f + 0.6f * MathF.Min(1f, t / 0.04f)) / Synth.Rate;
            b[i] += env * MathF.Sin(phase);
        }
    }
}
