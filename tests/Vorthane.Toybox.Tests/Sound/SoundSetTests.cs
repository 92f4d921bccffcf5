using System.Reflection;
using Vorthane.Engine;
using Vorthane.Sound;

namespace Vorthane.Toybox.Tests.Sound;

/// <summary>Every sound the game makes, take by take: clean edges, headroom, variety where it repeats.</summary>
public class SoundSetTests
{
    public static TheoryData<string> AllSets()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in Sets()) data.Add(name);
        return data;
    }

    /// <summary>Every sound set the game holds, alone or in an array (the impacts hold one per material).</summary>
    private static IEnumerable<(string Name, SoundSet Set)> Sets() =>
        typeof(SoundSet).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
                .Where(f => !f.Name.Contains('<', StringComparison.Ordinal))
                .SelectMany(f => f.FieldType == typeof(SoundSet) ? [($"{t.Name}.{f.Name}", (SoundSet)f.GetValue(null)!)]
                    : f.FieldType == typeof(SoundSet[]) ? ((SoundSet[])f.GetValue(null)!).Select((set, i) => ($"{t.Name}.{f.Name}[{i}]", set))
                    : []));

    private static SoundSet Find(string name) => Sets().First(s => s.Name == name).Set;

    [Theory]
    [MemberData(nameof(AllSets))]
    public void Each_take_starts_and_ends_without_a_click_and_keeps_its_headroom(string name)
    {
        var set = Find(name);
        Assert.NotEmpty(set.Clips);
        foreach (var clip in set.Clips)
        {
            var s = clip.Samples;
            Assert.InRange(clip.Peak, 0.05f, 0.3f);
            Assert.True(MathF.Abs(s[0]) < 0.02f, $"{clip.Name} starts with a jump of {s[0]}");
            // The first quarter millisecond rises (a struck sound is bright after that, and may be).
            for (int i = 1; i < 12; i++)
                Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.06f, $"{clip.Name} jumps by {s[i] - s[i - 1]} at sample {i}: a click");
            Assert.True(MathF.Abs(s[^1]) < 0.005f, $"{clip.Name} is cut off while still sounding ({s[^1]})");
        }
        if (set.Clips.Count > 1)
            for (int i = 1; i < set.Clips.Count; i++)
                Assert.False(set.Clips[i].Samples.SequenceEqual(set.Clips[0].Samples), $"{name}: take {i} is a copy of take 0");
    }

    [Fact]
    public async Task A_set_asked_for_by_many_threads_at_once_is_made_once_and_equals_a_set_made_alone()
    {
        int made = 0;
        float[] Make(SoundRandom r, int take)
        {
            Interlocked.Increment(ref made);
            var b = Synth.Buffer(0.05f);
            Synth.NoiseBurst(b, r, r.Range(1500f, 2500f), 800f, 1.2f, 0.5f, 0.01f);
            return b;
        }
        var shared = new SoundSet("test-shared-burst", 4, Make);
        using var start = new ManualResetEventSlim();
        var askers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => { start.Wait(); return shared.Clips; })).ToArray();
        start.Set();
        var seen = await Task.WhenAll(askers);

        Assert.Equal(4, made);
        Assert.All(seen, clips => Assert.Same(seen[0], clips));
        var alone = new SoundSet("test-shared-burst", 4, Make);
        for (int i = 0; i < 4; i++)
            Assert.True(alone.Clips[i].Samples.SequenceEqual(shared.Clips[i].Samples), $"take {i} made among other threads differs from the take made alone");
    }

    [Theory]
    [MemberData(nameof(AllSets))]
    public void Takes_made_ahead_on_the_workers_are_the_takes_a_fresh_make_gives(string name)
    {
        // Made side by side with every other set, as the game's start makes them: a maker that shared
        // anything that changes (a scratch buffer, a random stream) would make other takes here, and a
        // replay would no longer sound the same.
        WarmUp.MakeSounds();
        var set = Find(name);
        Assert.True(set.IsMade, $"{name} is not made by the game's start; its toy should declare its sounds");
        var fresh = set.MakeAgain();
        Assert.Equal(fresh.Length, set.Clips.Count);
        for (int i = 0; i < fresh.Length; i++)
            Assert.True(fresh[i].Samples.SequenceEqual(set.Clips[i].Samples), $"{name} take {i} made ahead differs from a fresh one");
    }

    [Fact]
    public void Impacts_follow_the_strength_and_a_resting_touch_makes_no_sound()
    {
        using var game = new HeadlessGame(Vorthane.Shell.SceneInfo.PILE_STONES);
        var capture = Listening.Listen();
        Assert.False(Impacts.Hit(ImpactMaterial.Stone, 0.02f), "a body resting on another is silent");
        var key = new object();
        Assert.True(Impacts.Hit(ImpactMaterial.Stone, 0.2f, key: key));
        Assert.False(Impacts.Hit(ImpactMaterial.Stone, 0.9f, key: key), "one body sounds once in a short while");
        game.Step(10);
        float soft = capture.Mono().Max(MathF.Abs);
        capture.Clear();
        Assert.True(Impacts.Hit(ImpactMaterial.Stone, 1f, key: key), "and again after it");
        game.Step(10);
        float hard = capture.Mono().Max(MathF.Abs);
        Assert.True(hard > soft * 1.5f, $"a hard hit ({hard}) is louder than a soft one ({soft})");

        int started = 0;
        for (int i = 0; i < 20; i++) if (Impacts.Hit(ImpactMaterial.Brick, 0.8f, key: new object())) started++;
        Assert.Equal(Impacts.PerKindBurst, started);
    }

    [Fact]
    public void Every_hard_stone_knock_is_brighter_than_every_soft_one()
    {
        // A knock's take is drawn at random within its band, so the bands must not overlap: else a
        // hard landing can sound duller than a soft one, whichever takes the draw picked.
        var takes = Find($"{nameof(Impacts)}.sets[{(int)ImpactMaterial.Stone}]").Clips;
        float Brightness(int take)
        {
            var x = takes[take].Samples.ToArray();
            int at = Listening.Onset(x);
            return Listening.Centroid(x.AsSpan(at, Math.Min(2400, x.Length - at)), 100, 10000);
        }
        int n = Impacts.TakesPerBand, hard = (Impacts.Bands - 1) * n;
        float brightestSoft = Enumerable.Range(0, n).Max(Brightness);
        float dullestHard = Enumerable.Range(hard, n).Min(Brightness);
        Assert.True(dullestHard > 1.1f * brightestSoft, $"the dullest hard take ({dullestHard:0} Hz) is clearly brighter than the brightest soft one ({brightestSoft:0} Hz)");
    }
}
