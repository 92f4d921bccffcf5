using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>
/// A slice's shape as it curls: the same rounded slab, bent along its depth round an axis through
/// its height, as a shaving curls when it comes off the bar. A few stages are made once per slice
/// shape and the slice steps through them as it peels away.
/// </summary>
internal static class SoapShaving
{
    /// <summary>How far a shaving is bent at its last stage, end to end, in radians.</summary>
    public const float FullCurl = 2.2f;
    public const int Stages = 6;
    /// <summary>Flat stretches are cut this fine, so the bend reads as a curve.</summary>
    private const float Piece = 0.25f;

    /// <summary>The stages from flat to fully curled, for a slice of this size and these rounded sides.</summary>
    public static MeshData[] Curls(Vector3 size, float radius, BoxSides sides)
    {
        var flat = MeshData.RoundedBox(size, radius, sides, longestFlatEdge: Piece);
        var stages = new MeshData[Stages];
        // Flat, the same shape needs no cuts along its flat faces: a quarter of the triangles,
        // the same pixels, for the slices that stand in the bar, which are most of them.
        stages[0] = MeshData.RoundedBox(size, radius, sides);
        for (int i = 1; i < Stages; i++) stages[i] = Bend(flat, FullCurl * i / (Stages - 1), size.Z);
        return stages;
    }

    /// <summary>
    /// Bends a mesh lying along z round the line x = −R (R from the angle and the length): each point
    /// keeps its distance along the middle and from it, so the shaving neither stretches nor thins.
    /// </summary>
    public static MeshData Bend(MeshData flat, float angle, float length)
    {
        if (MathF.Abs(angle) < 1e-4f) return flat;
        float r = length / angle;
        var vertices = new Vector3[flat.Vertices.Length];
        var normals = new Vector3[flat.Normals.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = flat.Vertices[i];
            float theta = p.Z / r;
            float c = MathF.Cos(theta), s = MathF.Sin(theta);
            vertices[i] = new Vector3(-r + (r + p.X) * c, p.Y, (r + p.X) * s);
            var n = flat.Normals[i];
            normals[i] = Vector3.Normalize(new Vector3(n.X * c - n.Z * s, n.Y, n.X * s + n.Z * c));
        }
        return new MeshData(flat.Name + $" curled {angle:0.##}", vertices, normals, flat.Triangles);
    }
}
