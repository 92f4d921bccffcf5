using Vorthane.Shell;

namespace Vorthane.Desktop.Tests;

/// <summary>What the executable prints: scripts read its standard output line by line.</summary>
[Collection(DisplayCollection.Name)]
public sealed class OutputTests(Display display) : IDisposable
{
    private readonly string folder = GameProcess.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_measurement_at_exit_is_a_line_of_its_own_and_never_lands_inside_a_log_line()
    {
        // The letter toy logs many info lines, which the console holds back a moment before writing.
        var run = GameProcess.Run(display.Name, "--scene", SceneInfo.FIND_LATER, "--frames", "200", "--uncapped", "--size", "540x960",
            "--data-dir", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Single(run.Output, l => l.StartsWith("fps: ", StringComparison.Ordinal));
        Assert.All(run.Output, l => Assert.True(l.StartsWith('[') || l.StartsWith("fps: ", StringComparison.Ordinal), $"a whole line: {l}"));
        Assert.DoesNotContain(run.Output, l => l.StartsWith('[') && l.Contains("fps:", StringComparison.Ordinal));
    }
}
