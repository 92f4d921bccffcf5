using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vorthane.Engine;

public sealed partial class AudioMixer
{
    /// <summary>
    /// The mixing loops are compiled fully optimised from their first call: left to the tiered
    /// compiler they can run for a long while in a slower tier, and they run every frame.
    /// </summary>
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    /// <summary>Below this level the limiter leaves the mix untouched; above it, it bends smoothly toward full scale.</summary>
    public const float LimiterKnee = 0.7f;

    /// <summary>
    /// Mixes the samples that <paramref name="seconds"/> of real time cover and hands them to the
    /// outputs. The count is kept in a running clock, so frame times that are not whole samples
    /// add up without drift; a frame of exactly 1/60 s is exactly 800 samples.
    /// </summary>
    public void Advance(float seconds)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { AdvanceBy(seconds); }
        finally
        {
            LastMixTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            LastMixBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }

    /// <summary>Time the last <see cref="Advance"/> took, in stopwatch ticks (for benchmarks).</summary>
    public long LastMixTicks { get; private set; }

    /// <summary>Bytes the last <see cref="Advance"/> allocated, outputs included (for benchmarks: none, once warm).</summary>
    public long LastMixBytes { get; private set; }

    private void AdvanceBy(float seconds)
    {
        if (!(seconds > 0)) return;
        double want = seconds * (double)SoundClip.SampleRate;
        // A float 1/60 s is a hair over 800 samples; rounding that hair away keeps a fixed-frame run
        // at a whole number of samples a frame for ever.
        double whole = Math.Round(want);
        if (Math.Abs(want - whole) < 1e-3) want = whole;
        clock += want;
        long target = (long)Math.Floor(clock + 1e-9);
        long n = target - SamplesMixed;
        if (n <= 0) return;
        if (n > MaxBlock)
        {
            // A stall is not made up: the clock moves on, the sound carries on from here.
            clock = SamplesMixed + MaxBlock + (clock - target);
            n = MaxBlock;
        }
        MixBlock((int)n);
    }

    /// <summary>Mixes <paramref name="n"/> stereo frames (at most <see cref="MaxBlock"/>) and hands them to the outputs.</summary>
    [MethodImpl(Hot)]
    public void MixBlock(int n)
    {
        if (n <= 0) return;
        if (n > MaxBlock) throw new ArgumentException($"a block holds at most {MaxBlock} frames", nameof(n));
        var l = left.AsSpan(0, n);
        var r = right.AsSpan(0, n);
        l.Clear();
        r.Clear();
        float follow = 1f - MathF.Exp(-n / (FollowSeconds * SoundClip.SampleRate));
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip is null) continue;
            Render(ref v, l, r, follow);
        }
        Finish(l, r, mixed.AsSpan(0, 2 * n));
        SamplesMixed += n;
        var block = new ReadOnlySpan<float>(mixed, 0, 2 * n);
        for (int i = 0; i < outputs.Count; i++)
        {
            try { outputs[i].Write(block); }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                Log.Error($"A sound output failed and was removed: {e.GetType().Name}: {e.Message}");
                outputs.RemoveAt(i--);
            }
        }
    }

    [MethodImpl(Hot)]
    private void Render(ref Voice v, Span<float> l, Span<float> r, float follow)
    {
        var clip = v.Clip!;
        var data = clip.Data;
        int length = data.Length;
        int n = l.Length;

        // What is left of a one-shot's tail is below half of a 16-bit step: no one can hear it, let the voice go.
        if (!v.Loop && v.Volume * clip.LevelFrom(v.Position) < InaudibleLevel)
        {
            Free(ref v);
            return;
        }

        // One-shots hold what they were started with; loops glide toward what they were last given.
        float volEnd = v.Fresh ? v.Volume : v.Volume + (v.TargetVolume - v.Volume) * follow;
        float pitchEnd = v.Fresh ? v.Pitch : v.Pitch + (v.TargetPitch - v.Pitch) * follow;
        float panEnd = v.Fresh ? v.Pan : v.Pan + (v.TargetPan - v.Pan) * follow;
        v.Fresh = false;

        PanGains(v.Pan, out float gl0, out float gr0);
        PanGains(panEnd, out float gl1, out float gr1);
        float inv = 1f / n;
        float gl = gl0 * v.Volume, gr = gr0 * v.Volume;
        float dgl = (gl1 * volEnd - gl) * inv, dgr = (gr1 * volEnd - gr) * inv;
        double rate = v.Pitch, drate = (pitchEnd - v.Pitch) * (double)inv;

        int fadeLeft = v.FadeLeft;
        bool fading = v.FadeTotal > 0;
        float fadeStep = fading ? 1f / v.FadeTotal : 0f;
        float fade = fading ? fadeLeft * fadeStep : 1f;

        if (!v.Loop && !fading && dgl == 0 && dgr == 0 && drate == 0)
        {
            // A one-shot as it was started: the usual case, and the cheap one.
            RenderSteady(ref v, data, l, r, gl, gr, rate);
            return;
        }

        double pos = v.Position;
        bool ended = false;
        ref float src = ref MemoryMarshal.GetArrayDataReference(data);
        ref float dl = ref MemoryMarshal.GetReference(l);
        ref float dr = ref MemoryMarshal.GetReference(r);
        int i = 0;
        while (i < n)
        {
            int at = (int)pos;
            if (at >= length - 1)
            {
                if (!v.Loop)
                {
                    ended = true;
                    break;
                }
                // A loop's last sample leads back into its first.
                if (at == length - 1)
                {
                    float frac0 = (float)(pos - at);
                    float x0 = (data[at] + (data[0] - data[at]) * frac0) * fade;
                    Unsafe.Add(ref dl, i) += x0 * gl;
                    Unsafe.Add(ref dr, i) += x0 * gr;
                    gl += dgl; gr += dgr; pos += rate; rate += drate;
                    if (fading) { fade -= fadeStep; if (--fadeLeft <= 0) { ended = true; break; } }
                    i++;
                    continue;
                }
                pos -= length;
                if (pos < 0) pos = 0;
                continue;
            }
            // How many samples fit before the clip's end needs a look: the run below needs no checks.
            double room = (length - 1 - pos) / Math.Max(rate, rate + drate * (n - i));
            int run = (int)Math.Min(n - i, Math.Max(1.0, Math.Floor(room)));
            if (fading) run = Math.Min(run, fadeLeft);
            int stop = i + run;
            for (; i < stop; i++)
            {
                int k = (int)pos;
                float frac = (float)(pos - k);
                float a = Unsafe.Add(ref src, k);
                float x = (a + (Unsafe.Add(ref src, k + 1) - a) * frac) * fade;
                Unsafe.Add(ref dl, i) += x * gl;
                Unsafe.Add(ref dr, i) += x * gr;
                gl += dgl;
                gr += dgr;
                pos += rate;
                rate += drate;
                fade -= fadeStep;
            }
            if (fading)
            {
                fadeLeft -= run;
                if (fadeLeft <= 0) { ended = true; break; }
            }
        }
        if (!fading) fade = 1f;

        if (ended)
        {
            Free(ref v);
            return;
        }
        v.Position = pos;
        v.Volume = volEnd;
        v.Pitch = pitchEnd;
        v.Pan = panEnd;
        v.FadeLeft = fadeLeft;
    }

    /// <summary>Half of one step of a 16-bit sample.</summary>
    private const float InaudibleLevel = 0.5f / 32768f;

    /// <summary>
    /// A one-shot at a fixed volume, pan and pitch: most of what a busy toy sounds (two dozen
    /// clinks at their own pitches). The read position is kept in 32.32 fixed point, an integer
    /// add per sample instead of a floating one, and its low word gives the fractions of eight
    /// samples at once.
    /// </summary>
    [MethodImpl(Hot)]
    private void RenderSteady(ref Voice v, float[] data, Span<float> l, Span<float> r, float gl, float gr, double rate)
    {
        const double One = 4294967296.0;
        int length = data.Length;
        int n = l.Length;
        if (rate == 1.0 && v.Position == Math.Floor(v.Position))
        {
            RenderUnpitched(ref v, data, l, r, gl, gr);
            return;
        }
        long p = (long)(v.Position * One);
        long step = Math.Max(1L, (long)(rate * One));
        // Samples that can be read before the clip's last pair, counted exactly in the same fixed point.
        long left = ((long)(length - 1) << 32) - p;
        int run = left <= 0 ? 0 : (int)Math.Min(n, (left + step - 1) / step);
        ref float src = ref MemoryMarshal.GetArrayDataReference(data);
        ref float dl = ref MemoryMarshal.GetReference(l);
        ref float dr = ref MemoryMarshal.GetReference(r);
        int i = 0;
        if (Vector256.IsHardwareAccelerated && run >= 8)
        {
            // Eight samples at a time. The reads stay one by one (each lane has its own place in
            // the clip), the blend and the sums go vector-wide with the very operations of the
            // loop below, so the mix comes out bit for bit as one sample at a time gives it.
            var vgl = Vector256.Create(gl);
            var vgr = Vector256.Create(gr);
            var toFrac = Vector256.Create(1f / 16777216f);
            // The position's low word steps on evenly and wraps as whole numbers do: eight fractions at once.
            uint s = (uint)step;
            var low = Vector256.Create((uint)p) + Vector256.Create(0u, 1u, 2u, 3u, 4u, 5u, 6u, 7u) * s;
            var low8 = Vector256.Create(s * 8u);
            // At up to twice the clip's rate, eight samples read from within sixteen neighbouring
            // ones: two plain loads and a lane shuffle pick them, where a processor has one that
            // takes lanes from two registers. Each lane's offset from the first is the whole part
            // of its position counted from the first's whole sample.
            bool window = Avx512F.VL.IsSupported && step <= 2L << 32;
            var spread = Vector512.Create(0L, 1L, 2L, 3L, 4L, 5L, 6L, 7L) * step;
            for (; i + 8 <= run; i += 8)
            {
                int k0 = (int)(p >> 32);
                Vector256<float> a, b;
                if (window && k0 + 17 <= length)
                {
                    var lane = Avx512F.ConvertToVector256Int32(Vector512.ShiftRightLogical(Vector512.Create((long)(uint)p) + spread, 32));
                    ref float at = ref Unsafe.Add(ref src, k0);
                    a = Avx512F.VL.PermuteVar8x32x2(Vector256.LoadUnsafe(ref at), lane, Vector256.LoadUnsafe(ref at, 8));
                    b = Avx512F.VL.PermuteVar8x32x2(Vector256.LoadUnsafe(ref at, 1), lane, Vector256.LoadUnsafe(ref at, 9));
                    p += step << 3;
                }
                else
                {
                    p += step;
                    int k1 = (int)(p >> 32); p += step;
                    int k2 = (int)(p >> 32); p += step;
                    int k3 = (int)(p >> 32); p += step;
                    int k4 = (int)(p >> 32); p += step;
                    int k5 = (int)(p >> 32); p += step;
                    int k6 = (int)(p >> 32); p += step;
                    int k7 = (int)(p >> 32); p += step;
                    a = Vector256.Create(
                        Unsafe.Add(ref src, k0), Unsafe.Add(ref src, k1), Unsafe.Add(ref src, k2), Unsafe.Add(ref src, k3),
                        Unsafe.Add(ref src, k4), Unsafe.Add(ref src, k5), Unsafe.Add(ref src, k6), Unsafe.Add(ref src, k7));
                    b = Vector256.Create(
                        Unsafe.Add(ref src, k0 + 1), Unsafe.Add(ref src, k1 + 1), Unsafe.Add(ref src, k2 + 1), Unsafe.Add(ref src, k3 + 1),
                        Unsafe.Add(ref src, k4 + 1), Unsafe.Add(ref src, k5 + 1), Unsafe.Add(ref src, k6 + 1), Unsafe.Add(ref src, k7 + 1));
                }
                var frac = Vector256.ConvertToSingle(Vector256.ShiftRightLogical(low, 8).AsInt32()) * toFrac;
                low += low8;
                var x = a + (b - a) * frac;
                (Vector256.LoadUnsafe(ref dl, (nuint)i) + x * vgl).StoreUnsafe(ref dl, (nuint)i);
                (Vector256.LoadUnsafe(ref dr, (nuint)i) + x * vgr).StoreUnsafe(ref dr, (nuint)i);
            }
        }
        for (; i < run; i++)
        {
            int k = (int)(p >> 32);
            // The top 24 bits of the fraction: an int to float conversion, the cheap kind.
            float frac = (int)((uint)p >> 8) * (1f / 16777216f);
            float a = Unsafe.Add(ref src, k);
            float x = a + (Unsafe.Add(ref src, k + 1) - a) * frac;
            Unsafe.Add(ref dl, i) += x * gl;
            Unsafe.Add(ref dr, i) += x * gr;
            p += step;
        }
        if (run < n)
        {
            Free(ref v);
            return;
        }
        v.Position = p / One;
    }

    /// <summary>A one-shot at its own pitch, on whole samples (a tuned note): a straight copy, vector-wide.</summary>
    [MethodImpl(Hot)]
    private void RenderUnpitched(ref Voice v, float[] data, Span<float> l, Span<float> r, float gl, float gr)
    {
        int at = (int)v.Position;
        int run = Math.Min(l.Length, data.Length - at);
        var src = data.AsSpan(at, run);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vl = new Vector<float>(gl);
            var vr = new Vector<float>(gr);
            var sl = MemoryMarshal.Cast<float, Vector<float>>(l[..run]);
            var sr = MemoryMarshal.Cast<float, Vector<float>>(r[..run]);
            var ss = MemoryMarshal.Cast<float, Vector<float>>(src);
            for (int k = 0; k < ss.Length; k++)
            {
                sl[k] += ss[k] * vl;
                sr[k] += ss[k] * vr;
            }
            i = ss.Length * Vector<float>.Count;
        }
        for (; i < run; i++)
        {
            l[i] += src[i] * gl;
            r[i] += src[i] * gr;
        }
        if (at + run >= data.Length)
        {
            Free(ref v);
            return;
        }
        v.Position = at + run;
    }

    /// <summary>Equal-power pan: a sound moving across keeps its loudness.</summary>
    private static void PanGains(float pan, out float gl, out float gr)
    {
        float angle = (pan + 1f) * (MathF.PI / 4f);
        (gr, gl) = MathF.SinCos(angle);
    }

    /// <summary>Master volume with its fade, then the limiter, into the interleaved output.</summary>
    [MethodImpl(Hot)]
    private void Finish(ReadOnlySpan<float> l, ReadOnlySpan<float> r, Span<float> output)
    {
        float target = Muted ? 0f : volume;
        const float step = 1f / MasterFade;
        // The kept switch and volume are set before the first frame: start there rather than fade to them.
        float g = SamplesMixed == 0 ? target : gain;
        if (g == target && Quiet(l, r, g))
        {
            // The usual block: no fade under way and nothing near the knee, so nothing to bend.
            for (int i = 0; i < l.Length; i++)
            {
                output[2 * i] = l[i] * g;
                output[2 * i + 1] = r[i] * g;
            }
            gain = g;
            return;
        }
        for (int i = 0; i < l.Length; i++)
        {
            if (g != target) g = g < target ? MathF.Min(target, g + step) : MathF.Max(target, g - step);
            output[2 * i] = Limit(l[i] * g);
            output[2 * i + 1] = Limit(r[i] * g);
        }
        gain = g;
    }

    /// <summary>True when every sample is finite and, at gain <paramref name="g"/>, below the limiter's knee.</summary>
    private static bool Quiet(ReadOnlySpan<float> l, ReadOnlySpan<float> r, float g)
    {
        float peak = MathF.Max(Peak(l, out float sumL), Peak(r, out float sumR));
        // A NaN or an infinity anywhere makes the sum of magnitudes non-finite.
        return float.IsFinite(sumL + sumR) && peak * g <= LimiterKnee;
    }

    [MethodImpl(Hot)]
    private static float Peak(ReadOnlySpan<float> x, out float sum)
    {
        var vectors = MemoryMarshal.Cast<float, Vector<float>>(x);
        var peak = Vector<float>.Zero;
        var total = Vector<float>.Zero;
        foreach (var v in vectors)
        {
            var a = Vector.Abs(v);
            peak = Vector.Max(peak, a);
            total += a;
        }
        float p = 0, t = Vector.Sum(total);
        for (int i = 0; i < Vector<float>.Count; i++) p = MathF.Max(p, peak[i]);
        for (int i = vectors.Length * Vector<float>.Count; i < x.Length; i++)
        {
            float a = MathF.Abs(x[i]);
            p = MathF.Max(p, a);
            t += a;
        }
        sum = t;
        return p;
    }

    /// <summary>
    /// Linear below the knee; above it a curve, knee + room · u / (1 + u), that meets the line with the
    /// same slope and only tends to full scale, so a pile of voices is squeezed rather than clipped.
    /// (A rational curve rather than tanh: a pile-up bends many samples a frame, and this is a division.)
    /// </summary>
    public static float Limit(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = 1f - LimiterKnee;
        float u = (a - LimiterKnee) / room;
        float y = LimiterKnee + room * (u / (1f + u));
        // For a huge input the curve rounds to 1; stay one step below full scale.
        y = MathF.Min(y, 0.99997f);
        return x < 0 ? -y : y;
    }
}
