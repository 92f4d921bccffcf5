using System.Runtime.InteropServices;

namespace Vorthane.Tool;

/// <summary>
/// The Windows OPENFILENAMEW structure, field for field, for <see cref="DllOpenFileDialog"/>. It is a
/// class so the marshaller copies it into the native structure before the call and back after it;
/// text fields travel as pointers to NUL-terminated UTF-16 text. 152 bytes on a 64-bit system.
/// </summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public sealed class OpenDialogFile
{
    /// <summary>Size of the structure in bytes; the caller sets it (Marshal.SizeOf of this type).</summary>
    public int structSize;
    public IntPtr dlgOwner = IntPtr.Zero;
    public IntPtr instance = IntPtr.Zero;
    /// <summary>Pairs of display text and pattern, each ended by a NUL, the list ended by a second NUL.</summary>
    public string? filter;
    public string? customFilter;
    public int maxCustFilter;
    /// <summary>The selected filter, counted from 1.</summary>
    public int filterIndex;
    /// <summary>The file name buffer: the initial name in, the chosen path out.</summary>
    public string? file;
    /// <summary>Size of <see cref="file"/> in characters.</summary>
    public int maxFile;
    public string? fileTitle;
    public int maxFileTitle;
    public string? initialDir;
    public string? title;
    public int flags;
    public short fileOffset;
    public short fileExtension;
    public string? defExt;
    public IntPtr custData = IntPtr.Zero;
    public IntPtr hook = IntPtr.Zero;
    public string? templateName;
    public IntPtr reservedPtr = IntPtr.Zero;
    public int reservedInt;
    public int flagsEx;
}
