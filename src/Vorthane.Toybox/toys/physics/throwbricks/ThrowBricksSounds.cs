using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Physics.ThrowBricks;

/// <summary>
/// The bricks' sounds: a heavy, gritty brick knock against the box, the shelves, the post and one
/// another, as loud and bright as the hit. A flung brick reaches ten units a second and more;
/// <see cref="FullSpeed"/> is a hard throw, so a brick set down by hand is only a soft tock.
/// </summary>
public static class ThrowBricksSounds
{
    public const float FullSpeed = 9f;
    /// <summary>A brick rocking on the floor or sliding round a corner's bend touches again and again at about this speed; it is not heard.</summary>
    public const float QuietSpeed = 1.3f;

    /// <summary>Makes every take now; the scene builder calls it, so no first knock waits for one.</summary>
    public static void Prepare() => Impacts.Prepare(ImpactMaterial.Brick);

    /// <summary>Lets a brick knock.</summary>
    public static void Knock(SceneObject brick)
    {
        var sound = brick.AddBehaviour<ImpactSound>();
        sound.material = ImpactMaterial.Brick;
        sound.fullSpeed = FullSpeed;
        sound.quietSpeed = QuietSpeed;
    }
}
