using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vorthane.Desktop.Sound;
using Vorthane.Desktop.Input;
using Vorthane.Desktop.Rendering;
using Vorthane.Engine;

namespace Vorthane.Desktop.Window;

/// <summary>
/// The native window and its loop: each turn reads the window's input, steps the engine one
/// frame, then draws it. Live play steps by the real frame time; a replayed or recorded run steps
/// by exactly 1/60 s a frame, so that it can be repeated to the same result on any machine.
/// </summary>
internal static class GameWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    private const float FixedFrame = 1f / 60f;
    /// <summary>A frame at 60 Hz; one that takes longer is a dropped frame, and the uncapped run lists it.</summary>
    private const double SlowFrameMilliseconds = 16.7;
    /// <summary>Frames of a new scene the uncapped run counts as its change: the build, the cover while it is painted, the first frames shown.</summary>
    private const int SceneChangeFrames = 30;

    private const string WidthKey = "desktopWindowWidth";
    private const string HeightKey = "desktopWindowHeight";
    private const string XKey = "desktopWindowX";
    private const string YKey = "desktopWindowY";
    private const string FullScreenKey = "desktopFullScreen";

    public static int Run(RunOptions o)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("There is no display. Run under Xvfb (xvfb-run -s \"-screen 0 1080x1920x24\" ...) or with --headless.");
            return 1;
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(x11) && !XDisplay.CanOpen())
        {
            Console.Error.WriteLine($"The display {x11} cannot be opened (no X server there, or it refused us). Run under Xvfb or with --headless.");
            return 1;
        }
        ToyboxGame.RegisterAll();
        List<InputEvent>? replay = null;
        if (o.Replay is not null && (replay = Program.LoadReplay(o.Replay)) is null) return Program.UsageError;
        // Before the game's own host: the warm-up plays a throwaway game of its own, so no toy's
        // first opening stalls a frame; the host below starts from a clean slate all the same.
        var warm = WarmUp.Run();

        EngineHost? hostRef = null;
        IInputEventSource events = replay is null ? new WindowEvents() : new ReplayEvents(replay);
        var input = new EventInput(events, () => hostRef?.ReleasePointer());
        string? problem = null;
        using var recorder = o.Record is null ? null : Program.OpenRecorder(o.Record, out problem);
        if (problem is not null) return Program.Refuse(problem);
        if (recorder is not null) input.Listener = recorder.Write;

        using var host = new EngineHost(new EngineOptions { DataDirectory = o.DataDir, AppFolder = ToyboxGame.DataFolder, Seed = o.Seed, Input = input, FirstLogLine = BuildInfo.StartLine });
        hostRef = host;
        if (warm.Failure is not null) Log.Warning($"the warm-up stopped early ({warm.Failure}); a toy's first opening may be slow");
        o.ApplyToGame();
        using var wav = o.AudioOut is null ? null : Program.OpenAudioOut(o.AudioOut);
        if (o.AudioOut is not null && wav is null) return 2;
        if (wav is not null) Audio.Mixer.AddOutput(wav);
        var shake = new ViewShake { Suppressed = () => Vorthane.UI.Motion.Reduced };
        Platform.Vibration = shake;

        NativeHeap.Configure();
        pendingIcon = AppIcon.PaintForWindow();
        var window = OpenWindow(o);
        using var device = AudioDevice.Open();
        if (device is not null) Audio.Mixer.AddOutput(device);
        // Disposed by hand below, not by using: the GPU resources must go while the window (and its
        // GL context) is still open, and once only.
        var renderer = new Renderer { PaintAhead = true };
        var meshes = new MeshPass();
        renderer.WorldPasses.Add(meshes);
        meshes.WarmUp();
        try
        {
            Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            if (!host.Start(o.Scene)) return 1;
            int code = Loop(o, host, renderer, shake, window, fixedTime: replay is not null || recorder is not null);
            return code == 0 && recorder is { Failed: true } ? Program.RecordingLost : code;
        }
        finally
        {
            if (o.Size is null) window.Save();
            meshes.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(RunOptions o, EngineHost host, Renderer renderer, ViewShake shake, WindowPlacement window, bool fixedTime)
    {
        int frames = 0;
        long firstDrawn = 0;
        TimeSpan coldStart = default;
        TimeSpan worst = default;
        int worstFrame = 0;
        var slow = new List<(int Frame, double Milliseconds, string Scene, int InScene)>();
        Scene? shownScene = null;
        int sceneFrame = 0;
        // Each scene change's worst frame: the one that builds the scene and the ones that bring it up.
        var changes = new List<(string Scene, double Milliseconds)>();
        while (!Raylib.WindowShouldClose() && !Platform.QuitRequested)
        {
            ApplyIconWhenPainted();
            window.HandleKeys();
            window.Track();
            Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

            float dt = fixedTime || frames == 0 ? FixedFrame : Raylib.GetFrameTime();
            long frameStart = Stopwatch.GetTimestamp();
            host.Step(dt);
            if (host.Scene != shownScene)
            {
                (shownScene, sceneFrame) = (host.Scene, frames);
                if (frames > 0) changes.Add((host.Scene?.Name ?? "", 0));
            }

            bool last = o.Frames is { } limit && frames + 1 >= limit;
            Raylib.BeginDrawing();
            renderer.Shake = shake.Update(dt, Screen.Height);
            DrawGuarded(renderer, host.Scene, whole: last && o.Screenshot is not null);
            if (last && o.Screenshot is not null) SaveScreenshot(o.Screenshot);
            // The frame's own work, stepping and drawing, without the wait for the screen.
            var cost = Stopwatch.GetElapsedTime(frameStart);
            Raylib.EndDrawing();
            if (frames > 0 && cost > worst) (worst, worstFrame) = (cost, frames);
            if (changes.Count > 0 && frames - sceneFrame < SceneChangeFrames && sceneFrame > 0)
                changes[^1] = (changes[^1].Scene, Math.Max(changes[^1].Milliseconds, cost.TotalMilliseconds));
            if (o.Uncapped && frames > 0 && cost.TotalMilliseconds > SlowFrameMilliseconds) slow.Add((frames, cost.TotalMilliseconds, host.Scene?.Name ?? "", frames - sceneFrame));
            if (frames++ == 0)
            {
                firstDrawn = Stopwatch.GetTimestamp();
                coldStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            }
            if (last) break;
        }
        if (o.Uncapped)
        {
            double seconds = Stopwatch.GetElapsedTime(firstDrawn).TotalSeconds;
            double fps = frames > 1 && seconds > 0 ? (frames - 1) / seconds : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fps: {fps:0.0} over {frames} frames at {Screen.Width}x{Screen.Height}; first frame drawn {coldStart.TotalMilliseconds:0} ms after start; worst later frame {worst.TotalMilliseconds:0.0} ms (frame {worstFrame}); frames over {SlowFrameMilliseconds} ms: {slow.Count}{(slow.Count > 0 ? " (" : "")}{string.Join(", ", slow.Select(f => $"{f.Frame} {f.Scene}+{f.InScene} {f.Milliseconds:0.0}"))}{(slow.Count > 0 ? ")" : "")}"));
            if (changes.Count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"scene changes, the worst of each one's first {SceneChangeFrames} frames in ms: {string.Join(", ", changes.Select(c => $"{c.Scene} {c.Milliseconds:0.0}"))}"));
        }
        return 0;
    }

    private static Task<byte[][]>? pendingIcon;

    /// <summary>
    /// The icon is painted on another thread while the window opens and the first frames are
    /// drawn, and handed to the window (which only its own thread may touch) once it is ready.
    /// </summary>
    private static void ApplyIconWhenPainted()
    {
        if (pendingIcon is not { IsCompleted: true } task) return;
        pendingIcon = null;
        if (task.IsCompletedSuccessfully) AppIcon.ApplyToWindow(task.Result);
        else Log.Warning($"the window icon could not be painted: {task.Exception?.GetBaseException().Message}");
    }

    private static string? lastDrawError;

    /// <summary>
    /// A fault in drawing must not take the game down with it: the frame is shown as far as it
    /// got, and the error is logged once rather than sixty times a second.
    /// </summary>
    private static void DrawGuarded(Renderer renderer, Scene? scene, bool whole)
    {
        try { renderer.Draw(scene, whole); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Raylib.EndScissorMode();
            Raylib.EndBlendMode();
            var message = $"drawing the frame failed: {ex.GetType().Name}: {ex.Message}";
            if (message != lastDrawError) Log.Error($"{message}\n{ex.StackTrace}");
            lastDrawError = message;
        }
    }

    /// <summary>Reads the frame just drawn (before it is shown, while it is still in the back buffer) and writes it as a PNG.</summary>
    private static unsafe void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        if (Program.OutputFileProblem(full) is { } problem)
        {
            Log.Error($"could not write the screenshot {full}: {problem}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) Log.Error($"could not write the screenshot {full}");
            else Log.Info($"screenshot saved to {full}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static WindowPlacement OpenWindow(RunOptions o)
    {
        var placement = WindowPlacement.FromPreferences(o.Size);
        // One sample a pixel: the meshes, the only shapes whose edges need more, are smoothed in a
        // buffer of their own (MeshPass). A multisampled window would pay four samples for every
        // pixel of every frame, which a software GL driver holds in the process and draws slowly.
        var flags = ConfigFlags.ResizableWindow;
        if (!o.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(placement.Width, placement.Height, ToyboxGame.WindowTitle);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key, not the window's close
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(o.Uncapped ? 0 : 60);
        placement.Apply();
        return placement;
    }

    /// <summary>The window's size, place and full-screen state, kept in the preferences between runs.</summary>
    private sealed class WindowPlacement
    {
        public int Width = DefaultWidth, Height = DefaultHeight;
        private int x = int.MinValue, y = int.MinValue;
        private bool fullScreen;
        private bool firstRun;

        public static WindowPlacement FromPreferences((int Width, int Height)? size)
        {
            var p = new WindowPlacement();
            if (size is { } s)
            {
                (p.Width, p.Height) = s;
                return p;
            }
            p.firstRun = !Preferences.HasKey(WidthKey) || !Preferences.HasKey(HeightKey);
            p.Width = Math.Clamp(Preferences.GetInt(WidthKey, DefaultWidth), 270, 16384);
            p.Height = Math.Clamp(Preferences.GetInt(HeightKey, DefaultHeight), 480, 16384);
            if (Preferences.HasKey(XKey) && Preferences.HasKey(YKey))
            {
                p.x = Preferences.GetInt(XKey);
                p.y = Preferences.GetInt(YKey);
            }
            p.fullScreen = Preferences.GetInt(FullScreenKey) == 1;
            return p;
        }

        public void Apply()
        {
            if (firstRun) FitFirstWindow();
            if (x != int.MinValue && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
            if (fullScreen) Raylib.ToggleBorderlessWindowed();
        }

        /// <summary>
        /// The first window follows the monitor: as large as the display's scaling asks (a phone's
        /// size in points, not in pixels, on a high-density screen), but never taller than most of
        /// the monitor, and centred on it. Later runs keep what the player chose.
        /// </summary>
        private void FitFirstWindow()
        {
            int monitor = Raylib.GetCurrentMonitor();
            int monitorW = Raylib.GetMonitorWidth(monitor), monitorH = Raylib.GetMonitorHeight(monitor);
            if (monitorW <= 0 || monitorH <= 0) return;
            float scale = Math.Clamp(Raylib.GetWindowScaleDPI().Y, 1f, 4f);
            float height = MathF.Min(DefaultHeight * scale, monitorH * 0.85f);
            int h = Math.Max(480, (int)height), w = Math.Max(270, h * DefaultWidth / DefaultHeight);
            if (w == Width && h == Height) return;
            (Width, Height) = (w, h);
            Raylib.SetWindowSize(w, h);
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (monitorW - w) / 2, (int)origin.Y + (monitorH - h) / 2);
        }

        // A window restored onto a monitor that is no longer there could never be found again.
        private static bool OnSomeMonitor(int px, int py)
        {
            for (int m = 0; m < Raylib.GetMonitorCount(); m++)
            {
                var origin = Raylib.GetMonitorPosition(m);
                int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
                if (px + 40 >= origin.X && px + 40 < origin.X + w && py + 10 >= origin.Y && py + 10 < origin.Y + h) return true;
            }
            return false;
        }

        private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

        /// <summary>F11 and Alt+Enter toggle full screen; the window keeps those keys to itself.</summary>
        public void HandleKeys()
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
                Raylib.ToggleBorderlessWindowed();
        }

        /// <summary>Remembers the windowed size and place (not the full-screen ones) as the player leaves them.</summary>
        public void Track()
        {
            fullScreen = IsFullScreen;
            if (fullScreen) return;
            Width = Raylib.GetScreenWidth();
            Height = Raylib.GetScreenHeight();
            var pos = Raylib.GetWindowPosition();
            x = (int)pos.X;
            y = (int)pos.Y;
        }

        public void Save()
        {
            Preferences.SetInt(WidthKey, Width);
            Preferences.SetInt(HeightKey, Height);
            if (x != int.MinValue)
            {
                Preferences.SetInt(XKey, x);
                Preferences.SetInt(YKey, y);
            }
            Preferences.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        }
    }
}
