namespace Vorthane.Desktop.Rendering;

/// <summary>
/// How finely the lit meshes are sampled, chosen by what the drawing costs on this machine. A GPU
/// draws the meshes at four samples a pixel in a fraction of a millisecond and keeps the finest
/// sampling; a software GL driver (llvmpipe) pays for every sample on the processor, and at a
/// large window a frame of four samples a pixel no longer fits in a 60 Hz frame. Then the samples
/// go down a step (two and a quarter a pixel, then one, drawn straight into the window, which at
/// 1080 × 1920 is half the cost of one through the buffer) while the pass is measured over its
/// budget, and come back up once the finer step is predicted to fit.
/// <para>
/// The prediction is the time at the current step times the ratio between the two steps, learnt
/// from the frames on either side of each step down (until then, a cautious guess). A step up
/// waits for a second of frames that all leave room, twice as long after each step up that had
/// to be taken back, so a passing load does not make the sampling flicker up and down.
/// </para>
/// </summary>
internal sealed class SampleBudget
{
    /// <summary>Samples a pixel along each side, finest first; 1 is drawn straight into the window.</summary>
    public static readonly float[] Scales = [2f, 1.5f, 1f];

    /// <summary>
    /// What the mesh pass may take of a 60 Hz frame (16.7 ms), less a margin for a busy machine's
    /// jitter and the rest of the frame: the camera's clear, the sprites, the UI, the engine's
    /// step and the swap, which under a software driver grow with the window (about 2 ms at
    /// 540 × 960, 4.5 ms at 1080 × 1920).
    /// </summary>
    public double Budget => FrameMilliseconds - MarginMilliseconds - (1.2 + 1.6 * WindowPixels / 1e6);

    private const double FrameMilliseconds = 16.7, MarginMilliseconds = 2.5;

    /// <summary>The window's size in pixels, for <see cref="Budget"/>.</summary>
    public long WindowPixels { get; set; }

    /// <summary>A step up must be predicted to leave this much of the budget free.</summary>
    private const double RoomToRise = 0.8;
    /// <summary>Frames over budget in a row before a step down: one slow frame is the machine, two are the pass.</summary>
    private const int SlowFramesToFall = 2;
    /// <summary>Frames with room in a row before a step up.</summary>
    private const int RoomyFramesToRise = 60;

    /// <summary>
    /// Cost of each step over the next coarser one. Measured under llvmpipe on 切肥皂: four
    /// samples a pixel 1.25 (540 × 960) to 1.7 (1080 × 1920) times two and a quarter, which is
    /// 1 to 2 times one sample straight into the window (the triangles cost the same at every
    /// step; the buffer's clearing and averaging weigh more at a large window). Refined by every
    /// step down.
    /// </summary>
    private readonly double[] ratio = [1.3, 1.6];

    private int slow, roomy, failedRises, sinceRise = int.MaxValue;
    private double costBeforeFall = double.NaN;

    /// <summary>The step in <see cref="Scales"/>.</summary>
    public int Level { get; private set; }

    public float Scale => Scales[Level];

    /// <summary>True when the meshes are drawn straight into the window, one sample a pixel.</summary>
    public bool Direct => Level == Scales.Length - 1;

    /// <summary>
    /// The coarsest step the pass may fall to. A window of a phone's size in points (540 × 960
    /// and thereabouts) keeps two and a quarter samples a pixel whatever the machine: there the
    /// meshes' stepped edges and uneven strings show most, and two and a quarter samples cost a
    /// software driver a few milliseconds even when it is busy.
    /// </summary>
    public int CoarsestAllowed => WindowPixels is > 0 and <= SmallWindowPixels ? Scales.Length - 2 : Scales.Length - 1;

    private const long SmallWindowPixels = 640_000;

    /// <summary>
    /// Starts a new scene from what one frame of it cost at step <paramref name="level"/>: the
    /// finest step predicted to fit, with room to spare.
    /// </summary>
    public void Choose(int level, double milliseconds)
    {
        level = Math.Clamp(level, 0, Scales.Length - 1);
        double predicted = milliseconds;
        // Coarser while the measured step is over the budget, finer while the next one would fit it.
        while (level < CoarsestAllowed && predicted > Budget)
        {
            predicted /= ratio[level];
            level++;
        }
        while (level > 0 && predicted * ratio[level - 1] <= Budget)
        {
            predicted *= ratio[level - 1];
            level--;
        }
        level = Math.Min(level, CoarsestAllowed);
        Set(level);
    }

    public void Observe(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0) return;
        if (sinceRise < int.MaxValue) sinceRise++;
        if (!double.IsNaN(costBeforeFall))
        {
            // The first frame after a step down tells what the step was worth on this scene.
            // It only grows: a step down says the finer step was dearer than thought, and a frame
            // that happens to be slow at the coarser one must not make it look cheap.
            if (milliseconds > 0) ratio[Level - 1] = Math.Clamp(Math.Max(ratio[Level - 1], costBeforeFall / milliseconds), 1.1, 4);
            costBeforeFall = double.NaN;
        }
        if (milliseconds > Budget)
        {
            roomy = 0;
            if (++slow >= SlowFramesToFall && Level < CoarsestAllowed)
            {
                // Down again soon after a step up: the next try waits twice as long.
                if (sinceRise < RoomyFramesToRise) failedRises = Math.Min(failedRises + 1, 4);
                Set(Level + 1);
                costBeforeFall = milliseconds;
            }
            return;
        }
        slow = 0;
        if (Level > 0 && milliseconds * ratio[Level - 1] <= Budget * RoomToRise)
        {
            if (++roomy >= RoomyFramesToRise << failedRises)
            {
                Set(Level - 1);
                sinceRise = 0;
            }
        }
        else roomy = 0;
    }

    /// <summary>Sets the step outright (tests, and a window that cannot have the off-screen buffer).</summary>
    public void Set(int level)
    {
        Level = Math.Clamp(level, 0, Scales.Length - 1);
        slow = roomy = 0;
        costBeforeFall = double.NaN;
    }
}
