using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toys.Physics.BallGlass;

/// <summary>
/// The ball-and-cup's sounds: the ball knocking on the frame and the bumpers, a wooden tock as
/// hard as the hit; on the cup's glass, a clink; and landing in the cup, a glassy ring under a
/// soft thud with the little rattle of the ball settling, the sound of a shot that went in.
/// </summary>
public static class BallGlassSounds
{
    /// <summary>A flick sends the ball up at ten units a second and more; a knock at this speed is the hardest.</summary>
    public const float FullKnockSpeed = 9f;

    /// <summary>Makes every take now; the scene builder calls it.</summary>
    public static void Prepare()
    {
        Landed.Prepare();
        Impacts.Prepare(ImpactMaterial.Wood, ImpactMaterial.Glass);
    }

    /// <summary>Lets the ball knock: on wood, except on the parts of <paramref name="cup"/>, which are glass.</summary>
    public static void Knock(SceneObject ball, SceneObject cup)
    {
        var sound = ball.AddBehaviour<ImpactSound>();
        sound.material = ImpactMaterial.Wood;
        sound.fullSpeed = FullKnockSpeed;
        sound.materialAgainst = other => other.Transform.Parent == cup.Transform ? ImpactMaterial.Glass : null;
    }

    private static readonly float[] CupRatios = [1f, 2.32f, 4.25f];

    /// <summary>The shot that went in; the toy's celebration sounds it, the moment the ball reaches the scoring place.</summary>
    public static readonly SoundSet Landed = new("cup-landed", 4, (r, _) =>
    {
        var b = Synth.Buffer(1.4f);
        // The thud of the ball on the cup's floor, and the glass ringing from it.
        Synth.Partial(b, r.Range(190f, 220f), 0.8f, 0.035f, 2f);
        Synth.NoiseBurst(b, r, 1500f, 700f, 1.2f, 0.4f, 0.01f, 1f);
        Synth.Modal(b, r.Range(1250f, 1400f), CupRatios, 0.7f, r.Range(0.45f, 0.6f), 0.5f, r);
        // The ball rattling to rest: three quick touches, each sooner and softer.
        float at = r.Range(110f, 130f), gap = at;
        for (int k = 1; k <= 3; k++)
        {
            int s = Synth.Samples(at);
            Synth.Modal(b, r.Range(2500f, 2900f), CupRatios, 0.3f / k, 0.08f, 0.3f, r, s);
            Synth.Partial(b, r.Range(190f, 220f), 0.3f / k, 0.02f, 1.5f, s);
            gap *= 0.6f;
            at += gap;
        }
        return Synth.FadeOut(Synth.Normalize(b, 0.25f), 60f);
    }, pitchSpread: 0.03f);
}
