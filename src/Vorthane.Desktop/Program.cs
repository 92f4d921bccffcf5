using System.CommandLine;
using System.Globalization;
using Vorthane.Desktop.Input;
using Vorthane.Desktop.Window;
using Vorthane.Engine;

namespace Vorthane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "start in that scene", DefaultValueFactory = _ => ToyboxGame.MainScene };
        var frames = new Option<int?>("--frames") { Description = "quit after N frames", CustomParser = r => WholeNumber(r, 0) };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG of the last frame before quitting" };
        var headless = new Option<bool>("--headless") { Description = "no window: step the engine only" };
        var dataDir = new Option<string?>("--data-dir") { Description = "data directory" };
        var channel = new Option<string?>("--channel") { Description = "store channel of this build" };
        var seed = new Option<int?>("--seed") { Description = "seed of the random source", CustomParser = r => WholeNumber(r, int.MinValue) };
        var replay = new Option<string?>("--replay") { Description = "feed recorded input from a JSON-lines file" };
        var record = new Option<string?>("--record") { Description = "write the session's input to a JSON-lines file" };
        var uncapped = new Option<bool>("--uncapped") { Description = "no frame cap; print frames per second at exit" };
        var size = new Option<string?>("--size") { Description = "window size for this run, WIDTHxHEIGHT (not kept)" };
        ToyboxGame.Version = BuildInfo.Version;
        var audioOut = new Option<string?>("--audio-out") { Description = "write what the game mixed to a WAV file" };
        var root = new RootCommand(ToyboxGame.WindowTitle) { scene, frames, screenshot, headless, dataDir, channel, seed, replay, record, uncapped, size, audioOut };
        root.Validators.Add(result =>
        {
            // Only options without a parser of their own are read here: asking for a value that
            // failed to parse would throw instead of reporting it.
            if (result.GetValue(size) is { } s && ParseSize(s) is null) result.AddError($"--size wants WIDTHxHEIGHT, for example 540x960, not \"{s}\"");
            if (result.GetValue(headless) && result.GetValue(screenshot) is not null) result.AddError("--screenshot needs the window; drop --headless");
        });
        root.SetAction(parse =>
        {
            var options = new RunOptions(
                parse.GetValue(scene) ?? ToyboxGame.MainScene,
                parse.GetValue(frames),
                parse.GetValue(headless),
                parse.GetValue(dataDir),
                parse.GetValue(seed))
            {
                Screenshot = parse.GetValue(screenshot),
                Channel = parse.GetValue(channel),
                Replay = parse.GetValue(replay),
                Record = parse.GetValue(record),
                Uncapped = parse.GetValue(uncapped),
                Size = parse.GetValue(size) is { } s ? ParseSize(s) : null,
                AudioOut = parse.GetValue(audioOut),
            };
            if (CheckPaths(options) is { } problem) return Refuse(problem);
            return options.Headless ? RunHeadless(options) : GameWindow.Run(options);
        });
        var parsed = root.Parse(args);
        // One line per mistake and a pointer to the help, rather than the whole help after the error.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"{string.Join("; ", parsed.Errors.Select(e => e.Message))} (--help lists the options)");
            return UsageError;
        }
        return parsed.Invoke();
    }

    /// <summary>The exit code of a command line or a path the game cannot use.</summary>
    public const int UsageError = 2;

    /// <summary>The exit code of a run that played but could not keep its recording.</summary>
    public const int RecordingLost = 3;

    internal static int Refuse(string problem)
    {
        Console.Error.WriteLine(problem);
        return UsageError;
    }

    private static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult result, int min)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        var name = result.Parent is System.CommandLine.Parsing.OptionResult o ? o.Option.Name : "the option";
        result.AddError(min == 0
            ? $"{name} wants a whole number from 0 to {int.MaxValue}, not \"{text}\""
            : $"{name} wants a whole number from {int.MinValue} to {int.MaxValue}, not \"{text}\"");
        return null;
    }

    /// <summary>
    /// What is wrong with the paths of a run, in one line, or null. Checked before anything starts,
    /// so an unusable folder or file is a message and an exit code, not a failure halfway through.
    /// </summary>
    internal static string? CheckPaths(RunOptions o)
    {
        var data = o.DataDir ?? DataDirectory.UserFolder(ToyboxGame.DataFolder);
        if (DataDirectory.Problem(data) is { } why) return $"cannot use \"{data}\" as the data directory: {why}";
        if (o.Record is not null && InputRecorder.Problem(o.Record) is { } record) return $"cannot record to \"{o.Record}\": {record}";
        if (o.Screenshot is not null && OutputFileProblem(o.Screenshot) is { } shot) return $"cannot save the screenshot to \"{o.Screenshot}\": {shot}";
        if (o.AudioOut is not null && OutputFileProblem(o.AudioOut) is { } sound) return $"cannot write the sound to \"{o.AudioOut}\": {sound}";
        return null;
    }

    /// <summary>Why a file to be written cannot be: no name, a folder, or a folder above it that cannot be made.</summary>
    internal static string? OutputFileProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file was named";
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    internal static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        return null;
    }

    /// <summary>The replay of a run, or null (with the reason on the error stream) when the file cannot be used.</summary>
    internal static List<InputEvent>? LoadReplay(string path)
    {
        try { return InputEventFile.Read(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot replay {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Opens the recording of a run, or says in one line why it cannot be opened.</summary>
    internal static InputRecorder? OpenRecorder(string path, out string? problem)
    {
        problem = null;
        try { return new InputRecorder(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot record to \"{path}\": {e.Message}";
            return null;
        }
    }

    /// <summary>The WAV file a run writes its sound to, or null (with the reason on the error stream) when it cannot be made.</summary>
    internal static WavFileOutput? OpenAudioOut(string path)
    {
        try { return new WavFileOutput(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot write the sound to {path}: {ex.Message}");
            return null;
        }
    }

    private static int RunHeadless(RunOptions o)
    {
        ToyboxGame.RegisterAll();
        List<InputEvent>? replay = null;
        if (o.Replay is not null && (replay = LoadReplay(o.Replay)) is null) return UsageError;
        EngineHost? hostRef = null;
        var input = new EventInput(new ReplayEvents(replay ?? []), () => hostRef?.ReleasePointer());
        string? problem = null;
        using var recorder = o.Record is null ? null : OpenRecorder(o.Record, out problem);
        if (problem is not null) return Refuse(problem);
        if (recorder is not null) input.Listener = recorder.Write;
        var (w, h) = o.Size ?? (1080, 1920);
        using var host = new EngineHost(new EngineOptions { DataDirectory = o.DataDir, AppFolder = ToyboxGame.DataFolder, Seed = o.Seed, Input = input, ScreenWidth = w, ScreenHeight = h, FirstLogLine = BuildInfo.StartLine });
        hostRef = host;
        o.ApplyToGame();
        using var wav = o.AudioOut is null ? null : OpenAudioOut(o.AudioOut);
        if (o.AudioOut is not null && wav is null) return 2;
        if (wav is not null) Audio.Mixer.AddOutput(wav);
        if (!host.Start(o.Scene)) return 1;
        int limit = o.Frames ?? 600;
        for (int i = 0; i < limit && !Platform.QuitRequested; i++) host.Step(1f / 60f);
        return recorder is { Failed: true } ? RecordingLost : 0;
    }
}

internal sealed record RunOptions(string Scene, int? Frames, bool Headless, string? DataDir, int? Seed)
{
    public string? Screenshot { get; init; }
    public string? Channel { get; init; }
    public string? Replay { get; init; }
    public string? Record { get; init; }
    public bool Uncapped { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public string? AudioOut { get; init; }

    /// <summary>What the command line tells the game for this run; set once the host has started, since a starting host resets the game.</summary>
    public void ApplyToGame()
    {
        if (Channel is not null) ToyboxGame.ChannelOverride = Channel;
    }
}
