using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Physics.GravitySteelBall;

/// <summary>
/// The steel balls' sounds: steel on steel and on the box's rim, a bright short clink as hard as
/// the hit; and the balls rolling over the felt, a soft, low rumble that grows and rises with how
/// fast the balls are going together. Twenty-five balls share one roll, so a box tipped over
/// rumbles rather than hisses twenty-five times.
/// </summary>
public static class GravitySteelBallSounds
{
    public const float FullKnockSpeed = 6f;
    /// <summary>
    /// Each clink's loudness: twenty-five balls tipped against a wall ring a dozen voices at once,
    /// and steel rings long, so one ball alone is a little softer than a stone.
    /// </summary>
    public const float KnockGain = 0.45f;
    /// <summary>The balls' mean speed at which the roll is at its loudest.</summary>
    public const float FullRollSpeed = 2.5f;
    public const float QuietRollSpeed = 0.06f;

    /// <summary>Makes every take now; the scene builder calls it.</summary>
    public static void Prepare()
    {
        _ = Roll;
        Impacts.Prepare(ImpactMaterial.Steel);
    }

    /// <summary>Lets a ball clink.</summary>
    public static void Clink(SceneObject ball)
    {
        var sound = ball.AddBehaviour<ImpactSound>();
        sound.material = ImpactMaterial.Steel;
        sound.fullSpeed = FullKnockSpeed;
        sound.gain = KnockGain;
    }

    /// <summary>A second of soft rumble that loops without a seam: many small balls on felt.</summary>
    public static SoundClip Roll => LazyInitializer.EnsureInitialized(ref roll, MakeRoll);
    private static SoundClip? roll;

    private static SoundClip MakeRoll()
    {
        var r = new SoundRandom(2512);
        var b = Synth.NoiseLoop(r, 320f, 0.8f, 1f, grain: 0.7f, lowPassHz: 900f);
        // The faint tick of balls rubbing as they roll together, a few hundred times a second, under the rumble.
        var ticks = Synth.NoiseLoop(r, 2600f, 2f, 1f, grain: 0.95f, lowPassHz: 5000f);
        for (int i = 0; i < b.Length && i < ticks.Length; i++) b[i] += 0.15f * ticks[i];
        return new SoundClip("marbles-roll", Synth.Normalize(b, 0.22f));
    }
}

/// <summary>The balls' shared roll: one loop following the mean speed of the balls in the box.</summary>
public class MarblesRollSound : Behaviour
{
    [NonSerialized] private readonly MotionLoop roll = new(GravitySteelBallSounds.Roll, GravitySteelBallSounds.QuietRollSpeed, GravitySteelBallSounds.FullRollSpeed, pitchAtRest: 0.75f, pitchAtFull: 1.4f, volume: 0.85f);
    [NonSerialized] private readonly List<Rigidbody2D> balls = [];

    protected override void OnFrame()
    {
        if (balls.Count == 0) Gather();
        float sum = 0, x = 0;
        int n = 0;
        foreach (var body in balls)
        {
            if (!body.Exists() || !body.SceneObject.ActiveInHierarchy) continue;
            sum += body.Velocity.Length();
            x += body.Transform.Position.X;
            n++;
        }
        // Paused, the balls keep their velocities but go nowhere: nothing rolls.
        if (n == 0 || Time.TimeScale <= 0) { roll.Follow(0); return; }
        float pan = Camera.Main is { } camera ? Audio.PanOf(camera.WorldToScreenPoint(new System.Numerics.Vector3(x / n, 0, 0)).X) : 0f;
        roll.Follow(sum / n, pan);
    }

    private void Gather()
    {
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetBehaviour<Rigidbody2D>() is { } body) balls.Add(body);
    }

    protected override void OnDestroy() => roll.Stop();
}
