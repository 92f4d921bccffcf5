using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics2D;

/// <summary>How a polygon collider's outline becomes the physics' convex pieces, and that the pieces are the outline.</summary>
public class PolygonPiecesTests
{
    private const float FloorTop = -2f;

    /// <summary>An oval of <paramref name="corners"/> corners, 1.6 by 0.8, the corner at <paramref name="dented"/> (if any) pushed in to 0.7 of its reach.</summary>
    private static List<Vector2> Oval(int corners, int dented = -1)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < corners; i++)
        {
            float t = i * MathF.Tau / corners;
            float pull = i == dented ? 0.7f : 1f;
            points.Add(new Vector2(MathF.Cos(t) * 0.8f, MathF.Sin(t) * 0.4f) * pull);
        }
        return points;
    }

    private static (World World, PolygonCollider2D Collider) Drop(List<Vector2> outline, float angle)
    {
        PolygonCollider2D? collider = null;
        var world = new World(_ =>
        {
            var floor = new SceneObject("floor");
            floor.Transform.Position = new Vector3(0, FloorTop - 0.5f, 0);
            floor.AddBehaviour<BoxCollider2D>().Size = new Vector2(8, 1);
            var stone = new SceneObject("stone");
            stone.Transform.Position = new Vector3(0, 0, 0);
            stone.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            collider = stone.AddBehaviour<PolygonCollider2D>();
            collider.SetPath(outline);
            stone.AddBehaviour<Rigidbody2D>().freezeRotation = true; // it rests on the corner it was turned to
        });
        return (world, collider!);
    }

    [Theory]
    [InlineData(16, -1, 0f, 1)]    // convex, sixteen corners: whole
    [InlineData(16, -1, 33f, 1)]   // the same, resting on a corner
    [InlineData(8, -1, 0f, 1)]     // within the library's own limit
    [InlineData(20, -1, 0f, -1)]   // more corners than a piece takes: cut up
    [InlineData(16, 4, 0f, -1)]    // a dent on top: cut up, never bridged
    public void An_outline_is_one_piece_when_convex_and_small_enough_and_its_pieces_rest_on_the_outline_itself(int corners, int dented, float angle, int pieces)
    {
        var outline = Oval(corners, dented);
        var (world, collider) = Drop(outline, angle);
        using var _ = world;
        if (pieces > 0) Assert.Equal(pieces, collider.fixtures!.Count);
        else Assert.True(collider.fixtures!.Count > 1, $"{collider.fixtures.Count} piece(s)");

        world.Step(180);
        var t = collider.Transform;
        Assert.True(collider.AttachedRigidbody!.IsSleeping || collider.AttachedRigidbody.Velocity.Length() < 0.01f, "it has come to rest");
        // The outline's lowest point, where it now lies, is on the floor: neither above it nor sunk in
        // (the library keeps a skin of 0.01 round polygons and lets them sink 0.005 into each other).
        float lowest = outline.Min(p => t.TransformPoint(new Vector3(p, 0)).Y);
        Assert.InRange(lowest - FloorTop, -0.01f, 0.02f);
        // Just inside its highest corner is the collider, just outside is nothing.
        var centre = t.Position.XY();
        var top = t.TransformPoint(new Vector3(outline.MaxBy(p => t.TransformPoint(new Vector3(p, 0)).Y), 0)).XY();
        Assert.Same(collider, Engine.Physics2D.OverlapPoint(centre + (top - centre) * 0.97f));
        Assert.Null(Engine.Physics2D.OverlapPoint(centre + (top - centre) * 1.03f));
        if (dented < 0) return;
        // Nor is the dent filled: halfway from the pushed-in corner to where it would be is outside.
        var inDent = t.TransformPoint(new Vector3(outline[dented] / 0.85f, 0)).XY();
        Assert.Null(Engine.Physics2D.OverlapPoint(inDent));
    }
}
