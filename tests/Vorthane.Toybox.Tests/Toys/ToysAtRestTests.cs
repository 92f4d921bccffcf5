using Vorthane.Engine;
using Vorthane.Toybox.Tests.Soak;

namespace Vorthane.Toybox.Tests.Toys;

/// <summary>
/// A toy nobody touches, once it has come to rest, sets no transform frame after frame. A world
/// whose bodies all rest leaves its step to the physics library alone only while code moves
/// nothing, and the in-game bar, a level's dot or a highlight that follows a resting body, set
/// to where it already is every frame, would keep every step a whole one.
/// </summary>
public class ToysAtRestTests
{
    [Theory]
    [MemberData(nameof(LeftScenes.Toys), MemberType = typeof(LeftScenes))]
    public void A_toy_left_alone_sets_no_transform_once_it_has_come_to_rest(string scene)
    {
        using var game = new HeadlessGame(scene, width: 540, height: 960);
        game.Step(1200);
        var before = Versions();
        game.Step(60);
        var after = Versions();
        var moved = before.Where(b => after.TryGetValue(b.Key, out int v) && v != b.Value).Select(b => b.Key.Name).Distinct().Take(8).ToList();
        Assert.True(moved.Count == 0, $"{scene} at rest still sets: {string.Join(", ", moved)}");
    }

    private static Dictionary<SceneObject, int> Versions() =>
        SceneManager.ActiveScene!.AllObjects().ToDictionary(o => o, o => o.Transform.Version);
}
