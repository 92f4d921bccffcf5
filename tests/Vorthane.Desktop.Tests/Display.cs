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
    private readonly bool ownServer;
    private readonly string? stopFile;

    public Display() : this(1280, 2000, ownServer: false) { }

    /// <summary>A display of a given screen size; with <paramref name="ownServer"/> always a fresh Xvfb, even beside a real display.</summary>
    internal Display(int width, int height, bool ownServer)
    {
        this.ownServer = ownServer;
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!ownServer && !string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        if (!File.Exists("/usr/bin/Xvfb"))
            throw new InvalidOperationException("no DISPLAY and no Xvfb: apt-get install -y xvfb xauth libgl1-mesa-dri libglx-mesa0 (bash .ci/run does this)");
        for (int number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            // The server outlives this process by a moment rather than dying under it: the window
            // tests run raylib in this process too, and Xlib ends a process whose server goes away.
            // A small shell keeps the server while the test process lives, then stops it.
            // A display made for one test is stopped sooner, by a stop file its disposal leaves.
            stopFile = Path.Combine(Path.GetTempPath(), $"vorthane-xvfb-{Environment.ProcessId}-{number}.stop");
            File.Delete(stopFile);
            var script = $"/usr/bin/Xvfb :{number} -screen 0 {width}x{height}x24 -nolisten tcp >/dev/null 2>&1 & x=$!; echo $x; " +
                $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null && [ ! -e '{stopFile}' ]; do sleep 0.2; done; " +
                $"kill $x 2>/dev/null; wait $x; rm -f '{stopFile}'";
            var start = new ProcessStartInfo("/bin/sh", ["-c", script])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            int.TryParse(process.StandardOutput.ReadLine(), out int serverPid); // the shell says nothing more
            // The server is ready once its socket exists; a slow machine may take a few seconds.
            // Another test process may have taken the same number a moment before: then the lock
            // names its server, ours has failed, and that display would vanish when its owner ends.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until && !process.HasExited && !(File.Exists($"/tmp/.X11-unix/X{number}") && LockHolder(number) != 0)) Thread.Sleep(50);
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{number}") && LockHolder(number) == serverPid)
            {
                server = process;
                Name = $":{number}";
                return;
            }
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display number");
    }

    /// <summary>The process id an X server wrote in its display's lock file, or 0.</summary>
    private static int LockHolder(int number)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out int pid) ? pid : 0; }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    /// <summary>The value of DISPLAY for the game's process.</summary>
    public string Name { get; }

    /// <summary>
    /// The shared server stops by itself once the test process has gone; a server made for one
    /// test stops now.
    /// </summary>
    public void Dispose()
    {
        if (server is null) return;
        if (ownServer && stopFile is not null)
        {
            File.WriteAllText(stopFile, "");
            server.WaitForExit(10_000);
        }
        server.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<Display>
{
    public const string Name = "display";
}
