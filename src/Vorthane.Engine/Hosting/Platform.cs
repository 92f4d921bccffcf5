namespace Vorthane.Engine;

/// <summary>Device vibration. The desktop shakes the view; headless it only counts.</summary>
public interface IVibration
{
    void Vibrate();
}

public sealed class CountingVibration : IVibration
{
    public int Count { get; private set; }
    public void Vibrate() => Count++;
}

/// <summary>Services of the device the game runs on, set by the host.</summary>
public static class Platform
{
    public static IVibration Vibration { get; set; } = new CountingVibration();

    /// <summary>The player's vibration switch: off, a vibration asked for is not felt.</summary>
    public static bool VibrationEnabled { get; set; } = true;

    public static void Vibrate()
    {
        if (VibrationEnabled) Vibration.Vibrate();
    }

    /// <summary>Set when the game asks to quit (the host ends its loop).</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        Vibration = new CountingVibration();
        VibrationEnabled = true;
        QuitRequested = false;
    }
}
