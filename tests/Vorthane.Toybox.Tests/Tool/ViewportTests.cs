/*
 * Checks how a camera's viewport and a canvas's aspect-ratio fitter follow the screen, and how the
 * camera mover behaves over its scene's life. Each test builds a small scene in a callback, opens
 * it in a headless host and steps frames, since the fitting happens as frames run. Screen size
 * changes are made between steps and judged after the next one. The host must be disposed by the
 * test that opened it.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Toybox.Tests.Tool;

public class ViewportTests
{
    /// <summary>
    /// Gives each opened scene its own registered name. The increment is atomic, so tests running
    /// at the same time cannot draw the same number.
    /// </summary>
    private static int counter;

    /// <summary>A headless host opened on a scene built by the test.</summary>
    private static HeadlessHost Open(Action<Scene> build, int width = 1080, int height = 1920)
    {
        // The scene must be registered before the host can start it by name. The caller owns the
        // returned host.
        var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var name = "viewport-test-" + Interlocked.Increment(ref counter);
        SceneManager.Register(name, build);
        Assert.True(host.Start(name));
        return host;
    }

    private static Camera FittedCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddBehaviour<Camera>();
        // The fitter works on the camera of its own object, so both go on the same one.
        o.AddBehaviour<CameraViewport>();
        return camera;
    }

    /// <summary>
    /// The height is width / 1.7786 / screen height, and y is half of what remains. For 1080 by
    /// 1920 that is 607.2 / 1920 = 0.3163, leaving 0.3419 below. At 2400 by 1080 the height exceeds
    /// 1, so y turns negative and the picture stays centred.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.3163f, 0.3419f)] // a portrait phone: a letterbox band above and below
    [InlineData(1920, 1080, 0.9995f, 0.0002f)] // 16:9 is a hair narrower than the target ratio
    [InlineData(2400, 1080, 1.2494f, -0.1247f)] // a wider screen: the picture reaches past top and bottom
    public void The_first_frame_fits_the_picture_to_the_fixed_ratio_across_the_full_width(int width, int height, float h, float y)
    {
        // The build callback assigns the camera while the scene opens, before the first step.
        Camera camera = null!;
        using var host = Open(_ => camera = FittedCamera(), width, height);
        host.Step();
        Assert.Equal(0f, camera.rect.X);
        Assert.Equal(1f, camera.rect.Width);
        Assert.Equal(h, camera.rect.Height, 4);
        Assert.Equal(y, camera.rect.Y, 4);
        Assert.Equal(1.7786f, camera.Aspect, 4);
    }

    [Fact]
    public void The_viewport_is_refitted_only_when_the_screen_ratio_changes()
    {
        Camera camera = null!;
        using var host = Open(_ => camera = FittedCamera());
        host.Step();
        var fitted = camera.rect;

        // Frames with the same ratio leave the rectangle alone, even one set by someone else.
        camera.rect = new Rect(0, 0, 1, 1);
        host.Step(3);
        Assert.Equal(new Rect(0, 0, 1, 1), camera.rect);

        // Same ratio at another size: still nothing to do.
        Screen.SetSize(540, 960);
        host.Step();
        Assert.Equal(new Rect(0, 0, 1, 1), camera.rect);

        // A rotation is picked up in the next frame.
        Screen.SetSize(1920, 1080);
        host.Step();
        Assert.NotEqual(fitted, camera.rect);
        Assert.Equal(1920f / 1.7786f / 1080f, camera.rect.Height, 4);

        // Turning back must give exactly the first rectangle: the fit depends on the screen alone,
        // not on the rectangle it replaces.
        Screen.SetSize(1080, 1920);
        host.Step();
        Assert.Equal(fitted, camera.rect);
    }

    [Fact]
    public void A_viewport_fitter_without_a_camera_says_so_once_and_does_nothing()
    {
        using var host = Open(_ => new SceneObject("not a camera").AddBehaviour<CameraViewport>());
        // Five frames with one error in total show that the complaint is not repeated every frame.
        host.Step(5);
        Assert.Equal(1, host.Memory.Count("no camera on its object", LogLevel.Error));
    }

    [Fact]
    public void The_camera_mover_is_reachable_while_its_scene_is_open_and_glides_in_0_8_seconds()
    {
        SceneObject cameraObject = null!;
        using var host = Open(_ =>
        {
            cameraObject = FittedCamera().SceneObject;
            cameraObject.Transform.Position = new Vector3(0, 1, -10);
            cameraObject.AddBehaviour<CameraControl>();
        });
        Assert.Same(cameraObject.GetBehaviour<CameraControl>(), CameraControl.instance);

        CameraControl.instance!.DoMove(new Vector3(15, 1, -10));
        // 24 frames at 60 a second are 0.4 s, half of the glide. The wide range just shows the
        // camera is under way, without fixing the easing curve.
        host.Step(24);
        var x = cameraObject.Transform.Position.X;
        Assert.InRange(x, 1f, 14.9f);
        host.Step(24);
        // After 48 frames, 0.8 s, the position must be exactly the target, with no remainder from
        // the easing.
        Assert.Equal(new Vector3(15, 1, -10), cameraObject.Transform.Position);

        // Opening another scene must clear the static instance, or callers would reach a mover
        // whose scene is gone.
        SceneManager.Register("viewport-test-empty", _ => new SceneObject("nothing"));
        SceneManager.LoadScene("viewport-test-empty");
        host.Step();
        Assert.Null(CameraControl.instance);
    }

    [Fact]
    public void The_canvas_fitter_follows_the_ratio_of_its_own_canvas_or_the_one_it_is_given()
    {
        AspectRatioFitter own = null!, other = null!;
        using var host = Open(_ =>
        {
            var canvasObject = SceneObject.CreateUi("Canvas");
            canvasObject.AddBehaviour<Canvas>();
            // This fitter shares its object with the canvas, so no canvas has to be assigned. The
            // panel below has none of its own and is given one.
            own = canvasObject.AddBehaviour<AspectRatioFitter>();
            canvasObject.AddBehaviour<CanvasViewport>();

            var panel = SceneObject.CreateUi("Panel", canvasObject.Transform);
            other = panel.AddBehaviour<AspectRatioFitter>();
            panel.AddBehaviour<CanvasViewport>().mainCanvas = canvasObject.GetBehaviour<Canvas>();
        });
        host.Step();
        Assert.Equal(1080f / 1920f, own.aspectRatio, 4);
        Assert.Equal(1080f / 1920f, other.aspectRatio, 4);

        // Turning the screen takes the ratio from 0.5625 to about 1.778, and both fitters must
        // follow within one frame.
        Screen.SetSize(1920, 1080);
        host.Step();
        Assert.Equal(1920f / 1080f, own.aspectRatio, 3);
        Assert.Equal(1920f / 1080f, other.aspectRatio, 3);
    }

    [Fact]
    public void A_canvas_fitter_without_its_fitter_says_so_once()
    {
        using var host = Open(_ =>
        {
            var canvasObject = SceneObject.CreateUi("Canvas");
            canvasObject.AddBehaviour<Canvas>();
            // The canvas is present but the aspect-ratio fitter is missing, which is the case the
            // error names.
            canvasObject.AddBehaviour<CanvasViewport>();
        });
        host.Step(3);
        Assert.Equal(1, host.Memory.Count("needs an aspect-ratio fitter", LogLevel.Error));
    }
}
