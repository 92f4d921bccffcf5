using System.Numerics;
using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>
/// The soap's sounds: the knife scraping through, a soft waxy hiss that follows the blade's speed
/// while it is in the soap; each slice breaking loose, a dull, creamy snap; and a bar finished, a
/// round wooden chord with a light chime over it.
/// </summary>
public static class CutSoapSounds
{
    /// <summary>The blade's speed (world units a second) at which the scrape is at its loudest.</summary>
    public const float FullScrapeSpeed = 6f;
    public const float QuietScrapeSpeed = 0.2f;
    /// <summary>How long after touching a slice the blade still counts as in the soap.</summary>
    public const float InSoapSeconds = 0.2f;

    /// <summary>Makes every take now; the scene builder calls it.</summary>
    public static void Prepare()
    {
        _ = Scrape;
        Slice.Prepare();
        BarDone.Prepare();
    }

    /// <summary>Grainy, upper-middle band noise that loops without a seam: a blade drawn through soap.</summary>
    public static SoundClip Scrape => LazyInitializer.EnsureInitialized(ref scrape, MakeScrape);
    private static SoundClip? scrape;

    private static SoundClip MakeScrape()
    {
        var r = new SoundRandom(4404);
        var b = Synth.NoiseLoop(r, 1900f, 0.9f, 0.8f, grain: 0.75f, lowPassHz: 4500f);
        var body = Synth.NoiseLoop(r, 600f, 1.5f, 0.8f, grain: 0.5f, lowPassHz: 1500f);
        for (int i = 0; i < b.Length && i < body.Length; i++) b[i] += 0.5f * body[i];
        return new SoundClip("soap-scrape", Synth.Normalize(b, 0.18f));
    }

    public static readonly SoundSet Slice = new("soap-slice", 8, (r, _) =>
    {
        var b = Synth.Buffer(0.25f);
        // Soft, so the crack is muffled: a low falling burst and a damped thump under it.
        Synth.NoiseBurst(b, r, r.Range(1400f, 1800f), 500f, 1.1f, 1f, r.Range(0.015f, 0.025f), 1.5f, sweepSeconds: 0.03f);
        Synth.Partial(b, r.Range(240f, 300f), 0.7f, 0.03f, 1.5f);
        // The slice's last fibres giving way a moment later.
        Synth.NoiseBurst(b, r, 2400f, 1600f, 1.5f, 0.3f, 0.006f, 0.5f, start: Synth.Samples(r.Range(12f, 22f)));
        return Synth.FadeOut(Synth.Normalize(b, 0.2f), 15f);
    }, pitchSpread: 0.06f);

    /// <summary>A bar finished; the toy's celebration sounds it.</summary>
    public static readonly SoundSet BarDone = new("soap-bar-done", 1, (r, _) =>
    {
        var b = Synth.Buffer(1.6f);
        int[] chord = [67, 71, 74, 79];
        for (int k = 0; k < chord.Length; k++)
            Synth.Pluck(b, Synth.NoteHz(chord[k]), 1f, 0.8f, 2f, r, Synth.Samples(k * 55f));
        Synth.Fm(b, Synth.NoteHz(91), 2.4f, 1f, 0.06f, 0.25f, 0.6f, 1.5f, Synth.Samples(220f));
        return Synth.FadeOut(Synth.Normalize(b, 0.23f), 60f);
    }, pitchSpread: 0f);
}

/// <summary>The blade heard: its scrape while it is in the soap, and a snap for each slice it frees.</summary>
public class KnifeSound : Behaviour, ICollisionEnterHandler<Collision>, ICollisionStayHandler<Collision>
{
    [NonSerialized] private readonly MotionLoop scrape = new(CutSoapSounds.Scrape, CutSoapSounds.QuietScrapeSpeed, CutSoapSounds.FullScrapeSpeed, pitchAtRest: 0.8f, pitchAtFull: 1.3f, volume: 0.8f);
    /// <summary>The slices already heard breaking loose: a loose slice brushing the blade again is no second snap.</summary>
    [NonSerialized] private readonly HashSet<Soap> freed = [];
    [NonSerialized] private float sinceSoap = float.PositiveInfinity;
    [NonSerialized] private Vector3 lastPosition;
    [NonSerialized] private bool placed;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.GetBehaviour<Soap>() is not { } slice) return;
        sinceSoap = 0;
        if (!freed.Add(slice)) return;
        float pan = Camera.Main is { } camera ? Audio.PanOf(camera.WorldToScreenPoint(collision.Transform.Position).X) : 0f;
        CutSoapSounds.Slice.Play(0.85f, pan);
    }

    public void OnCollisionStay(Collision collision)
    {
        if (collision.SceneObject.GetBehaviour<Soap>() is not null) sinceSoap = 0;
    }

    protected override void OnFrame()
    {
        var at = Transform.Position;
        float speed = placed && Time.DeltaTime > 0 ? Vector3.Distance(at, lastPosition) / Time.DeltaTime : 0f;
        lastPosition = at;
        placed = true;
        bool inSoap = sinceSoap < CutSoapSounds.InSoapSeconds;
        sinceSoap += Time.DeltaTime;
        float pan = Camera.Main is { } camera ? Audio.PanOf(camera.WorldToScreenPoint(at).X) : 0f;
        scrape.Follow(inSoap ? speed : 0f, pan);
    }

    protected override void OnDestroy() => scrape.Stop();
}
