using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Tool;

/// <summary>
/// Developer scenes for the 3D layer, reachable only by name from the command line (no menu
/// button): "showcase-3d", a few coloured boxes falling on a floor under a perspective camera, and
/// "showcase-3d-still", a few shapes that do not move (for checking the picture pixel by pixel), and
/// "showcase-3d-bench", a hundred boxes that settle and are dropped again every few seconds, so a
/// benchmark of any length keeps measuring the settling rather than a pile asleep.
/// </summary>
[GameModule]
public static class Showcase3D
{
    public const string SceneName = "showcase-3d";
    public const string BenchSceneName = "showcase-3d-bench";
    public const string StillSceneName = "showcase-3d-still";

    private static readonly Color[] Palette =
    [
        Color.FromHex("#E8574F"), Color.FromHex("#F2A93B"), Color.FromHex("#F4D35E"),
        Color.FromHex("#5CC689"), Color.FromHex("#4A90D9"), Color.FromHex("#9B6AD6"),
    ];

    public static void Register()
    {
        SceneManager.Register(SceneName, _ => Build(boxes: 6, seed: 3));
        SceneManager.Register(BenchSceneName, _ =>
        {
            Build(boxes: 100, seed: 5);
            new SceneObject("dropper").AddBehaviour<Redropper>();
        });
        SceneManager.Register(StillSceneName, _ => BuildStill());
    }

    /// <summary>
    /// A camera at (0, 0, -5) looking along +z with a 60° view; a red cube at (-1, 0, 0), a blue
    /// ball at (1.2, 0, 0) and, made last so only the depth test keeps it behind them, a white wall
    /// at z = 3.
    /// </summary>
    private static void BuildStill()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -5);
        var camera = cameraObject.AddBehaviour<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = 60;
        camera.backgroundColor = Color.Black;

        var cube = new SceneObject("cube");
        cube.Transform.Position = new Vector3(-1, 0, 0);
        cube.AddBehaviour<MeshRenderer>().sharedMaterial = new Material("red", Color.Red);

        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(1.2f, 0, 0);
        var ballMesh = ball.AddBehaviour<MeshRenderer>();
        ballMesh.mesh = PrimitiveMesh.Sphere;
        ballMesh.sharedMaterial = new Material("blue", Color.Blue);

        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.Transform.LocalScale = new Vector3(20, 20, 0.5f);
        wall.AddBehaviour<MeshRenderer>().sharedMaterial = new Material("white", Color.White);
    }

    private static void Build(int boxes, int seed)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 6, -11);
        cameraObject.Transform.EulerAngles = new Vector3(25, 0, 0);
        var camera = cameraObject.AddBehaviour<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = 60;
        camera.backgroundColor = Color.FromHex("#1E2A38");

        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(10, 1, 10);
        floor.AddBehaviour<BoxCollider>();
        floor.AddBehaviour<MeshRenderer>().sharedMaterial = new Material("floor", Color.FromHex("#C9CED6"));

        var random = new Random(seed);
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes / 4f)));
        for (int i = 0; i < boxes; i++)
        {
            var box = new SceneObject("box " + i);
            // A few columns, a layer per round, each box a little off the grid so the pile tumbles.
            int layer = i / (side * side), cell = i % (side * side);
            float spacing = 1.4f;
            var x = (cell % side - (side - 1) / 2f) * spacing + (float)(random.NextDouble() - 0.5) * 0.4f;
            var z = (cell / side - (side - 1) / 2f) * spacing + (float)(random.NextDouble() - 0.5) * 0.4f;
            box.Transform.Position = new Vector3(x, 2f + layer * 1.5f + (float)random.NextDouble(), z);
            box.Transform.EulerAngles = new Vector3(random.Next(0, 45), random.Next(0, 90), random.Next(0, 45));
            box.AddBehaviour<BoxCollider>();
            box.AddBehaviour<Rigidbody>();
            var mesh = box.AddBehaviour<MeshRenderer>();
            mesh.Material.Color = Palette[i % Palette.Length];
        }

        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(2.5f, 6, 1);
        ball.AddBehaviour<SphereCollider>();
        ball.AddBehaviour<Rigidbody>();
        var ballMesh = ball.AddBehaviour<MeshRenderer>();
        ballMesh.mesh = PrimitiveMesh.Sphere;
        ballMesh.Material.Color = Color.White;

        var post = new SceneObject("post");
        post.Transform.Position = new Vector3(-3, 1, 2);
        post.AddBehaviour<CapsuleCollider>();
        var postMesh = post.AddBehaviour<MeshRenderer>();
        postMesh.mesh = PrimitiveMesh.Capsule;
        postMesh.Material.Color = Color.FromHex("#7FD1C7");
    }
}

/// <summary>Lifts every box back to where it started, at rest, every few seconds.</summary>
internal sealed class Redropper : Behaviour
{
    public float everySeconds = 4f;

    private readonly List<(Rigidbody Body, Vector3 Position, Quaternion Rotation)> starts = [];
    private float clock;

    protected override void OnBeforeFirstFrame()
    {
        foreach (var rb in SceneObject.Scene!.FindBehaviours<Rigidbody>())
            starts.Add((rb, rb.Transform.Position, rb.Transform.Rotation));
    }

    protected override void OnFrame()
    {
        clock += Time.DeltaTime;
        if (clock < everySeconds) return;
        clock = 0;
        foreach (var (body, position, rotation) in starts)
        {
            if (!body.Exists()) continue;
            body.Transform.Position = position;
            body.Transform.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
    }
}
