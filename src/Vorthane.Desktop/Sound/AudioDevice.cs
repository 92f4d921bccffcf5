using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorthane.Engine;

namespace Vorthane.Desktop.Sound;

/// <summary>
/// The sound card, through the window library's audio device. The game mixes on its own thread a
/// frame at a time; the device pulls on its thread whenever it needs more. Between them sits a
/// ring of samples with one writer and one reader, so neither waits for the other: when the
/// device runs ahead it plays silence, and when the game runs ahead (a frame rate above the
/// device's pace) the frame's samples that do not fit are left out rather than building up delay.
/// With no device (a machine without a sound card) the game runs silent after one warning.
/// </summary>
internal sealed unsafe class AudioDevice : IAudioOutput, IDisposable
{
    /// <summary>What the device asks for at a time (~21 ms): small, so the sound follows the picture closely.</summary>
    private const int DevicePeriodFrames = 1024;
    /// <summary>Most sound held between the game and the device: ~85 ms, room for a period and a few frames of slack without a lag one hears.</summary>
    private const int MaxBufferedFrames = 4096;
    private const int RingFrames = 8192;

    private static readonly float[] ring = new float[2 * RingFrames];
    private static long written;   // stereo frames the game has put in (only the game thread writes it)
    private static long played;    // stereo frames the device has taken (only the device thread writes it)

    private AudioStream stream;

    private AudioDevice(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the default device; null (after one warning line) when there is none.</summary>
    public static AudioDevice? Open()
    {
        // The library reports a missing device in lines of its own; the game says it once, in its own log.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            using (QuietErrorStream.Open()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device: the game runs silent.");
                return null;
            }
            Volatile.Write(ref written, 0);
            Volatile.Write(ref played, 0);
            Array.Clear(ring);
            Raylib.SetAudioStreamBufferSizeDefault(DevicePeriodFrames);
            var stream = Raylib.LoadAudioStream(SoundClip.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("The audio device would not take a stream: the game runs silent.");
                return null;
            }
            Raylib.SetAudioStreamCallback(stream, &Pull);
            Raylib.PlayAudioStream(stream);
            return new AudioDevice(stream);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        long w = written;
        long buffered = w - Volatile.Read(ref played);
        int frames = (int)Math.Min(interleaved.Length / 2, Math.Max(0, MaxBufferedFrames - buffered));
        for (int i = 0; i < frames; i++)
        {
            int at = (int)((w + i) % RingFrames) * 2;
            ring[at] = interleaved[2 * i];
            ring[at + 1] = interleaved[2 * i + 1];
        }
        Volatile.Write(ref written, w + frames);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        long p = played;
        long available = Volatile.Read(ref written) - p;
        int take = (int)Math.Min(frames, available);
        for (int i = 0; i < take; i++)
        {
            int at = (int)((p + i) % RingFrames) * 2;
            output[2 * i] = ring[at];
            output[2 * i + 1] = ring[at + 1];
        }
        output[(2 * take)..].Clear();
        Volatile.Write(ref played, p + take);
    }

    public void Dispose()
    {
        if (stream.Buffer == IntPtr.Zero) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        stream = default;
    }
}

/// <summary>
/// Sends the process's error stream to nowhere for as long as it is held. The sound libraries
/// under the window library print their search for a sound card straight to it (a dozen lines on
/// a machine without one); the game reports the outcome itself, once. Unix only; elsewhere a no-op.
/// </summary>
internal readonly partial struct QuietErrorStream : IDisposable
{
    private const int StdErr = 2;
    private readonly int saved;

    private QuietErrorStream(int saved) => this.saved = saved;

    public static QuietErrorStream Open()
    {
        if (OperatingSystem.IsWindows()) return new QuietErrorStream(-1);
        try
        {
            Console.Error.Flush();
            int saved = Dup(StdErr);
            int nothing = OpenFile("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || nothing < 0)
            {
                if (saved >= 0) Close(saved);
                return new QuietErrorStream(-1);
            }
            Dup2(nothing, StdErr);
            Close(nothing);
            return new QuietErrorStream(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new QuietErrorStream(-1); }
    }

    public void Dispose()
    {
        if (saved < 0) return;
        Dup2(saved, StdErr);
        Close(saved);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
