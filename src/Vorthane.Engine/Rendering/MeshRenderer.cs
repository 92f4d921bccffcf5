using System.Numerics;

namespace Vorthane.Engine;

/// <summary>The solid shapes the desktop can draw; each fills the unit box of its object at scale 1.</summary>
public enum PrimitiveMesh
{
    /// <summary>A 1 × 1 × 1 cube.</summary>
    Box,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>An upright cylinder, 1 across and 2 tall, as a capsule collider of the default height would be.</summary>
    Cylinder,
    /// <summary>An upright capsule, 1 across and 2 tall from cap to cap.</summary>
    Capsule,
    /// <summary>The renderer's <see cref="MeshRenderer.customMesh"/>, scaled by its size.</summary>
    Custom,
}

/// <summary>
/// Draws a solid shape at its object's transform, lit by the scene's light, under the camera and
/// below the UI. Its colour comes from a material: <see cref="sharedMaterial"/>, which other
/// renderers may hold too, or the renderer's own copy once <see cref="Material"/> is read.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    /// <summary>Size of the shape in the object's own space, before the transform's scale.</summary>
    public Vector3 size = Vector3.One;
    public Material? sharedMaterial;
    /// <summary>The shape drawn when <see cref="mesh"/> is <see cref="PrimitiveMesh.Custom"/>; nothing is drawn without one.</summary>
    public MeshData? customMesh;

    [NonSerialized] private Material? ownMaterial;

    /// <summary>
    /// This renderer's own material: made on first use as a copy of <see cref="sharedMaterial"/>, so
    /// changing it touches no other renderer. Setting it makes the given one this renderer's.
    /// </summary>
    public Material Material
    {
        get
        {
            if (ownMaterial is null || ownMaterial != sharedMaterial)
            {
                ownMaterial = sharedMaterial is null ? new Material(Name) : new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ownMaterial = value;
            sharedMaterial = value;
        }
    }

    /// <summary>The colour it is drawn in: the main colour of its material, white without one.</summary>
    public Color DrawColor => sharedMaterial?.Color ?? Color.White;

    public bool IsVisible => IsActiveAndEnabled && DrawColor.A > 0 && (mesh != PrimitiveMesh.Custom || customMesh is not null);

    /// <summary>Object space → world, with the mesh's size folded in.</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(size) * Transform.WorldMatrix;

    /// <summary>Object space → world as drawn this frame (see <see cref="Transform.DrawMatrix"/>).</summary>
    public Matrix4x4 DrawMatrix => Matrix4x4.CreateScale(size) * Transform.DrawMatrix;
}
