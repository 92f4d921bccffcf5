using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Rendering;

public class MeshDataTests
{
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;

    [Theory]
    [InlineData(BoxSides.All)]
    [InlineData(BoxSides.NegativeZ | BoxSides.PositiveZ | BoxSides.PositiveY)]
    [InlineData(BoxSides.None)]
    public void A_rounded_box_fills_its_size_exactly_and_every_vertex_lies_on_the_box_or_its_rounding(BoxSides sides)
    {
        var size = new Vector3(0.66f, 1.94f, 3.6f);
        var mesh = MeshData.RoundedBox(size, 0.4f, sides);
        var (min, max) = mesh.Bounds();
        Assert.Equal(-size / 2, min);
        Assert.Equal(size / 2, max);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.Equal(0, mesh.Triangles.Length % 3);
        // The top back edge is rounded off exactly when both its faces are rounded.
        bool edgeKept = mesh.Vertices.Any(v => Near(v.Y, size.Y / 2) && Near(v.Z, size.Z / 2));
        Assert.Equal(!sides.HasFlag(BoxSides.PositiveY | BoxSides.PositiveZ), edgeKept);
    }

    [Fact]
    public void Between_a_rounded_and_a_sharp_side_the_edge_stays_sharp_so_cut_boxes_meet_flush()
    {
        var size = new Vector3(1f, 2f, 3f);
        // Rounded everywhere but +x: the +x face is a cut and must be the full rectangle but for the rounding of the other edges.
        var mesh = MeshData.RoundedBox(size, 0.3f, BoxSides.All & ~BoxSides.PositiveX);
        var onCut = mesh.Vertices.Where(v => Near(v.X, 0.5f)).ToList();
        Assert.Contains(onCut, v => Near(v.Y, 1f) && MathF.Abs(v.Z) < 1.3f); // the cut reaches the top along its middle
        Assert.DoesNotContain(onCut, v => Near(v.Y, 1f) && Near(v.Z, 1.5f)); // its corners are rounded off by the top and back edges
        // No vertex of the rounded −x side reaches x = −0.5 near the top: that edge is rounded.
        Assert.DoesNotContain(mesh.Vertices, v => Near(v.X, -0.5f) && Near(v.Y, 1f));
        // Every normal on the cut face points straight out of it.
        for (int i = 0; i < mesh.Vertices.Length; i++)
            if (Near(mesh.Vertices[i].X, 0.5f) && mesh.Normals[i].X > 0.99f) Assert.Equal(Vector3.UnitX, mesh.Normals[i]);
        Assert.Contains(mesh.Normals, n => n == Vector3.UnitX);
    }

    [Fact]
    public void A_radius_too_big_for_the_box_is_cut_down_to_fit_and_bad_meshes_are_refused()
    {
        var mesh = MeshData.RoundedBox(new Vector3(0.2f, 1f, 1f), 5f);
        var (min, max) = mesh.Bounds();
        Assert.Equal(new Vector3(0.2f, 1f, 1f), max - min);
        Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshData.RoundedBox(new Vector3(0, 1, 1), 0.1f));
        Assert.Throws<ArgumentException>(() => new MeshData("bad", [Vector3.Zero], [Vector3.UnitY], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new MeshData("bad", [Vector3.Zero], [], []));
    }

    [Fact]
    public void Sheen_numbers_travel_with_a_materials_copy_and_an_unset_one_reads_its_fallback()
    {
        var soap = new Material("soap");
        Assert.Equal(0.5f, soap.GetFloat(Material.ShininessProperty, 0.5f));
        Assert.Equal(Color.Black, soap.GetColorOr(Material.SpecularColorProperty, Color.Black));
        int version = soap.Version;
        soap.SetFloat(Material.ShininessProperty, 0.3f);
        Assert.True(soap.Version > version);
        Assert.True(soap.HasProperty(Material.ShininessProperty));
        var copy = new Material(soap);
        Assert.Equal(0.3f, copy.GetFloat(Material.ShininessProperty));
        copy.SetFloat(Material.ShininessProperty, 0.9f);
        Assert.Equal(0.3f, soap.GetFloat(Material.ShininessProperty));
        Assert.Throws<ArgumentOutOfRangeException>(() => soap.SetFloat(Material.WrapProperty, float.NaN));
    }
}
