using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys.Physics;
using Vorthane.Toys.Physics.BallGlass;
using Vorthane.Toys.Physics.CutSoap;
using Vorthane.Toys.Physics.FingertipScopperil;
using Vorthane.Toys.Physics.GravityMaze;
using Vorthane.Toys.Physics.GravitySteelBall;
using Vorthane.Toys.Physics.PileStones;
using static Vorthane.Toybox.Tests.Sound.Listening;

namespace Vorthane.Toybox.Tests.Sound;

/// <summary>The physics toys as heard: knocks as hard as the hits, a quiet pile, a whirr in step with the spin, a clean mix.</summary>
public class PhysicsSoundTests
{
    private static PileStonesController Stones() => SceneManager.ActiveScene!.FindBehaviour<PileStonesController>()!;

    /// <summary>Drags the waiting stone down to <paramref name="x"/> and lets it fall; returns it once the next one waits.</summary>
    private static SceneObject DropStone(HeadlessGame game, float x)
    {
        var stone = Stones().stone!;
        game.Input.Press(HeadlessGame.ScreenOf(stone.Transform.Position));
        game.Step();
        game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(x, 1, 0)));
        Assert.True(game.Host.StepUntil(() => Stones().stone != stone, 180), "the stone left the spawn zone");
        game.Input.Release();
        game.Host.StepSeconds(0.3f);
        return stone;
    }

    private static void WaitForFirstStone(HeadlessGame game)
    {
        Assert.True(game.Host.StepUntil(() => Stones().stone.Exists(), 300), "the opening ends and a stone waits");
        game.Host.StepSeconds(0.5f); // it grows in
    }

    private static void AssertSilent(float[] x)
    {
        int at = Onset(x, 0, 0f);
        Assert.True(at < 0, $"silent, yet sample {at} of {x.Length} is {(at < 0 ? 0 : x[at])} (peak {Peak(x)})");
    }

    /// <summary>Where the energy of a span lies, over the band the knocks and whirrs sound in.</summary>
    private static float Centroid(ReadOnlySpan<float> x) => Listening.Centroid(x, 100, 10000);

    [Fact]
    public void A_pile_of_stones_clatters_as_it_lands_and_once_it_has_come_to_rest_makes_no_sound()
    {
        using var game = new HeadlessGame(SceneInfo.PILE_STONES, seed: 4);
        WaitForFirstStone(game);
        var capture = Listen();
        for (int i = 0; i < 8; i++) DropStone(game, (i % 4 - 1.5f) * 0.8f);
        game.Host.StepSeconds(1f);
        Assert.True(Peak(capture.Mono()) > 0.03f, "the stones were heard landing");

        // The pile settles; from then on it lies still, and so does the sound.
        game.Host.StepSeconds(4f);
        int from = capture.Frames;
        game.Host.StepSeconds(3f);
        var rest = capture.Mono()[from..];
        Assert.True(rest.Length >= 3 * SoundClip.SampleRate - SamplesPerFrame);
        AssertSilent(rest);
    }

    /// <summary>Fires one body of the toy at a wall or the floor at <paramref name="speed"/> and returns what was heard.</summary>
    private static float[] Knock(string scene, float speed)
    {
        using var game = new HeadlessGame(scene, seed: 9);
        SceneObject body;
        Vector2 at, direction;
        if (scene == SceneInfo.PILE_STONES)
        {
            WaitForFirstStone(game);
            body = DropStone(game, 0);
            game.Host.StepSeconds(1.5f);
            // Just above the sand, away from the next stone's place.
            at = new Vector2(1.6f, -3.1f);
            direction = -Vector2.UnitY;
        }
        else
        {
            Assert.True(game.Host.StepUntil(() => GravityMarbles.instance!.isFinished, 60));
            var balls = GravityMarbles.instance!.Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveSelf).ToList();
            body = balls[0];
            foreach (var other in balls.Skip(1)) other.SetActive(false);
            // Near the right wall, heading straight for it.
            at = new Vector2(1.7f, 0);
            direction = Vector2.UnitX;
        }
        var rb = body.GetBehaviour<Rigidbody2D>()!;
        game.Host.StepSeconds(0.5f);
        var capture = Listen();
        body.Transform.Position = new Vector3(at, 0);
        rb.Velocity = direction * speed;
        game.Host.StepSeconds(0.6f);
        return capture.Mono();
    }

    [Theory]
    // A stone falls under its weight, so no speed it is given makes it land slower than a drop
    // from where it starts; the steel balls lie in a level box, where a crawl stays a crawl.
    [InlineData(SceneInfo.PILE_STONES, 1.2f, 5.5f, false)]
    [InlineData(SceneInfo.GRAVITY_STEEL_BALL, 0.6f, 2.8f, true)]
    public void A_harder_knock_sounds_louder_and_brighter_and_a_touch_too_slow_makes_none(string scene, float soft, float hard, bool crawls)
    {
        var softKnock = Knock(scene, soft);
        var hardKnock = Knock(scene, hard);
        int softAt = Onset(softKnock), hardAt = Onset(hardKnock);
        Assert.True(softAt >= 0, "a soft knock is heard");
        Assert.True(hardAt >= 0, "a hard knock is heard");
        float softPeak = Peak(softKnock), hardPeak = Peak(hardKnock);
        Assert.True(hardPeak > 1.5f * softPeak, $"hard {hardPeak:0.000} louder than soft {softPeak:0.000}");
        Assert.InRange(hardPeak, 0.08f, 0.5f);
        var softSpan = softKnock.AsSpan(softAt, 2400);
        var hardSpan = hardKnock.AsSpan(hardAt, 2400);
        Assert.True(Centroid(hardSpan) > Centroid(softSpan), $"hard {Centroid(hardSpan):0} Hz brighter than soft {Centroid(softSpan):0} Hz");

        if (!crawls) return;
        // Too slow to knock: whatever else is heard (the steel ball's faint roll) is far below the quietest knock.
        var crawl = Knock(scene, soft * 0.15f);
        Assert.True(Peak(crawl) < 0.1f * softPeak, $"a crawl peaks at {Peak(crawl):0.0000}, the soft knock at {softPeak:0.000}");
    }

    /// <summary>
    /// How many times a second the loudness of <paramref name="x"/> rises and falls (1..40): the
    /// shortest lag at which its envelope nearly matches itself (a pulse train matches itself at
    /// every whole number of periods, so the first such lag is the period).
    /// </summary>
    private static float PulseRate(float[] x)
    {
        const int Window = 48; // a millisecond
        var env = new float[x.Length / Window];
        for (int i = 0; i < env.Length; i++)
        {
            float s = 0;
            for (int k = 0; k < Window; k++) s += MathF.Abs(x[i * Window + k]);
            env[i] = s / Window;
        }
        float mean = env.Average();
        for (int i = 0; i < env.Length; i++) env[i] -= mean;
        int minLag = 1000 / 40, maxLag = Math.Min(1000, env.Length / 2);
        var r = new float[maxLag + 1];
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double sum = 0, a = 0, b = 0;
            for (int i = 0; i + lag < env.Length; i++)
            {
                sum += env[i] * env[i + lag];
                a += env[i] * env[i];
                b += env[i + lag] * env[i + lag];
            }
            r[lag] = (float)(sum / Math.Sqrt(a * b + 1e-30));
        }
        float best = r.Max();
        for (int lag = minLag + 1; lag < maxLag; lag++)
            if (r[lag] >= 0.8f * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1]) return 1000f / lag;
        return 0;
    }

    [Theory]
    [InlineData(400f)]
    [InlineData(900f)]
    [InlineData(1600f)]
    public void The_spinner_whirrs_once_per_arm_pass_and_louder_the_faster_it_spins(float degreesPerSecond)
    {
        using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL, seed: 3);
        game.Step(5);
        var spinner = SceneManager.ActiveScene!.FindBehaviour<Scopperil>()!;
        var sound = spinner.GetBehaviour<ScopperilSound>()!;
        void Spin(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Kept at one speed, so the pulses keep one rate.
                spinner.rotateSpeed = degreesPerSecond;
                spinner.isExit = true;
                game.Step();
            }
        }
        Spin(30);
        var capture = Listen();
        Spin(120);
        var heard = capture.Mono();

        float turns = degreesPerSecond / 360f;
        Assert.Equal(turns, sound.TurnsPerSecond, 0.02f * turns);
        float expected = FingertipScopperilSounds.Arms * turns;
        float rate = PulseRate(heard);
        Assert.True(MathF.Abs(rate - expected) < 0.06f * expected + 0.3f, $"pulses {rate:0.00} a second, arms × turns is {expected:0.00}");

        float loud = MathF.Sqrt(heard.Average(s => s * s));
        float expectedLoudness = MathF.Pow(Math.Clamp(turns / FingertipScopperilSounds.FullTurns, 0f, 1f), 0.7f);
        Assert.True(loud > 0.01f * expectedLoudness, $"heard at {loud:0.0000} rms");
        Assert.InRange(Peak(heard), 0.02f, 0.5f);
        // Louder with the spin: the rms over the loudness the toy asked for stays within a band.
        Assert.InRange(loud / expectedLoudness, 0.02f, 0.2f);
    }

    [Fact]
    public void A_still_spinner_is_silent_and_a_flick_is_heard_the_moment_it_is_let_go()
    {
        using var game = new HeadlessGame(SceneInfo.FINGERTIP_SCOPPERIL, seed: 3);
        game.Step(5);
        var capture = Listen();
        game.Step(30);
        AssertSilent(capture.Mono());

        var spinner = SceneManager.ActiveScene!.FindBehaviour<Scopperil>()!;
        var centre = HeadlessGame.ScreenOf(spinner.Transform.Position);
        game.Input.Press(centre);
        game.Step();
        for (int i = 1; i <= 4; i++)
        {
            game.Input.MoveTo(centre + new Vector2(i * Screen.Height * 0.04f, 0));
            game.Step();
        }
        int released = capture.Frames;
        game.Input.Release(centre + new Vector2(4 * Screen.Height * 0.04f, 0));
        game.Step();
        int onset = Onset(capture.Mono(), released, 1e-3f);
        Assert.InRange(onset - released, 0, SamplesPerFrame);
        game.Step(60);
        Assert.True(spinner.GetBehaviour<ScopperilSound>()!.TurnsPerSecond > 0.2f, "the flick set it spinning");
    }

    [Theory]
    [InlineData(SceneInfo.THROW_BRICKS)]
    [InlineData(SceneInfo.GRAVITY_STEEL_BALL)]
    [InlineData(SceneInfo.PILE_STONES)]
    public void Everything_landing_at_once_stays_within_the_voice_cap_and_never_clips(string scene)
    {
        using var game = new HeadlessGame(scene, seed: 6);
        game.Host.StepSeconds(1f);
        var capture = Listen();
        var bodies = SceneManager.ActiveScene!.FindBehaviours<ImpactSound>().Select(s => s.GetBehaviour<Rigidbody2D>()!).Where(b => b is not null).ToList();
        Assert.True(bodies.Count >= 5 || scene == SceneInfo.PILE_STONES, $"{bodies.Count} bodies");
        if (scene == SceneInfo.GRAVITY_STEEL_BALL)
        {
            // The box tipped hard from side to side: every ball slams into a wall and into the others.
            for (int i = 0; i < 6; i++)
            {
                game.Input.Tilt(i % 2 == 0 ? 1.5f : -1.5f, 0);
                game.Host.StepSeconds(0.7f);
            }
        }
        else
        {
            if (scene == SceneInfo.PILE_STONES)
            {
                // A tray's worth of stones, straight from their templates.
                for (int i = 0; i < 16; i++)
                {
                    var stone = SceneObject.Instantiate(Resources.LoadTemplate(PileStonesController.TemplatePath + i % StoneArt.Count)!);
                    bodies.Add(stone.GetBehaviour<Rigidbody2D>()!);
                }
                game.Step(20); // past the time a body appearing is let settle unheard
            }
            // All of them lifted and let fall together, in a heap, hard.
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                b.gravityScale = 1;
                b.Transform.Position = new Vector3((i % 4 - 1.5f) * 1.1f, 1.5f + (i / 4) * 0.8f, 0);
                b.Velocity = new Vector2(0, -8f);
            }
            game.Host.StepSeconds(3f);
        }
        var left = capture.Channel(0);
        var right = capture.Channel(1);
        Assert.True(Peak(left) > 0.05f, "the landing was heard");
        Assert.InRange(Audio.Mixer.PeakVoices, 2, Audio.Mixer.MaxVoices);
        Assert.All(left, s => Assert.InRange(s, -0.9999f, 0.9999f));
        Assert.All(right, s => Assert.InRange(s, -0.9999f, 0.9999f));
    }

    [Fact]
    public void The_maze_ball_is_silent_at_rest_rolls_louder_as_it_speeds_up_and_drops_into_the_goal_with_a_clunk()
    {
        using var game = new HeadlessGame(SceneInfo.GRAVITY_MAZE, seed: 2);
        game.Step(10);
        var capture = Listen();
        game.Step(30);
        AssertSilent(capture.Mono());

        var ball = SceneManager.ActiveScene!.FindBehaviour<StellBall>()!;
        var body = ball.GetBehaviour<Rigidbody2D>()!;
        float RollAt(float speed)
        {
            int from = capture.Frames;
            for (int i = 0; i < 40; i++)
            {
                body.Velocity = new Vector2(0, speed * (i / 10 % 2 == 0 ? 1 : -1));
                game.Step();
            }
            var span = capture.Mono()[(from + 20 * SamplesPerFrame)..];
            return MathF.Sqrt(span.Average(s => s * s));
        }
        float slow = RollAt(0.5f), fast = RollAt(2.5f);
        Assert.True(slow > 0, "a slow roll is heard");
        Assert.True(fast > 2 * slow, $"fast roll {fast:0.0000} louder than slow {slow:0.0000}");

        // Paused mid-roll: the ball keeps its velocity but goes nowhere, and the roll fades away.
        body.Velocity = new Vector2(0, 2.5f);
        Time.TimeScale = 0;
        game.Step(30);
        int pausedFrom = capture.Frames;
        game.Step(20);
        Time.TimeScale = 1;
        AssertSilent(capture.Mono()[pausedFrom..]);

        // Still again: the roll fades away.
        body.Velocity = Vector2.Zero;
        game.Step(30);
        int quietFrom = capture.Frames;
        game.Step(20);
        AssertSilent(capture.Mono()[quietFrom..]);

        // Onto the goal: the drop starts in that step.
        var goal = SceneManager.ActiveScene.FindAllWithTag(StellBall.GoalTag).First(g => g.ActiveInHierarchy);
        int dropFrom = capture.Frames;
        ball.Transform.Position = goal.Transform.Position;
        game.Step(20);
        int onset = Onset(capture.Mono(), dropFrom, 1e-3f);
        Assert.InRange(onset - dropFrom, 0, 2 * SamplesPerFrame);
    }

    [Fact]
    public void The_ball_landing_in_the_cup_rings_the_glass_once()
    {
        using var game = new HeadlessGame(SceneInfo.BALL_GLASS, seed: 2);
        game.Step(5);
        var ball = SceneManager.ActiveScene!.FindBehaviour<Ball>()!;
        var cup = ball.glassGo!;
        var body = ball.GetBehaviour<Rigidbody2D>()!;
        ball.Transform.Position = cup.Transform.Position + new Vector3(0, 0.05f, 0);
        body.Velocity = Vector2.Zero;
        var capture = Listen();
        Assert.True(game.Host.StepUntil(() => ball.count == 1, 60), "the ball lands in the cup");
        game.Step(40);
        var heard = capture.Mono();
        int onset = Onset(heard, 0, 1e-3f);
        Assert.True(onset >= 0, "the landing is heard");
        // The glass rings on for a while after the thud: its partial stands out well after the onset.
        var ring = heard.AsSpan(onset + 4800, 9600);
        Assert.InRange(StrongestHz(ring, 1000f, 1700f), 1200f, 1450f);
        Assert.True(Peak(ring) > 0.01f, "still ringing a fifth of a second on");
    }

    [Fact]
    public void A_thrown_bead_clacks_when_it_falls_back_onto_the_row_and_the_hanging_row_is_silent()
    {
        using var game = new HeadlessGame(SceneInfo.BUMPINGBEADS);
        game.Step();
        var capture = Listen();
        game.Host.StepSeconds(0.5f);
        AssertSilent(capture.Mono());

        var bead = SceneObject.Find("Bead0")!;
        var at = HeadlessGame.ScreenOf(bead.Transform.Position);
        game.Input.Press(at);
        game.Step();
        game.Input.Release(at + new Vector2(-100, 0)); // out to the left, away from the row
        game.Step();
        capture = Listen();
        // Out, back and into its neighbour well within two seconds.
        game.Host.StepSeconds(2f);
        var heard = capture.Mono();
        Assert.True(Onset(heard, 0, 1e-3f) >= 0, $"the knock is heard (peak {Peak(heard)})");
    }

    [Fact]
    public void The_knife_is_heard_while_it_cuts_and_falls_silent_when_it_stops_and_a_finished_bar_plays_its_chord()
    {
        using var game = new HeadlessGame(SceneInfo.CUT_SOAP, seed: 2);
        game.Step(5);
        var capture = Listen();
        game.Step(30);
        AssertSilent(capture.Mono());

        // The finger walks the knife across the top layer.
        float y = Knife.instance!.Transform.Position.Y;
        int cutFrom = capture.Frames;
        game.Input.Press(HeadlessGame.ScreenOf(new Vector3(-4f, y, 0)));
        game.Step();
        for (int i = 1; i <= 60; i++)
        {
            game.Input.MoveTo(HeadlessGame.ScreenOf(new Vector3(-4f + 6.6f * i / 60, y, 0)));
            game.Step();
        }
        game.Host.StepSeconds(1f);
        game.Input.Release();
        var cut = capture.Mono()[cutFrom..];
        Assert.True(Peak(cut) > 0.05f, $"the cut is heard (peak {Peak(cut):0.000})");

        // The knife at rest: the scrape and the last snaps die away.
        game.Host.StepSeconds(1f);
        int restFrom = capture.Frames;
        game.Host.StepSeconds(1f);
        AssertSilent(capture.Mono()[restFrom..]);

        // The bar's last layer done: its chord, G major from G4 up.
        int doneFrom = capture.Frames;
        CutSoapControl.instance!.onAllCollisonFinished!.Invoke();
        game.Step(30);
        var chord = capture.Mono()[doneFrom..];
        int onset = Onset(chord, 0, 1e-3f);
        Assert.InRange(onset, 0, SamplesPerFrame);
        float hz = StrongestHz(chord.AsSpan(onset + 9600, 9600), 350f, 820f);
        float[] notes = [392f, 493.88f, 587.33f, 783.99f];
        Assert.Contains(notes, n => MathF.Abs(hz - n) < 0.01f * n);
    }
}
