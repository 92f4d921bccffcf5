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

    public static void Vibrate() => Vibration.Vibrate();

    /// <summary>Set when the game asks to quit (the host ends its loop).</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        Vibration = new CountingVibration();
        QuitRequested = false;
    }
}
