using System.Runtime.InteropServices;

namespace Vorthane.Desktop.Window;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes a client, before the window library is
/// started. The window library does not survive a display it cannot open: it goes on to set up
/// GL without a context and the process dies on a null pointer, with no word of why. Asking
/// first lets the game say which display it could not reach and end normally.
/// </summary>
internal static partial class XDisplay
{
    /// <summary>
    /// True when the display can be opened, or when that cannot be asked here (not Linux, no X
    /// client library): the window library then finds out for itself.
    /// </summary>
    public static bool CanOpen(string? name = null)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
