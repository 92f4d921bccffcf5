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

    /// <summary>Lets a bead clack.</summary>
    public static void Clack(SceneObject bead)
    {
        var sound = bead.AddBehaviour<ImpactSound>();
        sound.material = ImpactMaterial.Glass;
        sound.fullSpeed = FullSpeed;
    }
}
