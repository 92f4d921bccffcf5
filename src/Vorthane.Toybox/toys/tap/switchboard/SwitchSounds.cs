using Vorthane.Sound;

namespace Vorthane.Toys.Tap.SwitchBoard;

/// <summary>
/// The light switch's two clicks, told apart as a real rocker's are: turning the light off is a
/// lower, fuller "clack" (the rocker falling into its seat); turning it on a higher, crisper
/// double "click" (contact, then the spring settling).
/// </summary>
public static class SwitchSounds
{
    /// <summary>Makes every take now; the scene builder calls it, so no first play waits for one.</summary>
    public static void Prepare()
    {
        Off.Prepare();
        On.Prepare();
    }

    public static readonly SoundSet Off = new("switch-off", 4, (r, _) =>
    {
        var b = Synth.Buffer(0.12f);
        Synth.NoiseBurst(b, r, 1600f, 700f, 1.6f, 1f, 0.006f, 0.4f, sweepSeconds: 0.01f);
        Synth.Modal(b, r.Range(700f, 780f), [1f, 2.3f, 3.9f], 0.9f, 0.03f, 0.4f, r);
        Synth.Partial(b, r.Range(150f, 180f), 0.5f, 0.02f, 1f);
        return Synth.FadeOut(Synth.Normalize(b, 0.24f));
    }, pitchSpread: 0.03f);

    public static readonly SoundSet On = new("switch-on", 4, (r, _) =>
    {
        var b = Synth.Buffer(0.08f);
        Synth.NoiseBurst(b, r, 4200f, 2600f, 2.2f, 1f, 0.003f, 0.3f, sweepSeconds: 0.008f);
        Synth.Modal(b, r.Range(1900f, 2200f), [1f, 2.756f], 0.7f, 0.012f, 0.7f, r);
        int second = Synth.Samples(r.Range(7f, 10f));
        Synth.NoiseBurst(b, r, 5000f, 3500f, 2.5f, 0.45f, 0.002f, 0.3f, start: second);
        return Synth.FadeOut(Synth.Normalize(b, 0.22f));
    }, pitchSpread: 0.03f);
}
