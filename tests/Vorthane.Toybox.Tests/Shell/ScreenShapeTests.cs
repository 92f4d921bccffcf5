using System.Numerics;
using System.Text;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys;
using Vorthane.Toys.Tap.NumberPlace;
using Vorthane.Toys.Tap.Tumbling;

namespace Vorthane.Toybox.Tests.Shell;

/// <summary>
/// Every toy at the window shapes players have: today's phones (9:16, 20:9 and the 9:22 extreme),
/// a landscape desktop and an ultra-wide one. The toy's world must show whole, in proportion and
/// clear of the in-game bar; a press on the bar is the bar's alone.
/// </summary>
public class ScreenShapeTests
{
    public static readonly (int W, int H)[] Sizes = [(540, 960), (450, 1000), (400, 1000), (1000, 600), (1920, 1080), (450, 1100), (2520, 1080)];

    public static TheoryData<string, int, int> EveryToyAtEverySize()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var toy in ToyRegistry.All)
            foreach (var (w, h) in Sizes) data.Add(toy.SceneName, w, h);
        return data;
    }

    private static List<T> All<T>() where T : Behaviour
    {
        var list = new List<T>();
        foreach (var b in SceneManager.ActiveScene!.EnumerateBehaviours<T>()) list.Add(b);
        return list;
    }

    private static bool Under(Transform t, Transform parent)
    {
        for (var at = t; at is not null; at = at.Parent) if (at == parent) return true;
        return false;
    }

    private static CommonInGamePanel Panel() => All<CommonInGamePanel>().Single();

    /// <summary>The in-game buttons' rectangles on screen, shown or hidden (a switch's two faces share a place).</summary>
    private static List<(string Name, Rect Rect)> Buttons()
    {
        var panel = Panel();
        return [.. new[] { panel.returnBtn, panel.audioOpenBtn, panel.audioCloseBtn, panel.shockOpenBtn, panel.shockCloseBtn }
            .Select(b => (b!.Name, b.SceneObject.RectTransform!.WorldRect))];
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>Where the corners of the camera's fitted world land on screen, projected through the camera itself.</summary>
    private static Rect Projected(Camera camera, Rect world)
    {
        var t = camera.Transform;
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        var ahead = Vector3.Transform(Vector3.UnitZ, t.Rotation) * 10;
        Vector2 At(float x, float y) => camera.WorldToScreenPoint(t.Position + ahead + right * x + up * y).XY();
        var min = At(world.X, world.Y);
        var max = At(world.XMax, world.YMax);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    [Theory]
    [MemberData(nameof(EveryToyAtEverySize))]
    public void A_toys_world_shows_whole_in_proportion_and_clear_of_the_in_game_buttons(string scene, int width, int height)
    {
        using var game = new HeadlessGame(scene, width: width, height: height);
        game.Step(2);
        var screen = new Rect(0, 0, width, height);
        var camera = Camera.Main!;
        var world = ToyRegistry.Named(scene)!.World;
        Assert.Equal(world, camera.fitWorld);

        var shown = Projected(camera, world);
        Assert.True(Inside(shown, screen), $"{scene} at {width}x{height}: the world shows at {shown}, outside the window");
        float ratio = world.Width / world.Height;
        Assert.True(MathF.Abs(shown.Width / shown.Height - ratio) < ratio * 1e-3f, $"{scene} at {width}x{height}: the world's proportions changed to {shown.Width} × {shown.Height}");
        // It fills the play area one way: as large as it can be without leaving it.
        var area = camera.FitArea;
        Assert.True(Inside(shown, area), $"{scene} at {width}x{height}: the world at {shown} leaves the play area {area}");
        Assert.True(MathF.Abs(shown.Width - area.Width) < 1 || MathF.Abs(shown.Height - area.Height) < 1,
            $"{scene} at {width}x{height}: the world at {shown} could be larger in {area}");

        foreach (var (name, rect) in Buttons())
        {
            Assert.True(Inside(rect, screen), $"{name} at {rect} is off the window at {width}x{height}");
            Assert.False(Overlap(rect, shown), $"{scene} at {width}x{height}: {name} at {rect} lies on the world at {shown}");
        }

        // What the toy lays out on its canvas to be touched (bubbles, peas, keys, the switch) keeps clear of the bar too.
        var panel = Panel().Transform;
        foreach (var target in All<Graphic>())
        {
            if (!target.IsActiveAndEnabled || !target.raycastTarget || Under(target.Transform, panel)) continue;
            var rect = target.SceneObject.RectTransform!.WorldRect;
            Assert.True(Inside(rect, screen), $"{scene}: {target.Name} at {rect} is off the window at {width}x{height}");
            foreach (var (name, button) in Buttons())
                Assert.False(Overlap(rect, button), $"{scene} at {width}x{height}: {target.Name} at {rect} lies under {name}");
        }
    }

    public static TheoryData<int, int> EverySize()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Sizes) data.Add(w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(EverySize))]
    public void The_steel_balls_large_level_lies_below_their_box_never_over_balls_in_a_corner(int width, int height)
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_STEEL_BALL, width: width, height: height);
        game.Step(2);
        var level = All<Vorthane.Toys.Common.TiltIndicator>().Single().SceneObject.RectTransform!.WorldRect;
        // The box as it is drawn: its inside (±2.55 by −4.1…3.9) and the frame's 0.15 round it.
        var box = Projected(Camera.Main!, new Rect(-2.7f, -4.25f, 5.4f, 8.3f));
        Assert.False(Overlap(level, box), $"at {width}x{height} the level at {level} lies on the box at {box}");
        Assert.True(Inside(level, new Rect(0, 0, width, height)), $"at {width}x{height} the level at {level} is off the window");
    }

    public static TheoryData<string> EveryToy()
    {
        var data = new TheoryData<string>();
        foreach (var toy in ToyRegistry.All) data.Add(toy.SceneName);
        return data;
    }

    /// <summary>
    /// A centred line of the toy's own (a count, a hint) sits on the middle of the window: one moved
    /// aside to clear a corner that nothing uses any more reads as a slip.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryToy))]
    public void A_toys_centred_lines_sit_on_the_middle_of_the_window(string scene)
    {
        const int width = 540;
        using var game = new HeadlessGame(scene, width: width, height: 960);
        game.Step(2);
        var panel = Panel().Transform;
        foreach (var text in All<Text>())
        {
            if (!text.IsActiveAndEnabled || Under(text.Transform, panel) || string.IsNullOrWhiteSpace(text.text)) continue;
            if (text.alignment is not (TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter)) continue;
            var rt = text.SceneObject.RectTransform!;
            if (rt.Parent is not RectTransform { Parent: null } || rt.AnchorMin.X != 0.5f || rt.AnchorMax.X != 0.5f) continue;
            var rect = rt.WorldRect;
            Assert.True(MathF.Abs(rect.X + rect.Width / 2 - width / 2f) < 1,
                $"{scene}: \"{text.text}\" is centred at x {rect.X + rect.Width / 2}, not on the window's middle {width / 2}");
        }
    }

    /// <summary>
    /// Every object of the toy, the in-game panel aside: where it is, whether it shows, what it
    /// shows. Two runs alike in all but a press on the panel must read the same.
    /// </summary>
    private static string ToyState()
    {
        var panel = Panel().Transform;
        var text = new StringBuilder();
        void Walk(Transform t, string path)
        {
            if (t == panel) return;
            var o = t.SceneObject;
            var p = t.Position;
            text.Append(path).Append(o.Name).Append(o.ActiveSelf ? " on " : " off ").Append(p.X.ToString("F4")).Append(' ').Append(p.Y.ToString("F4"))
                .Append(' ').Append(t.Rotation.ToString()).Append(' ').Append(t.LocalScale.ToString());
            foreach (var g in o.Behaviours.OfType<Image>()) text.Append(' ').Append(g.sprite?.Name).Append(g.color.ToString());
            foreach (var s in o.Behaviours.OfType<SpriteRenderer>()) text.Append(' ').Append(s.sprite?.Name).Append(s.color.ToString());
            text.Append('\n');
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + o.Name + "/");
        }
        foreach (var root in SceneManager.ActiveScene!.RootObjects) Walk(root.Transform, "");
        return text.ToString();
    }

    public static TheoryData<string, string> EveryToyAndButton()
    {
        var data = new TheoryData<string, string>();
        foreach (var toy in ToyRegistry.All)
            foreach (var button in new[] { "ReturnButton", "AudioOpenButton", "ShockOpenButton" }) data.Add(toy.SceneName, button);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryToyAndButton))]
    public void A_press_on_an_in_game_button_at_400x1000_changes_nothing_in_the_toy(string scene, string buttonName)
    {
        string Run(bool press)
        {
            using var game = new HeadlessGame(scene, seed: 5, width: 400, height: 1000);
            game.Step(30);
            var button = Buttons().Single(b => b.Name == buttonName).Rect;
            if (press) game.Input.Press(button.Center);
            game.Step(3);
            // The way back leaves the toy once let go; up to then the toy must not have felt the press.
            if (buttonName == "ReturnButton") return ToyState();
            if (press) game.Input.Release(button.Center);
            game.Step(30);
            Assert.Equal(scene, SceneManager.ActiveScene!.Name);
            var swapped = Panel().Transform.Find(buttonName)!.SceneObject.ActiveSelf;
            Assert.Equal(!press, swapped); // the press did reach the switch
            return ToyState();
        }

        var untouched = Run(press: false);
        var pressed = Run(press: true);
        Assert.Equal(untouched, pressed);
    }

    /// <summary>Moves a world object so its middle lies under an in-game button, as a card at a screen's edge used to.</summary>
    private static void PutUnder(Transform thing, Rect button)
    {
        var camera = Camera.Main!;
        var at = camera.ScreenToWorldPoint(new Vector3(button.Center, 0));
        thing.Position = new Vector3(at.X, at.Y, thing.Position.Z);
    }

    [Fact]
    public void A_press_on_the_sound_switch_does_not_turn_the_card_beneath_it()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING, width: 400, height: 1000);
        game.Step(30);
        var card = All<Tumbling>().First();
        var sound = Buttons().Single(b => b.Name == "AudioOpenButton").Rect;
        PutUnder(card.Transform, sound);
        game.Step(2);

        game.Input.Press(sound.Center);
        game.Step(2);
        game.Input.Release(sound.Center);
        game.Step(30);

        Assert.False(Panel().audioOpenBtn!.SceneObject.ActiveSelf, "the switch took the press");
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("click ID:", StringComparison.Ordinal));

        // The card itself still answers a press of its own, off the bar: the test can tell a turned card.
        var controller = All<TumblingController>().Single();
        var other = All<Tumbling>().Skip(1).First();
        game.TapWorld(other.Transform.Position);
        Assert.Contains(game.Log.Entries, e => e.Message == "click ID:" + other.id);
        Assert.NotNull(controller);
    }

    [Fact]
    public void A_press_on_the_vibration_switch_does_not_grab_the_tile_beneath_it()
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE, width: 400, height: 1000);
        game.Step(30);
        var tile = All<NumberPlace>().First();
        var shake = Buttons().Single(b => b.Name == "ShockOpenButton").Rect;
        PutUnder(tile.Transform, shake);
        game.Step(2);
        var before = tile.Transform.Position;

        // A finger that lands on the switch and slides off into the tray drags nothing: the touch is the switch's.
        game.Input.Press(shake.Center);
        game.Step(2);
        for (int i = 1; i <= 10; i++)
        {
            game.Input.MoveTo(shake.Center - new Vector2(0, 20 * i));
            game.Step();
            Assert.False(tile.isDrag, "the tile under the switch was grabbed");
        }
        game.Input.Release();
        game.Step(5);
        Assert.True(Vector3.Distance(before, tile.Transform.Position) < 0.05f, $"the tile moved from {before} to {tile.Transform.Position}");

        // A plain press on the switch swaps it and leaves the tile be.
        game.Input.Press(shake.Center);
        game.Step(3);
        Assert.False(tile.isDrag, "the tile under the switch was grabbed");
        game.Input.Release(shake.Center);
        game.Step(5);
        Assert.True(Panel().shockCloseBtn!.SceneObject.ActiveSelf, "the switch took the press");
        Assert.True(Vector3.Distance(before, tile.Transform.Position) < 0.05f, $"the tile moved from {before} to {tile.Transform.Position}");
    }
}

/// <summary>
/// A toy's walls are where its drawn edges are: whatever the player does (tilts every way, shakes,
/// drags a body to the window's corners), nothing that moves leaves the world the camera shows.
/// </summary>
public class VisibleWallsTests
{
    public static TheoryData<string> ToysWithBodies() =>
    [
        SceneInfo.GRAVITY_STEEL_BALL, SceneInfo.GRAVITY_MAZE, SceneInfo.FIND_LATER, SceneInfo.THROW_BRICKS,
        SceneInfo.PILE_STONES, SceneInfo.BALL_GLASS, SceneInfo.NUMBERPLACE, SceneInfo.TUMBLING,
    ];

    private static List<Rigidbody2D> Moving()
    {
        var list = new List<Rigidbody2D>();
        foreach (var b in SceneManager.ActiveScene!.EnumerateBehaviours<Rigidbody2D>())
            if (b.IsActiveAndEnabled && b.BodyType == RigidbodyType2D.Dynamic) list.Add(b);
        return list;
    }

    [Theory]
    [MemberData(nameof(ToysWithBodies))]
    public void Nothing_that_moves_leaves_the_world_the_camera_shows(string scene)
    {
        foreach (var (w, h) in new[] { (400, 1000), (1920, 1080) })
        {
            using var game = new HeadlessGame(scene, seed: 4, width: w, height: h);
            var world = ToyRegistry.Named(scene)!.World;
            void Check(string doing)
            {
                foreach (var shape in SceneManager.ActiveScene!.EnumerateBehaviours<Collider2D>())
                {
                    if (!shape.IsActiveAndEnabled || shape.IsTrigger || shape.AttachedRigidbody is not { BodyType: RigidbodyType2D.Dynamic } body) continue;
                    var b = shape.Bounds;
                    const float slack = 0.05f;
                    bool within = b.X >= world.X - slack && b.XMax <= world.XMax + slack && b.Y >= world.Y - slack && b.YMax <= world.YMax + slack;
                    Assert.True(within, $"{scene} at {w}x{h}, {doing}: {body.Name} spans {b}, outside the world {world}");
                }
            }

            game.Step(240); // dealt, poured, settled
            Check("at rest");
            foreach (var (x, y) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f), (0.7f, 0.7f), (-0.7f, -0.7f) })
            {
                game.Input.Tilt(x, y);
                for (int i = 0; i < 150; i++) { game.Step(); Check($"tilted {x},{y}"); }
            }
            game.Input.Tilt(0, 0);
            game.Step(30);

            // Drag what can be taken to each corner of the window, and let go there.
            var bodies = Moving();
            if (bodies.Count == 0) continue;
            foreach (var corner in new[] { new Vector2(1, 1), new Vector2(w - 2, 1), new Vector2(1, h - 2), new Vector2(w - 2, h - 2) })
            {
                var body = Moving()[0];
                var from = HeadlessGame.ScreenOf(new Vector3(body.Position, 0));
                game.Input.Press(from);
                game.Step();
                for (int i = 1; i <= 40; i++)
                {
                    game.Input.MoveTo(Vector2.Lerp(from, corner, i / 40f));
                    game.Step();
                    Check($"dragged toward {corner}");
                }
                game.Step(20);
                Check($"held at {corner}");
                game.Input.Release(corner);
                for (int i = 0; i < 60; i++) { game.Step(); Check($"let go at {corner}"); }
                if (SceneManager.ActiveScene!.Name != scene) break; // a release on the way back left the toy
            }
        }
    }
}
