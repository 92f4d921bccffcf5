using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// The scene "撞珠子": five glossy beads hang in a row from a beam, each on a hinge at its pivot.
/// The two end beads are thrown by a swipe (<see cref="HingeBall"/>), the second and fourth swing
/// with a sideways drag (<see cref="Bead"/>), and the three middle ones tagged "Player" are picked
/// and turned by the scene's <see cref="Hinge"/>, so each way of swinging a bead has its place.
/// The orthographic camera looks straight at the row, so the finger's world point lies on the beads' plane.
/// </summary>
public static class BumpingBeadsScene
{
    public static readonly Color Background = Color.FromBytes(236, 230, 246);
    public const int BeadCount = 5;
    public const float BeadRadius = 0.5f;
    /// <summary>Pivot to bead centre.</summary>
    public const float StringLength = 3.0f;
    public const float PivotY = 3.2f;
    /// <summary>Centre to centre at rest: a hair more than touching, so a still row rests without contact.</summary>
    public const float Spacing = 2 * BeadRadius + 0.02f;

    public const float MaxSwing = 80f;
    /// <summary>
    /// A stop is found only once a pivot has passed it, up to a few degrees at the speed of a knock;
    /// the hinge's stops sit that much inside <see cref="MaxSwing"/>, so no swing ever goes past it.
    /// </summary>
    public const float StopOvershoot = 3f;

    private static readonly Color[] Palette =
    [
        Color.FromHex("#F2647A"), Color.FromHex("#FFB347"), Color.FromHex("#4CCFB0"),
        Color.FromHex("#5A9BF5"), Color.FromHex("#B07CEB"),
    ];
    private static readonly Color StringColor = Color.FromBytes(120, 110, 130);
    private static readonly Color BeamColor = Color.FromBytes(176, 132, 96);
    private static readonly Color ShineColor = new(1f, 1f, 1f, 0.9f);
    private static readonly Color GlowColor = new(1f, 1f, 1f, 0.28f);

    public static void Build(Scene scene)
    {
        var furniture = ToyScene.Furnish(scene, Background);
        furniture.Camera.Transform.Position = new Vector3(0, 0.6f, -10);

        var beam = new SceneObject("Beam");
        beam.Transform.Position = new Vector3(0, PivotY + 0.18f, 0);
        var beamMesh = beam.AddBehaviour<MeshRenderer>();
        beamMesh.mesh = PrimitiveMesh.Cylinder;
        beamMesh.size = new Vector3(0.3f, 4.2f, 0.3f);
        beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        beamMesh.sharedMaterial = new Material("beam", BeamColor);

        new SceneObject("Hinge").AddBehaviour<Hinge>();
        // Made before the beads, so each step it mends the last step's knocks before a drive turns a pivot.
        var knocks = new SceneObject("Knocks").AddBehaviour<BeadKnocks>();

        var beads = new List<Transform>();
        for (int i = 0; i < BeadCount; i++)
        {
            float x = (i - (BeadCount - 1) / 2f) * Spacing;
            var kind = i is 0 or BeadCount - 1 ? Kind.Thrown : i is 1 or BeadCount - 2 ? Kind.Dragged : Kind.Held;
            beads.Add(MakeBead(i, new Vector3(x, PivotY, 0), Palette[i % Palette.Length], kind));
        }
        knocks.beads = beads;
        knocks.pivots = [.. beads.Select(b => b.Parent!.SceneObject.GetBehaviour<Rigidbody>()!)];
        // Made after every bead, so the see-through glow blends over a bead already drawn.
        foreach (var bead in beads) AddShine(bead);
    }

    private enum Kind { Thrown, Dragged, Held }

    private static Transform MakeBead(int index, Vector3 pivotAt, Color color, Kind kind)
    {
        var pivot = new SceneObject("Pivot" + index);
        pivot.Transform.Position = pivotAt;
        var body = pivot.AddBehaviour<Rigidbody>();
        body.interpolation = RigidbodyInterpolation.Interpolate; // drawn smoothly between physics steps
        body.useGravity = false; // the bead's weight is applied at the bead by BeadSwing
        // A knocked bead moves several times its overlap allowance in one step; contacts found
        // ahead of time stop it at the surface instead of inside its neighbour.
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        // A bead pressed against a neighbour's string is pushed out of the row's plane as much as
        // along it, and a hinge gives a little under that: the row turns in its plane only.
        body.constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        body.angularDrag = 0.3f;
        var hinge = pivot.AddBehaviour<HingeJoint>();
        hinge.axis = Vector3.UnitZ;
        // The beam is in the way of a bead flung higher: it swings back instead of looping over.
        hinge.useLimits = true;
        hinge.limits = new JointLimits(-(MaxSwing - StopOvershoot), MaxSwing - StopOvershoot);

        var thread = new SceneObject("String", pivot.Transform);
        float threadLength = StringLength - BeadRadius;
        thread.Transform.LocalPosition = new Vector3(0, -threadLength / 2, 0);
        var threadMesh = thread.AddBehaviour<MeshRenderer>();
        threadMesh.mesh = PrimitiveMesh.Cylinder;
        threadMesh.size = new Vector3(0.04f, threadLength / 2, 0.04f);
        threadMesh.sharedMaterial = new Material("string", StringColor);

        var bead = new SceneObject("Bead" + index, pivot.Transform);
        bead.Transform.LocalPosition = new Vector3(0, -StringLength, 0);
        var sphere = bead.AddBehaviour<SphereCollider>();
        sphere.Radius = BeadRadius;
        sphere.sharedMaterial = new PhysicsMaterial(friction: 0.05f, bounciness: 1f);
        var mesh = bead.AddBehaviour<MeshRenderer>();
        mesh.mesh = PrimitiveMesh.Sphere;
        mesh.size = new Vector3(2 * BeadRadius);
        mesh.sharedMaterial = new Material("bead" + index, color);
        // The beads' outlines in the plane: they tell when two beads meet. Solid beads only touch,
        // so the outline is a hair larger than the bead (yet smaller than half the resting spacing).
        bead.AddBehaviour<CircleCollider2D>().Radius = BeadRadius + 0.005f;
        bead.GetBehaviour<CircleCollider2D>()!.IsTrigger = true;

        pivot.AddBehaviour<BeadSwing>().weight = bead.Transform;
        pivot.AddBehaviour<PivotDrive>();

        switch (kind)
        {
            case Kind.Thrown:
                bead.AddBehaviour<HingeBall>();
                break;
            case Kind.Dragged:
                // A 2D trigger hears others only from a moving body; this one weighs nothing in the
                // plane and is carried by its pivot, so the 2D side never moves it.
                var flat = bead.AddBehaviour<Rigidbody2D>();
                flat.gravityScale = 0;
                flat.freezeRotation = true;
                var dragged = bead.AddBehaviour<Bead>();
                dragged.hingeGO = pivot;
                dragged.hingeJoint = hinge;
                break;
            default:
                bead.Tag = Hinge.BeadTag;
                break;
        }
        return bead.Transform;
    }

    /// <summary>A highlight that stays up and to the left on the bead whichever way it swings, as a light in the room would.</summary>
    private static void AddShine(Transform bead)
    {
        var glow = new SceneObject(bead.SceneObject.Name + " glow");
        var glowMesh = glow.AddBehaviour<MeshRenderer>();
        glowMesh.mesh = PrimitiveMesh.Sphere;
        glowMesh.size = new Vector3(BeadRadius * 0.8f, BeadRadius * 0.62f, BeadRadius * 0.2f);
        glowMesh.sharedMaterial = new Material("glow", GlowColor);
        glow.AddBehaviour<Gloss>().Follow(bead, new Vector3(-0.34f, 0.36f, -0.82f) * BeadRadius);

        var shine = new SceneObject(bead.SceneObject.Name + " shine");
        var shineMesh = shine.AddBehaviour<MeshRenderer>();
        shineMesh.mesh = PrimitiveMesh.Sphere;
        shineMesh.size = new Vector3(BeadRadius * 0.36f, BeadRadius * 0.26f, BeadRadius * 0.1f);
        shineMesh.sharedMaterial = new Material("shine", ShineColor);
        shine.AddBehaviour<Gloss>().Follow(bead, new Vector3(-0.36f, 0.4f, -0.86f) * BeadRadius);
    }
}

/// <summary>Keeps a highlight at a fixed place on a bead, in the world's directions.</summary>
public class Gloss : Behaviour
{
    public Transform? bead;
    public Vector3 offset;

    public void Follow(Transform target, Vector3 at)
    {
        bead = target;
        offset = at;
        Transform.Position = target.Position + at;
    }

    /// <summary>
    /// The bead is drawn between physics steps; the highlight is put where the bead is drawn, so it
    /// rides on the bead rather than a step ahead of it. It is only a picture: no body reads it.
    /// </summary>
    protected override void OnFrame()
    {
        if (bead.Exists()) Transform.Position = bead!.DrawPosition + offset;
    }
}
