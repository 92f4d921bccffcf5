/*
 * Checks the geometry of the engine: positions through a parent chain, Euler angles, anchored
 * rectangles and the camera's conversions between pixels and world units. Most tests build a small
 * World, set a few local values and compare the result with numbers worked out by hand. Others
 * guard shortcuts, such as the quick matrix for a plain transform and the counter of scale
 * changes, which must agree with the full computation or move only when they should.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Transforms;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain_and_setting_them_solves_for_local()
    {
        using var world = new World(_ => { });
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees to (0, 2, 0), then
        // moved by the parent's (1, 2, 0), which gives (1, 4, 0).
        Near(new Vector3(1, 4, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(-1, 2, 0);
        // The same steps backwards: (-1, 2, 0) less (1, 2, 0) is (-2, 0, 0), turning back gives
        // (0, 2, 0), and halving gives (0, 1, 0).
        Near(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// An element that neither turns nor scales has its matrix made from its position alone: bit
    /// for bit what the three matrices multiplied give, negative zeros and tiny or huge numbers
    /// included.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-0f, 5f, -0f)]
    [InlineData(123.456f, -7.25f, 1e-30f)]
    [InlineData(1e20f, -3e-5f, 2f)]
    public void A_plain_transform_s_matrix_is_the_product_to_the_bit(float x, float y, float z)
    {
        using var world = new World(_ => { });
        var t = new SceneObject("plain").Transform;
        var at = new Vector3(x, y, z);
        t.LocalPosition = at;
        var product = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(Quaternion.Identity) * Matrix4x4.CreateTranslation(at);
        var made = t.LocalMatrix;
        // Bits are compared because 0f == -0f is true, so an ordinary comparison would miss a lost
        // sign on zero.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                Assert.Equal(BitConverter.SingleToInt32Bits(product[row, col]), BitConverter.SingleToInt32Bits(made[row, col]));
    }

    /// <summary>
    /// The scale counter tells a physics world that some collider's scale may differ. Moving or
    /// resizing a rectangle, or setting a scale to what it is, leaves it alone (moving and resizing
    /// still move the transform's version); a new scale and a re-hanging move it.
    /// </summary>
    [Fact]
    public void Only_a_new_scale_or_a_re_hanging_counts_as_a_scale_change()
    {
        using var world = new World(_ => { });
        var panel = SceneObject.CreateUi("panel").RectTransform!;
        var other = new SceneObject("other");
        // The counter is static and carries on from earlier worlds, so the test compares it with a
        // reading taken here and expects no particular number.
        long scales = Transform.ScaleChanges;
        int version = panel.Version;

        panel.AnchoredPosition = new Vector2(10, 20);
        panel.SizeDelta = new Vector2(300, 200);
        panel.LocalScale = panel.LocalScale;
        Assert.Equal(scales, Transform.ScaleChanges);
        Assert.True(panel.Version > version, "the rectangle's own version moves");

        panel.LocalScale = new Vector3(2, 2, 1);
        Assert.NotEqual(scales, Transform.ScaleChanges);
        scales = Transform.ScaleChanges;
        // No scale value changes here, but a new parent can change the scale in the world, so the
        // counter has to move.
        panel.SetParent(other.Transform);
        Assert.NotEqual(scales, Transform.ScaleChanges);
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(0f, 180f, 0f)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // Comparing rotations also allows ToEuler to return different angles that mean the same
        // turn.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEuler(q)} does not give back ({x}, {y}, {z})");
    }

    [Fact]
    public void A_z_turn_takes_right_to_up()
    {
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 0, 90)));
    }

    [Fact]
    public void Anchors_place_a_rect_in_its_parent_and_follow_the_parent_size()
    {
        using var world = new World(_ => { });
        var canvasObject = SceneObject.CreateUi("canvas");
        canvasObject.AddBehaviour<Canvas>();
        var panel = SceneObject.CreateUi("panel", canvasObject.Transform);
        var rt = panel.RectTransform!;
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(400, 100);
        rt.AnchoredPosition = new Vector2(0, 200);
        var r = rt.WorldRect;
        // The canvas is 1080 × 1920. The anchor is at the middle of the bottom edge, (540, 0), and
        // the offset moves the centre to (540, 200). Taking off half the size, 200 and 50, gives
        // the corner (340, 150).
        Assert.Equal(new Rect(340, 150, 400, 100), r);

        var stretched = SceneObject.CreateUi("full", canvasObject.Transform).RectTransform!;
        stretched.Stretch();
        stretched.OffsetMin = new Vector2(10, 20);
        stretched.OffsetMax = new Vector2(-10, -20);
        // Stretched over the canvas, the rectangle runs from 10 to 1070 across and from 20 to 1900
        // up, so it is 1060 × 1880.
        Assert.Equal(new Rect(10, 20, 1060, 1880), stretched.WorldRect);
    }

    [Fact]
    public void The_orthographic_camera_maps_screen_pixels_to_world_units_and_back()
    {
        Camera camera = null!;
        using var world = new World(_ =>
        {
            var o = new SceneObject("cam") { Tag = Camera.MainCameraTag };
            o.Transform.Position = new Vector3(0, 0, -10);
            camera = o.AddBehaviour<Camera>();
        });
        // The view is 10 units tall on 1920 pixels, so one unit is 192 pixels. The left edge is
        // therefore at -540 / 192 = -2.8125. World points keep the camera's own z of -10, while
        // the z of a screen or viewport point is its distance from the camera, here 10.
        Near(new Vector3(0, 0, -10), camera.ScreenToWorldPoint(new Vector2(540, 960)));
        Near(new Vector3(0, 5, -10), camera.ScreenToWorldPoint(new Vector2(540, 1920)));
        Near(new Vector3(-2.8125f, -5, -10), camera.ScreenToWorldPoint(new Vector2(0, 0)));
        Near(new Vector3(540, 960 + 192 * 1.4f, 10), camera.WorldToScreenPoint(new Vector3(0, 1.4f, 0)));
        Near(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(Vector3.Zero));
        Assert.Same(camera, Camera.Main);
    }
}
