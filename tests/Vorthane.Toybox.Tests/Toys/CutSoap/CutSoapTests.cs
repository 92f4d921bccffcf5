/*
 * Plays the soap-cutting toy in a headless game and checks its knife, slices, layer counting, bar
 * changes, sound and record. Most tests open the scene, step once so that the static instances are
 * there, and then either drag a finger through the simulated input or write to the controller's
 * count to skip the cutting. A touched slice breaks loose and adds to the count; a full count ends
 * the layer and readies the knife to step down at the stop post; the third layer ends the bar and
 * brings in the next. The second class covers single slices, leaving the scene and the record kept
 * between sessions.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Tool;
using Vorthane.Toys.Physics.CutSoap;
using Vorthane.Toys.Common;

namespace Vorthane.Toybox.Tests.Toys.CutSoap;

public class CutSoapTests
{
    /// <summary>
    /// Looked up anew on each call, and valid only once the scene has created its controller.
    /// </summary>
    private static CutSoapControl Control() => CutSoapControl.instance!;

    /// <summary>
    /// Layers are numbered from the top: Floor0 is cut first, Floor2 last.
    /// </summary>
    private static List<Soap> Layer(SoapModel bar, int layer) =>
        bar.Transform.Find("Floor" + layer)!.SceneObject.GetBehavioursInChildren<Soap>();

    private static Vector3 KnifeAt() => Knife.instance!.Transform.Position;

    /// <summary>Holds the finger down and walks it across the screen at the knife's height, from x0 to x1.</summary>
    private static void Sweep(HeadlessGame game, float x0, float x1, int frames = 60)
    {
        // The height is read once, before the press, so the stroke stays level. After a step down
        // the next sweep starts from the lower height.
        float y = KnifeAt().Y;
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(x0, y, 0)));
        game.Step();
        // The last step lands exactly on x1. A stroke from -4 to 2.6 in 60 frames moves 0.11 units
        // a frame.
        for (int i = 1; i <= frames; i++)
        {
            float x = x0 + (x1 - x0) * i / frames;
            game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(x, y, 0)));
            game.Step();
        }
        game.Host.StepSeconds(1f); // the knife trails the finger
        game.Input.Release();
        game.Step();
    }

    /// <summary>Frees every slice of the current layer with the knife, by hand.</summary>
    private static void CutLayer(HeadlessGame game) => Sweep(game, -4f, 2.6f);

    /// <summary>Puts the knife into the stop post and back where it started, jumping over the bar.</summary>
    private static void ToPostAndBack(HeadlessGame game)
    {
        // The carrier is placed directly, not dragged, so that no slice is touched on the way.
        // Only X and Z come from the post; the height stays that of the carrier.
        var carrier = KnifeParent.instance!.Transform;
        var back = carrier.Position;
        var post = SoapModel.instance!.Transform.Find("Finish")!.Position;
        carrier.Position = new Vector3(post.X, back.Y, post.Z);
        game.Host.StepSeconds(0.3f);
        // Putting the carrier back does not undo a step down, because the knife drops relative to
        // its carrier.
        carrier.Position = back;
        game.Host.StepSeconds(0.3f);
    }

    [Fact]
    public void Sweeping_the_knife_over_the_top_layer_frees_each_slice_once_and_ends_the_layer()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var bar = SoapModel.instance!;
        var top = Layer(bar, 0);
        Assert.Equal(top.Count, Control().modelTotalCount);
        Assert.True(game.Log.Contains("ModelCount:" + top.Count));
        // Vibrations are compared as a difference, so any that came before the cutting do not
        // matter.
        var vibrations = ((CountingVibration)Platform.Vibration).Count;

        // The stroke stops at x = 0, part of the way over the bar, so some slices must be free and
        // others still standing.
        Sweep(game, -4f, 0f);
        int freed = top.Count(s => s.isCollision);
        Assert.InRange(freed, 1, top.Count - 1);
        Assert.Equal(freed, Control().CollisonCount);
        Assert.All(Layer(bar, 1).Concat(Layer(bar, 2)), s => Assert.True(s.rb!.HasAnyConstraint, "the knife does not reach the layers below"));

        Sweep(game, 0f, -4f); // back over the freed ones: nothing more counts
        Assert.Equal(freed, Control().CollisonCount);

        CutLayer(game);
        Assert.All(top, s => Assert.True(s.isCollision && !s.rb!.HasAnyConstraint));
        // Finishing the layer resets the count at once, so the full number is never left standing
        // here; the index moving to 1 shows that the layer was completed.
        Assert.Equal(0, Control().CollisonCount);
        Assert.Equal(1, Control().index);
        // The finished layer only arms the drop. The knife goes down later, when it touches the
        // post.
        Assert.True(Knife.instance!.isDrop);
        Assert.Equal(1, game.Log.Count("下移..."));
        // One log entry and one vibration for each slice: the second pass over freed slices must
        // not have added any.
        Assert.Equal(top.Count, game.Log.Count("CollisionEnter", LogLevel.Error));
        Assert.Equal(top.Count, ((CountingVibration)Platform.Vibration).Count - vibrations);
        Assert.True(game.Log.Contains("collsion gameObjct:Enemy"));
    }

    [Fact]
    public void The_knife_steps_down_two_units_once_at_the_post_and_only_after_a_finished_layer()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        float start = KnifeAt().Y;
        // The carrier is turned so that the knife's local Z runs along the world's Y; the drop is
        // checked in both spaces.
        float localZ = Knife.instance!.Transform.LocalPosition.Z;

        // Straight to the post without crossing the bar: the layer is not done, so the post changes nothing.
        ToPostAndBack(game);
        Assert.Equal(start, KnifeAt().Y, 3);
        Assert.True(game.Log.Contains("collsion gameObjct:Enemy") is false, "no slice was touched");
        Assert.Equal(0, game.Log.Count("监听..."));

        CutLayer(game);
        ToPostAndBack(game);
        Assert.Equal(start - 2f, KnifeAt().Y, 3);
        Assert.Equal(localZ - 2f, Knife.instance.Transform.LocalPosition.Z, 3);
        // The post uses up the armed drop, which is why the second touch below leaves the height
        // alone.
        Assert.False(Knife.instance.isDrop);
        Assert.Equal(1, game.Log.Count("监听..."));
        Assert.Equal(1, game.Log.Count("Y:"));

        ToPostAndBack(game); // touching the post again without a new layer: stays
        Assert.Equal(start - 2f, KnifeAt().Y, 3);
    }

    [Fact]
    public void Layer_counting_ends_a_layer_at_the_layer_size_and_the_bar_after_three_layers()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var control = Control();
        // A layer of two makes the whole cycle short enough to follow: six counts finish three
        // layers.
        control.modelTotalCount = 2;
        int layers = 0, bars = 0;
        control.onCollisonFinished += () => layers++;
        control.onAllCollisonFinished += () => bars++;
        // Each row is the state after one more count. The second count fills a layer, so the count
        // returns to 0 and the index goes to 1; the sixth fills the third layer, so the index
        // wraps to 0 and the bar event fires once. The seventh starts the next round.
        var expected = new (int Count, int Index, int Layers, int Bars)[]
        {
            (1, 0, 0, 0), (0, 1, 1, 0), (1, 1, 1, 0), (0, 2, 2, 0), (1, 2, 2, 0), (0, 0, 3, 1), (1, 0, 3, 1),
        };
        foreach (var step in expected)
        {
            // The property's setter does the layer check and raises the events, so the count has
            // to go through it and not through the field.
            control.CollisonCount = control.CollisonCount + 1;
            Assert.Equal(step, (control.collisonCount, control.index, layers, bars));
        }
        Assert.False(control.IsOk());
        // Written to the field on purpose: the setter would see 2 of 2, end the layer and reset
        // the count before IsOk could be asked.
        control.collisonCount = 2;
        Assert.True(control.IsOk());
    }

    [Fact]
    public void After_the_third_layer_a_new_bar_comes_in_15_units_along_and_its_knife_waits_for_the_camera()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var first = SoapModel.instance!;
        var camera = CameraControl.instance!.Transform;
        var cameraStart = camera.Position;
        var control = Control();

        // Index 2 is the third layer, so filling the count once ends the bar without any cutting.
        control.index = 2;
        control.CollisonCount = control.modelTotalCount; // the third layer is done
        game.Host.StepSeconds(1.4f);
        Assert.True(first.Exists(), "the old bar stays for a moment");
        Assert.True(game.Host.StepUntil(() => game.Log.Contains("Finish..."), 10));
        game.Step();
        Assert.False(first.Exists());
        var second = SoapModel.instance!;
        Assert.NotSame(first, second);
        Assert.Equal(15f, second.Transform.Position.X, 3);
        // The position for the bar after this one: 15 for the new bar plus another 15.
        Assert.Equal(30f, control.soapModelX);
        Assert.Equal(1, control.enableIndex);
        Assert.Equal(second.floorGO!.Transform.ChildCount, control.modelTotalCount);
        Assert.False(KnifeParent.instance!.isEnableMouse);

        // The wait is split in two: after 0.85 seconds the camera has arrived with the knife still
        // locked, and 0.7 seconds later the knife is free. Enabling it together with the camera's
        // arrival would fail the first half.
        game.Host.StepSeconds(0.85f);
        Assert.Equal(new Vector3(15f, cameraStart.Y, cameraStart.Z), camera.Position);
        Assert.False(KnifeParent.instance.isEnableMouse, "the camera is there but the knife still waits");
        game.Host.StepSeconds(0.7f);
        Assert.True(KnifeParent.instance.isEnableMouse);
        Assert.Same(KnifeParent.instance.GetBehaviourInChildren<Knife>(), Knife.instance);
        Assert.Contains(Knife.instance!.OnCollisonFinished, control.onCollisonFinished!.GetInvocationList().Select(d => (Action)d));
        // The controller outlives its bars, so a knife that stayed subscribed would be told of
        // every later layer as well.
        Assert.Single(control.onCollisonFinished.GetInvocationList()); // the old knife left with its bar
    }

    [Fact]
    public void Each_bar_gets_an_opaque_random_colour_below_full_on_its_shared_material()
    {
        // A fixed seed keeps the colours the same from run to run.
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP, seed: 7);
        var colours = new HashSet<Color>();
        for (int bar = 0; bar < 4; bar++)
        {
            game.Step();
            var model = SoapModel.instance!;
            Assert.Equal(1f, model.color.A);
            Assert.True(model.color.R < 1f && model.color.G < 1f && model.color.B < 1f);
            Assert.Equal(model.color, model.modelMaterial!.GetColor("_Color"));
            // The slices share one material object, so setting its colour once colours the whole
            // bar.
            Assert.All(Layer(model, 2), s => Assert.Same(model.modelMaterial, s.meshRenderer!.sharedMaterial));
            colours.Add(model.color);
            var control = Control();
            control.index = 2;
            control.CollisonCount = control.modelTotalCount;
            // The old bar is still there 1.4 seconds after its last layer, so the wait has to be
            // longer before the next round reads the new one.
            game.Host.StepSeconds(1.6f);
        }
        // Only two different colours are asked for, since random colours may repeat.
        Assert.True(colours.Count > 1);
    }

    [Fact]
    public void The_knife_keeps_close_behind_a_finger_cutting_across_the_bar()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var carrier = KnifeParent.instance!.Transform;
        // The finger goes down at the carrier's own place, so the gap measured later comes from
        // the movement alone.
        float y = carrier.Position.Y, x0 = carrier.Position.X;
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(x0, y, 0)));
        game.Step();
        float worst = 0;
        for (int i = 1; i <= 60; i++) // 4 units a second, a steady cutting stroke
        {
            float x = x0 + 4f * i / 60f;
            game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(x, y, 0)));
            game.Step();
            // The first ten frames are left out while the carrier gets up to speed. The difference
            // is positive when the carrier lags; at 4 units a second, 0.6 units is a delay of 0.15
            // seconds.
            if (i > 10) worst = MathF.Max(worst, x - carrier.Position.X);
        }
        Assert.True(worst < 0.6f, $"the knife trailed the finger by {worst:0.00} units");
        game.Input.Release();
    }

    /// <summary>How many frames after breaking loose a slice may still overlap the bar's box.</summary>
    private const int FramesToFallClear = 40;

    [Fact]
    public void Every_freed_slice_falls_clear_of_the_bar_within_moments_of_breaking_loose()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var bar = SoapModel.instance!;
        var slices = bar.SceneObject.GetBehavioursInChildren<Soap>();
        // The whole bar's box in its own space, from where every slice stands before the first cut.
        var barMin = new Vector3(float.MaxValue);
        // The corners start at the opposite extremes, so the first slice replaces both.
        var barMax = new Vector3(float.MinValue);
        foreach (var s in slices)
        {
            var (min, max) = BarBounds(bar, s);
            barMin = Vector3.Min(barMin, min);
            barMax = Vector3.Max(barMax, max);
        }
        // The frame at which each slice broke loose, and the first frame at which it was outside
        // the bar's box.
        var freedAt = new Dictionary<Soap, int>();
        var clearAt = new Dictionary<Soap, int>();
        float y = KnifeAt().Y;
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(-4f, y, 0)));
        // The stroke takes 90 frames and the other 110 let the last slices fall, well over the 40
        // they are allowed.
        for (int frame = 0; frame < 200; frame++)
        {
            if (frame < 90) game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(-4f + 6.6f * frame / 90f, y, 0)));
            else if (frame == 90) game.Input.Release();
            game.Step();
            foreach (var s in slices)
            {
                // Standing slices are skipped, and so are those already clear: the first clear
                // frame counts, whatever the slice does afterwards.
                if (!s.isCollision || clearAt.ContainsKey(s)) continue;
                freedAt.TryAdd(s, frame);
                var (min, max) = BarBounds(bar, s);
                // Boxes overlap only if they do so on all three axes, so a gap along any one of
                // them is enough. Faces that just touch count as clear.
                bool overlaps = min.X < barMax.X && max.X > barMin.X && min.Y < barMax.Y && max.Y > barMin.Y && min.Z < barMax.Z && max.Z > barMin.Z;
                if (!overlaps) clearAt[s] = frame;
            }
        }
        var top = Layer(bar, 0);
        Assert.All(top, s => Assert.True(s.isCollision, "the stroke frees the whole top layer"));
        // Slices of lower layers are held to the same limit if the stroke freed them too.
        Assert.All(freedAt.Keys, s =>
        {
            Assert.True(clearAt.TryGetValue(s, out var clear), $"{s.Name} freed at frame {freedAt[s]} never left the bar's box");
            Assert.True(clear - freedAt[s] <= FramesToFallClear, $"{s.Name} stayed in the bar's box for {clear - freedAt[s]} frames");
        });
    }

    [Fact]
    public void A_freed_slice_curls_up_as_it_peels_while_the_standing_ones_keep_the_bars_flat_faces()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var bar = SoapModel.instance!;
        CutLayer(game);
        // Measured from the mesh's own points, before the slice's transform, so a tumbling slice
        // gives the same size as a still one. The collider keeps the flat size to compare with.
        static Vector3 Extent(Soap s) { var (min, max) = s.meshRenderer!.customMesh!.Bounds(); return max - min; }
        Assert.All(Layer(bar, 0), s =>
        {
            var size = s.GetBehaviour<BoxCollider>()!.Size;
            var bent = Extent(s);
            Assert.True(bent.X > size.X * 1.6f, $"{s.Name} is {bent.X:0.00} thick across, not curled");
            Assert.Equal(size.Y, bent.Y, 3); // curled along its depth, not squashed
        });
        // A standing slice must fill its box exactly, or there would be gaps and bulges in the
        // uncut faces.
        Assert.All(Layer(bar, 1), s => Assert.Equal(s.GetBehaviour<BoxCollider>()!.Size, Extent(s)));
    }

    /// <summary>The least and greatest corners, in the bar's own space, of a slice's box as it stands now.</summary>
    private static (Vector3 Min, Vector3 Max) BarBounds(SoapModel bar, Soap slice)
    {
        // Working in the bar's space keeps the comparison right wherever the bar stands in the
        // world.
        Matrix4x4.Invert(bar.Transform.WorldMatrix, out var toBar);
        var half = slice.GetBehaviour<BoxCollider>()!.Size / 2;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // All eight corners are needed, because a turned slice may have its extremes at any of
        // them. The three bits of c choose the sides: c = 5 gives +X, -Y, +Z.
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
            // The inner transform takes the corner from the slice to the world, the outer one from
            // the world to the bar; the order cannot be swapped.
            var p = Vector3.Transform(Vector3.Transform(corner, slice.Transform.WorldMatrix), toBar);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    [Fact]
    public void Lifting_the_finger_stops_new_moves_at_once_but_the_last_glide_runs_out()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var carrier = KnifeParent.instance!.Transform;
        float y = carrier.Position.Y;
        // A single frame of touch sets the target at x = 2, and the finger is lifted long before
        // the carrier gets there.
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(2f, y, 0)));
        game.Step();
        game.Input.Release();
        game.Step();
        var afterRelease = carrier.Position;
        game.Host.StepSeconds(1f);
        // The carrier still moves after the release, and ends at the last touched point without
        // any change in height.
        Assert.NotEqual(afterRelease, carrier.Position);
        Assert.Equal(2f, carrier.Position.X, 2);
        Assert.Equal(y, carrier.Position.Y, 4);
        var settled = carrier.Position;
        // The pointer moves with no finger down, so the carrier must stay exactly where it
        // settled.
        game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(-2f, y, 0)));
        game.Host.StepSeconds(0.5f);
        Assert.Equal(settled, carrier.Position);
    }
}

/// <summary>
/// Each test opens its own scene, since the toy's parts are reached through static instances that
/// change with the scene.
/// </summary>
public class CutSoapLifecycleTests
{
    [Fact]
    public void A_frozen_slice_of_a_lower_layer_counts_toward_the_current_layer()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var low = SoapModel.instance!.Transform.Find("Floor2")!.GetChild(3).SceneObject.GetBehaviour<Soap>()!;
        var carrier = KnifeParent.instance!.Transform;
        var blade = Knife.instance!.Transform;
        // The carrier is shifted by the distance from blade to slice. The blade rides on it, so
        // the blade itself lands in the slice.
        carrier.Position += low.Transform.Position - blade.Position; // the blade straight into that slice
        game.Host.StepSeconds(0.1f);
        Assert.True(low.isCollision);
        // The count goes up although the index still names the top layer: a touched slice is
        // counted whichever layer it belongs to.
        Assert.Equal(1, CutSoapControl.instance!.CollisonCount);
        Assert.Equal(0, CutSoapControl.instance.index);
    }

    [Fact]
    public void Painting_the_last_started_slice_gives_it_its_own_colour_and_leaves_the_bar_alone()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var bar = SoapModel.instance!;
        var barColour = bar.modelMaterial!.Color;
        // The call paints only the slice held in Soap.instance, so that slice is compared with the
        // bar's material and with another slice.
        bar.SetSoapMaterial(Color.Black);
        var last = Soap.instance!;
        Assert.Equal(Color.Black, last.meshRenderer!.DrawColor);
        Assert.Equal(barColour, bar.modelMaterial.Color);
        var other = bar.floorGO!.Transform.GetChild(0).SceneObject.GetBehaviour<Soap>()!;
        Assert.NotSame(last, other);
        Assert.Equal(barColour, other.meshRenderer!.DrawColor);
    }

    [Fact]
    public void Leaving_the_toy_clears_every_instance_and_the_knife_leaves_the_controller()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP);
        game.Step();
        var control = CutSoapControl.instance!;
        Assert.NotNull(control.onCollisonFinished);
        Assert.True(Knife.instance!.onCollisionFinished.ListenerCount > 0);
        // The knife and its carrier are kept in locals because the static instances are null after
        // the scene change, and the checks below still need the old objects.
        var knife = Knife.instance;
        var carrier = KnifeParent.instance!;
        SceneManager.LoadScene(ToyboxGame.MainScene);
        game.Step(2);
        Assert.Null(CutSoapControl.instance);
        Assert.Null(Knife.instance);
        Assert.Null(Soap.instance);
        Assert.Null(Vorthane.Tool.CameraControl.instance);
        Assert.Equal(0, knife.onCollisionFinished.ListenerCount);
        Assert.False(carrier.isEnableMouse);
    }

    [Fact]
    public void A_bar_cut_right_through_celebrates_with_its_chord_and_counts_a_bar_in_a_record_kept_across_sessions()
    {
        Vorthane.Toybox.Tests.Toys.Common.Sessions.Twice(SceneInfo.CUT_SOAP, game =>
        {
            var control = CutSoapControl.instance!;
            // With one slice to a layer, each assignment below completes a layer. The same value
            // works three times because the count falls back to 0 in between.
            control.modelTotalCount = 1;
            control.CollisonCount = 1; // first layer
            control.CollisonCount = 1; // second
            game.Step();
            Assert.Equal(0, control.record!.Value);
            Assert.Equal(0, control.celebration!.Count);
            // Listening begins after the first two layers, so their sounds cannot be taken for the
            // bar's chord.
            var ears = Vorthane.Toybox.Tests.Sound.Listening.Listen();
            control.CollisonCount = 1; // the third: the bar is done
            game.Step();
            Assert.Equal(1, control.record.Value);
            Assert.Equal(1, control.celebration.Count);
            Assert.True(control.celebration.IsBursting, "the confetti flies");
            Assert.True(control.record.label!.Transform.LocalScale.X > 1f, "the record pops");
            game.Step(30);
            var heard = ears.Mono();
            Assert.True(heard.Sum(v => v * v) > 1e-3f, "the bar's chord is heard");
            // The chord's plucks start at G4 and sit well under the shared cheer's bells.
            float hz = Vorthane.Toybox.Tests.Sound.Listening.StrongestHz(heard.AsSpan(0, 8000), 200f, 4000f);
            // G4 is about 392 Hz, inside this range; the upper limit leaves room for the chord's
            // higher notes.
            Assert.InRange(hz, 300f, 900f);
            // The second session cuts nothing, so its label can show 1 only from the stored
            // record.
            Assert.Equal("切完的香皂 1", control.record.label.text);
        }, game => Assert.Equal("切完的香皂 1", CutSoapControl.instance!.record!.label!.text));
    }
}
