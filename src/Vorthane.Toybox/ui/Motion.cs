using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// The player's reduced-motion choice, kept in the preferences: when it is on, panels and scenes
/// appear and go at once, no spinner turns, no burst plays and the view does not shake.
/// </summary>
public static class Motion
{
    public const string ReducedMotionKey = "reducedMotion";

    /// <summary>No transition runs longer than this.</summary>
    public const float TransitionSeconds = 0.2f;

    public static bool Reduced
    {
        get => Preferences.GetInt(ReducedMotionKey) == 1;
        set
        {
            if (Reduced == value) return;
            Preferences.SetInt(ReducedMotionKey, value ? 1 : 0);
            Log.Info("Reduced motion " + (value ? "on" : "off"));
        }
    }
}
