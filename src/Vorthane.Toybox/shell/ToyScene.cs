using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>
/// The furniture every toy scene shares: the main camera, the UI canvas tagged "MainCanvas" and,
/// on it, the in-game panel with the way back to the menu. Toy builders call <see cref="Furnish"/>
/// first and add their own content. A toy's camera fits the world rectangle its definition
/// declares into the play area below the in-game bar, at every window shape.
/// </summary>
public static class ToyScene
{
    public readonly record struct Furniture(Camera Camera, Canvas Canvas, CommonInGamePanel Panel);

    public static Furniture Furnish(Scene scene, Color background)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // A toy opened straight from the command line has no manager from the main scene; give it one
        // so the way back works. Entered from the menu, the menu's manager serves (it outlives its scene).
        if (GameManager.instance is null)
            new SceneObject("GameManager").AddBehaviour<GameManager>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddBehaviour<Camera>();
        camera.backgroundColor = background;
        if (Vorthane.Toys.ToyRegistry.Named(scene.Name) is { } toy)
        {
            camera.fitWorld = toy.World;
            camera.fitInto = InGamePanelLayout.PlayArea;
        }

        var canvas = UiParts.MainCanvas();
        if (camera.fitWorld is not null) PlayFrame.Build(canvas.Transform, camera, background);
        var panel = InGamePanelLayout.Build(canvas.Transform);
        SceneFade.AddIfChanging(background);
        return new Furniture(camera, canvas, panel);
    }
}
