/*
 * Holds the toy registry against the game that is built from it. Some tests look only at
 * `ToyRegistry`: they check the real set of definitions, or spoil a copy and expect `Check` to
 * name what is wrong. The others start a `MenuGame`, click cards or load scenes, and take a step
 * before reading `SceneName`. The active scene, `GameManager.instance` and `Preferences` are
 * reached through statics, so each of these tests builds its own `MenuGame` and disposes of it at
 * the end.
 */
using System.Reflection;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toybox.Tests.Shell;
using Vorthane.Toys;
using static Vorthane.Shell.MainPanel;

namespace Vorthane.Toybox.Tests.Toys;

/// <summary>A toy is its folder's one definition: the menu, the catalogue and the scenes follow from them.</summary>
public class ToyDefinitionTests
{
    /// <summary>
    /// Built from the enum itself, so a kind added to the menu gets its own test case without an
    /// edit here.
    /// </summary>
    public static TheoryData<SceneType> Kinds() => [.. Enum.GetValues<SceneType>()];

    /// <summary>
    /// Passes scene names rather than definitions, so each case looks its toy up again through
    /// `ToyRegistry.Named`.
    /// </summary>
    public static TheoryData<string> ToyNames() => [.. ToyRegistry.All.Select(t => t.SceneName)];

    [Fact]
    public void The_definitions_of_the_game_fit_together()
    {
        Assert.Empty(ToyRegistry.Check(ToyRegistry.All));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_the_menu_has_exactly_one_toy(SceneType kind)
    {
        // A toy without a row yields null here, which equals no kind, so such toys drop out of the
        // count.
        var owners = ToyRegistry.All.Where(t => t.Row?.Type == kind).Select(t => t.SceneName).ToList();
        Assert.True(owners.Count == 1, $"{kind} belongs to [{string.Join(", ", owners)}]");
        // The catalogue is indexed by the numeric value of the kind, so its entries must stand in
        // enum order.
        Assert.Equal(owners[0], Catalogue[(int)kind].SceneName);
    }

    [Theory]
    [MemberData(nameof(ToyNames))]
    public void Every_toy_opens_its_own_scene_from_its_card(string name)
    {
        var toy = ToyRegistry.Named(name)!;
        var declaring = DeclaringToy(toy);
        // Compares namespaces, not types: a separate builder class beside the toy passes, while a
        // builder borrowed from another toy's namespace fails.
        Assert.True(toy.Build.Method.DeclaringType?.Namespace == declaring.Namespace,
            $"{name} is built by {toy.Build.Method.DeclaringType?.FullName}, not by a builder of its own folder {declaring.Namespace}");

        using var menu = new MenuGame();
        // Measured before the click because it leaves the menu for a bare room and comes back; the
        // click below needs the menu on screen.
        int furnitureOnly = CountOfBareFurniture(menu);
        // A flag of 1 marks the toy as unlocked, so its card opens the scene without asking for a
        // video. A toy without a row has no flag to set.
        if (toy.Row is { } row) Preferences.SetInt(row.FlagKey, 1);
        menu.Panel.ButtonOf(name)!.Click();
        menu.Step();

        Assert.Equal(name, menu.SceneName);
        int objects = SceneManager.ActiveScene!.AllObjects().Count();
        Assert.True(objects > furnitureOnly, $"{name} holds {objects} objects, no more than the {furnitureOnly} every toy's room is furnished with");
    }

    [Fact]
    public void Every_toy_scene_is_a_room_of_its_own_with_the_toy_in_it()
    {
        using var menu = new MenuGame();
        // Maps the print of each room to the first scene that had it, so a clash can name its
        // twin.
        var seen = new Dictionary<string, string>();
        foreach (var toy in ToyRegistry.All)
        {
            GameManager.instance!.LoadScene(toy.SceneName);
            menu.Step();
            Assert.Equal(toy.SceneName, menu.SceneName);
            var behaviours = SceneManager.ActiveScene!.AllObjects().SelectMany(o => o.Behaviours).Select(b => b.GetType()).ToList();
            // The trailing dot keeps out types that sit directly in `Vorthane.Toys`, and the
            // second test keeps out the shared `Common` namespace, so shared behaviours alone do
            // not make a toy.
            Assert.True(behaviours.Any(t => t.Namespace?.StartsWith("Vorthane.Toys.", StringComparison.Ordinal) == true && t.Namespace != "Vorthane.Toys.Common"),
                $"{toy.SceneName} holds no behaviour of the toys' own code: {string.Join(", ", behaviours.Select(t => t.Name).Distinct())}");

            // Two toys built alike are one toy shown twice, or a placeholder room.
            var print = string.Join(" ", SceneManager.ActiveScene.AllObjects().Select(o => o.Name + ":" + string.Join(",", o.Behaviours.Select(b => b.GetType().Name))).Order(StringComparer.Ordinal));
            // The print joins each object's name with its behaviour types, such as "A:X B:Y,Z",
            // and is sorted so that the order of objects does not count. Positions and colours are
            // not part of it, so two rooms that differ only in those still clash.
            Assert.False(seen.TryGetValue(print, out var twin), $"{toy.SceneName} is built just like {twin}");
            seen[print] = toy.SceneName;
        }
    }

    [Fact]
    public void The_menu_cards_and_the_catalogue_are_read_from_the_definitions()
    {
        using var menu = new MenuGame();
        var byPlace = ToyRegistry.All.OrderBy(t => t.MenuPlace).Select(t => t.SceneName).ToList();
        // Compares the whole sequence, so a missing card, an extra child of the content or a wrong
        // order fails alike.
        Assert.Equal(byPlace, menu.Panel.scrollRect!.content!.Children.Select(c => c.SceneObject.Name));

        var rows = ToyRegistry.All.Where(t => t.Row is not null).OrderBy(t => t.Row!.Value.Type).ToList();
        // Tuples compare field by field, which ties each catalogue entry to its definition and the
        // catalogue's order to the order of the kinds.
        Assert.Equal(rows.Select(t => (t.Row!.Value.Type, t.SceneName, t.Row.Value.FlagKey, t.Row.Value.AnalyticsIndex, t.Row.Value.Label, t.Row.Value.EventId)),
            Catalogue.Select(e => (e.Type, e.SceneName, e.FlagKey, e.AnalyticsIndex, e.Label, e.EventId)));
        foreach (var toy in rows)
        {
            var row = toy.Row!.Value;
            Assert.Equal(row.EventId, menu.Panel.dictList[row.AnalyticsIndex][row.Label]);
            Assert.Same(menu.Panel.ButtonOf(toy.SceneName), menu.Panel.ButtonOf(row.Type));
        }
    }

    [Theory]
    [MemberData(nameof(ToyNames))]
    public void A_locked_toy_asks_for_a_video_and_a_rewarded_one_unlocks_and_opens_it(string name)
    {
        var toy = ToyRegistry.Named(name)!;
        using var menu = new MenuGame();
        menu.Panel.ButtonOf(name)!.Click();
        menu.Step();
        // The flag was not set before the click, so what happened next depends on the row: without
        // one the toy has nothing to unlock and is already open.
        if (toy.Row is not { } row)
        {
            Assert.Equal(name, menu.SceneName); // no flag, no video, no event
            Assert.Empty(menu.Analytics.Events);
            return;
        }

        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
        Assert.Equal(1, menu.Ads!.Count("load:"));
        // The event goes out with the click, before the video has loaded or been watched.
        Assert.Equal([row.EventId], menu.Analytics.Events);
        // The test plays the ad's part by hand; the reward sets the flag, and the scene is open
        // after the following step.
        menu.Ads.Loaded();
        menu.Ads.Closed(rewarded: true);
        menu.Step();

        Assert.Equal(1, Preferences.GetInt(row.FlagKey));
        Assert.Equal(name, menu.SceneName);
    }

    /// <summary>
    /// The first text picks the case in the test's switch, the second is a piece of the message
    /// `Check` must give. The literals 3 and "pea_ad_loaded" are the pea toy's own values and must
    /// change along with its row.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "two of a kind", "are all of kind pea" },
        { "a kind left out", "no toy is of kind bumpingBeads" },
        { "a shared place", "share menu place 0" },
        { "a shared name", "toys are named \"豌豆\"" },
        { "an index past the table", $"sends analytics index {Catalogue.Count}, outside 0..{Catalogue.Count - 1}" },
        { "a shared index", "share analytics index 3" },
        { "a shared flag", "share the flag key \"pea_ad_loaded\"" },
        { "the main scene's name", "takes the main scene's name" },
        { "a kind the menu lacks", "which the menu does not have" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_set_of_definitions_that_cannot_make_a_menu_names_its_fault(string fault, string expected)
    {
        // The list is a copy and `with` makes new definitions, so the registry itself stays as it
        // was for other tests.
        var toys = ToyRegistry.All.ToList();
        int pea = toys.FindIndex(t => t.SceneName == SceneInfo.PEA);
        int beads = toys.FindIndex(t => t.SceneName == SceneInfo.BUMPINGBEADS);
        int first = toys.FindIndex(t => t.MenuPlace == 0);
        var peaRow = toys[pea].Row!.Value;
        var beadsRow = toys[beads].Row!.Value;
        switch (fault)
        {
            case "two of a kind": toys[beads] = toys[beads] with { Row = beadsRow with { Type = SceneType.pea } }; break;
            case "a kind left out": toys[beads] = toys[beads] with { Row = null }; break;
            // Makes a clash only while the pea toy is not itself the one at place 0.
            case "a shared place": toys[pea] = toys[pea] with { MenuPlace = toys[first].MenuPlace }; break;
            case "a shared name": toys[beads] = toys[beads] with { SceneName = SceneInfo.PEA }; break;
            case "an index past the table": toys[pea] = toys[pea] with { Row = peaRow with { AnalyticsIndex = Catalogue.Count } }; break;
            case "a shared index": toys[beads] = toys[beads] with { Row = beadsRow with { AnalyticsIndex = peaRow.AnalyticsIndex } }; break;
            case "a shared flag": toys[beads] = toys[beads] with { Row = beadsRow with { FlagKey = peaRow.FlagKey } }; break;
            case "the main scene's name": toys[pea] = toys[pea] with { SceneName = ToyboxGame.MainScene }; break;
            case "a kind the menu lacks": toys[beads] = toys[beads] with { Row = beadsRow with { Type = (SceneType)99 } }; break;
        }
        var faults = ToyRegistry.Check(toys);
        // Looks for one message among several, since a single change can break two rules: giving
        // the beads toy the pea kind also leaves its old kind without a toy.
        Assert.Contains(faults, f => f.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_without_a_toy_opens_nothing_and_the_menu_stays()
    {
        using var menu = new MenuGame();
        menu.Panel.OnSwichScene("这个玩具不存在");
        menu.Step();
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
        Assert.Contains(menu.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("这个玩具不存在", StringComparison.Ordinal));
    }

    /// <summary>
    /// Finds the class whose static `Definition` is this very instance. Each `IToy` class must
    /// therefore have a public static property that returns the same object at every read, and
    /// `Single` throws if no class or more than one matches. The interface itself is kept out by
    /// `IsClass`.
    /// </summary>
    private static Type DeclaringToy(ToyDefinition toy) =>
        typeof(ToyRegistry).Assembly.GetTypes()
            .Where(t => typeof(IToy).IsAssignableFrom(t) && t.IsClass)
            .Single(t => ReferenceEquals(t.GetProperty(nameof(IToy.Definition), BindingFlags.Public | BindingFlags.Static)!.GetValue(null), toy));

    /// <summary>How many objects a toy's room holds before the toy puts anything in it; back on the menu after.</summary>
    private static int CountOfBareFurniture(MenuGame menu)
    {
        const string bare = "bare-toy-room";
        SceneManager.Register(bare, scene => ToyScene.Furnish(scene, Color.White));
        menu.Panel.OnSwichScene(bare);
        menu.Step();
        // Makes sure that the count below is of the bare room and not of the menu.
        Assert.Equal(bare, menu.SceneName);
        int count = SceneManager.ActiveScene!.AllObjects().Count();
        GameManager.instance!.LoadScene(ToyboxGame.MainScene);
        menu.Step();
        Assert.Equal(ToyboxGame.MainScene, menu.SceneName);
        return count;
    }
}
