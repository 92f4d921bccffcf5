/*
 * Checks sound through the engine's static Audio while a world or host runs its frames. A Player
 * starts its clip in one chosen frame, so a test builds the world, sets that frame relative to
 * Time.FrameCount and then steps. The mixer and the random streams are reached through static
 * members, so each test sets up its own world or host before touching them and disposes it at the
 * end.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Audio;

/// <summary>The mixer as the host runs it: a frame's plays, the seed, scene changes.</summary>
public class HostAudioTests
{
    private static SoundClip Click() => new("click", [.. Enumerable.Range(0, 2400).Select(i => 0.2f * MathF.Exp(-i / 300f) * MathF.Sin(i * 0.3f))]);

    /// <summary>Plays its clip in the frame named, from its per-frame step.</summary>
    private sealed class Player : Behaviour
    {
        public int frame;
        public SoundClip? clip;
        public bool loop;
        public float pitch = 1f;
        /// <summary>
        /// Stays -1 until the clip is played, then holds the count of samples mixed before that
        /// frame's own.
        /// </summary>
        public long playedAt = -1;

        protected internal override void OnFrame()
        {
            // The test is for equality, so the clip starts once and not again in later frames.
            if (Time.FrameCount != frame || clip is null) return;
            playedAt = Vorthane.Engine.Audio.Mixer.SamplesMixed;
            if (loop) Vorthane.Engine.Audio.Loop(clip, 0.5f);
            else Vorthane.Engine.Audio.Play(clip, 1f, pitch);
        }
    }

    [Fact]
    public void A_sound_played_in_a_frame_is_heard_from_that_frames_first_sample()
    {
        using var world = new World(scene => new SceneObject("player").AddBehaviour<Player>().clip = Click());
        var capture = new AudioCapture();
        Vorthane.Engine.Audio.Mixer.AddOutput(capture);
        var player = world.Scene.FindBehaviour<Player>()!;
        player.frame = Time.FrameCount + 10;
        long start = Vorthane.Engine.Audio.Mixer.SamplesMixed;
        world.Step(20);

        var mono = capture.Mono();
        int onset = Array.FindIndex(mono, s => s != 0);
        // Nine frames of 800 samples are complete when the tenth calls its behaviours; that
        // frame's samples are mixed after them.
        Assert.Equal(9 * 800, player.playedAt - start);
        // The clip opens with sin 0 = 0, so the first sample that can be heard comes slightly
        // after the start.
        Assert.InRange(onset, player.playedAt - start, player.playedAt - start + 4);
        Assert.Equal(20 * 800, Vorthane.Engine.Audio.Mixer.SamplesMixed - start);
    }

    [Fact]
    public void The_sounds_draw_from_a_stream_seeded_by_the_game_and_apart_from_the_games_own()
    {
        float[] Draws(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            return [.. Enumerable.Range(0, 5).Select(_ => Vorthane.Engine.Audio.Random.Value)];
        }
        Assert.Equal(Draws(5), Draws(5));
        Assert.NotEqual(Draws(5), Draws(6));

        float GameDraw(int audioDraws)
        {
            using var host = new HeadlessHost(seed: 9);
            for (int i = 0; i < audioDraws; i++) _ = Vorthane.Engine.Audio.Random.Value;
            return GameRandom.Value;
        }
        // With one shared stream, GameDraw(10) would return the eleventh value instead of the
        // first.
        Assert.Equal(GameDraw(0), GameDraw(10));
    }

    [Fact]
    public void A_scene_change_fades_out_the_loops_the_old_scene_started_and_lets_one_shots_ring_on()
    {
        // 48,000 samples last a second, so the one-shot cannot have ended by itself in the few
        // frames stepped here.
        var long_ = new SoundClip("long", [.. Enumerable.Range(0, 48000).Select(i => 0.2f * MathF.Sin(i * 0.05f))]);
        using var world = new World(scene =>
        {
            var o = new SceneObject("player");
            o.AddBehaviour<Player>().clip = long_;
            var l = o.AddBehaviour<Player>();
            l.clip = long_;
            l.loop = true;
        });
        foreach (var p in world.Scene.FindBehaviours<Player>()) p.frame = Time.FrameCount + 1;
        world.Step(2);
        Assert.Equal(2, Vorthane.Engine.Audio.Mixer.ActiveVoices);

        SceneManager.Register("elsewhere", _ => { });
        SceneManager.LoadScene("elsewhere");
        world.Step();
        // One step is enough for both the load and the fade: the loop is gone, and the voice left
        // is the one-shot.
        Assert.Equal(1, Vorthane.Engine.Audio.Mixer.ActiveVoices);
    }
}
