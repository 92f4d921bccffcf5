using Vorthane.Engine;

namespace Vorthane.Sound;

/// <summary>
/// A continuous sound that follows something's speed: a ball rolling, a knife scraping, a spinner
/// whirring. Give it a looping clip and two curves, and feed it the speed every frame:
/// <code>
/// private readonly MotionLoop roll = new(Loops.Roll, minSpeed: 0.05f, fullSpeed: 3f, pitchAtRest: 0.6f, pitchAtFull: 1.6f);
/// protected override void OnFrame() => roll.Follow(body.velocity.Length(), Audio.PanOf(screenX));
/// protected override void OnDestroy() => roll.Stop();
/// </code>
/// The speed is smoothed over a few frames (so a jittery contact does not zipper), the voice is
/// silent and let go below <paramref name="minSpeed"/>, loudness rises to full at
/// <paramref name="fullSpeed"/>, and the pitch moves between the two values with it. For a whirr
/// whose pulses must come once per arm, use <see cref="FollowRate"/> with the pulse rate instead.
/// </summary>
public sealed class MotionLoop(SoundClip clip, float minSpeed, float fullSpeed, float pitchAtRest = 0.8f, float pitchAtFull = 1.3f, float volume = 1f)
{
    private const float Smoothing = 0.25f;
    private SoundVoice voice;
    private float speed;

    public bool IsSounding => voice.IsPlaying;

    /// <summary>Moves the sound toward what <paramref name="currentSpeed"/> asks for.</summary>
    public void Follow(float currentSpeed, float pan = 0f)
    {
        if (!float.IsFinite(currentSpeed)) currentSpeed = 0;
        speed += (MathF.Abs(currentSpeed) - speed) * Smoothing;
        float u = Math.Clamp((speed - minSpeed) / MathF.Max(1e-4f, fullSpeed - minSpeed), 0f, 1f);
        if (speed < minSpeed)
        {
            if (voice.IsPlaying) voice.Set(volume: 0f, pan: pan);
            if (speed < minSpeed * 0.5f) Stop();
            return;
        }
        float loud = volume * u * u * (3 - 2 * u);
        float pitch = pitchAtRest + (pitchAtFull - pitchAtRest) * u;
        Drive(loud, pitch, pan);
    }

    /// <summary>
    /// Sets the loop's pitch so that a clip with <paramref name="clipRate"/> pulses a second
    /// pulses <paramref name="rate"/> times a second (a spinner: arms × turns a second).
    /// </summary>
    public void FollowRate(float rate, float clipRate, float loudness, float pan = 0f)
    {
        if (!float.IsFinite(rate) || rate <= 0 || loudness <= 0.001f)
        {
            if (voice.IsPlaying) voice.Set(volume: 0f);
            if (loudness <= 0.0001f) Stop();
            return;
        }
        Drive(volume * Math.Clamp(loudness, 0f, 1f), Math.Clamp(rate / clipRate, 0.05f, 8f), pan);
    }

    private void Drive(float loud, float pitch, float pan)
    {
        // A new voice starts silent and is brought up from the next frame, gliding: no click at the start.
        if (!voice.IsPlaying) voice = Audio.Loop(clip, 0f, pitch, pan);
        else voice.Set(loud, pitch, pan);
    }

    public void Stop()
    {
        voice.Stop();
        voice = default;
    }
}
