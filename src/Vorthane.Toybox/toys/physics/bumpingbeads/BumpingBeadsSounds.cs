using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// The beads' sounds: glass on glass, a bright clack with a short ring, as loud as the beads meet.
/// A bead thrown to the top of its arc comes back at some five units a second; beads brushing as
/// they hang make no sound.
/// </summary>
public static class BumpingBeadsSounds
{
    public const float FullSpeed = 5f;

    /// <summary>Makes every take now; the scene builder calls it, so no first clack waits for one.</summary>
    public static void Prepare() => Impacts.Prepare(ImpactMaterial.Glass);

    /// <summary>
    /// The clack of two beads meeting at <paramref name="closingSpeed"/> (world units a second) at
    /// <paramref name="where"/>. The row's knocks are found and exchanged ahead of the solver, so the
    /// beads never press into each other and no contact of theirs is ever reported: the knock that
    /// is made is the one heard.
    /// </summary>
    public static bool Clack(float closingSpeed, System.Numerics.Vector3 where, object key)
    {
        float pan = Camera.Main is { } camera ? Audio.PanOf(camera.WorldToScreenPoint(where).X) : 0f;
        return Impacts.Hit(ImpactMaterial.Glass, closingSpeed / FullSpeed, pan, key);
    }
}
