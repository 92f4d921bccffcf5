using System.Diagnostics;
using System.Text;

namespace Vorthane.Desktop.Tests;

/// <summary>What a run of the game's executable left behind.</summary>
public sealed record GameRun(int ExitCode, IReadOnlyList<string> Output, string Errors)
{
    /// <summary>The game's own log lines, without the run's measuring and screenshot notes.</summary>
    public IReadOnlyList<string> GameLines => Output.Where(l => l.StartsWith('[') && !l.Contains("screenshot saved", StringComparison.Ordinal)).ToList();
}

/// <summary>Runs the desktop executable as a player would start it, in its own process with its own data directory.</summary>
public static class GameProcess
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, "Vorthane.Desktop.dll");

    public static GameRun Run(string? display, params string[] args) => RunWith(display, null, args);

    /// <summary>A run with some of the environment changed (a home folder of its own, say).</summary>
    public static GameRun RunWith(string? display, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;

        using var process = Process.Start(start)!;
        var output = new List<string>();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Generous: software GL on a loaded CI machine is slow, and a hang must still end the test.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit: {string.Join(' ', args)}\n{errors}");
        }
        process.WaitForExit();
        lock (output) return new GameRun(process.ExitCode, output.ToList(), errors.ToString());
    }

    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorthane-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
