using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Vorthane.Tool;

/// <summary>
/// Thin bindings to the Windows common file dialogs and the shell's folder browser, wide forms.
/// Windows only: elsewhere the libraries do not exist, so callers check the platform first.
/// </summary>
[SupportedOSPlatform("windows")]
public static class DllOpenFileDialog
{
    /// <summary>Shows the open-file dialog; true when the user chose a file (its path is then in <c>file</c>).</summary>
    public static bool GetOpenFileName(OpenDialogFile ofn)
    {
        ArgumentNullException.ThrowIfNull(ofn);
        return NativeGetOpenFileName(ofn);
    }

    /// <summary>Shows the save-file dialog; true when the user chose a file.</summary>
    public static bool GetSaveFileName(OpenDialogFile ofn)
    {
        ArgumentNullException.ThrowIfNull(ofn);
        return NativeGetSaveFileName(ofn);
    }

    /// <summary>
    /// Shows the folder browser; the chosen folder's item list, or zero when cancelled. The caller
    /// owns the list and frees it with <see cref="Marshal.FreeCoTaskMem"/>.
    /// </summary>
    public static IntPtr SHBrowseForFolder(OpenDialogDir ofn)
    {
        ArgumentNullException.ThrowIfNull(ofn);
        return NativeSHBrowseForFolder(ofn);
    }

    /// <summary>Fills <paramref name="path"/> (at least 260 characters) with the folder's file-system path; false for a virtual folder.</summary>
    public static bool SHGetPathFromIDList(IntPtr pidl, char[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return NativeSHGetPathFromIDList(pidl, path);
    }

    [DllImport("Comdlg32.dll", EntryPoint = "GetOpenFileNameW", SetLastError = true, CharSet = CharSet.Unicode, ExactSpelling = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool NativeGetOpenFileName([In, Out] OpenDialogFile ofn);

    [DllImport("Comdlg32.dll", EntryPoint = "GetSaveFileNameW", SetLastError = true, CharSet = CharSet.Unicode, ExactSpelling = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool NativeGetSaveFileName([In, Out] OpenDialogFile ofn);

    [DllImport("shell32.dll", EntryPoint = "SHBrowseForFolderW", CharSet = CharSet.Unicode, ExactSpelling = true)]
    private static extern IntPtr NativeSHBrowseForFolder([In, Out] OpenDialogDir ofn);

    [DllImport("shell32.dll", EntryPoint = "SHGetPathFromIDListW", CharSet = CharSet.Unicode, ExactSpelling = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool NativeSHGetPathFromIDList(IntPtr pidl, [In, Out] char[] path);
}
