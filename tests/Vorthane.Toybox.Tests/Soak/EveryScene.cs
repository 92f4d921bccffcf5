using System.Numerics;
using Vorthane.Engine;
using Vorthane.Shell;
using Vorthane.Toys;

namespace Vorthane.Toybox.Tests.Soak;

/// <summary>
/// Every scene of the game under a restless finger for a while: it must load, keep its toy, and
/// write no error or warning to the log. Catches a toy that throws on an input its own tests never tried.
/// </summary>
public class EveryScene
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string> { ToyboxGame.MainScene };
        foreach (var toy in ToyRegistry.All) data.Add(toy.SceneName);
        return data;
    }

    /// <summary>
    /// Error-level lines a toy writes on purpose: each key of the scale reports its bar's height at
    /// start, and each slice of soap reports breaking loose. On the menu, the developer's "看视频"
    /// button pressed before any toy was tapped asks for a show that nobody would hear of, and the
    /// simulated network warns that it plays nothing.
    /// </summary>
    private static bool Expected(string scene, string line) =>
        (scene == SceneInfo.MUSICAL_SCALE && line.StartsWith("Y:", StringComparison.Ordinal)) ||
        (scene == SceneInfo.CUT_SOAP && line == "CollisionEnter") ||
        (scene == ToyboxGame.MainScene && line.StartsWith("Simulated ad network: a show was asked with no listener set", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_survives_a_minute_of_random_play_without_a_warning(string scene)
    {
        using var game = new HeadlessGame(scene, seed: 3);
        var random = new Random(scene.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        Vector2 at = default;
        int hold = 0;
        for (int frame = 0; frame < 3600; frame++)
        {
            if (hold > 0)
            {
                hold--;
                at += new Vector2(random.Next(-40, 41), random.Next(-40, 41));
                at = Vector2.Clamp(at, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
                if (hold == 0) game.Input.Release(at); else game.Input.MoveTo(at);
            }
            else if (random.NextDouble() < 0.08)
            {
                // Mostly below the in-game bar, so the finger plays the toy rather than leaving it.
                at = new Vector2(random.Next(Screen.Width), random.Next(Screen.Height * 4 / 5));
                hold = 1 + random.Next(40);
                game.Input.Press(at);
            }
            if (random.NextDouble() < 0.01) game.Input.Tilt(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            game.Step();
            if (SceneManager.ActiveScene!.Name != scene) break; // a press reached a way out (a toy's door, the menu's rows)
        }
        var complaints = game.Log.Entries.Where(e => e.Level != LogLevel.Info && !Expected(scene, e.Message)).Select(e => e.Message).ToList();
        Assert.True(complaints.Count == 0, $"{scene} logged:\n{string.Join("\n", complaints.Take(5))}");
    }
}
