/*
 * Checks that a tap on the sound or vibration button, or a drag of the volume slider, changes
 * Audio or Platform at once, and that the choice outlives the game. A restart is played by
 * disposing one headless game and starting another on the same data folder, so the preferences
 * file there links the two. Two tests write that file by hand before the game starts. Sound is
 * judged through an AudioCapture on the mixer, vibration through a counter.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys;

namespace Vorthane.Toybox.Tests.Shell;

/// <summary>The sound and vibration switches and the volume: what they change and that they are kept.</summary>
public sealed class SoundSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a fresh GUID here means no case reads
    /// settings kept by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorthane-tests", Guid.NewGuid().ToString("N"));

    public SoundSwitchTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException is
        // dropped and the folder may stay behind.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// One period is 2π / 0.06, about 105 samples, so an 800-sample window of the hum holds seven
    /// full swings and its maximum comes close to the 0.3 peak.
    /// </summary>
    private static SoundClip Hum() => new("hum", [.. Enumerable.Range(0, 48000).Select(i => 0.3f * MathF.Sin(i * 0.06f))]);

    [Fact]
    public void The_sound_switch_mutes_the_mix_to_silence_and_the_state_survives_a_restart()
    {
        using (var game = new HeadlessGame(SceneInfo.SWITCH, dataDirectory: dir))
        {
            var capture = new AudioCapture();
            Audio.Mixer.AddOutput(capture);
            Audio.Loop(Hum(), 1f);
            game.Step(5);
            Assert.True(capture.Mono()[^800..].Max(MathF.Abs) > 0.1f, "the hum is heard with the switch on");

            var panel = CommonInGamePanel.instance!;
            // The open button is the one shown while sound is on, so tapping it mutes and brings
            // up the close button.
            game.Input.Tap(panel.audioOpenBtn!.SceneObject.RectTransform!.WorldRect.Center);
            game.Step(5);
            Assert.True(Audio.Muted);
            // Five frames of 800 samples ran since the tap and only the last three are checked,
            // which leaves two for the mute to take hold.
            Assert.All(capture.Mono()[^2400..], s => Assert.Equal(0f, s));
            Assert.True(panel.audioCloseBtn!.SceneObject.ActiveSelf);
        }

        using (var again = new HeadlessGame(SceneInfo.PINCH_BUBBLES, dataDirectory: dir))
        {
            Assert.True(Audio.Muted, "a restart starts muted");
            var panel = CommonInGamePanel.instance!;
            Assert.False(panel.audioOpenBtn!.SceneObject.ActiveSelf, "and every toy shows the switch off");
            Assert.True(panel.audioCloseBtn!.SceneObject.ActiveSelf);
            var capture = new AudioCapture();
            Audio.Mixer.AddOutput(capture);
            // The clip lasts 60 frames and is started while muted. Ten frames later the switch is
            // tapped with no second Play, so what is heard at the end is this same sound.
            Audio.Play(Hum());
            again.Step(10);
            Assert.All(capture.Mono(), s => Assert.Equal(0f, s));

            again.Input.Tap(panel.audioCloseBtn.SceneObject.RectTransform!.WorldRect.Center);
            again.Step(3);
            Assert.False(Audio.Muted);
            Assert.True(capture.Mono()[^800..].Max(MathF.Abs) > 0.1f, "unmuted, the sound is back");
        }
        using var third = new HeadlessGame(SceneInfo.PEA, dataDirectory: dir);
        Assert.False(Audio.Muted);
    }

    [Fact]
    public void The_vibration_switch_stops_the_shake_everywhere_and_is_kept()
    {
        using (var game = new HeadlessGame(SceneInfo.CUT_SOAP, dataDirectory: dir))
        {
            var counter = (CountingVibration)Platform.Vibration;
            Platform.Vibrate();
            // The first pulse proves the counter is wired, so a count still at 1 after the switch
            // means the second call was held back.
            Assert.Equal(1, counter.Count);
            game.Input.Tap(CommonInGamePanel.instance!.shockOpenBtn!.SceneObject.RectTransform!.WorldRect.Center);
            game.Step();
            Assert.False(Platform.VibrationEnabled);
            Platform.Vibrate();
            Assert.Equal(1, counter.Count);
        }
        using var again = new HeadlessGame(SceneInfo.CUT_SOAP, dataDirectory: dir);
        Assert.False(Platform.VibrationEnabled);
        Assert.True(CommonInGamePanel.instance!.shockCloseBtn!.SceneObject.ActiveSelf);
        Assert.False(Audio.Muted, "one switch does not move the other");
    }

    public static TheoryData<string> ToyNames() => [.. ToyRegistry.All.Select(t => t.SceneName)];

    [Theory]
    [MemberData(nameof(ToyNames))]
    public void Every_toy_opens_showing_the_switches_as_kept(string toy)
    {
        // Sound is 0 and vibration 1, so a mix-up of the two keys would show. The file must be in
        // place before the game is created.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName),
            "{\"ints\":{\"" + SoundSettings.SoundKey + "\":0,\"" + SoundSettings.VibrationKey + "\":1},\"floats\":{},\"strings\":{}}");
        using var game = new HeadlessGame(toy, dataDirectory: dir);
        game.Step();
        var panel = CommonInGamePanel.instance!;
        Assert.False(panel.audioOpenBtn!.SceneObject.ActiveSelf);
        Assert.True(panel.audioCloseBtn!.SceneObject.ActiveSelf);
        Assert.True(panel.shockOpenBtn!.SceneObject.ActiveSelf);
        Assert.False(panel.shockCloseBtn!.SceneObject.ActiveSelf);
        Assert.True(Audio.Muted);
        Assert.True(Platform.VibrationEnabled);
    }

    [Fact]
    public void A_preferences_file_from_before_the_switches_reads_as_sound_and_vibration_on_at_full_volume()
    {
        // Neither the switches nor the volume have a key here, and a missing one must not read as
        // 0, which would mean off.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), """{"ints":{"IsFirstLogin":1,"SaveIndex":1},"floats":{},"strings":{}}""");
        using var game = new HeadlessGame(SceneInfo.TUMBLING, dataDirectory: dir);
        Assert.False(Audio.Muted);
        Assert.True(Platform.VibrationEnabled);
        Assert.Equal(1f, Audio.Volume);
        Assert.True(CommonInGamePanel.instance!.audioOpenBtn!.SceneObject.ActiveSelf);
        Assert.True(CommonInGamePanel.instance.shockOpenBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_volume_slider_is_heard_while_dragged_and_kept_when_the_panel_closes()
    {
        using (var menu = new MenuGame(channel: ChannelInfo.HUAWEI, dataDirectory: dir))
        {
            menu.Step();
            menu.TapOn(menu.Panel.optionBtn!.SceneObject);
            menu.Host.StepSeconds(0.25f); // the panel grows in first
            var options = SceneManager.ActiveScene!.FindBehaviour<OptionPanel>()!;
            var slider = options.volumeSlider!;
            Assert.Equal(1f, slider.value);
            var rect = slider.SceneObject.RectTransform!.WorldRect;
            // The press lands at nine tenths and the drag ends at a quarter, so the value can only
            // fit the range below if the slider followed the finger.
            var at = new Vector2(rect.X + rect.Width * 0.9f, rect.Center.Y);
            menu.Game.Input.Press(at);
            menu.Step();
            menu.Game.Input.MoveTo(new Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y));
            menu.Step();
            menu.Game.Input.Release(new Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y));
            menu.Step();
            Assert.InRange(slider.value, 0.15f, 0.35f);
            Assert.Equal(slider.value, Audio.Volume);
            // The finger is already up here, so letting go does not save either; closing the panel
            // does.
            Assert.False(Preferences.HasKey(SoundSettings.VolumeKey), "nothing is written while the finger moves it");
            menu.TapOn(options.returnBtn!.SceneObject);
            menu.Host.StepSeconds(0.25f); // and fades out before it goes
            Assert.Equal(slider.value, Preferences.GetFloat(SoundSettings.VolumeKey), 3);
        }
        using var again = new MenuGame(channel: ChannelInfo.HUAWEI, dataDirectory: dir);
        again.Step();
        Assert.InRange(Audio.Volume, 0.15f, 0.35f);
        again.TapOn(again.Panel.optionBtn!.SceneObject);
        again.Step();
        Assert.Equal(Audio.Volume, SceneManager.ActiveScene!.FindBehaviour<OptionPanel>()!.volumeSlider!.value);
    }
}
