using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics;

/// <summary>The smallest scene a body can rest in, in the flat world or the solid one.</summary>
public static class FloorAndBox
{
    /// <summary>A floor 6 wide whose top is at -0.5 and a unit box above it at <paramref name="height"/>: the box's body, and the box.</summary>
    public static PhysicsBody Build(bool flat, float height, out SceneObject box)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0, -1, 0);
        box = new SceneObject("Box");
        box.Transform.LocalPosition = new Vector3(0, height, 0);
        if (flat)
        {
            floor.AddBehaviour<BoxCollider2D>().Size = new Vector2(6, 1);
            var body = box.AddBehaviour<Rigidbody2D>();
            box.AddBehaviour<BoxCollider2D>().Size = Vector2.One;
            return body;
        }
        floor.AddBehaviour<BoxCollider>().Size = new Vector3(6, 1, 6);
        var solid = box.AddBehaviour<Rigidbody>();
        box.AddBehaviour<BoxCollider>().Size = Vector3.One;
        return solid;
    }
}
