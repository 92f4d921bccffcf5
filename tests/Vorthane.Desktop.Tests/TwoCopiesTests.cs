using System.Text.Json.Nodes;
using Vorthane.Shell;

namespace Vorthane.Desktop.Tests;

/// <summary>Two copies of the game at once on one data folder, as a player with two windows has them.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TwoCopiesTests(Display display) : IDisposable
{
    private readonly string folder = GameProcess.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task What_one_copy_saves_while_the_other_runs_survives_the_others_saves()
    {
        var data = Path.Combine(folder, "data");
        var preferences = Path.Combine(data, "preferences.json");

        // Copy B: the menu in a window of a size given for this run only, so it does not keep its
        // window's place; it reads the store as it opens and saves its scroll position as it closes.
        var b = Task.Run(() => GameProcess.Run(display.Name, "--scene", ToyboxGame.MainScene, "--size", "540x960", "--data-dir", data, "--frames", "900"));
        // B has read the store once its menu's daily check has written to it.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!File.Exists(preferences) && !b.IsCompleted && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.True(File.Exists(preferences), "copy B opened its menu");

        // Copy A, meanwhile: a window that keeps its size and place as it closes.
        var a = GameProcess.Run(display.Name, "--scene", SceneInfo.TUMBLING, "--data-dir", data, "--frames", "20");
        Assert.True(a.ExitCode == 0, a.Errors);
        Assert.Contains("desktopWindowWidth", File.ReadAllText(preferences), StringComparison.Ordinal);
        Assert.False(b.IsCompleted, "copy B was still running when copy A had saved (else this test proves nothing)");

        var run = await b;
        Assert.True(run.ExitCode == 0, run.Errors);
        var saved = JsonNode.Parse(File.ReadAllText(preferences))!;
        Assert.NotNull(saved["floats"]?["scrollRectVerticPos"]); // B's own save landed
        Assert.True(saved["ints"]?["desktopWindowWidth"] is not null, $"copy A's window size was kept:\n{saved}");
        Assert.Equal(540, (int)saved["ints"]!["desktopWindowWidth"]!);
        Assert.NotNull(saved["ints"]?["desktopFullScreen"]);
    }
}
