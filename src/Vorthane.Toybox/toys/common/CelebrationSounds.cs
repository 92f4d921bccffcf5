using Vorthane.Sound;

namespace Vorthane.Toys.Common;

/// <summary>
/// The celebration's own sound, for a toy that has no finishing sound of its own: a quick sparkle
/// of little bells running up a major arpeggio over a soft puff of air, bright but short, so it
/// reads as "well done" without drowning the toy's own sounds.
/// </summary>
public static class CelebrationSounds
{
    public static readonly SoundSet Cheer = new("celebration-cheer", 2, (r, take) =>
    {
        var b = Synth.Buffer(1.2f);
        // The puff: a rising breath of noise under the bells, like confetti leaving a popper.
        Synth.NoiseBurst(b, r, 1200f, 5200f, 0.8f, 0.5f, 0.06f, 2f, sweepSeconds: 0.08f);
        int[] run = take == 0 ? [79, 83, 86, 91] : [77, 81, 84, 89];
        for (int k = 0; k < run.Length; k++)
            Synth.Fm(b, Synth.NoteHz(run[k]), 3.5f, 1.6f, 0.05f, 0.6f + 0.1f * k, 0.35f + 0.1f * k, 1.5f, Synth.Samples(40f + k * 65f));
        Synth.LowPass(b, 9000f);
        return Synth.FadeOut(Synth.Normalize(b, 0.22f), 60f);
    }, pitchSpread: 0.01f);
}
