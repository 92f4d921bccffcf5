using System.Diagnostics;

namespace Vorthane.Engine;

/// <summary>
/// Mixes what the game plays, one frame at a time: each frame it renders exactly the samples the
/// frame's time covers, so a run stepped by fixed frames (a replay, a test) renders the same
/// samples every time, and a sound played during a frame starts at that frame's first sample.
/// One-shots and looping voices are summed in float, scaled by the master volume (with a short
/// fade on every change, mute included, so nothing clicks), then passed through a soft limiter
/// that keeps every sample inside (-1, 1). A cap on voices keeps a swipe over a whole sheet or a
/// pile landing at once from piling up: the quietest one-shot (the oldest among equals) gives way
/// with a 2 ms fade. Everything is allocated up front; a frame makes no garbage.
/// </summary>
public sealed partial class AudioMixer
{
    public const int DefaultMaxVoices = 24;

    /// <summary>Slots beyond the cap, where stolen and stopped voices finish their fade.</summary>
    private const int ReleaseSlots = 8;
    private const int StealFade = SoundClip.SampleRate / 500;   // 2 ms
    private const int StopFade = SoundClip.SampleRate / 160;    // ~6 ms
    private const int MasterFade = SoundClip.SampleRate / 125;  // 8 ms for a full swing
    /// <summary>Longest block one frame renders (a stalled frame is not made up beyond this).</summary>
    public const int MaxBlock = SoundClip.SampleRate / 4;
    /// <summary>Time constant with which a looping voice follows the values it is given.</summary>
    private const float FollowSeconds = 0.03f;

    private struct Voice
    {
        public SoundClip? Clip;
        public int Generation;
        public bool Loop;
        public long Sequence;
        public double Position;
        public float Volume, Pitch, Pan;
        public float TargetVolume, TargetPitch, TargetPan;
        public bool Fresh;
        public int FadeLeft, FadeTotal;
        public bool Releasing => FadeTotal > 0;
    }

    private readonly Voice[] voices;
    private readonly float[] left = new float[MaxBlock];
    private readonly float[] right = new float[MaxBlock];
    private readonly float[] mixed = new float[2 * MaxBlock];
    private readonly List<IAudioOutput> outputs = [];
    private long sequence;
    private double clock;
    private float gain;
    private float volume = 1f;

    public AudioMixer(int seed, int maxVoices = DefaultMaxVoices)
    {
        if (maxVoices < 1) throw new ArgumentException("the cap must allow at least one voice", nameof(maxVoices));
        MaxVoices = maxVoices;
        voices = new Voice[maxVoices + ReleaseSlots];
        Random = new SoundRandom(seed);
        gain = volume;
    }

    /// <summary>The sounds' own random stream (pitch, decay, noise and take choices).</summary>
    public SoundRandom Random { get; }

    public int MaxVoices { get; }

    /// <summary>Master volume, 0 to 1; changes fade in over a few milliseconds.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Silences the mix with a short fade; voices go on underneath, so unmuting picks up where they are.</summary>
    public bool Muted { get; set; }

    /// <summary>Stereo frames mixed so far. A sound played now starts at this sample.</summary>
    public long SamplesMixed { get; private set; }

    /// <summary>Voices sounding (not counting those fading out after a steal or a stop).</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>The most voices that have sounded at once since the mixer was made.</summary>
    public int PeakVoices { get; private set; }

    /// <summary>One-shots cut short by the cap.</summary>
    public int Stolen { get; private set; }

    public void AddOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!outputs.Contains(output)) outputs.Add(output);
    }

    public void RemoveOutput(IAudioOutput output) => outputs.Remove(output);

    internal void ClearOutputs() => outputs.Clear();

    /// <summary>Starts a clip once. Volume 0..1 (more is allowed but eats headroom), pitch as a rate (2 an octave up), pan -1 left to 1 right.</summary>
    public SoundVoice Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) => Start(clip, false, volume, pitch, pan);

    /// <summary>Starts a clip looping; the caller changes it every frame through the handle and stops it when done.</summary>
    public SoundVoice Loop(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) => Start(clip, true, volume, pitch, pan);

    private SoundVoice Start(SoundClip clip, bool loop, float vol, float pitch, float pan)
    {
        ArgumentNullException.ThrowIfNull(clip);
        vol = Sane(vol, 0f, 4f, 1f);
        pitch = Sane(pitch, 0.05f, 8f, 1f);
        pan = Sane(pan, -1f, 1f, 0f);
        if (!loop && vol <= 0f) return default;
        if (ActiveVoices >= MaxVoices && !StealOne()) return default;
        int slot = FreeSlot();
        ref var v = ref voices[slot];
        int generation = v.Generation + 1;
        v = new Voice
        {
            Clip = clip, Generation = generation, Loop = loop, Sequence = ++sequence,
            Volume = vol, Pitch = pitch, Pan = pan, TargetVolume = vol, TargetPitch = pitch, TargetPan = pan, Fresh = true,
        };
        ActiveVoices++;
        if (ActiveVoices > PeakVoices) PeakVoices = ActiveVoices;
        return new SoundVoice(this, slot, generation);
    }

    private static float Sane(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    /// <summary>Fades out the one-shot that is quietest now (oldest among equals). False when only loops sound.</summary>
    private bool StealOne()
    {
        int victim = -1;
        float quietest = float.MaxValue;
        long oldest = long.MaxValue;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip is null || v.Releasing || v.Loop) continue;
            float level = v.Volume * v.Clip.LevelFrom(v.Position);
            if (level < quietest - 1e-6f || (MathF.Abs(level - quietest) <= 1e-6f && v.Sequence < oldest))
            {
                victim = i;
                quietest = level;
                oldest = v.Sequence;
            }
        }
        if (victim < 0) return false;
        Release(ref voices[victim], StealFade);
        Stolen++;
        return true;
    }

    private int FreeSlot()
    {
        int shortest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip is null) return i;
            if (voices[i].Releasing && (shortest < 0 || voices[i].FadeLeft < voices[shortest].FadeLeft)) shortest = i;
        }
        // Every slot is busy fading: the one nearest its end goes now.
        Debug.Assert(shortest >= 0, "the cap leaves release slots free");
        voices[shortest].Clip = null;
        return shortest;
    }

    private void Release(ref Voice v, int samples)
    {
        if (v.Clip is null || v.Releasing) return;
        v.FadeLeft = v.FadeTotal = samples;
        ActiveVoices--;
    }

    private void Free(ref Voice v)
    {
        if (!v.Releasing) ActiveVoices--;
        v.Clip = null;
        v.FadeTotal = v.FadeLeft = 0;
    }

    internal bool IsPlaying(int slot, int generation) =>
        (uint)slot < (uint)voices.Length && voices[slot].Generation == generation && voices[slot].Clip is not null && !voices[slot].Releasing;

    internal void Set(int slot, int generation, float? vol, float? pitch, float? pan)
    {
        if (!IsPlaying(slot, generation)) return;
        ref var v = ref voices[slot];
        if (vol is { } a) v.TargetVolume = Sane(a, 0f, 4f, v.TargetVolume);
        if (pitch is { } p) v.TargetPitch = Sane(p, 0.05f, 8f, v.TargetPitch);
        if (pan is { } q) v.TargetPan = Sane(q, -1f, 1f, v.TargetPan);
        if (v.Fresh)
        {
            // Not heard yet: start from the new values rather than gliding to them.
            v.Volume = v.TargetVolume;
            v.Pitch = v.TargetPitch;
            v.Pan = v.TargetPan;
        }
    }

    internal float VolumeOf(int slot, int generation) => IsPlaying(slot, generation) ? voices[slot].TargetVolume : 0f;

    internal void Stop(int slot, int generation)
    {
        if (IsPlaying(slot, generation)) Release(ref voices[slot], StopFade);
    }

    /// <summary>Fades out every voice at once.</summary>
    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++) Release(ref voices[i], StopFade);
    }

    /// <summary>Fades out every looping voice (a scene that closed leaves no hum behind); one-shots ring on.</summary>
    public void StopLoops()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Loop) Release(ref voices[i], StopFade);
    }
}
