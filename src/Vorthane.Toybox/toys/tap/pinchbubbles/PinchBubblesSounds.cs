using Vorthane.Sound;

namespace Vorthane.Toys.Tap.PinchBubbles;

/// <summary>
/// The bubble wrap's sounds. A pop is a snap of air: a bright band of noise that falls fast (the
/// film tearing and the air rushing out), over a short low thump (the dome giving way) and a tiny
/// crackle of film after. Sixteen takes that differ in pitch, snap and tail, each play nudged
/// again, so a swipe along a row never repeats. A fresh sheet is a soft plastic rustle.
/// </summary>
public static class PinchBubblesSounds
{
    /// <summary>Makes every take now; the scene builder calls it, so no first play waits for one.</summary>
    public static void Prepare()
    {
        Pop.Prepare();
        FreshSheet.Prepare();
    }

    public static readonly SoundSet Pop = new("bubble-pop", 16, (random, _) =>
    {
        var b = Synth.Buffer(0.09f);
        float snap = random.Range(2200f, 3600f);
        Synth.NoiseBurst(b, random, snap, snap * random.Range(0.25f, 0.4f), random.Range(1.6f, 2.6f), 1f, random.Range(0.006f, 0.011f), 0.6f, sweepSeconds: 0.02f);
        Synth.Partial(b, random.Range(140f, 230f), 0.55f, random.Range(0.007f, 0.012f), 1.2f);
        Synth.NoiseBurst(b, random, 5200f, 4200f, 3f, 0.18f, 0.012f, 1f, start: Synth.Samples(random.Range(6f, 14f)));
        return Synth.FadeOut(Synth.Normalize(b, 0.25f), 8f);
    }, pitchSpread: 0.06f);

    public static readonly SoundSet FreshSheet = new("bubble-sheet", 2, (random, _) =>
    {
        var b = Synth.Buffer(0.5f);
        Synth.NoiseBurst(b, random, 700f, 2400f, 0.9f, 1f, 0.16f, 45f, sweepSeconds: 0.35f);
        // Crinkles along the way: the sheet's film settling.
        for (int k = 0; k < 9; k++)
            Synth.NoiseBurst(b, random, 3800f, 3000f, 2.5f, random.Range(0.3f, 0.7f), 0.004f, 0.5f, start: Synth.Samples(random.Range(20f, 380f)));
        Synth.LowPass(b, 6000f);
        return Synth.FadeOut(Synth.Normalize(b, 0.14f), 30f);
    });
}
