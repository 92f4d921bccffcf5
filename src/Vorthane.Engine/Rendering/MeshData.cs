using System.Numerics;

namespace Vorthane.Engine;

/// <summary>Which faces of a box meet their neighbours in a rounded edge rather than a sharp one.</summary>
[Flags]
public enum BoxSides
{
    None = 0,
    NegativeX = 1,
    PositiveX = 2,
    NegativeY = 4,
    PositiveY = 8,
    NegativeZ = 16,
    PositiveZ = 32,
    All = 63,
}

/// <summary>
/// A triangle mesh made by code: positions, one normal per position, and triangles as index
/// triples. It is an asset: renderers and copies of a template share one, and the desktop uploads
/// it once. Its shape must not change after it is first drawn.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(triangles);
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles come in index triples", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is past the {vertices.Length} vertices", nameof(triangles));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Triangles { get; }

    /// <summary>The smallest box holding every vertex: its least and greatest corners.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>
    /// A box of the given size centred on the origin whose edges between two <paramref name="rounded"/>
    /// faces are rounded to <paramref name="radius"/>; an edge that touches any other face stays
    /// sharp, so boxes laid side by side along their sharp faces read as one rounded block cut
    /// through. Each rounded quarter is drawn in <paramref name="steps"/> × 2 facets, with smooth
    /// normals over the rounding and flat ones on the faces. Flat stretches are split into pieces
    /// no longer than <paramref name="longestFlatEdge"/>, for a mesh that is to be bent afterwards.
    /// </summary>
    public static MeshData RoundedBox(Vector3 size, float radius, BoxSides rounded = BoxSides.All, int steps = 4, float longestFlatEdge = float.PositiveInfinity)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "a box needs a size above 0 on every axis");
        steps = Math.Clamp(steps, 1, 16);
        var half = size / 2;
        // One radius for every rounded side, no more than fits the box across each axis it rounds.
        var roundLo = new bool[3];
        var roundHi = new bool[3];
        float sphere = MathF.Max(radius, 0);
        for (int a = 0; a < 3; a++)
        {
            roundLo[a] = rounded.HasFlag((BoxSides)(1 << (2 * a)));
            roundHi[a] = rounded.HasFlag((BoxSides)(2 << (2 * a)));
            if (roundLo[a] && roundHi[a]) sphere = MathF.Min(sphere, Get(half, a) * 0.999f);
            else if (roundLo[a] || roundHi[a]) sphere = MathF.Min(sphere, Get(size, a) * 0.999f);
        }
        var lo = new float[3];
        var hi = new float[3];
        for (int a = 0; a < 3; a++)
        {
            lo[a] = roundLo[a] ? sphere : 0;
            hi[a] = roundHi[a] ? sphere : 0;
        }
        var innerMin = new Vector3(-half.X + lo[0], -half.Y + lo[1], -half.Z + lo[2]);
        var innerMax = new Vector3(half.X - hi[0], half.Y - hi[1], half.Z - hi[2]);

        // Along each axis: the face's own corners and, over a rounded band, steps spaced so the facets
        // cover equal angles (a face's band covers the first 45° of its quarter, its neighbour the rest).
        var grid = new float[3][];
        for (int a = 0; a < 3; a++)
        {
            var coords = new List<float>();
            if (lo[a] > 0)
                for (int k = steps; k >= 1; k--) coords.Add(Get(innerMin, a) - sphere * MathF.Tan(MathF.PI / 4 * k / steps));
            float from = Get(innerMin, a), to = Get(innerMax, a);
            coords.Add(from);
            if (to > from + 1e-5f)
            {
                int pieces = longestFlatEdge > 0 && float.IsFinite(longestFlatEdge) ? Math.Clamp((int)MathF.Ceiling((to - from) / longestFlatEdge), 1, 256) : 1;
                for (int k = 1; k <= pieces; k++) coords.Add(from + (to - from) * k / pieces);
            }
            if (hi[a] > 0)
                for (int k = 1; k <= steps; k++) coords.Add(Get(innerMax, a) + sphere * MathF.Tan(MathF.PI / 4 * k / steps));
            grid[a] = [.. coords];
        }

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            foreach (int sign in (ReadOnlySpan<int>)[-1, 1])
            {
                bool roundFace = sign < 0 ? lo[axis] > 0 : hi[axis] > 0;
                var faceNormal = With(Vector3.Zero, axis, sign);
                float at = sign * Get(half, axis);
                int first = vertices.Count;
                var gu = grid[u];
                var gv = grid[v];
                foreach (var cu in gu)
                    foreach (var cv in gv)
                    {
                        var p = With(With(With(Vector3.Zero, axis, at), u, cu), v, cv);
                        var inner = Vector3.Clamp(p, innerMin, innerMax);
                        var d = p - inner;
                        float len = d.Length();
                        if (len > 1e-6f)
                        {
                            vertices.Add(inner + d / len * sphere);
                            normals.Add(roundFace ? d / len : faceNormal);
                        }
                        else
                        {
                            vertices.Add(p);
                            normals.Add(faceNormal);
                        }
                    }
                for (int i = 0; i + 1 < gu.Length; i++)
                    for (int j = 0; j + 1 < gv.Length; j++)
                    {
                        int a0 = first + i * gv.Length + j, a1 = a0 + gv.Length, b0 = a0 + 1, b1 = a1 + 1;
                        triangles.AddRange([a0, a1, b1, a0, b1, b0]);
                    }
            }
        }
        return new MeshData($"rounded box {size} r{sphere:0.###}", [.. vertices], [.. normals], [.. triangles]);
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
