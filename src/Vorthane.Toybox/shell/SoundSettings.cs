using Vorthane.Engine;

namespace Vorthane.Shell;

/// <summary>
/// The player's sound switch, vibration switch and volume, kept in the preferences. A file from
/// before these keys existed has none of them: absent reads as on, and as full volume.
/// </summary>
public static class SoundSettings
{
    public const string SoundKey = "soundOn";
    public const string VibrationKey = "vibrationOn";
    public const string VolumeKey = "soundVolume";

    public static bool SoundOn => Preferences.GetInt(SoundKey, 1) != 0;
    public static bool VibrationOn => Preferences.GetInt(VibrationKey, 1) != 0;

    /// <summary>The kept master volume, 0 to 1.</summary>
    public static float Volume
    {
        get
        {
            float v = Preferences.GetFloat(VolumeKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        }
    }

    /// <summary>Hands the kept state to the engine; the game calls it as it starts.</summary>
    public static void Apply()
    {
        Audio.Muted = !SoundOn;
        Audio.Volume = Volume;
        Platform.VibrationEnabled = VibrationOn;
    }

    public static void SetSound(bool on)
    {
        Preferences.SetInt(SoundKey, on ? 1 : 0);
        Audio.Muted = !on;
    }

    public static void SetVibration(bool on)
    {
        Preferences.SetInt(VibrationKey, on ? 1 : 0);
        Platform.VibrationEnabled = on;
    }

    public static void SetVolume(float volume)
    {
        if (!float.IsFinite(volume)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        Preferences.SetFloat(VolumeKey, volume);
        Audio.Volume = volume;
    }
}
