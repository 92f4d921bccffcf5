namespace Vorthane.Engine;

/// <summary>
/// A handle to one playing voice. It reads as stopped once the voice has ended, was stopped or
/// was stolen by the cap; changing a stopped voice does nothing. The default handle is never playing.
/// </summary>
public readonly struct SoundVoice : IEquatable<SoundVoice>
{
    private readonly AudioMixer? mixer;
    private readonly int slot;
    private readonly int generation;

    internal SoundVoice(AudioMixer mixer, int slot, int generation)
    {
        this.mixer = mixer;
        this.slot = slot;
        this.generation = generation;
    }

    public bool IsPlaying => mixer is not null && mixer.IsPlaying(slot, generation);

    /// <summary>The volume last asked for (0 once stopped).</summary>
    public float Volume => mixer?.VolumeOf(slot, generation) ?? 0f;

    /// <summary>Sets what the voice should sound like; a looping voice glides there over a few frames, so it does not zipper.</summary>
    public void Set(float? volume = null, float? pitch = null, float? pan = null) => mixer?.Set(slot, generation, volume, pitch, pan);

    /// <summary>Fades the voice out over a few milliseconds.</summary>
    public void Stop() => mixer?.Stop(slot, generation);

    public bool Equals(SoundVoice other) => mixer == other.mixer && slot == other.slot && generation == other.generation;
    public override bool Equals(object? obj) => obj is SoundVoice other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(slot, generation);
    public static bool operator ==(SoundVoice a, SoundVoice b) => a.Equals(b);
    public static bool operator !=(SoundVoice a, SoundVoice b) => !a.Equals(b);
}
