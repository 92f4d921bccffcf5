using Vorthane.Sound;

namespace Vorthane.Toys.Tap.FindLater;

/// <summary>
/// The letter pile's sounds: a shake is a rustle of paper (a cloud of tiny crinkles over a soft
/// hiss); the letter found is a bright two-bell chime; a wrong pick a soft dull tap of paper
/// with a low, short hum, so it says "not that one" without scolding.
/// </summary>
public static class FindLaterSounds
{
    /// <summary>Makes every take now; the scene builder calls it, so no first play waits for one.</summary>
    public static void Prepare()
    {
        Rustle.Prepare();
        Found.Prepare();
        Wrong.Prepare();
    }

    public static readonly SoundSet Rustle = new("paper-rustle", 6, (r, _) =>
    {
        var b = Synth.Buffer(0.45f);
        Synth.NoiseBurst(b, r, 2500f, 3500f, 0.7f, 0.35f, 0.12f, 15f, sweepSeconds: 0.3f);
        int crinkles = r.Range(22, 34);
        for (int k = 0; k < crinkles; k++)
        {
            float hz = r.Range(2200f, 6500f);
            Synth.NoiseBurst(b, r, hz, hz * 0.8f, 2.2f, r.Range(0.3f, 1f), r.Range(0.002f, 0.006f), 0.3f,
                start: Synth.Samples(300f * MathF.Pow(r.Value, 1.6f)));
        }
        Synth.LowPass(b, 9000f);
        return Synth.FadeOut(Synth.Normalize(b, 0.2f), 40f);
    }, pitchSpread: 0.06f);

    public static readonly SoundSet Found = new("letter-found", 1, (r, _) =>
    {
        var b = Synth.Buffer(1.3f);
        Synth.Fm(b, Synth.NoteHz(84), 3.5f, 2f, 0.07f, 0.8f, 0.45f, 1.5f);
        Synth.Fm(b, Synth.NoteHz(91), 3.5f, 2f, 0.07f, 0.8f, 0.55f, 1.5f, Synth.Samples(120f));
        Synth.NoiseBurst(b, r, 2000f, 3000f, 1.2f, 0.3f, 0.02f, 2f);
        return Synth.FadeOut(Synth.Normalize(b, 0.24f), 50f);
    }, pitchSpread: 0f);

    public static readonly SoundSet Wrong = new("letter-wrong", 4, (r, _) =>
    {
        var b = Synth.Buffer(0.2f);
        Synth.NoiseBurst(b, r, 1400f, 700f, 1f, 0.8f, 0.012f, 1f);
        Synth.Partial(b, r.Range(190f, 215f), 1f, 0.05f, 4f);
        Synth.Partial(b, r.Range(290f, 310f), 0.25f, 0.03f, 4f);
        return Synth.FadeOut(Synth.Normalize(b, 0.15f), 20f);
    });
}
