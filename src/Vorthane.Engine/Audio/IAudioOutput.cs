namespace Vorthane.Engine;

/// <summary>
/// Where the mix goes: once a frame the mixer hands each output that frame's samples, stereo and
/// interleaved (left, right), each within (-1, 1). The span is the mixer's own buffer, valid only
/// during the call: an output copies what it keeps.
/// </summary>
public interface IAudioOutput
{
    void Write(ReadOnlySpan<float> interleaved);
}

/// <summary>Keeps every sample it is given, for tests that listen to a run.</summary>
public sealed class AudioCapture : IAudioOutput
{
    private readonly List<float> samples = [];

    /// <summary>Stereo frames taken so far (one frame is a left and a right sample).</summary>
    public int Frames => samples.Count / 2;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        foreach (var s in interleaved) samples.Add(s);
    }

    /// <summary>The left and right channels averaged, one value per stereo frame.</summary>
    public float[] Mono()
    {
        var mono = new float[Frames];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (samples[2 * i] + samples[2 * i + 1]);
        return mono;
    }

    public float[] Channel(int channel)
    {
        var one = new float[Frames];
        for (int i = 0; i < one.Length; i++) one[i] = samples[2 * i + channel];
        return one;
    }

    public void Clear() => samples.Clear();
}
