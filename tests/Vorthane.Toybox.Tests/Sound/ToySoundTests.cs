/*
 * Plays the toys and the menu headlessly, a frame at a time, and checks the captured audio for
 * when a sound starts, how loud it is and where its energy lies. Each test builds its game first,
 * then calls Listen, then alternates input with Step so that the capture grows along with the
 * frames. Positions are sample indexes: a test notes capture.Frames before acting, searches from
 * there with Onset, and uses SamplesPerFrame to turn the distance into frames. Onset gives -1 when
 * nothing is heard. HeardAfter bundles this sequence for tests that begin from silence.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.Shell;
using Vorthane.Toys.Tap.FindLater;
using Vorthane.Toys.Tap.NumberPlace;
using Vorthane.Toys.Tap.Pea;
using Vorthane.Toys.Tap.SwitchBoard;
using Vorthane.Toys.Tap.Tumbling;
using static Vorthane.Toybox.Tests.Sound.Listening;

namespace Vorthane.Toybox.Tests.Sound;

/// <summary>Each toy heard when the player does the thing it answers: the sound starts in that frame.</summary>
public class ToySoundTests
{
    /// <summary>
    /// Needs an object with a RectTransform; cards, letters and tiles are addressed by their world
    /// position instead.
    /// </summary>
    private static Vector2 Centre(SceneObject o) => o.RectTransform!.WorldRect.Center;

    /// <summary>Runs <paramref name="act"/> (which steps the frame it acts in) and says where the first sound after it starts, from the act's frame.</summary>
    private static int HeardAfter(HeadlessGame game, AudioCapture capture, Action act, int frames = 20)
    {
        // Ten quiet frames come first, and the last eight must be exactly zero, so a tail left by
        // an earlier sound can't pass for the answer to the act. Callers must let earlier sounds
        // ring out before calling.
        game.Step(10);
        int from = capture.Frames;
        Assert.All(capture.Mono()[^(8 * SamplesPerFrame)..], s => Assert.Equal(0f, s));
        act();
        game.Step(frames);
        // When nothing sounds, Onset's -1 makes this negative, so a caller's range starting at 0
        // fails on silence too.
        return Onset(capture.Mono(), from) - from;
    }

    /// <summary>Where the energy of a span lies: a clack is low, a click high.</summary>
    private static float Centroid(ReadOnlySpan<float> x) => Listening.Centroid(x, 200, 8000);

    [Fact]
    public void The_switch_clacks_low_when_turned_off_and_clicks_high_when_turned_on()
    {
        using var game = new HeadlessGame(SceneInfo.SWITCH);
        var capture = Listen();
        var sw = SceneManager.ActiveScene!.FindBehaviour<SwitchController>()!;
        int off = HeardAfter(game, capture, () => { game.Input.Tap(Centre(sw.openBtn!.SceneObject)); game.Step(); });
        Assert.InRange(off, 0, SamplesPerFrame);
        // The act steps one frame and HeardAfter twenty more, so 21 frames from the end is the
        // start of the act's frame. Changing the frames argument or the steps in the act would
        // shift this slice off the sound.
        var offSound = capture.Mono()[^(21 * SamplesPerFrame)..][..4800];

        // Lets the clack die away before HeardAfter demands silence again.
        game.Step(30);
        int on = HeardAfter(game, capture, () => { game.Input.Tap(Centre(sw.closeBtn!.SceneObject)); game.Step(); });
        Assert.InRange(on, 0, SamplesPerFrame);
        var onSound = capture.Mono()[^(21 * SamplesPerFrame)..][..4800];
        Assert.True(Centroid(onSound) > 1.5f * Centroid(offSound), $"on ({Centroid(onSound):0} Hz) is brighter than off ({Centroid(offSound):0} Hz)");
    }

    [Fact]
    public void A_pea_pops_the_moment_the_finger_reaches_it_and_only_once()
    {
        using var game = new HeadlessGame(SceneInfo.PEA);
        var capture = Listen();
        var pea = SceneManager.ActiveScene!.FindBehaviours<PeaController>().First(p => p.SceneObject.ActiveInHierarchy);
        // The finger is pressed and not lifted, so the pop has to come from the touch itself. The
        // forty frames give it time to fade before the second touch is checked.
        int at = HeardAfter(game, capture, () => { game.Input.Press(Centre(pea.SceneObject)); game.Step(); }, frames: 40);
        Assert.InRange(at, 0, SamplesPerFrame);
        int from = capture.Frames;
        pea.OnMouse();
        game.Step(10);
        Assert.Equal(-1, Onset(capture.Mono(), from, 0.01f));
    }

    [Fact]
    public void A_flipped_card_is_heard_and_the_last_pair_found_runs_the_cleared_chord()
    {
        using var game = new HeadlessGame(SceneInfo.TUMBLING);
        var capture = Listen();
        var board = SceneManager.ActiveScene!.FindBehaviour<TumblingController>()!;
        var first = board.tumblingList[0];
        Assert.InRange(HeardAfter(game, capture, () => game.TapWorld(first.Transform.Position)), 0, SamplesPerFrame);

        // Every pair but one found by hand; the last one turned by taps.
        var match = board.tumblingList.First(c => c != first && c.id == first.id);
        game.TapWorld(match.Transform.Position);
        // Waits out the judgement of the first pair, so the count set next isn't changed by it.
        game.Step(90);
        // Moves the count on directly, so that the next pair found finishes the board without
        // playing the others.
        board.countIndex = 8;
        var a = board.tumblingList.First(c => c.SceneObject.Layer == TumblingController.PickLayer);
        var b = board.tumblingList.First(c => c != a && c.id == a.id);
        game.TapWorld(a.Transform.Position);
        game.Step(10);
        int from = capture.Frames;
        game.TapWorld(b.Transform.Position);
        game.Step(120);
        // Checked before the audio, so a board that was never cleared fails here with its log and
        // not as a missing chord.
        Assert.True(game.Log.Contains("Finish..."), string.Join("\n", game.Log.Lines().Where(l => l.Contains("click") || l.Contains("Tumbing") || l.Contains("Finish")).TakeLast(12)));
        var after = capture.Mono()[from..];
        // The flip (a tenth of a second), a second's wait for the judgement, then the chord's bells, ringing on for over a second.
        Assert.True(after[(10 * SamplesPerFrame)..(55 * SamplesPerFrame)].Max(MathF.Abs) == 0f, "nothing while the pair waits to be judged");
        Assert.True(after[(80 * SamplesPerFrame)..(110 * SamplesPerFrame)].Max(MathF.Abs) > 0.02f, "the cleared board rings on");
    }

    [Fact]
    public void The_tiles_chime_once_when_they_come_to_rest_in_order_and_not_while_shuffled()
    {
        using var game = new HeadlessGame(SceneInfo.NUMBERPLACE);
        var capture = Listen();
        game.Step(30);
        Assert.True(capture.Mono().Max(MathF.Abs) == 0f, "the dealt, shuffled tiles are silent");

        var board = SceneManager.ActiveScene!.FindBehaviour<NumberPlaceController>()!;
        var tiles = SceneManager.ActiveScene.FindBehaviours<NumberPlace>().Where(t => t.SceneObject.ActiveInHierarchy && t.number > 0).ToList();
        Assert.Equal(15, tiles.Count);
        foreach (var tile in tiles)
        {
            // Lays the tiles out in rows of four from the top left, 1.1 apart. Tile 6 has n = 5,
            // so it goes to column 1, row 1: x = 1.1, y = (3 - 1) * 1.1 = 2.2. Tile 15 lands at x
            // = 2.2, y = 0, leaving the bottom right cell empty.
            int n = tile.number - 1;
            tile.Transform.Position = board.Transform.Position + new Vector3(n % 4 * 1.1f, (3 - n / 4) * 1.1f, 0);
        }
        int from = capture.Frames;
        game.Step(30);
        int onset = Onset(capture.Mono(), from);
        Assert.True(onset >= 0, "in order, they chime");
        game.Step(120);
        // Searches from two seconds after the chime began, so the chime must have rung out by then
        // and not started again while the tiles stay in order.
        int again = Onset(capture.Mono(), onset + 2 * SoundClip.SampleRate);
        Assert.Equal(-1, again);
    }

    [Fact]
    public void A_shake_rustles_the_letters_and_a_wrong_pick_is_heard()
    {
        using var game = new HeadlessGame(SceneInfo.FIND_LATER);
        var capture = Listen();
        int at = HeardAfter(game, capture, () => { game.Input.Tilt(0, 12); game.Step(); });
        Assert.InRange(at, 0, SamplesPerFrame);
        // Levels the device and waits, because the rustling must stop before HeardAfter can listen
        // for the pick.
        game.Input.Tilt(0, 0);
        game.Step(60);
        // The letter drawn on top of the pile is a look-alike: a tap on it is a wrong pick.
        var top = FindLater.instance!.laterList.Where(l => l.Exists()).MaxBy(l => l.spriteRenderer!.sortingOrder)!;
        // Guards the setup: if the top letter were the one sought, the tap would be a right pick
        // and the test would prove nothing.
        Assert.Equal(Later.LaterType.Common, top.laterType);
        int wrong = HeardAfter(game, capture, () => game.TapWorld(top.Transform.Position));
        Assert.True(game.Log.Contains("LaterType:Common"));
        Assert.InRange(wrong, SamplesPerFrame, 2 * SamplesPerFrame); // in the frame the finger lifts
    }

    [Fact]
    public void The_video_ends_its_countdown_on_a_chime_when_a_toy_receives_the_reward()
    {
        using var game = new HeadlessGame(SceneInfo.PEA);
        var capture = Listen();
        game.Step(10);
        int from = capture.Frames;
        VideoOverlay.Open(0.5f, new VideoOverlay.Reports(() => { }, () => { }, () => { }, () => { }, _ => { }, HasRecipient: () => true));
        game.Step(20);
        // Twenty frames is short of the half-second countdown, so a chime here would be early.
        Assert.Equal(-1, Onset(capture.Mono(), from));
        game.Step(30);
        int chime = Onset(capture.Mono(), from);
        // Half a second is about thirty frames, and the range leaves a little room on either side.
        Assert.InRange(chime - from, 29 * SamplesPerFrame, 32 * SamplesPerFrame);
    }

    [Fact]
    public void On_the_menu_a_locked_card_rattles_an_open_one_taps_and_the_options_panel_is_heard_opening_and_closing()
    {
        using var menu = new Vorthane.Toybox.Tests.Shell.MenuGame(channel: ChannelInfo.HUAWEI);
        menu.Step(20);
        var capture = Listen();
        menu.Step(10);
        Assert.Equal(-1, Onset(capture.Mono()));

        int from = capture.Frames;
        menu.Tap(MainPanel.SceneType.pea);
        menu.Step(12);
        int locked = Onset(capture.Mono(), from) - from;
        Assert.InRange(locked, 0, SamplesPerFrame);
        // Three ticks of a padlock, spread over a tenth of a second, not one tap.
        var rattle = capture.Mono()[(from + locked)..];
        int ticks = 0;
        // Compares peaks of neighbouring 240-sample windows. A rise from 0.01 to 0.03 counts as a
        // tick; 0.02 to 0.04 doesn't, being under 2.5 times. The first window has none before it,
        // so a tick peaking there goes uncounted, which is why two are accepted as well as three.
        for (int w = 1; w < 30; w++)
        {
            float now = rattle.AsSpan(w * 240, 240).ToArray().Max(MathF.Abs), before = rattle.AsSpan((w - 1) * 240, 240).ToArray().Max(MathF.Abs);
            if (now > 2.5f * before && now > 0.02f) ticks++;
        }
        Assert.InRange(ticks, 2, 3);

        menu.Step(40);
        from = capture.Frames;
        menu.TapOn(menu.Panel.optionBtn!.SceneObject);
        Assert.InRange(Onset(capture.Mono(), from) - from, 0, 2 * SamplesPerFrame);
        menu.Step(40);
        var options = SceneManager.ActiveScene!.FindBehaviour<OptionPanel>()!;
        from = capture.Frames;
        menu.TapOn(options.returnBtn!.SceneObject);
        Assert.InRange(Onset(capture.Mono(), from) - from, 0, 2 * SamplesPerFrame);

        menu.Step(40);
        // Sets the card's flag before the tap, so this card opens its scene where the earlier one
        // only rattled.
        Preferences.SetInt(MainPanel.Catalogue[(int)MainPanel.SceneType.tumbling].FlagKey, 1);
        from = capture.Frames;
        menu.Tap(MainPanel.SceneType.tumbling);
        Assert.InRange(Onset(capture.Mono(), from) - from, 0, SamplesPerFrame);
        Assert.Equal(SceneInfo.TUMBLING, menu.SceneName);
    }
}
