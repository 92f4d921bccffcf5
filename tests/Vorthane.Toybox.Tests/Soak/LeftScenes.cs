using System.Numerics;
using System.Runtime.CompilerServices;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toybox.Tests.Shell;
using Vorthane.Toys;

namespace Vorthane.Toybox.Tests.Soak;

/// <summary>
/// A toy the player has left must be free to collect: nothing static (a sound's table, an event, a
/// cache) may keep its scene or any of its objects reachable once the menu is back, or each visit
/// adds a whole scene to the memory the game holds.
/// </summary>
public class LeftScenes
{
    public static TheoryData<string> Toys()
    {
        var data = new TheoryData<string>();
        foreach (var toy in ToyRegistry.All) data.Add(toy.SceneName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Toys))]
    public void A_toy_left_for_the_menu_leaves_no_scene_or_object_behind(string scene)
    {
        using var menu = new MenuGame();
        var (sceneRef, objectRefs) = PlayAndLeave(menu, scene);
        // Another toy and the menu again, so whatever the last visit holds has moved on.
        GameManager.instance!.LoadScene(SceneInfo.TUMBLING);
        menu.Step(3);
        GameManager.instance!.LoadScene(ToyboxGame.MainScene);
        menu.Step(5);

        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(sceneRef.IsAlive, $"{scene}'s scene is still reachable after leaving it");
        var alive = objectRefs.Where(o => o.Ref.IsAlive).Select(o => o.Name).Distinct().Take(8).ToList();
        Assert.True(alive.Count == 0, $"{scene} left objects alive: {string.Join(", ", alive)}");
    }

    // Not inlined, so no strong reference to the scene stays behind in the test's own frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Scene, List<(string Name, WeakReference Ref)> Objects) PlayAndLeave(MenuGame menu, string scene)
    {
        GameManager.instance!.LoadScene(scene);
        menu.Step(2);
        Assert.Equal(scene, menu.SceneName);
        var random = new Random(7);
        var input = menu.Game.Input;
        for (int round = 0; round < 12 && menu.SceneName == scene; round++)
        {
            var at = new Vector2(Screen.Width * (0.2f + 0.6f * random.NextSingle()), Screen.Height * (0.2f + 0.5f * random.NextSingle()));
            input.Press(at);
            menu.Step();
            for (int move = 0; move < 6; move++)
            {
                at += new Vector2(random.Next(-30, 31), random.Next(-30, 31));
                input.MoveTo(at);
                menu.Step();
            }
            input.Release(at);
            menu.Step(8);
            if (round % 4 == 0) input.Tilt(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
        }
        var played = SceneManager.ActiveScene!;
        var weakScene = new WeakReference(played);
        var objects = played.AllObjects().Select(o => (o.Name, new WeakReference(o))).ToList();
        GameManager.instance!.LoadScene(ToyboxGame.MainScene);
        menu.Step(5);
        return (weakScene, objects);
    }
}
