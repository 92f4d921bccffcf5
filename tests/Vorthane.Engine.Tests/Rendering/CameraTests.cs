/*
 * Checks that a camera's conversions between world, screen, viewport and ray agree with each other
 * and with known pixel positions. MakeCamera builds the camera inside the World callback, and Near
 * compares points by distance to absorb rounding. The expected numbers assume a window of 1080 by
 * 1920 pixels with its origin at the bottom left, and an orthographic size of 5 where none is set.
 * The z of a screen or viewport point is the depth in front of the camera in world units, which is
 * what makes the conversions reversible.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets only the pose and the projection kind; tests change further settings on the returned
    /// camera. A null rotation means looking along +z.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 at, Quaternion? rotation = null)
    {
        var o = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = at;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var camera = o.AddBehaviour<Camera>();
        camera.orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// Measures the straight distance between the points, so the tolerance covers all three axes
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 30f, 20f, 0f)]
    [InlineData(false, 30f, 20f, 0f)]
    [InlineData(false, 10f, 200f, 15f)]
    public void World_screen_and_viewport_points_convert_back_and_forth(bool orthographic, float pitch, float yaw, float roll)
    {
        Camera camera = null!;
        using var world = new World(_ => camera = MakeCamera(orthographic, new Vector3(1, 2, -10), MathUtil.Euler(pitch, yaw, roll)));
        // Built in the camera's own space, 6 units ahead, so the expected depth is known whatever
        // the rotation.
        var point = camera.Transform.TransformPoint(new Vector3(0.7f, -1.3f, 6f));

        var screen = camera.WorldToScreenPoint(point);
        // Depth is measured along the camera's forward axis, not as the distance to the point,
        // which would be larger because the point is off the axis.
        Assert.Equal(6f, screen.Z, 3);
        Near(point, camera.ScreenToWorldPoint(screen));
        var viewport = camera.WorldToViewportPoint(point);
        Near(point, camera.ViewportToWorldPoint(viewport));
        Near(screen, camera.ViewportToScreenPoint(viewport));
    }

    [Fact]
    public void An_orthographic_camera_shows_twice_its_size_from_bottom_to_top()
    {
        Camera camera = null!;
        using var world = new World(_ => camera = MakeCamera(true, new Vector3(0, 0, -10)));
        // World y = 5 lands on the top row 1920, so the size 5 is half the visible height.
        Near(new Vector3(540, 1920, 10), camera.WorldToScreenPoint(new Vector3(0, 5, 0)));
        // Half the visible width is the half height times the aspect: 5 * 1080 / 1920 = 2.8125,
        // which lands on the left edge at x = 0.
        Near(new Vector3(0, 960, 10), camera.WorldToScreenPoint(new Vector3(-5 * 1080f / 1920f, 0, 0)));
        // world x grows to the right of the picture when the camera looks along +z
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 540);
    }

    [Fact]
    public void A_perspective_camera_widens_with_distance_by_its_field_of_view()
    {
        Camera camera = null!;
        using var world = new World(_ =>
        {
            camera = MakeCamera(false, Vector3.Zero);
            camera.fieldOfView = 90f;
        });
        // with 90° the top edge at distance d is d above the axis
        Near(new Vector3(540, 1920, 4), camera.WorldToScreenPoint(new Vector3(0, 4, 4)));
        Near(new Vector3(540, 1920, 8), camera.WorldToScreenPoint(new Vector3(0, 8, 8)));
        Near(new Vector3(0, 4, 4), camera.ScreenToWorldPoint(new Vector3(540, 1920, 4)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ray_through_the_screen_centre_hits_the_box_in_front_of_the_camera(bool orthographic)
    {
        Camera camera = null!;
        using var world = new World(_ =>
        {
            camera = MakeCamera(orthographic, new Vector3(0, 5, -10), MathUtil.Euler(20, 0, 0));
            var target = new SceneObject("target");
            target.Transform.Position = camera.Transform.TransformPoint(new Vector3(0, 0, 12));
            target.AddBehaviour<BoxCollider>();
            var aside = new SceneObject("aside");
            aside.Transform.Position = camera.Transform.TransformPoint(new Vector3(3, 0, 12));
            aside.AddBehaviour<BoxCollider>();
        });
        // The middle of a 1080 by 1920 window.
        var ray = camera.ScreenPointToRay(new Vector2(540, 960));
        Assert.True(Engine.Physics.Raycast(ray, out var hit));
        Assert.Equal("target", hit.SceneObject?.Name);
        Near(camera.Transform.Forward, ray.Direction);

        // a point off the centre aims at what is drawn there
        var there = camera.WorldToScreenPoint(camera.Transform.TransformPoint(new Vector3(3, 0, 11.5f)));
        // The aimed point lies half a unit nearer than the box's centre at depth 12, so the ray
        // through its pixel runs into that box and passes the central one.
        Assert.Equal("aside", Engine.Physics.Raycast(camera.ScreenPointToRay(there)).SceneObject?.Name);
    }

    [Fact]
    public void A_camera_drawing_into_part_of_the_window_maps_points_inside_its_rectangle()
    {
        Camera camera = null!;
        using var world = new World(_ =>
        {
            camera = MakeCamera(true, new Vector3(0, 0, -10));
            camera.rect = new Rect(0, 0.25f, 1, 0.5f); // the middle half of the window's height
        });
        // The rectangle is given in fractions of the window: 0.25 * 1920 = 480 for the bottom and
        // 0.5 * 1920 = 960 for the height.
        Assert.Equal(new Rect(0, 480, 1080, 960), camera.PixelRect);
        Assert.Equal(1080f / 960f, camera.Aspect, 4);
        // Viewport coordinates count from the camera's own rectangle, so pixel row 480 is viewport
        // y = 0.
        Near(new Vector3(0.5f, 0f, 0), camera.ScreenToViewportPoint(new Vector3(540, 480, 0)));
        // The full view is fitted into the smaller rectangle: its top, y = 5, falls on 480 + 960 =
        // 1440.
        Near(new Vector3(540, 1440, 10), camera.WorldToScreenPoint(new Vector3(0, 5, 0)));
        Near(new Vector3(0, -5, 0), camera.ScreenToWorldPoint(new Vector3(540, 480, 10)));
    }

    [Fact]
    public void A_set_aspect_ratio_holds_until_it_is_reset()
    {
        Camera camera = null!;
        using var world = new World(_ => camera = MakeCamera(true, Vector3.Zero));
        camera.Aspect = 1.7786f;
        // Changing the rectangle would normally change the aspect; the value set by hand must
        // survive it.
        camera.rect = new Rect(0, 0.3f, 1, 0.4f);
        Assert.Equal(1.7786f, camera.Aspect);
        camera.ResetAspect();
        // After the reset the ratio follows the rectangle again: 1080 / 768, about 1.406.
        Assert.Equal(1080f / (1920f * 0.4f), camera.Aspect, 4);
        Assert.Throws<ArgumentException>(() => camera.Aspect = 0);
    }

    [Fact]
    public void The_view_matrix_puts_a_point_where_the_conversions_do()
    {
        Camera camera = null!;
        using var world = new World(_ => camera = MakeCamera(false, new Vector3(3, 1, -4), MathUtil.Euler(10, 35, 0)));
        var local = new Vector3(1.5f, -0.5f, 7f);
        var point = camera.Transform.TransformPoint(local);
        // View space equals the camera's local space, with +z pointing forward and no flipped
        // axis.
        Near(local, Vector3.Transform(point, camera.ViewMatrix));
    }
}
