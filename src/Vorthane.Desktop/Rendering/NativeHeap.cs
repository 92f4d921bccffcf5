using System.Runtime.InteropServices;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// The C library's heap, where the graphics driver keeps texture memory and SkiaSharp its bitmaps.
/// glibc raises the size above which it maps a block of its own each time such a block is freed,
/// so after the first large textures come and go, later ones are carved out of the main heap,
/// which never shrinks again: every scene change would leave its backgrounds' megabytes resident.
/// A fixed threshold keeps large blocks mapped on their own (freed, they go back to the system),
/// and a trim after a scene change returns what the smaller ones left behind.
/// Elsewhere than glibc these calls are not there, and nothing is done.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int MapAbove = 256 * 1024;
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Once, at start: blocks above a quarter megabyte get mappings of their own.</summary>
    public static void Configure()
    {
        if (unavailable) return;
        try { mallopt(M_MMAP_THRESHOLD, MapAbove); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    /// <summary>Returns the heap's free pages to the system.</summary>
    public static void GiveBackFreed()
    {
        if (unavailable) return;
        try { malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
