using System.Numerics;

namespace Vorthane.Desktop.Rendering;

/// <summary>
/// Which way a mesh's triangles face, so the faces turned away from the camera can be skipped
/// instead of shaded and then hidden by the depth test. A software GL driver spends most of a 3D
/// frame on every sample a triangle covers, and a closed shape's far side covers as many as its
/// near side. Skipping is only sound for a closed shape: through a hole, or from behind an open
/// sheet, the far side is what shows.
/// </summary>
internal static class MeshFacing
{
    /// <summary>How a mesh's triangles are wound against its normals.</summary>
    public enum Winding
    {
        /// <summary>Open, or wound both ways: every face is drawn.</summary>
        Unknown,
        /// <summary>Closed, every triangle wound with its normals (counter-clockwise seen from where they point, by the right-hand rule).</summary>
        WithNormals,
        /// <summary>Closed, every triangle wound against its normals.</summary>
        AgainstNormals,
    }

    /// <summary>
    /// Turns every triangle whose winding disagrees with its vertices' normals (in
    /// <paramref name="triangles"/>, in place), so the mesh is wound with its normals throughout,
    /// and tells whether the mesh is closed: every edge, by position, shared by two triangles that
    /// run along it in opposite directions. Degenerate triangles are left as they are.
    /// </summary>
    public static bool OrientWithNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, Span<int> triangles)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0)
                (triangles[t + 1], triangles[t + 2]) = (c, b);
        }
        return Classify(vertices, normals, triangles) == Winding.WithNormals;
    }

    /// <summary>How <paramref name="triangles"/> are wound against the normals, and whether they close.</summary>
    public static Winding Classify(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles)
    {
        if (vertices.Length == 0 || triangles.Length < 12) return Winding.Unknown; // fewer than four triangles enclose nothing
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        float extent = MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z));
        if (!(extent > 0) || !float.IsFinite(extent)) return Winding.Unknown;
        // Positions, not indices: a shape with sharp edges repeats a corner once per face, with
        // each face's own normal. Corners closer than a part in a million of the shape are one.
        float grid = (1 << 20) / extent;
        (int, int, int) Key(Vector3 p) => ((int)MathF.Round((p.X - min.X) * grid), (int)MathF.Round((p.Y - min.Y) * grid), (int)MathF.Round((p.Z - min.Z) * grid));

        int with = 0, against = 0;
        var edges = new Dictionary<((int, int, int) From, (int, int, int) To), int>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var ka = Key(vertices[a]);
            var kb = Key(vertices[b]);
            var kc = Key(vertices[c]);
            if (ka == kb || kb == kc || ka == kc) continue; // no area: nothing to draw, no edge to close
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            float along = Vector3.Dot(face, normals[a] + normals[b] + normals[c]);
            if (along > 0) with++;
            else if (along < 0) against++;
            else return Winding.Unknown;
            Count(edges, ka, kb);
            Count(edges, kb, kc);
            Count(edges, kc, ka);
        }
        if ((with > 0) == (against > 0)) return Winding.Unknown;
        // Closed and consistently wound: each edge is run once each way.
        foreach (var (edge, n) in edges)
            if (n != 0) return Winding.Unknown;
        return with > 0 ? Winding.WithNormals : Winding.AgainstNormals;
    }

    /// <summary>An edge run one way counts up under its lesser end first, the other way down.</summary>
    private static void Count(Dictionary<((int, int, int), (int, int, int)), int> edges, (int, int, int) from, (int, int, int) to)
    {
        bool forward = from.CompareTo(to) < 0;
        var key = forward ? (from, to) : (to, from);
        edges[key] = edges.GetValueOrDefault(key) + (forward ? 1 : -1);
    }
}
