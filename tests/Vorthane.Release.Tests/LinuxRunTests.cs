/*
 * Runs the packaged Linux game and its installer as real processes and judges them by exit code,
 * output and what they leave behind. Each test calls Unpack first, which fills a temporary folder
 * of its own, and Dispose deletes that folder afterwards. Run waits for a program and returns its
 * code and text; Start, on which Run is built, hands back the live process for the test that must
 * look at the window while the game is open. Tests that open a window pass the name of the shared
 * display, and the rest pass null and get none.
 */
using System.Diagnostics;
using System.Text;
using SkiaSharp;
using Vorthane.Desktop.Window;

namespace Vorthane.Release.Tests;

/// <summary>
/// The Linux archive as a player gets it: unpacked with tar into an empty folder and started
/// there, on a machine whose .NET is out of reach (no dotnet on the PATH, no DOTNET_ROOT).
/// </summary>
[Collection(ReleaseCollection.Name)]
public class LinuxRunTests(ReleaseBuilds builds, Vorthane.Desktop.Tests.Display display) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// folder and no files carry over.
    /// </summary>
    private readonly string place = Path.Combine(Path.GetTempPath(), "vorthane-release-run", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Extracts the archive and returns the game's folder inside it. The build's exit code is
    /// checked first, so a failed release shows its log and not a puzzling tar error.
    /// </summary>
    private string Unpack()
    {
        var target = Target.Find("linux-x64");
        Assert.True(builds.ExitCode == 0, "the release command failed:\n" + builds.Log);
        Directory.CreateDirectory(place);
        var tar = Run("tar", ["-xzf", builds.ArchivePath(target), "-C", place], place, null);
        Assert.True(tar.Code == 0, tar.Output);
        return Path.Combine(place, target.FolderName(builds.Version));
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output and error mixed, in
    /// the order the lines arrived.
    /// </summary>
    private static (int Code, string Output) Run(string file, IEnumerable<string> args, string workingDirectory, string? displayName)
    {
        var (process, output) = Start(file, args, workingDirectory, displayName);
        using (process)
        {
            if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                // Takes the children down too, so a hung game leaves nothing running on the shared
                // display.
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{file} did not exit\n{output}");
            }
            // The wait with a time limit can return before the last output lines are delivered;
            // the one without a limit also waits for both streams to end. Without it the text
            // could be cut short.
            process.WaitForExit();
            lock (output) return (process.ExitCode, output.ToString());
        }
    }

    /// <summary>Starts a program as a player's machine would: without .NET on the PATH or any DOTNET_ variable.</summary>
    private static (Process Process, StringBuilder Output) Start(string file, IEnumerable<string> args, string workingDirectory, string? displayName)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // ToList copies the names first, because the loop removes entries from the collection
        // being read.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        start.Environment["PATH"] = "/usr/bin:/bin";
        // Set after the DOTNET_ variables are removed, or the loop would delete it again. A build
        // that still looked for an installed runtime is pointed at a folder that does not exist.
        start.Environment["DOTNET_ROOT"] = "/nonexistent";
        // With no Wayland session on offer the window has to open on the X display, where xwininfo
        // and xprop can find it.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (displayName is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = displayName;
        // Makes Mesa render on the processor, so the window tests need no graphics card.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var process = Process.Start(start)!;
        var output = new StringBuilder();
        // The two handlers run on other threads and share one builder, hence the lock; a null line
        // only marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        // Both streams are drained while the program runs; a full pipe that nobody reads would
        // block it.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output);
    }

    /// <summary>
    /// The version line must come before any other output, from either stream, as the two are
    /// merged. After it, no line may start with an error tag or mention an exception, even if the
    /// exit code was zero.
    /// </summary>
    private void AssertStartedCleanly(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith($"[INFO] 解压玩具箱 · Vorthane Toybox {builds.Version} on linux-x64 (", lines[0]);
        Assert.DoesNotContain(lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_unpacked_build_runs_600_frames_headless_without_a_dotnet_install()
    {
        var game = Unpack();
        // The data folder lies under the test's own folder, so the run starts without saved state
        // and Dispose clears it away.
        var run = Run(Path.Combine(game, "Vorthane.Desktop"), ["--headless", "--frames", "600", "--data-dir", Path.Combine(place, "data")], place, null);
        Assert.True(run.Code == 0, run.Output);
        AssertStartedCleanly(run.Output);
        Assert.Contains("今天时间:", run.Output); // the menu's daily check ran: the game got past its start
        Assert.Contains($"Vorthane Toybox {builds.Version} on linux-x64 (", File.ReadLines(Path.Combine(place, "data", "log.txt")).First());
    }

    [Theory]
    [InlineData("主场景")]
    [InlineData("撞珠子")]
    [InlineData("切肥皂")]
    public void The_unpacked_build_opens_a_window_and_draws_the_scene(string scene)
    {
        var game = Unpack();
        var shot = Path.Combine(place, "shot.png");
        var run = Run(Path.Combine(game, "Vorthane.Desktop"),
            ["--scene", scene, "--frames", "90", "--size", "540x960", "--screenshot", shot, "--data-dir", Path.Combine(place, "data")], place, display.Name);
        Assert.True(run.Code == 0, run.Output);
        AssertStartedCleanly(run.Output);

        // Decode returns null for a file it cannot read, which the next line catches.
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A drawn frame, not a cleared one: flat-shaded 3D has few colours, an empty frame one or two.
        var colours = new HashSet<SKColor>();
        // Every twelfth pixel each way gives 45 × 80 = 3600 samples, enough to tell a scene from a
        // blank frame without reading the whole picture.
        for (int y = 0; y < image.Height; y += 12)
            for (int x = 0; x < image.Width; x += 12)
                colours.Add(image.GetPixel(x, y));
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours in the frame of {scene}");
    }

    [Fact]
    public void The_installer_puts_a_valid_entry_the_icons_and_a_link_to_the_game_in_the_players_home()
    {
        var game = Unpack();
        var home = Path.Combine(place, "home");
        Directory.CreateDirectory(home);
        // Goes through env to replace HOME for this one call, so the installer writes into the
        // test's folder and not the real home. XDG_DATA_HOME is overridden as well, or a value
        // from the surrounding session could lead the files away from .local/share, where they are
        // looked for below.
        var install = Run("/usr/bin/env", ["HOME=" + home, "XDG_DATA_HOME=", "sh", Path.Combine(game, Layout.InstallScript)], place, null);
        Assert.True(install.Code == 0, install.Output);

        var data = Path.Combine(home, ".local", "share");
        var entry = Path.Combine(data, "applications", Layout.DesktopEntryName);
        var lines = File.ReadAllLines(entry);
        // The shipped entry names a bare command; the installed one must hold the full path of the
        // unpacked game.
        Assert.Contains($"Exec={game}/Vorthane.Desktop", lines);
        Assert.Contains($"Icon={AppIcon.Name}", lines);
        foreach (var size in Icons.LinuxSizes)
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", AppIcon.Name + ".png")), $"no {size}-pixel icon installed");
        var link = new FileInfo(Path.Combine(home, ".local", "bin", AppIcon.Name));
        // LinkTarget is the path as stored in the link, so a relative link to the same file would
        // fail.
        Assert.Equal(Path.Combine(game, "Vorthane.Desktop"), link.LinkTarget);

        // The desktops' own checker takes both the shipped entry and the installed one.
        foreach (var file in (string[])[Path.Combine(game, Layout.DesktopEntryName), entry])
        {
            var check = Run("desktop-file-validate", [file], place, null);
            // The checker can print warnings and still exit with zero, so its output must be empty
            // too.
            Assert.True(check.Code == 0 && check.Output.Trim().Length == 0, check.Output);
        }
    }

    [Fact]
    public void The_window_carries_the_painted_icon_in_every_size()
    {
        var game = Unpack();
        // Uses Start because the window must stay open while it is questioned; 1200 frames leave
        // time for that, and the finally block ends the game early.
        var (process, output) = Start(Path.Combine(game, "Vorthane.Desktop"), ["--frames", "1200", "--size", "540x960", "--data-dir", Path.Combine(place, "data")], place, display.Name);
        using (process)
        {
            try
            {
                // The window system keeps the icons as cardinals: width, height, then one ARGB value a pixel, for each size.
                uint[]? icon = null;
                var until = DateTime.UtcNow.AddSeconds(60);
                // The window and its icon appear some time after the start, so poll until the icon
                // is there, a minute has passed or the game has quit.
                while (icon is null && DateTime.UtcNow < until && !process.HasExited)
                {
                    Thread.Sleep(200);
                    var window = WindowId(display.Name);
                    if (window is null) continue;
                    // The length limit is set high so that xprop does not cut the list short, and
                    // the 32c format prints each value as an unsigned decimal number.
                    var prop = Run("xprop", ["-len", "16000000", "-id", window, "-notype", "32c", "_NET_WM_ICON"], place, display.Name).Output;
                    int eq = prop.IndexOf('=', StringComparison.Ordinal);
                    // While the property is not set, xprop's answer has no equals sign; icon stays
                    // null and the loop tries again.
                    if (eq > 0) icon = prop[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToArray();
                }
                Assert.True(icon is not null, "the window never got an icon\n" + output);

                int at = 0;
                // The sizes must come in the order of WindowSizes, since each block is found by
                // stepping over the one before: a 16-pixel icon takes 2 + 256 = 258 values.
                foreach (var size in AppIcon.WindowSizes)
                {
                    Assert.Equal([(uint)size, (uint)size], icon.AsSpan(at, 2).ToArray());
                    var rgba = AppIcon.Rgba(size);
                    for (int i = 0; i < size * size; i++)
                    {
                        // The painted bytes come as red, green, blue, alpha, and the window's
                        // value has alpha on top: 11 22 33 FF becomes FF112233.
                        uint expected = (uint)rgba[i * 4 + 3] << 24 | (uint)rgba[i * 4] << 16 | (uint)rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2];
                        if (icon[at + 2 + i] != expected) Assert.Fail($"pixel {i} of the {size}-pixel icon is {icon[at + 2 + i]:X8}, painted {expected:X8}");
                    }
                    at += 2 + size * size;
                }
                // Nothing may follow the last icon, so a size missing from WindowSizes is noticed.
                Assert.Equal(icon.Length, at);
            }
            finally
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                // Waits until the killed game is really gone, so that it no longer writes into the
                // folder Dispose is about to delete.
                process.WaitForExit();
            }
        }
    }

    /// <summary>The id of the game's top-level window on the display, found by its title.</summary>
    private static string? WindowId(string displayName)
    {
        var tree = Run("xwininfo", ["-root", "-tree"], "/", displayName).Output;
        var line = tree.Split('\n').FirstOrDefault(l => l.Contains("Vorthane Toybox", StringComparison.Ordinal));
        // A window's line in the tree starts, after its indent, with the id, so the first word is
        // what xprop takes. The result is null until a window with that title exists.
        return line?.Trim().Split(' ')[0];
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a leftover or locked folder must not fail a test that
        // passed. A folder that was never created raises an IOException as well and is passed
        // over.
        try { Directory.Delete(place, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
