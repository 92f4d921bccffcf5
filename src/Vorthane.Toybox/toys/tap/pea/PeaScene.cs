using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.UI;
using static Vorthane.UI.UiParts;

namespace Vorthane.Toys.Tap.Pea;

/// <summary>
/// The scene "豌豆": two open pea pods side by side on a picnic cloth, and the number of pods
/// emptied at the bottom.
/// </summary>
public static class PeaScene
{
    public const string LeftPodSprite = "Sprites/Peas/PodLeft";
    public const string RightPodSprite = "Sprites/Peas/PodRight";
    public const string PeaSprite = "Sprites/Peas/Pea";
    public const string LoosePeaSprite = "Sprites/Peas/PeaInner";
    public const string ClothSprite = "Sprites/Peas/Cloth";

    /// <summary>The pods' x on the canvas; a replacement keeps the x of the pod it replaces.</summary>
    public const float PodX = 250f;

    /// <summary>
    /// Canvas units a pod moves per frame: under a second from the top into place, and a whole
    /// number of steps from 2000 down to the resting -9, so a replacement settles exactly there.
    /// </summary>
    public const float DropSpeed = 41f;

    /// <summary>Canvas units a popped pea flies per second.</summary>
    public const float PeaSpeed = 450f;

    /// <summary>The peas' centres along the pod, from the stalk down.</summary>
    public static readonly float[] PeaOffsets = [375, 225, 75, -75, -225, -375];

    /// <summary>Pods emptied, kept across sessions.</summary>
    public const string RecordKey = "pea_podsEmptied";

    public static readonly Color Background = Color.FromBytes(250, 243, 228);
    private static readonly Color Ink = Color.FromBytes(86, 112, 60);

    public static void Register()
    {
        Resources.RegisterSprite(LeftPodSprite, () => PeaArt.Pod(Pea.PeaType.Left));
        Resources.RegisterSprite(RightPodSprite, () => PeaArt.Pod(Pea.PeaType.Right));
        Resources.RegisterSprite(PeaSprite, PeaArt.SeatedPea);
        Resources.RegisterSprite(LoosePeaSprite, PeaArt.LoosePea);
        Resources.RegisterSprite(ClothSprite, PeaArt.Cloth);
        Resources.RegisterTemplate(Pea.LeftPath, () => BuildPod(Pea.PeaType.Left, null));
        Resources.RegisterTemplate(Pea.RightPath, () => BuildPod(Pea.PeaType.Right, null));
    }

    public static void Build(Scene scene)
    {
        PeaSounds.Prepare();
        var furniture = ToyScene.Furnish(scene, Background);
        var canvas = furniture.Canvas.Transform;

        var cloth = Element("Cloth", canvas, Centre, Vector2.Zero, new Vector2(PeaArt.ClothWidth, PeaArt.ClothHeight));
        Image(cloth, Color.White, Resources.LoadSprite(ClothSprite), raycast: false);

        foreach (var side in (Pea.PeaType[])[Pea.PeaType.Left, Pea.PeaType.Right])
            BuildPod(side, canvas).RectTransform!.AnchoredPosition = new Vector2(side == Pea.PeaType.Left ? -PodX : PodX, Pea.RestY);

        var counter = Element("PeaCount", canvas, Bottom, new Vector2(0, 40), new Vector2(600, 220));
        Label("Caption", counter.Transform, Top, new Vector2(0, 0), new Vector2(600, 60), "剥空的豆荚", 40, Ink);
        var number = Label("BottomCountTxt", counter.Transform, Bottom, new Vector2(0, 20), new Vector2(600, 130), "0", 96, Ink, style: FontStyle.Bold);
        var peaCount = counter.AddBehaviour<PeaCount>();
        peaCount.bottomCountTxt = number;
        peaCount.record = Vorthane.Toys.Common.ToyRecord.Add(canvas, RecordKey, Vorthane.Toys.Common.RecordKind.Total, "一共剥空 {0} 个", Top, new Vector2(0, -190), Ink);

        furniture.Panel.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// A full pod of one side: its picture, and six peas each with its loose pea hidden inside.
    /// Under <paramref name="parent"/> in a scene, or a template when that is null.
    /// </summary>
    private static SceneObject BuildPod(Pea.PeaType side, Transform? parent)
    {
        var name = side == Pea.PeaType.Left ? "PeaLeftGo" : "PeaRightGo";
        var at = new Vector2(side == Pea.PeaType.Left ? -PodX : PodX, Pea.RestY);
        var pod = Element(name, parent, Centre, at, new Vector2(PeaArt.PodWidth, PeaArt.PodHeight));
        Image(pod, Color.White, Resources.LoadSprite(side == Pea.PeaType.Left ? LeftPodSprite : RightPodSprite), raycast: false);
        var behaviour = pod.AddBehaviour<Pea>();
        behaviour.peaType = side;
        behaviour.dropSpeed = DropSpeed;

        for (int i = 0; i < PeaOffsets.Length; i++)
        {
            var pea = Element("Pea" + (i + 1), pod.Transform, Centre, new Vector2(0, PeaOffsets[i]), new Vector2(PeaArt.PeaSize, PeaArt.PeaSize));
            Image(pea, Color.White, Resources.LoadSprite(PeaSprite));
            var loose = Stretched("PeaInner", pea.Transform);
            Image(loose, Color.White, Resources.LoadSprite(LoosePeaSprite), raycast: false);
            loose.SetActive(false);

            var controller = pea.AddBehaviour<PeaController>();
            controller.pea = behaviour;
            controller.peaInner = loose;
            controller.moveSpeed = PeaSpeed;
        }
        return pod;
    }
}
