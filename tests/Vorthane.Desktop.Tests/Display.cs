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
        // The server picks a free display number itself and tells it once it takes clients
        // (-displayfd): trying numbers from here races every other server started on this machine
        // at the same moment, and a loser could end up talking to someone else's server.
        // -noreset: by default the server resets whenever its last client leaves and drops every
        // client that connects during the reset. Each game run and each in-process window is
        // often the only client, so the next window would now and then be refused (the window
        // library then dies on a null GL context) or cut off (Xlib ends the process).
        // The server outlives this process by a moment rather than dying under it: the window
        // tests run raylib in this process too, and Xlib ends a process whose server goes away.
        // A small shell keeps the server while the test process lives, then stops it.
        // A display made for one test is stopped sooner, by a stop file its disposal leaves.
        stopFile = Path.Combine(Path.GetTempPath(), $"vorthane-xvfb-{Environment.ProcessId}-{Guid.NewGuid():N}.stop");
        var script = $"/usr/bin/Xvfb -displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset & x=$!; " +
            $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null && [ ! -e '{stopFile}' ]; do sleep 0.2; done; " +
            $"kill $x 2>/dev/null; wait $x; rm -f '{stopFile}'";
        var start = new ProcessStartInfo("/bin/sh", ["-c", script])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var number = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) number.TrySetResult("");
            else if (int.TryParse(e.Data.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int _)) number.TrySetResult(e.Data.Trim());
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        // A slow machine may take several seconds to bring the server up.
        if (number.Task.Wait(TimeSpan.FromSeconds(60)) && number.Task.Result.Length > 0 && !process.HasExited)
        {
            server = process;
            Name = $":{number.Task.Result}";
            return;
        }
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
        lock (errors) throw new InvalidOperationException($"Xvfb did not start:\n{errors}");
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
