using System.Numerics;
using Vorthane.Engine;
using Xunit;

namespace Vorthane.Testing;

/// <summary>
/// How every test fixture opens its world: a headless host with a fresh data directory (its start
/// resets everything process-wide), a scene of the test's own under a name no other test uses, the
/// main camera in it unless the test furnishes its own, then the host started on that scene.
/// </summary>
public static class TestStage
{
    private static int counter;

    /// <param name="prefix">The start of the scene's name, which tells in a failure which fixture built it.</param>
    /// <param name="build">What the test puts in the scene, after the camera.</param>
    /// <param name="beforeStart">Runs after the host started and before the scene is built: the place to set what a starting host resets.</param>
    public static HeadlessHost Start(string prefix, Action<Scene> build, string? dataDirectory = null, float frameTime = 1f / 60f,
        bool camera = true, Action<HeadlessHost>? beforeStart = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        var host = new HeadlessHost(dataDirectory, frameTime: frameTime);
        var name = $"{prefix}-{Interlocked.Increment(ref counter)}";
        SceneManager.Register(name, scene =>
        {
            if (camera) MainCamera();
            build(scene);
        });
        beforeStart?.Invoke(host);
        Assert.True(host.Start(name), $"the test scene {name} should load");
        return host;
    }

    /// <summary>The main camera, tagged, ten units in front of the world's plane.</summary>
    public static Camera MainCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        return cameraObject.AddBehaviour<Camera>();
    }
}
