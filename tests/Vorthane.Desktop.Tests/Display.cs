using System.Diagnostics;

namespace Vorthane.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one the session has, or an Xvfb server started for the
/// test run when there is none (as on CI). The server's screen is large enough for a 1080 × 1920
/// window.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly Process? server;

    public Display()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        if (!File.Exists("/usr/bin/Xvfb"))
            throw new InvalidOperationException("no DISPLAY and no Xvfb: apt-get install -y xvfb xauth libgl1-mesa-dri libglx-mesa0 (bash .ci/run does this)");
        for (int number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo("/usr/bin/Xvfb", $":{number} -screen 0 1280x2000x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            // The server is ready once its socket exists; a slow machine may take a few seconds.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(50);
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                server = process;
                Name = $":{number}";
                return;
            }
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display number");
    }

    /// <summary>The value of DISPLAY for the game's process.</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (server is null) return;
        try { if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<Display>
{
    public const string Name = "display";
}
