using Vorthane.Sound;

namespace Vorthane.Toys.Tap.Tumbling;

/// <summary>
/// The memory cards' sounds: a flip is a quick papery flick (a rising band of noise and a light
/// tick as the card lands on its face), and softer as a missed pair turns back; a match is two bright plucked notes going up a fifth; a
/// miss two soft, muffled ones stepping down a third; a cleared board a run up the major chord on little bells.
/// </summary>
public static class TumblingSounds
{
    /// <summary>Makes every take now; the scene builder calls it, so no first play waits for one.</summary>
    public static void Prepare()
    {
        Flip.Prepare();
        Match.Prepare();
        Miss.Prepare();
        Cleared.Prepare();
    }

    public static readonly SoundSet Flip = new("card-flip", 8, (r, _) =>
    {
        var b = Synth.Buffer(0.09f);
        Synth.NoiseBurst(b, r, r.Range(900f, 1300f), r.Range(3200f, 4200f), 1.3f, 1f, 0.018f, 3f, sweepSeconds: 0.035f);
        Synth.Partial(b, r.Range(1700f, 2100f), 0.35f, 0.006f, 0.8f, Synth.Samples(r.Range(38f, 48f)));
        return Synth.FadeOut(Synth.Normalize(b, 0.17f));
    }, pitchSpread: 0.05f);

    public static readonly SoundSet Match = new("card-match", 1, (r, _) => Notes(r, [76, 83], 0.22f, softness: 0.6f, lowPassHz: 6000f, ring: 0.35f), pitchSpread: 0f);

    public static readonly SoundSet Miss = new("card-miss", 1, (r, _) => Notes(r, [67, 64], 0.13f, softness: 0.9f, lowPassHz: 1500f, ring: 0.12f), pitchSpread: 0f);

    public static readonly SoundSet Cleared = new("board-cleared", 1, (r, _) =>
    {
        var b = Synth.Buffer(1.8f);
        int[] run = [72, 76, 79, 84, 88];
        for (int k = 0; k < run.Length; k++)
            Synth.Fm(b, Synth.NoteHz(run[k]), 3.5f, 1.8f, 0.06f, 0.7f, 0.3f + 0.12f * k, 1.5f, Synth.Samples(k * 90f));
        return Synth.FadeOut(Synth.Normalize(b, 0.24f), 60f);
    }, pitchSpread: 0f);

    /// <summary>Plucked notes (MIDI numbers) one after another, 110 ms apart, each with a sine under it ringing for <paramref name="ring"/> s.</summary>
    private static float[] Notes(Vorthane.Engine.SoundRandom r, int[] notes, float peak, float softness, float lowPassHz, float ring)
    {
        var b = Synth.Buffer(0.9f);
        for (int k = 0; k < notes.Length; k++)
        {
            int at = Synth.Samples(k * 110f);
            Synth.Pluck(b, Synth.NoteHz(notes[k]), 1f, softness, 2f, r, at);
            Synth.Partial(b, Synth.NoteHz(notes[k]), 0.5f, ring, 2f, at);
        }
        Synth.LowPass(b, lowPassHz);
        return Synth.FadeOut(Synth.Normalize(b, peak), 40f);
    }
}
