using Vorthane.Engine;

namespace Vorthane.Sound;

/// <summary>
/// One kind of sound with several takes, made on first use and kept for the process. Each play
/// picks a take other than the last one and nudges its pitch a little from the sounds' own random
/// stream, so a hundred pops in a row are never the same twice and a replay still plays the same.
/// The takes are made from a stream seeded by the set's name, so they are the same in every run,
/// and on whichever thread makes them: a set can be made ahead on a worker while the menu is shown
/// (a thread that asks for it while a worker is making it waits for that one, rather than making
/// it twice).
/// </summary>
public sealed class SoundSet
{
    private readonly string name;
    private readonly int takes;
    private readonly Func<SoundRandom, int, float[]> make;
    private readonly Lazy<SoundClip[]> clips;
    private int last = -1;
    private AudioMixer? mixerSeen;

    /// <param name="name">The clips' name (and the seed of their making).</param>
    /// <param name="takes">How many versions to make.</param>
    /// <param name="make">Makes take number <c>i</c> from a random stream of its own.</param>
    /// <param name="pitchSpread">Each play's pitch lies within ± this fraction.</param>
    public SoundSet(string name, int takes, Func<SoundRandom, int, float[]> make, float pitchSpread = 0.04f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        if (takes < 1) throw new ArgumentException("a set needs at least one take", nameof(takes));
        this.name = name;
        this.takes = takes;
        this.make = make;
        clips = new Lazy<SoundClip[]>(Make, LazyThreadSafetyMode.ExecutionAndPublication);
        PitchSpread = pitchSpread;
    }

    public float PitchSpread { get; }

    public string Name => name;

    public IReadOnlyList<SoundClip> Clips => clips.Value;

    /// <summary>True once the takes are made.</summary>
    public bool IsMade => clips.IsValueCreated;

    /// <summary>Makes the takes now (a few milliseconds), so the first play in the middle of a toy does not; safe on any thread.</summary>
    public void Prepare() => _ = clips.Value;

    /// <summary>Makes the takes anew, without keeping them: what the kept takes must equal, whichever thread made those.</summary>
    internal SoundClip[] MakeAgain() => Make();

    private SoundClip[] Make()
    {
        var made = new SoundClip[takes];
        var random = new SoundRandom(StableHash(name));
        for (int i = 0; i < takes; i++) made[i] = new SoundClip($"{name}#{i}", make(random, i));
        return made;
    }

    /// <summary>Plays one take (never the same as the last) at a pitch nudged within the spread.</summary>
    public SoundVoice Play(float volume = 1f, float pan = 0f, float pitch = 1f)
    {
        var all = Clips;
        // A new run starts with no take behind it, so it plays the same as any other run of its replay.
        if (!ReferenceEquals(mixerSeen, Audio.Mixer))
        {
            mixerSeen = Audio.Mixer;
            last = -1;
        }
        var random = Audio.Random;
        int pick = all.Count == 1 ? 0 : random.Range(0, all.Count - 1);
        if (all.Count > 1 && pick >= last && last >= 0) pick++;
        last = pick;
        float nudge = 1f + random.Range(-PitchSpread, PitchSpread);
        return Audio.Play(all[pick], volume, pitch * nudge, pan);
    }

    /// <summary>Plays a given take, as it is: for sounds whose takes are different things (the notes of a scale).</summary>
    public SoundVoice PlayTake(int take, float volume = 1f, float pan = 0f, float pitch = 1f)
    {
        var all = Clips;
        return Audio.Play(all[Math.Clamp(take, 0, all.Count - 1)], volume, pitch, pan);
    }

    /// <summary>FNV-1a: string.GetHashCode changes from run to run; this does not.</summary>
    private static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)h;
    }
}
