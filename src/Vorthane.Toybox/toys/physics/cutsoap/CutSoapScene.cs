using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Tool;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>
/// The scene "切肥皂": a bar of soap in three layers of upright slices, a knife beside it and a
/// stop post at its far end, seen from above at a slant by an orthographic camera (the knife reads
/// the finger's world point on the camera's plane, which only an orthographic camera spreads over
/// the table). The three bar templates "Models/Soaps/Soap0..2" are a classic bar, a chunky block
/// and an oval guest soap.
/// </summary>
public static class CutSoapScene
{
    public static readonly Color Background = Color.FromBytes(214, 236, 238);
    /// <summary>Each layer is this tall: the knife steps down by exactly one layer.</summary>
    public const float LayerHeight = Knife.StepDown;
    /// <summary>Height of the top layer's middle; the knife starts there.</summary>
    public const float TopLayerY = 3f;
    public const float CameraPitch = 50f;
    public const float CameraDistance = 30f;
    /// <summary>The slices' layer: slices pass through one another, so a freed one falls clear of the bar instead of lying on it.</summary>
    public const int SliceLayer = 9;
    /// <summary>The player's record: soap bars cut right through over every session.</summary>
    public const string RecordKey = "record_cut_soap_bars";
    public static readonly Vector3 LookAt = new(0, 1.2f, 0);
    /// <summary>Bars lie turned a little on the table, so the camera sees an end and a side of each.</summary>
    public const float BarYaw = -24f;

    /// <summary>How round the bar's outer edges are: a bar of soap is worn soft, never a sawn block.</summary>
    public const float EdgeRadius = 0.42f;
    private static readonly Color Steel = Color.FromBytes(190, 198, 210);
    private static readonly Color Wood = Color.FromBytes(112, 70, 44);
    private static readonly Color Brass = Color.FromBytes(214, 186, 120);
    private static readonly Color PostColor = Color.FromBytes(236, 226, 208);

    /// <summary>The slices of one layer along x: how thick each is and how deep (along z).</summary>
    internal readonly record struct BarShape(string Name, int Slices, float Thickness, float Depth, bool Oval);

    internal static readonly BarShape[] Shapes =
    [
        new("Soap0", Slices: 7, Thickness: 0.7f, Depth: 3.6f, Oval: false),
        new("Soap1", Slices: 5, Thickness: 0.95f, Depth: 4.2f, Oval: false),
        new("Soap2", Slices: 9, Thickness: 0.55f, Depth: 4.4f, Oval: true),
    ];

    public static void Register()
    {
        for (int i = 0; i < Shapes.Length; i++)
        {
            var shape = Shapes[i];
            Resources.RegisterTemplate(CutSoapControl.TemplatePath + i, () => BuildBar(shape, Vector3.Zero));
        }
    }

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        var camera = furniture.Camera;
        camera.orthographic = true;
        var cameraTransform = camera.Transform;
        cameraTransform.EulerAngles = new Vector3(CameraPitch, 0, 0);
        cameraTransform.Position = LookAt - cameraTransform.Forward * CameraDistance;
        camera.SceneObject.AddBehaviour<CameraControl>();

        Vorthane.Engine.Physics.IgnoreLayerCollision(SliceLayer, SliceLayer);
        CutSoapSounds.Prepare();
        var control = new SceneObject("CutSoapControl");
        var controller = control.AddBehaviour<CutSoapControl>();
        // A bar cut right through is the toy's little reward: the record of bars cut pops.
        controller.record = ToyRecord.Add(furniture.Canvas.Transform, RecordKey, RecordKind.Total, "切完的香皂 {0}", Vorthane.UI.UiParts.Bottom, new Vector2(0, 200), Color.FromBytes(150, 120, 160));
        controller.celebration = Celebration.Add(furniture.Canvas.Transform);
        // Freed slices drift rather than drop, so a cut is seen before the slice leaves the picture.
        scene.GetModule<Physics3DWorld>().Gravity = new Vector3(0, -5f, 0);
        BuildBar(Shapes[0], Vector3.Zero);
    }

    /// <summary>A whole bar: three layers of frozen slices, the stop post and the knife on its carrier.</summary>
    internal static SceneObject BuildBar(BarShape shape, Vector3 at)
    {
        var root = new SceneObject(shape.Name);
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, BarYaw, 0);
        var model = root.AddBehaviour<SoapModel>();
        var material = SoapMaterial(shape.Name);
        model.modelMaterial = material;
        var meshes = new Dictionary<(Vector3, BoxSides), MeshData[]>();

        float width = shape.Slices * shape.Thickness;
        for (int layer = 0; layer < CutSoapControl.LayersPerBar; layer++)
        {
            var floor = new SceneObject("Floor" + layer, root.Transform);
            floor.Transform.LocalPosition = new Vector3(0, TopLayerY - layer * LayerHeight, 0);
            for (int i = 0; i < shape.Slices; i++)
            {
                float x = -width / 2 + (i + 0.5f) * shape.Thickness;
                float depth = shape.Depth;
                if (shape.Oval)
                {
                    float u = x / (width / 2 + shape.Thickness * 0.3f);
                    depth = MathF.Max(shape.Depth * MathF.Sqrt(MathF.Max(0, 1 - u * u)), shape.Thickness * 1.5f);
                }
                // Only the bar's outside is rounded: the faces between slices and layers are cuts.
                var sides = BoxSides.NegativeZ | BoxSides.PositiveZ;
                if (i == 0) sides |= BoxSides.NegativeX;
                if (i == shape.Slices - 1) sides |= BoxSides.PositiveX;
                if (layer == 0) sides |= BoxSides.PositiveY;
                if (layer == CutSoapControl.LayersPerBar - 1) sides |= BoxSides.NegativeY;
                var size = new Vector3(shape.Thickness - 0.04f, LayerHeight - 0.06f, depth);
                if (!meshes.TryGetValue((size, sides), out var curls))
                    meshes[(size, sides)] = curls = SoapShaving.Curls(size, EdgeRadius, sides);
                AddSlice(floor.Transform, "Slice" + i, new Vector3(x, 0, 0), size, material, curls);
            }
            if (layer == 0) model.floorGO = floor;
        }

        var post = new SceneObject("Finish", root.Transform) { Tag = Knife.FinishTag };
        post.Transform.LocalPosition = new Vector3(width / 2 + 0.75f, TopLayerY - LayerHeight, 0);
        var postSize = new Vector3(0.3f, LayerHeight * 3 + 0.6f, 2.2f);
        post.AddBehaviour<BoxCollider>().Size = postSize;
        var postBody = post.AddBehaviour<Rigidbody>();
        postBody.useGravity = false;
        postBody.constraints = RigidbodyConstraints.FreezeAll;
        var postMesh = post.AddBehaviour<MeshRenderer>();
        postMesh.mesh = PrimitiveMesh.Custom;
        postMesh.customMesh = MeshData.RoundedBox(postSize, 0.12f);
        postMesh.sharedMaterial = new Material("post", PostColor);

        model.knife = AddKnife(root.Transform, new Vector3(-width / 2 - 1.1f, TopLayerY, 0), shape.Depth + 1f);
        return root;
    }

    /// <summary>
    /// Soap's surface: light wraps into its shade as into wax, and a broad, soft sheen lies over
    /// whatever colour the bar takes.
    /// </summary>
    internal static Material SoapMaterial(string name)
    {
        var material = new Material(name, Color.FromBytes(246, 196, 214));
        material.SetColor(Material.SpecularColorProperty, new Color(1f, 1f, 1f, 0.42f));
        material.SetFloat(Material.ShininessProperty, 0.3f);
        material.SetFloat(Material.WrapProperty, 0.45f);
        return material;
    }

    private static Material Metal(string name, Color color)
    {
        var material = new Material(name, color);
        material.SetColor(Material.SpecularColorProperty, new Color(1f, 1f, 1f, 0.85f));
        material.SetFloat(Material.ShininessProperty, 0.8f);
        return material;
    }

    private static void AddSlice(Transform floor, string name, Vector3 at, Vector3 size, Material material, MeshData[] curls)
    {
        var slice = new SceneObject(name, floor) { Layer = SliceLayer };
        slice.Transform.LocalPosition = at;
        slice.AddBehaviour<BoxCollider>().Size = size;
        var body = slice.AddBehaviour<Rigidbody>();
        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        body.mass = 0.2f;
        body.angularDrag = 0.5f;
        body.constraints = RigidbodyConstraints.FreezeAll;
        var mesh = slice.AddBehaviour<MeshRenderer>();
        mesh.mesh = PrimitiveMesh.Custom;
        mesh.customMesh = curls[0];
        mesh.sharedMaterial = material;
        slice.AddBehaviour<Soap>().curls = curls;
    }

    /// <summary>
    /// The carrier is turned so that its own z points up: the knife's step down along its local z
    /// is then a step down in the world. The blade is turned back to lie square to the bar.
    /// </summary>
    private static Knife AddKnife(Transform bar, Vector3 at, float bladeLength)
    {
        var carrier = new SceneObject("KnifeParent", bar);
        carrier.Transform.LocalPosition = at;
        carrier.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        carrier.AddBehaviour<KnifeParent>().offset = new Vector3(0, 0, -CameraPlaneZ());

        var blade = new SceneObject("Knife", carrier.Transform);
        blade.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var bladeSize = new Vector3(0.1f, LayerHeight * 0.8f, bladeLength);
        blade.AddBehaviour<BoxCollider>().Size = bladeSize;
        var body = blade.AddBehaviour<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var mesh = blade.AddBehaviour<MeshRenderer>();
        mesh.mesh = PrimitiveMesh.Custom;
        mesh.customMesh = KnifeMesh.Blade(bladeSize.Z, bladeSize.Y, bladeSize.X);
        mesh.sharedMaterial = Metal("blade", Steel);
        var knife = blade.AddBehaviour<Knife>();
        blade.AddBehaviour<KnifeSound>();
        knife.onCollisionFinished.AddListener(Platform.Vibrate);

        // Behind the heel, in line with the spine as on a kitchen knife: a steel bolster, then the
        // wooden handle held by two brass rivets.
        float top = bladeSize.Y / 2;
        var bolster = new SceneObject("Bolster", blade.Transform);
        var bolsterSize = new Vector3(0.2f, 0.56f, 0.22f);
        bolster.Transform.LocalPosition = new Vector3(0, top - 0.3f, -bladeLength / 2 - bolsterSize.Z / 2);
        var bolsterMesh = bolster.AddBehaviour<MeshRenderer>();
        bolsterMesh.mesh = PrimitiveMesh.Custom;
        bolsterMesh.customMesh = MeshData.RoundedBox(bolsterSize, 0.07f);
        bolsterMesh.sharedMaterial = mesh.sharedMaterial;

        var handleSize = new Vector3(0.3f, 0.5f, 1.7f);
        var handle = new SceneObject("Handle", blade.Transform);
        handle.Transform.LocalPosition = new Vector3(0, top - 0.3f, -bladeLength / 2 - bolsterSize.Z - handleSize.Z / 2);
        var handleMesh = handle.AddBehaviour<MeshRenderer>();
        handleMesh.mesh = PrimitiveMesh.Custom;
        handleMesh.customMesh = KnifeMesh.Handle(handleSize);
        var wood = new Material("handle", Wood);
        wood.SetColor(Material.SpecularColorProperty, new Color(1f, 0.9f, 0.8f, 0.25f));
        wood.SetFloat(Material.ShininessProperty, 0.5f);
        handleMesh.sharedMaterial = wood;
        var brass = Metal("rivet", Brass);
        for (int i = 0; i < 2; i++)
        {
            var rivet = new SceneObject("Rivet" + i, handle.Transform);
            rivet.Transform.LocalPosition = new Vector3(0, 0, (i == 0 ? -0.35f : 0.4f) * handleSize.Z);
            rivet.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            var rivetMesh = rivet.AddBehaviour<MeshRenderer>();
            rivetMesh.mesh = PrimitiveMesh.Cylinder;
            rivetMesh.size = new Vector3(0.13f, (handleSize.X + 0.02f) / 2, 0.13f);
            rivetMesh.sharedMaterial = brass;
        }
        return knife;
    }

    /// <summary>The z of the camera's plane through the middle of the picture: the finger's world point there lies that far toward the viewer.</summary>
    private static float CameraPlaneZ()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(new Vector3(CameraPitch, 0, 0)));
        return (LookAt - forward * CameraDistance).Z;
    }
}
