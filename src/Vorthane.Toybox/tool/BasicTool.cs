using System.Numerics;
using System.Runtime.InteropServices;
using Vorthane.Engine;

namespace Vorthane.Tool;

/// <summary>General helpers: chance, pointer ray casts, rotations, time texts, the folder dialog.</summary>
public static class BasicTool
{
    private const int PathBufferLength = 2000;

    /// <summary>Draws 0..99 and returns whether it is at most <paramref name="number"/>: 0 wins one time in a hundred, 99 and above always.</summary>
    public static bool GetProbability(int number) => GameRandom.Range(0, 100) <= number;

    /// <summary>
    /// In the frame the primary pointer goes down, casts a ray from the main camera through the
    /// pointer; logs what it hits and calls <paramref name="callBack"/> when the hit object's tag is
    /// <paramref name="tag"/>.
    /// </summary>
    public static void RayCast3D(string tag, Action? callBack = null)
    {
        if (!Input.GetMouseButtonDown(0)) return;
        if (Camera.Main is not { } camera)
        {
            Log.Warning("RayCast3D: the scene has no camera to cast from.");
            return;
        }
        if (!Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit) || hit.SceneObject is not { } obj) return;
        Log.Info($"hit {obj.Name}");
        if (obj.Tag == tag) callBack?.Invoke();
    }

    /// <summary>
    /// In the frame the primary pointer goes down, casts a 2D ray from the pointer's world point in
    /// <paramref name="dir"/>; logs what it hits and calls <paramref name="callBack"/> when the hit
    /// object's tag is <paramref name="tag"/>.
    /// </summary>
    public static void RayCast2D(Vector2 dir, string tag, Action? callBack = null)
    {
        if (!Input.GetMouseButtonDown(0)) return;
        if (Camera.Main is not { } camera)
        {
            Log.Warning("RayCast2D: the scene has no camera to cast from.");
            return;
        }
        var origin = camera.ScreenToWorldPoint(Input.MousePosition).XY();
        var hit = Physics2D.Raycast(origin, dir);
        if (hit.SceneObject is not { } obj) return;
        Log.Info($"hit {obj.Name}");
        if (obj.Tag == tag) callBack?.Invoke();
    }

    /// <summary>
    /// The local rotation as an editor shows it: Euler angles in degrees in the scene's z-x-y order,
    /// each signed in (-180, 180] and rounded to 0.1, so a written -30 reads back as -30, not 330.
    /// </summary>
    public static Vector3 GetInspectorRotationValue(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var e = MathUtil.ToEuler(transform.LocalRotation);
        return new Vector3(Inspector(e.X), Inspector(e.Y), Inspector(e.Z));
    }

    private static float Inspector(float degrees)
    {
        var rounded = (float)Math.Round(MathUtil.WrapSigned(degrees), 1, MidpointRounding.AwayFromZero);
        // Rounding can land exactly on -180, which names the same angle as the 180 of the signed range.
        return rounded <= -180f ? 180f : rounded == 0f ? 0f : rounded;
    }

    /// <summary><paramref name="center"/> + (<paramref name="position"/> − center) turned by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static Vector3 RotateRound(Vector3 position, Vector3 center, Vector3 axis, float angle)
    {
        if (axis.LengthSquared() == 0f) return position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad);
        return center + Vector3.Transform(position - center, turn);
    }

    /// <summary>
    /// Points the target's up direction at the pointer, on the screen plane. With a nonzero
    /// <paramref name="yLimit"/> it turns only while the direction's y (of a unit vector) is at least that.
    /// </summary>
    public static void RotateFollow2DObject(Transform target, float yLimit)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Camera.Main is not { } camera)
        {
            Log.Warning("RotateFollow2DObject: the scene has no camera.");
            return;
        }
        var screen = camera.WorldToScreenPoint(target.Position);
        var d = new Vector2(Input.MousePosition.X - screen.X, Input.MousePosition.Y - screen.Y);
        if (d.LengthSquared() < 1e-12f) return; // the pointer is on the target: no direction to face
        d = Vector2.Normalize(d);
        if (yLimit != 0f && d.Y < yLimit) return;
        // Up (0, 1) turned about z by this angle is d.
        var angle = MathF.Atan2(-d.X, d.Y);
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    /// <summary>"day:", "hour:" and "min:" parts for whole days, hours and minutes, each only when there is one; seconds are dropped.</summary>
    public static string GetDateTimeString(float seconds)
    {
        long s = (long)Math.Floor((double)seconds);
        long days = s / 86400;
        long hours = s % 86400 / 3600;
        long minutes = s % 86400 % 3600 / 60;
        var text = "";
        if (s >= 86400) text += "day:" + days;
        if (hours > 0) text += "hour:" + hours;
        if (minutes > 0) text += "min:" + minutes;
        return text;
    }

    /// <summary>"mm:ss", or "hh:mm:ss" with <paramref name="enableHour"/>; each number keeps its last two digits; "-" in front for a negative time.</summary>
    public static string GetTimeString(float seconds, bool enableHour)
    {
        long s = (long)Math.Floor(Math.Abs((double)seconds));
        var text = "";
        if (enableHour)
        {
            text = TwoDigits(s / 3600) + ":";
            s %= 3600;
        }
        text += TwoDigits(s / 60) + ":" + TwoDigits(s % 60);
        return seconds < 0 ? "-" + text : text;
    }

    private static string TwoDigits(long n) => ("00" + n)[^2..];

    /// <summary>The time span of <paramref name="ticks"/> ticks of 100 nanoseconds.</summary>
    public static System.TimeSpan TimeSpan(long ticks) => System.TimeSpan.FromTicks(ticks);

    /// <summary>
    /// Asks the user for a folder with the shell's folder browser and returns its path, or "" when
    /// cancelled or when the folder has no file-system path. Only Windows has that browser; elsewhere
    /// the answer is "" as for a cancelled dialog.
    /// </summary>
    public static string GetAssignPath()
    {
        var path = OperatingSystem.IsWindows() ? BrowseForFolder() : "";
        Log.Info($"path:{path}");
        if (path.Length == 0) Log.Info("请选择要保存的路径...");
        return path;
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static string BrowseForFolder()
    {
        var dialog = new OpenDialogDir
        {
            ulFlags = 0,
            pszDisplayName = new string('\0', PathBufferLength),
            lpszTitle = "Open Project",
        };
        var pidl = DllOpenFileDialog.SHBrowseForFolder(dialog);
        var buffer = new char[PathBufferLength];
        try
        {
            if (pidl != IntPtr.Zero) DllOpenFileDialog.SHGetPathFromIDList(pidl, buffer);
        }
        finally
        {
            // The item list belongs to the caller; the shell allocates it with the COM task allocator.
            if (pidl != IntPtr.Zero) Marshal.FreeCoTaskMem(pidl);
        }
        var end = Array.IndexOf(buffer, '\0');
        return new string(buffer, 0, end < 0 ? buffer.Length : end);
    }
}
