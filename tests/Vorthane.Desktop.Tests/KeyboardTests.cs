/*
 * Starts the game as a child process on the test display, taps keys into its window with xdotool,
 * and judges the result from the game's standard output. Output capture begins before any key is
 * sent, and the log is examined only after the game has exited by itself. The game's data goes to
 * a folder that belongs to this test instance and is deleted on Dispose.
 */
using System.Diagnostics;
using System.Text;

namespace Vorthane.Desktop.Tests;

/// <summary>Real keys sent to the real window: the menu by keyboard, as a player without a mouse uses it.</summary>
[Collection(DisplayCollection.Name)]
public sealed class KeyboardTests(Display display) : IDisposable
{
    private readonly string folder = GameProcess.NewFolder();

    /// <summary>
    /// Runs one xdotool command to its end, so successive calls act in order; a command still
    /// running after 40 seconds is killed and reported as a timeout.
    /// </summary>
    private void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(File.Exists("/usr/bin/xdotool") ? "/usr/bin/xdotool" : "xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        Process? started;
        // Process.Start throws Win32Exception when the executable cannot be started, which is
        // turned into an install hint.
        try { started = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("xdotool is missing: apt-get install -y xdotool (bash .ci/run does this)", e); }
        using var p = started ?? throw new InvalidOperationException("xdotool did not start");
        if (!p.WaitForExit(TimeSpan.FromSeconds(40))) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
    }

    [Fact]
    public void Arrows_and_enter_tapped_on_the_keyboard_walk_the_menu_and_press_a_card()
    {
        var data = Path.Combine(folder, "data");
        var output = new StringBuilder();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, StandardOutputEncoding = Encoding.UTF8 };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vorthane.Desktop.dll"), "--channel", "huawei", "--size", "540x960", "--data-dir", data, "--frames", "420" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var game = Process.Start(start)!;
        // The handler runs on another thread, hence the lock; a null Data marks the end of the
        // stream, not an empty line.
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Append(e.Data).Append('\n'); };
        game.BeginOutputReadLine();
        // Standard error has no handler but is still drained, as a full pipe would block the game.
        game.BeginErrorReadLine();
        try
        {
            // With --sync the search waits until a matching window exists, so no key is sent
            // before there is one.
            Xdotool("search", "--sync", "--name", "Vorthane");
            Thread.Sleep(1500); // the menu's first frames
            // Each key goes down and up at once, between two frames: the window must still hear it.
            foreach (var key in new[] { "Down", "Right", "Return" })
            {
                Xdotool("key", key);
                Thread.Sleep(150);
            }
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game ends after its frames");
            // The timed overload can return before the last output events are handled; this one
            // waits for them too, so the log is complete.
            game.WaitForExit();
        }
        finally
        {
            // Reached with the game still running only when a step above failed or timed out.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        string log;
        lock (output) log = output.ToString();
        // Down lands on the top-left card, Right moves to the next one, Enter taps it: its video is asked for.
        Assert.Contains("Event:Gangzhu.CK", log, StringComparison.Ordinal);
        Assert.Contains("Developer init video", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Event:Zhuankuai.CK", log, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
