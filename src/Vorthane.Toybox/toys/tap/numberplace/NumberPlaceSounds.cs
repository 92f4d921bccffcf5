using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Tap.NumberPlace;

/// <summary>
/// The sliding puzzle's sounds: wood on wood. A tile sliding is a soft, grainy scrape whose
/// loudness and pitch follow the fastest tile; a tile knocking into another or the tray is a
/// short wooden knock as loud as the hit; the tiles put in order ring a little chime.
/// </summary>
public static class NumberPlaceSounds
{
    /// <summary>Makes every take now; the scene builder calls it, so no first play waits for one.</summary>
    public static void Prepare()
    {
        Solved.Prepare();
        _ = Slide;
        Impacts.Prepare(ImpactMaterial.Wood);
    }

    /// <summary>Half a second of grainy band-passed noise that loops without a seam.</summary>
    public static SoundClip Slide => LazyInitializer.EnsureInitialized(ref slide, MakeSlide);
    private static SoundClip? slide;

    private static SoundClip MakeSlide() =>
        new("tile-slide", Synth.Normalize(Synth.NoiseLoop(new SoundRandom(1207), 480f, 0.7f, 0.5f, grain: 0.6f, lowPassHz: 1500f), 0.2f));

    public static readonly SoundSet Solved = new("tiles-solved", 1, (r, _) =>
    {
        var b = Synth.Buffer(1.6f);
        int[] chord = [72, 79, 84, 88];
        for (int k = 0; k < chord.Length; k++)
            Synth.Pluck(b, Synth.NoteHz(chord[k]), 1f, 0.5f, 1f, r, Synth.Samples(k * 70f));
        Synth.Fm(b, Synth.NoteHz(96), 3.5f, 1.2f, 0.05f, 0.3f, 0.5f, 1.5f, Synth.Samples(280f));
        return Synth.FadeOut(Synth.Normalize(b, 0.23f), 60f);
    }, pitchSpread: 0f);
}
