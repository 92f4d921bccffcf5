using System.Numerics;
using Vorthane.Engine;
using Vorthane.Sound;
using Vorthane.UI;

namespace Vorthane.Toys.Common;

/// <summary>
/// The little reward every toy gives when the player finishes something (a board cleared, a
/// sheet popped, a goal reached): a burst of confetti from where it happened and a pop of the
/// counter that went up. It lives on a layer of its own over the toy's canvas, which never takes
/// a press, so a player who taps on straight away is never blocked by it. It sounds the toy's own
/// finishing sound, or the shared cheer for a toy without one, panned to where it happened. With
/// reduced motion on, only the sound plays.
/// </summary>
public sealed class Celebration : Behaviour
{
    /// <summary>Confetti pieces in one burst.</summary>
    public const int Pieces = 40;

    /// <summary>How long a piece flies before it has faded away, in seconds.</summary>
    public const float BurstSeconds = 0.9f;

    /// <summary>How long the counter takes to swell and settle back, in seconds.</summary>
    public const float PopSeconds = 0.4f;

    /// <summary>How much larger the counter grows at the top of its pop.</summary>
    public const float PopScale = 1.4f;

    private const float PieceSize = 30f;
    private const float Gravity = -2600f; // canvas units a second squared
    private const float MinSpeed = 900f, MaxSpeed = 1900f;

    private static readonly Color[] Colours =
    [
        Color.FromBytes(255, 196, 64), Color.FromBytes(255, 120, 120), Color.FromBytes(110, 200, 255),
        Color.FromBytes(130, 220, 140), Color.FromBytes(200, 150, 255), Color.FromBytes(255, 160, 210),
    ];

    /// <summary>The confetti, made once and reused by every burst.</summary>
    public List<Image> pieces = [];
    /// <summary>
    /// What holds the confetti; hidden between bursts, so the UI's walks over the canvas (drawing,
    /// the pointer's ray cast) skip the whole spray at one object instead of forty.
    /// </summary>
    public SceneObject? burst;

    [NonSerialized] private readonly Vector2[] velocity = new Vector2[Pieces];
    [NonSerialized] private readonly float[] spin = new float[Pieces];
    [NonSerialized] private float burstAge = float.PositiveInfinity;
    [NonSerialized] private float popAge = float.PositiveInfinity;
    [NonSerialized] private Transform? popped;
    [NonSerialized] private int bursts;

    /// <summary>Celebrations played since the scene opened.</summary>
    public int Count => bursts;

    /// <summary>True while confetti is in the air.</summary>
    public bool IsBursting => burstAge < BurstSeconds;

    /// <summary>True while the counter is swelling or settling.</summary>
    public bool IsPopping => popAge < PopSeconds;

    /// <summary>
    /// Celebrates at a point of the screen (pixels, y up), popping <paramref name="counter"/> if
    /// given and sounding <paramref name="sound"/> (the shared cheer when null), unless
    /// <paramref name="silent"/>: a toy whose own finishing sound already plays. A burst already
    /// in the air starts over from the new point.
    /// </summary>
    public void Play(Vector2 screenPoint, Text? counter = null, SoundSet? sound = null, bool silent = false)
    {
        bursts++;
        if (!silent) (sound ?? CelebrationSounds.Cheer).Play(1f, Audio.PanOf(screenPoint.X));
        Log.Info($"Celebration at ({screenPoint.X:0}, {screenPoint.Y:0})");
        // A player who asked for less motion hears the reward and sees the count go up, nothing flies.
        if (Motion.Reduced) return;
        var random = new Random(bursts); // its own stream: a burst must not change what the toy deals next
        float scale = SceneObject.GetBehaviourInParent<Canvas>()?.ScaleFactor ?? 1f;
        for (int i = 0; i < pieces.Count && i < Pieces; i++)
        {
            var piece = pieces[i];
            if (!piece.Exists()) continue;
            // Spread round the circle with a little jitter, mostly upward so it reads as a pop of joy.
            float angle = (i + (float)random.NextDouble() * 0.8f) / Pieces * MathF.Tau;
            float speed = MinSpeed + (MaxSpeed - MinSpeed) * (float)random.NextDouble();
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f + 0.55f) * speed * scale;
            spin[i] = ((float)random.NextDouble() * 2 - 1) * 720f;
            piece.Transform.Position = new Vector3(screenPoint, 0);
            piece.Transform.LocalEulerAngles = new Vector3(0, 0, (float)random.NextDouble() * 180f);
            piece.Transform.LocalScale = Vector3.One;
            piece.color = Colours[i % Colours.Length];
        }
        if (burst.Exists()) burst.SetActive(true);
        burstAge = 0;

        if (popped.Exists()) popped.LocalScale = Vector3.One;
        popped = counter.Exists() ? counter.Transform : null;
        popAge = popped is null ? float.PositiveInfinity : 0;
    }

    /// <summary>Celebrates over a point of the world, as the main camera shows it.</summary>
    public void PlayAt(Vector3 worldPoint, Text? counter = null, SoundSet? sound = null, bool silent = false)
    {
        var camera = Camera.Main;
        Play(camera is null ? new Vector2(Screen.Width / 2f, Screen.Height / 2f) : camera.WorldToScreenPoint(worldPoint).XY(), counter, sound, silent);
    }

    /// <summary>Celebrates over a UI element's centre.</summary>
    public void PlayOver(RectTransform element, Text? counter = null, SoundSet? sound = null, bool silent = false)
    {
        ArgumentNullException.ThrowIfNull(element);
        var r = element.WorldRect;
        Play(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), counter, sound, silent);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (burstAge < BurstSeconds) StepBurst(dt);
        if (popAge < PopSeconds) StepPop(dt);
    }

    private void StepBurst(float dt)
    {
        burstAge += dt;
        float scale = SceneObject.GetBehaviourInParent<Canvas>()?.ScaleFactor ?? 1f;
        if (burstAge >= BurstSeconds)
        {
            if (burst.Exists()) burst.SetActive(false);
            return;
        }
        float life = Math.Clamp(burstAge / BurstSeconds, 0f, 1f);
        for (int i = 0; i < pieces.Count && i < Pieces; i++)
        {
            var piece = pieces[i];
            if (!piece.Exists()) continue;
            velocity[i].Y += Gravity * scale * dt;
            velocity[i] *= MathF.Max(0f, 1f - 1.8f * dt); // air: the spray slows and drifts down
            var t = piece.Transform;
            t.Position += new Vector3(velocity[i] * dt, 0);
            t.LocalEulerAngles += new Vector3(0, 0, spin[i] * dt);
            // Full for the first half of the flight, then a fade and a shrink to nothing.
            float fade = life < 0.5f ? 1f : 1f - (life - 0.5f) / 0.5f;
            piece.color = piece.color.WithAlpha(fade);
            t.LocalScale = new Vector3(0.6f + 0.4f * fade);
        }
    }

    private void StepPop(float dt)
    {
        popAge += dt;
        if (!popped.Exists()) { popAge = float.PositiveInfinity; return; }
        float s = PopAt(popAge);
        popped.LocalScale = new Vector3(s, s, 1);
        if (popAge >= PopSeconds) { popped.LocalScale = Vector3.One; popped = null; }
    }

    /// <summary>The counter's scale a time into its pop: a quick swell, then an easy settle.</summary>
    public static float PopAt(float t)
    {
        if (t <= 0 || t >= PopSeconds) return 1f;
        const float rise = 0.3f; // of the pop's length
        float u = t / PopSeconds;
        if (u < rise)
        {
            float k = u / rise;
            return 1f + (PopScale - 1f) * (1f - (1f - k) * (1f - k));
        }
        float d = (u - rise) / (1f - rise);
        return 1f + (PopScale - 1f) * (1f - d * d * (3f - 2f * d));
    }

    protected override void OnDestroy()
    {
        if (popped.Exists()) popped.LocalScale = Vector3.One;
    }

    /// <summary>Puts a celebration layer over everything the toy has on <paramref name="canvas"/> so far.</summary>
    public static Celebration Add(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var layer = UiParts.Stretched("Celebration", canvas);
        var celebration = layer.AddBehaviour<Celebration>();
        var burst = UiParts.Stretched("Burst", layer.Transform);
        celebration.burst = burst;
        CelebrationSounds.Cheer.Prepare(); // made now, so the first celebration does not wait for its sound
        for (int i = 0; i < Pieces; i++)
        {
            // Alternate long strips and round dots, like paper confetti.
            var size = i % 3 == 0 ? new Vector2(PieceSize * 0.8f) : new Vector2(PieceSize * 0.55f, PieceSize * 1.2f);
            var piece = UiParts.Element("Piece" + i, burst.Transform, UiParts.Centre, Vector2.Zero, size, UiParts.Centre);
            var image = UiParts.Image(piece, Colours[i % Colours.Length], cornerRadius: i % 3 == 0 ? size.X / 2 : 4f, raycast: false);
            celebration.pieces.Add(image);
        }
        burst.SetActive(false);
        return celebration;
    }
}
