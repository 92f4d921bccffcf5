using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>
/// The shapes of a kitchen knife, in the blade's own space: x across the blade's thickness, y up
/// from the edge to the spine, z along the blade from the heel (−z) to the tip (+z).
/// </summary>
internal static class KnifeMesh
{
    /// <summary>Stations along the blade: enough for the edge's sweep up to the tip to read as a curve.</summary>
    private const int Stations = 24;

    /// <summary>
    /// A flat-ground blade <paramref name="length"/> long and <paramref name="height"/> tall at the
    /// heel: a straight spine <paramref name="thickness"/> thick that dips to the tip over its last
    /// quarter, faces that taper toward the edge, and a narrow edge bevel ground to a line; the
    /// edge sweeps up to meet the spine at the point. Flat facets, so the bevel catches its own light.
    /// </summary>
    public static MeshData Blade(float length, float height, float thickness)
    {
        float halfH = height / 2, halfT = thickness / 2;
        var sections = new Vector3[Stations + 1][];
        for (int i = 0; i <= Stations; i++)
        {
            float s = i / (float)Stations;
            float z = -length / 2 + s * length;
            float spine = halfH - height * 0.2f * Smooth((s - 0.75f) / 0.25f);
            float edge = -halfH + height * 0.72f * MathF.Pow(Math.Clamp((s - 0.55f) / 0.45f, 0f, 1f), 1.8f);
            float tall = MathF.Max(spine - edge, height * 0.01f);
            float shoulder = edge + MathF.Min(tall * 0.22f, height * 0.12f);
            float t = halfT * (1f - 0.55f * s) * MathF.Min(1f, tall / (height * 0.25f) + 0.2f);
            sections[i] =
            [
                new(0, edge, z),
                new(-t * 0.45f, shoulder, z),
                new(-t, spine, z),
                new(t, spine, z),
                new(t * 0.45f, shoulder, z),
            ];
        }
        return Loft("knife blade", sections);
    }

    /// <summary>A wooden handle with a rounded end and softened edges, <paramref name="size"/> overall.</summary>
    public static MeshData Handle(Vector3 size) => MeshData.RoundedBox(size, MathF.Min(size.X, size.Y) * 0.45f);

    /// <summary>A run of closed cross-sections joined face to face, capped at both ends, flat-shaded.</summary>
    private static MeshData Loft(string name, Vector3[][] sections)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        int around = sections[0].Length;
        for (int i = 0; i + 1 < sections.Length; i++)
        {
            var a = sections[i];
            var b = sections[i + 1];
            var middle = (Centre(a) + Centre(b)) / 2;
            for (int k = 0; k < around; k++)
            {
                int n = (k + 1) % around;
                Quad(vertices, normals, triangles, a[k], a[n], b[n], b[k], middle);
            }
        }
        Cap(vertices, normals, triangles, sections[0], -Vector3.UnitZ);
        Cap(vertices, normals, triangles, sections[^1], Vector3.UnitZ);
        return new MeshData(name, [.. vertices], [.. normals], [.. triangles]);
    }

    private static void Quad(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside)
    {
        var normal = Vector3.Cross(p1 - p0, p3 - p0) + Vector3.Cross(p3 - p2, p1 - p2);
        if (normal.LengthSquared() < 1e-12f) return; // a quad pinched to a line draws nothing
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, (p0 + p1 + p2 + p3) / 4 - inside) < 0) normal = -normal;
        int first = vertices.Count;
        vertices.AddRange([p0, p1, p2, p3]);
        normals.AddRange([normal, normal, normal, normal]);
        triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    private static void Cap(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Vector3[] section, Vector3 normal)
    {
        int centre = vertices.Count;
        vertices.Add(Centre(section));
        normals.Add(normal);
        foreach (var p in section)
        {
            vertices.Add(p);
            normals.Add(normal);
        }
        for (int k = 0; k < section.Length; k++)
            triangles.AddRange([centre, centre + 1 + k, centre + 1 + (k + 1) % section.Length]);
    }

    private static Vector3 Centre(Vector3[] points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }
}
