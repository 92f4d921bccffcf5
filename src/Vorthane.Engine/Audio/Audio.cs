namespace Vorthane.Engine;

/// <summary>
/// The game's sound, as behaviours reach it: play a clip once or as a loop, set the master volume,
/// mute. The host makes a fresh mixer for every run (seeded from the game's seed) and advances it
/// at the end of each frame, after every step has had its say, so what a frame plays is heard from
/// that frame's first sample. Where the mix goes (a device, a file, a test's capture) is up to the host.
/// </summary>
public static class Audio
{
    public static AudioMixer Mixer { get; private set; } = new(1);

    public static SoundRandom Random => Mixer.Random;

    public static SoundVoice Play(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) => Mixer.Play(clip, volume, pitch, pan);

    public static SoundVoice Loop(SoundClip clip, float volume = 1f, float pitch = 1f, float pan = 0f) => Mixer.Loop(clip, volume, pitch, pan);

    public static float Volume
    {
        get => Mixer.Volume;
        set => Mixer.Volume = value;
    }

    public static bool Muted
    {
        get => Mixer.Muted;
        set => Mixer.Muted = value;
    }

    /// <summary>
    /// The pan of a point on the screen: the left edge -0.8, the right edge 0.8. Never hard to one
    /// side: a sound at the edge of a phone-shaped window should still be heard in both ears.
    /// </summary>
    public static float PanOf(float screenX) => Screen.Width <= 0 ? 0f : Math.Clamp((screenX / Screen.Width * 2f - 1f) * 0.8f, -0.8f, 0.8f);

    internal static void Reset(int seed)
    {
        Mixer.ClearOutputs();
        Mixer = new AudioMixer(seed);
    }
}
