using Vorthane.Engine;

namespace Vorthane.Sound;

/// <summary>What a struck body is made of: it sets the partials' ratios, their decay and the noise in the hit.</summary>
public enum ImpactMaterial { Stone, Brick, Steel, Glass, Wood }

/// <summary>
/// Impact sounds for bodies that hit things, by material and strength, ready for contact callbacks:
/// <code>
/// // in a collision-enter callback, with the contact's closing speed:
/// Impacts.Hit(ImpactMaterial.Stone, strength: speed / 6f, pan: Audio.PanOf(screenX), key: this);
/// </code>
/// A strength below <see cref="Threshold"/> makes no sound (a resting pile is silent); above it
/// the loudness grows with the strength and a harder hit picks a brighter take. One body sounds at
/// most once per <see cref="PerBodySeconds"/>, and one material at most <see cref="PerKindBurst"/>
/// times per <see cref="PerKindSeconds"/>, so a landing pile is a clatter rather than a roar; the
/// mixer's voice cap does the rest. Times are counted in mixed samples, so replays are exact.
/// </summary>
public static class Impacts
{
    public const float Threshold = 0.06f;
    public const float PerBodySeconds = 0.065f;
    public const float PerKindSeconds = 0.03f;
    public const int PerKindBurst = 3;

    /// <summary>Takes per material and brightness band: soft, medium, hard.</summary>
    internal const int Bands = 3;
    internal const int TakesPerBand = 4;

    private static readonly SoundSet[] sets = [.. Enum.GetValues<ImpactMaterial>().Select(m => new SoundSet($"impact-{m}", Bands * TakesPerBand, (r, i) => Make(m, i / TakesPerBand, r)))];

    private static readonly Dictionary<object, long> lastByBody = new(ReferenceEqualityComparer.Instance);
    private static readonly long[] kindWindowStart = new long[5];
    private static readonly int[] kindCount = new int[5];
    private static AudioMixer? mixerSeen;

    /// <summary>
    /// Plays the sound of a hit of <paramref name="strength"/> (0 silent, 1 a hard knock; more is
    /// taken as 1). <paramref name="key"/> is the body that was hit, for its rate limit (null: no limit per body).
    /// <paramref name="gain"/> scales the loudness alone (a box of many balls sounds each one softer). True if a sound was started.
    /// </summary>
    public static bool Hit(ImpactMaterial material, float strength, float pan = 0f, object? key = null, float gain = 1f)
    {
        if (!float.IsFinite(strength) || strength < Threshold) return false;
        ForgetOldRun();
        long now = Audio.Mixer.SamplesMixed;
        if (key is not null)
        {
            if (lastByBody.TryGetValue(key, out long last) && now - last < PerBodySeconds * SoundClip.SampleRate) return false;
            lastByBody[key] = now;
            if (lastByBody.Count > 512) Prune(now);
        }
        int k = (int)material;
        if (now - kindWindowStart[k] >= PerKindSeconds * SoundClip.SampleRate)
        {
            kindWindowStart[k] = now;
            kindCount[k] = 0;
        }
        if (++kindCount[k] > PerKindBurst) return false;

        float s = MathF.Min(1f, strength);
        int band = s < 0.3f ? 0 : s < 0.7f ? 1 : 2;
        // Loudness rises with strength on a gentle curve: a tap is heard, a slam is not ten times louder.
        float volume = 0.15f + 0.85f * MathF.Sqrt((s - Threshold) / (1f - Threshold));
        var set = sets[k];
        int take = band * TakesPerBand + Audio.Random.Range(0, TakesPerBand);
        float pitch = (1f + 0.05f * (s - 0.5f)) * (1f + Audio.Random.Range(-set.PitchSpread, set.PitchSpread));
        return set.PlayTake(take, volume * Math.Clamp(gain, 0f, 1f), pan, pitch).IsPlaying;
    }

    /// <summary>Makes the takes of the materials named (every material if none) now: call it from the scene builder of a toy that hits things.</summary>
    public static void Prepare(params ImpactMaterial[] materials)
    {
        if (materials.Length == 0) foreach (var set in sets) set.Prepare();
        else foreach (var m in materials) sets[(int)m].Prepare();
    }

    /// <summary>Lets go of every body counted so far: the scene they were in is gone (and a new scene's bodies are new keys).</summary>
    internal static void ForgetBodies() => lastByBody.Clear();

    /// <summary>A new run (a new mixer) starts its limits afresh.</summary>
    private static void ForgetOldRun()
    {
        if (ReferenceEquals(mixerSeen, Audio.Mixer)) return;
        mixerSeen = Audio.Mixer;
        lastByBody.Clear();
        Array.Clear(kindWindowStart);
        Array.Clear(kindCount);
    }

    private static void Prune(long now)
    {
        foreach (var (body, at) in lastByBody)
            if (now - at > SoundClip.SampleRate) lastByBody.Remove(body);
    }

    private static readonly float[] BarRatios = [1f, 2.756f, 5.404f, 8.933f];
    private static readonly float[] GlassRatios = [1f, 2.32f, 4.25f, 6.63f];
    private static readonly float[] WoodRatios = [1f, 2.1f, 3.6f];
    private static readonly float[] StoneRatios = [1f, 1.7f, 2.9f];

    /// <summary>One take of a material at a brightness band (0 soft .. 2 hard).</summary>
    private static float[] Make(ImpactMaterial material, int band, SoundRandom r)
    {
        float bright = band / 2f;
        float[] b;
        switch (material)
        {
            case ImpactMaterial.Steel:
                b = Synth.Buffer(0.7f);
                Synth.Modal(b, r.Range(1500f, 1900f), BarRatios, 1f, r.Range(0.25f, 0.35f), bright, r);
                Synth.NoiseBurst(b, r, 6000f, 4000f, 1.5f, 0.4f + 0.4f * bright, 0.002f, 1f);
                break;
            case ImpactMaterial.Glass:
                b = Synth.Buffer(0.9f);
                Synth.Modal(b, r.Range(2600f, 3100f), GlassRatios, 1f, r.Range(0.35f, 0.5f), bright, r);
                Synth.NoiseBurst(b, r, 7000f, 5000f, 2f, 0.25f + 0.3f * bright, 0.0015f, 1f);
                break;
            case ImpactMaterial.Wood:
                b = Synth.Buffer(0.15f);
                Synth.Modal(b, r.Range(500f, 650f), WoodRatios, 1f, r.Range(0.025f, 0.045f), bright, r);
                Synth.Partial(b, r.Range(170f, 220f), 0.5f, 0.03f, 1f);
                Synth.NoiseBurst(b, r, 2500f, 1200f, 1.2f, 0.35f + 0.3f * bright, 0.004f, 0.4f);
                break;
            case ImpactMaterial.Brick:
                b = Synth.Buffer(0.12f);
                Synth.NoiseBurst(b, r, 1400f + 600f * bright, 500f, 0.9f, 1f, r.Range(0.018f, 0.03f), 0.8f, sweepSeconds: 0.04f);
                Synth.Modal(b, r.Range(260f, 340f), StoneRatios, 0.5f, 0.02f, bright, r);
                break;
            default:
                b = Synth.Buffer(0.1f);
                Synth.NoiseBurst(b, r, 2200f + 1500f * bright, 900f + 950f * bright, 1.4f, 0.45f + 1.2f * bright, r.Range(0.01f, 0.02f), 0.5f, sweepSeconds: 0.02f);
                Synth.Modal(b, r.Range(440f, 540f), StoneRatios, 0.6f, r.Range(0.014f, 0.02f), bright, r);
                break;
        }
        return Synth.FadeOut(Synth.Normalize(b, 0.22f + 0.06f * bright), 6f);
    }
}
