using System.Runtime.InteropServices;

namespace Vorthane.Tool;

/// <summary>
/// The Windows BROWSEINFOW structure of the shell's folder browser, field for field, for
/// <see cref="DllOpenFileDialog.SHBrowseForFolder"/>. Copied in before the call and back after it.
/// </summary>
[StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
public sealed class OpenDialogDir
{
    public IntPtr hwndOwner = IntPtr.Zero;
    /// <summary>Root of the browsed tree; zero is the desktop.</summary>
    public IntPtr pidlRoot = IntPtr.Zero;
    /// <summary>Receives the chosen folder's display name; must be a buffer of at least 260 characters.</summary>
    public string? pszDisplayName;
    /// <summary>Text shown above the tree.</summary>
    public string? lpszTitle;
    public uint ulFlags;
    public IntPtr lpfn = IntPtr.Zero;
    public IntPtr lParam = IntPtr.Zero;
    public int iImage;
}
