namespace Vorthane.Engine;

/// <summary>The game clock. Set by the host once a frame; read by everyone.</summary>
public static class Time
{
    /// <summary>Real frame times above this are cut down, so a stall does not fire a burst of physics steps.</summary>
    public const float MaxFrameTime = 0.1f;

    private static float timeScale = 1f;

    /// <summary>Game time of this frame (real time × time scale, capped); the physics step time inside physics callbacks.</summary>
    public static float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game time of this frame, whatever step is running.</summary>
    public static float FrameDeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in game time.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static int FrameCount { get; private set; }

    /// <summary>Game time since the host started (scaled).</summary>
    public static double Elapsed { get; private set; }

    public static double UnscaledElapsed { get; private set; }

    public static bool InPhysicsStep { get; internal set; }

    /// <summary>0 stops game time: no physics steps, routines waiting on seconds wait on.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentException("the time scale cannot be negative", nameof(value));
            timeScale = value;
        }
    }

    internal static void Reset()
    {
        timeScale = 1f;
        FrameDeltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedDeltaTime = 0.02f;
        FrameCount = 0;
        Elapsed = 0;
        UnscaledElapsed = 0;
        InPhysicsStep = false;
    }

    internal static void BeginFrame(float realDelta)
    {
        var unscaled = Math.Clamp(realDelta, 0f, MaxFrameTime);
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * timeScale;
        UnscaledElapsed += unscaled;
        Elapsed += FrameDeltaTime;
        FrameCount++;
    }
}
