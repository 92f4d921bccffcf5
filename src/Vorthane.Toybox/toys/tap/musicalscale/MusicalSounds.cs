using Vorthane.Sound;

namespace Vorthane.Toys.Tap.MusicalScale;

/// <summary>
/// The scale's notes: C major from C5 to C6, one per bar, left to right, in equal temperament
/// (A4 = 440 Hz). Each is a plucked string with a soft excitation (a music box's or a marimba's
/// warmth rather than a guitar's twang), with a pure sine under it so the pitch is clear even on
/// small speakers. Played as they are: a scale must be in tune, so no pitch is nudged.
/// </summary>
public static class MusicalSounds
{
    /// <summary>Makes every take now; the scene builder calls it, so no first play waits for one.</summary>
    public static void Prepare()
    {
        Bars.Prepare();
    }

    /// <summary>The MIDI notes of the bars, do re mi fa sol la si do.</summary>
    public static readonly int[] Notes = [72, 74, 76, 77, 79, 81, 83, 84];

    public static readonly SoundSet Bars = new("scale-bars", Notes.Length, (r, i) =>
    {
        float hz = Synth.NoteHz(Notes[i]);
        var b = Synth.Buffer(1.4f);
        Synth.Pluck(b, hz, 1f, 0.75f, 1.5f, r);
        Synth.Partial(b, hz, 0.35f, 0.5f, 3f);
        Synth.LowPass(b, 6000f);
        return Synth.FadeOut(Synth.Normalize(b, 0.25f), 80f);
    }, pitchSpread: 0f);

    public static float Hz(int bar) => Synth.NoteHz(Notes[Math.Clamp(bar, 0, Notes.Length - 1)]);
}
