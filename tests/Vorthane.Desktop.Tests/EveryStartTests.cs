using Vorthane.Engine;

namespace Vorthane.Desktop.Tests;

/// <summary>
/// Every scene started, played a moment and left through the executable's own start and exit
/// (not the tests' host): the log may hold no warning or error the game does not mean.
/// </summary>
public sealed class EveryStartTests : IDisposable
{
    private readonly string folder = GameProcess.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Scenes()
    {
        ToyboxGame.RegisterAll();
        var data = new TheoryData<string>();
        foreach (var name in SceneManager.SceneNames.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    /// <summary>Lines the game writes at warning or error level on purpose: the keys of the scale report their bars' heights, a slice of soap its breaking loose.</summary>
    private static bool Meant(string line) =>
        line.StartsWith("[ERROR] Y:", StringComparison.Ordinal) || line == "[ERROR] CollisionEnter";

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_start_play_and_exit_of_the_executable_writes_no_warning_the_game_does_not_mean(string scene)
    {
        var run = GameProcess.Run(null, "--headless", "--scene", scene, "--frames", "120", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, $"{scene} ends cleanly\n{run.Errors}");
        var lines = run.Output.Concat(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var unmeant = lines.Where(l => !l.StartsWith("[INFO]", StringComparison.Ordinal) && !Meant(l)).ToList();
        Assert.True(unmeant.Count == 0, $"{scene} wrote:\n{string.Join('\n', unmeant.Distinct().Take(10))}");
    }
}
