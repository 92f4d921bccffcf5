using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Physics.GravityMaze;

/// <summary>
/// The maze's sounds: a steel ball rolling on a wooden board, a low wooden rumble that rises in
/// pitch and loudness with the ball's speed; the ball knocking into a wall, a wooden tock as hard
/// as the hit; and the ball dropping into the goal, a hollow falling clunk with a rattle after it.
/// </summary>
public static class GravityMazeSounds
{
    /// <summary>The ball's speed, in world units a second, at which the roll is at its loudest and highest.</summary>
    public const float FullRollSpeed = 3f;
    /// <summary>Below this the ball is taken to be at rest: nothing is heard.</summary>
    public const float QuietRollSpeed = 0.08f;
    public const float FullKnockSpeed = 4f;

    /// <summary>Makes every take now; the scene builder calls it, so the ball's first roll waits for nothing.</summary>
    public static void Prepare()
    {
        _ = Roll;
        Drop.Prepare();
        Impacts.Prepare(ImpactMaterial.Wood);
    }

    /// <summary>A second of low, grainy band-passed noise that loops without a seam: a ball on wood.</summary>
    public static SoundClip Roll => LazyInitializer.EnsureInitialized(ref roll, MakeRoll);
    private static SoundClip? roll;

    private static SoundClip MakeRoll()
    {
        var r = new SoundRandom(3301);
        var b = Synth.NoiseLoop(r, 230f, 0.9f, 1f, grain: 0.55f, lowPassHz: 1100f);
        // A little of the board's hollow body under the grain.
        var body = Synth.NoiseLoop(r, 110f, 3f, 1f, grain: 0.2f, lowPassHz: 400f);
        for (int i = 0; i < b.Length && i < body.Length; i++) b[i] += 0.6f * body[i];
        return new SoundClip("maze-roll", Synth.Normalize(b, 0.22f));
    }

    public static readonly SoundSet Drop = new("maze-drop", 4, (r, _) =>
    {
        var b = Synth.Buffer(0.6f);
        // Falling past the rim: a short falling whoosh, then the hollow clunk on the hole's bottom.
        Synth.NoiseBurst(b, r, 1800f, 500f, 1.2f, 0.25f, 0.03f, 3f, sweepSeconds: 0.06f);
        int clunk = Synth.Samples(r.Range(55f, 70f));
        Synth.Partial(b, r.Range(150f, 175f), 1f, 0.09f, 1.5f, clunk);
        Synth.Modal(b, r.Range(420f, 500f), [1f, 2.1f, 3.6f], 0.6f, 0.05f, 0.6f, r, clunk);
        Synth.NoiseBurst(b, r, 1200f, 600f, 1.5f, 0.5f, 0.012f, 1f, start: clunk);
        // Two small bounces of the ball settling in the hole, quicker and fainter each.
        float at = 55f + r.Range(90f, 110f), gap = at - 55f;
        for (int k = 1; k <= 2; k++)
        {
            int s = Synth.Samples(at);
            Synth.Modal(b, r.Range(900f, 1100f), [1f, 2.756f], 0.35f / k, 0.03f, 0.4f, r, s);
            gap *= 0.55f;
            at += gap;
        }
        return Synth.FadeOut(Synth.Normalize(b, 0.24f), 30f);
    }, pitchSpread: 0.04f);
}

/// <summary>The maze ball heard: its roll every frame, its knocks on the walls, its drop into the goal.</summary>
public class MazeBallSound : Behaviour, ITriggerEnterHandler<Collider2D>
{
    [NonSerialized] private readonly MotionLoop roll = new(GravityMazeSounds.Roll, GravityMazeSounds.QuietRollSpeed, GravityMazeSounds.FullRollSpeed, pitchAtRest: 0.7f, pitchAtFull: 1.5f, volume: 0.8f);
    [NonSerialized] private Rigidbody2D? body;

    protected override void OnBeforeFirstFrame() => body = GetBehaviour<Rigidbody2D>();

    protected override void OnFrame()
    {
        if (!body.Exists()) return;
        float pan = Camera.Main is { } camera ? Audio.PanOf(camera.WorldToScreenPoint(Transform.Position).X) : 0f;
        // Paused, the ball keeps its velocity but goes nowhere: nothing rolls.
        roll.Follow(Time.TimeScale > 0 ? body!.Velocity.Length() : 0f, pan);
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.SceneObject.Tag != StellBall.GoalTag) return;
        GravityMazeSounds.Drop.Play(0.9f);
    }

    protected override void OnDestroy() => roll.Stop();
}
