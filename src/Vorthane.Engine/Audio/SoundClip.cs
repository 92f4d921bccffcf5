namespace Vorthane.Engine;

/// <summary>
/// A sound as the mixer plays it: mono samples at the mixer's rate, made once (by code) and then
/// only read. It keeps a coarse loudness outline, so the voice cap can tell which playing voice is
/// the quietest without looking at every sample.
/// </summary>
public sealed class SoundClip
{
    /// <summary>Samples per second of every clip and of the mix.</summary>
    public const int SampleRate = 48000;

    /// <summary>Samples per step of the loudness outline (about 5 ms).</summary>
    internal const int OutlineStep = 256;

    private readonly float[] samples;
    private readonly float[] outline;

    /// <summary>Takes the samples as they are (the clip owns the array from now on); non-finite values become silence.</summary>
    public SoundClip(string name, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < 2) throw new ArgumentException("a clip needs at least two samples", nameof(samples));
        Name = name;
        this.samples = samples;
        outline = new float[(samples.Length + OutlineStep - 1) / OutlineStep];
        float peak = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i])) samples[i] = 0;
            float a = MathF.Abs(samples[i]);
            ref float o = ref outline[i / OutlineStep];
            if (a > o) o = a;
            if (a > peak) peak = a;
        }
        Peak = peak;
    }

    public string Name { get; }
    public int Length => samples.Length;
    public float Duration => samples.Length / (float)SampleRate;

    /// <summary>The largest magnitude of any sample.</summary>
    public float Peak { get; }

    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <summary>The loudest magnitude from <paramref name="position"/> to the end of the clip.</summary>
    internal float LevelFrom(double position)
    {
        int i = Math.Clamp((int)(position / OutlineStep), 0, outline.Length - 1);
        // The outline of what is still to come: the next two steps tell a decaying sound's level well enough.
        return i + 1 < outline.Length ? MathF.Max(outline[i], outline[i + 1]) : outline[i];
    }

    public override string ToString() => $"{Name} ({Duration * 1000:0} ms)";
}
