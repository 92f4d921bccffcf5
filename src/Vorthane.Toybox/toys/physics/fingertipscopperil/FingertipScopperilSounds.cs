using System.Numerics;
using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Physics.FingertipScopperil;

/// <summary>
/// The spinner's sounds: a whirr, one soft puff of air and bearing hum each time an arm passes,
/// so its pulses come arms × turns a second and its pitch and loudness rise with the spin and fall
/// as it slows; and a flick, the plastic tick and swish of the finger sending it round.
/// </summary>
public static class FingertipScopperilSounds
{
    public const int Arms = 3;

    /// <summary>Pulses in the whirr clip, spread over <see cref="WhirrSeconds"/>: its own pulse rate is their quotient.</summary>
    public const int WhirrPulses = 6;
    public const float WhirrSeconds = 1f;
    public const float WhirrClipRate = WhirrPulses / WhirrSeconds;

    /// <summary>Turns a second at which the whirr is at its loudest.</summary>
    public const float FullTurns = 3f;
    /// <summary>Below this the spinner is taken to be still: the whirr goes.</summary>
    public const float QuietTurns = 0.08f;

    /// <summary>Makes every take now; the scene builder calls it.</summary>
    public static void Prepare()
    {
        _ = Whirr;
        Flick.Prepare();
    }

    public static SoundClip Whirr => LazyInitializer.EnsureInitialized(ref whirr, MakeWhirr);
    private static SoundClip? whirr;

    private static SoundClip MakeWhirr()
    {
        var r = new SoundRandom(3303);
        // Pitched to be heard on a phone's speaker even slowing down, when the loop plays at a third of its rate.
        var b = Synth.PulseLoop(r, WhirrPulses, WhirrSeconds, 420f, 0.03f, noise: 1.2f);
        Synth.LowPass(b, 5000f);
        return new SoundClip("spinner-whirr", Synth.Normalize(b, 0.22f));
    }

    public static readonly SoundSet Flick = new("spinner-flick", 4, (r, _) =>
    {
        var b = Synth.Buffer(0.25f);
        // The fingertip's tick on the plastic arm, then the swish of the arm going by.
        Synth.Partial(b, r.Range(1700f, 2100f), 0.6f, 0.004f, 0.8f);
        Synth.NoiseBurst(b, r, 4500f, 3000f, 2f, 0.5f, 0.003f, 0.5f);
        Synth.NoiseBurst(b, r, 700f, 2200f, 1f, 0.8f, 0.04f, 6f, start: Synth.Samples(8f), sweepSeconds: 0.08f);
        return Synth.FadeOut(Synth.Normalize(b, 0.2f), 20f);
    }, pitchSpread: 0.06f);
}

/// <summary>
/// Listens to the spinner: its turn, measured from how far it went round in the frame (whatever
/// turned it, a flick or the finger), drives the whirr; a swipe let go on it is the flick.
/// </summary>
public class ScopperilSound : Behaviour, IColliderPointerDownHandler, IColliderPointerUpHandler
{
    private const float Smoothing = 0.3f;

    [NonSerialized] private readonly MotionLoop whirr = new(FingertipScopperilSounds.Whirr, 0f, 1f, volume: 0.9f);
    [NonSerialized] private float lastAngle, turns;
    [NonSerialized] private bool measured;
    [NonSerialized] private Vector2 pressedAt;

    /// <summary>The spin, in turns a second, smoothed over a few frames.</summary>
    public float TurnsPerSecond => turns;

    /// <summary>Arm passes a second: the whirr's pulse rate.</summary>
    public float PulseRate => turns * FingertipScopperilSounds.Arms;

    public void OnPointerDownOnCollider() => pressedAt = Input.MousePosition;

    public void OnPointerUpAfterPress()
    {
        float swipe = Vector2.Distance(pressedAt, Input.MousePosition) / MathF.Max(1f, Screen.Height);
        // A tap is no flick; a long swipe is the hardest.
        if (swipe < 0.01f) return;
        FingertipScopperilSounds.Flick.Play(0.4f + 0.6f * MathF.Min(1f, swipe / 0.3f), Audio.PanOf(Input.MousePosition.X));
    }

    protected override void OnFrame()
    {
        var q = Transform.Rotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        if (measured && Time.DeltaTime > 0)
        {
            float d = angle - lastAngle;
            while (d > MathF.PI) d -= 2 * MathF.PI;
            while (d < -MathF.PI) d += 2 * MathF.PI;
            float now = MathF.Abs(d) / (2 * MathF.PI) / Time.DeltaTime;
            turns += (now - turns) * Smoothing;
        }
        lastAngle = angle;
        measured = true;

        float u = Math.Clamp(turns / FingertipScopperilSounds.FullTurns, 0f, 1f);
        float loudness = turns < FingertipScopperilSounds.QuietTurns ? 0f : MathF.Pow(u, 0.7f);
        whirr.FollowRate(PulseRate, FingertipScopperilSounds.WhirrClipRate, loudness);
    }

    protected override void OnDestroy() => whirr.Stop();
}
