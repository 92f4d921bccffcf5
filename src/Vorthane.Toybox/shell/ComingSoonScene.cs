using System.Numerics;
using Vorthane.Engine;
using static Vorthane.UI.UiParts;

namespace Vorthane.Shell;

/// <summary>
/// A toy whose scene is not in the game yet still opens: an empty room with its name, a note, and
/// the in-game panel, so the way back can be tried from every row of the menu. A toy's own module
/// registers its scene over this one.
/// </summary>
public static class ComingSoonScene
{
    public static readonly Color Background = Color.FromBytes(246, 238, 230);

    /// <summary>Registers a scene for every toy name that has none yet.</summary>
    public static void RegisterMissing()
    {
        foreach (var name in SceneInfo.All)
        {
            if (SceneManager.Has(name)) continue;
            var toy = name;
            SceneManager.Register(toy, scene => Build(scene, toy));
        }
    }

    public static void Build(Scene scene, string toyName)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        var root = furniture.Canvas.Transform;
        Label("ToyName", root, Centre, new Vector2(0, 80), new Vector2(900, 140), toyName, 96, MenuScene.Ink, style: FontStyle.Bold);
        Label("Note", root, Centre, new Vector2(0, -60), new Vector2(900, 80), "这个玩具还在打磨中，敬请期待", 42, MenuScene.Ink.WithAlpha(0.7f));
    }
}
