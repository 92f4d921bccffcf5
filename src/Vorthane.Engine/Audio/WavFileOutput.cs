using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Vorthane.Engine;

/// <summary>
/// Writes the mix to a 16-bit stereo PCM WAV file as it is made. The header's lengths are put right
/// every second and on dispose, so a run that is killed still leaves a file that plays up to its
/// last second. Writing reuses one buffer: a frame makes no garbage.
/// </summary>
public sealed class WavFileOutput : IAudioOutput, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream stream;
    private byte[] buffer = new byte[4 * 4096];
    private long dataBytes;
    private long sinceHeader;
    private bool failed;

    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public WavFileOutput(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        Path = full;
        WriteHeader();
    }

    public string Path { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => dataBytes / 4;

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (failed) return;
        int bytes = interleaved.Length * 2;
        if (buffer.Length < bytes) buffer = new byte[bytes];
        var span = buffer.AsSpan(0, bytes);
        var shorts = MemoryMarshal.Cast<byte, short>(span);
        for (int i = 0; i < interleaved.Length; i++)
        {
            // The mixer keeps every sample inside (-1, 1); the clamp only guards against an output fed by someone else.
            short v = (short)MathF.Round(Math.Clamp(interleaved[i], -1f, 1f) * short.MaxValue);
            shorts[i] = BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
        }
        try
        {
            stream.Write(span);
            dataBytes += bytes;
            sinceHeader += bytes;
            if (sinceHeader >= SoundClip.SampleRate * 4)
            {
                sinceHeader = 0;
                FixHeader();
            }
        }
        catch (IOException e)
        {
            failed = true;
            Log.Error($"Writing the sound to {Path} failed ({e.Message}); the file ends here.");
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2); // stereo
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SoundClip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SoundClip.SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue - 36, dataBytes));
        stream.Write(h);
    }

    private void FixHeader()
    {
        long at = stream.Position;
        stream.Position = 0;
        WriteHeader();
        stream.Position = at;
        stream.Flush();
    }

    public void Dispose()
    {
        try
        {
            if (!failed) FixHeader();
        }
        catch (IOException e) { Log.Error($"Closing the sound file {Path} failed: {e.Message}"); }
        stream.Dispose();
    }
}
