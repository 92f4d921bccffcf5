using Vorthane.Sound;

namespace Vorthane.Toys.Physics.PileStones;

/// <summary>
/// The stones' sounds: stone knocking on stone and on the sand's bed, short, dry and low, louder
/// and brighter the harder the stone comes down. A stone is at full strength when it closes at
/// <see cref="FullSpeed"/>: a stone let go from the top lands at about that speed through its drag.
/// A settled pile is silent, and a landing pile is a clatter, not a roar (see <see cref="Impacts"/>).
/// </summary>
public static class PileStonesSounds
{
    public const float FullSpeed = 6f;

    /// <summary>Makes every take now; the scene builder calls it, so no first landing waits for one.</summary>
    public static void Prepare() => Impacts.Prepare(ImpactMaterial.Stone);

    /// <summary>Lets a stone template knock.</summary>
    public static void Knock(Vorthane.Engine.SceneObject stone)
    {
        var sound = stone.AddBehaviour<ImpactSound>();
        sound.material = ImpactMaterial.Stone;
        sound.fullSpeed = FullSpeed;
    }
}
