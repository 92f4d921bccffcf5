/*
 * Maps the first command-line argument to one benchmark mode and hands that mode the remaining
 * arguments. The number the mode returns becomes the process's exit code. Cli.RunSelf starts this
 * same program again with a mode name in front, so the keys are also what child processes are
 * started by: renaming one means changing its callers too. Names match by ordinal comparison, so
 * "Frames" does not find "frames".
 */
using Vorthane.Bench;

// The benchmark's modes. Each is one class with a Run(args); a new mode is one more line here.
//   dotnet run -c Release --project bench/Vorthane.Bench -- MODE [arguments]
var modes = new Dictionary<string, (string Usage, Func<string[], int> Run)>(StringComparer.Ordinal)
{
    ["frames"] = ("frames SCENE [idle|played] [--seed N] [--frames N]: one scene in this process: its first seconds, then its steady state once compilation has settled", FramesMode.Run),
    ["table"] = ("table [SCENE...] [--frames N] [--out FILE]: every scene, idle and played, each in a fresh process; prints (or writes) the markdown table", TableMode.Run),
    ["physics"] = ("physics [SCENE...] [--steps N] [--copy | --sweeps-by-library]: our 2D physics step against the raw library stepping the same world in turn (or a copy of its bodies; or our own step leaving every time-of-impact test to the library), asleep and moving", PhysicsMode.Run),
    ["allocations"] = ("allocations SCENE [idle|played] [--frames N]: which types the warm frames allocate (sampled)", AllocationsMode.Run),
    ["tour-replay"] = ("tour-replay FILE [--tours N]: writes the replay of a tour of the toys from the menu; prints the frames it needs", TourMode.Run),
    ["first-touch"] = ("first-touch [SCENE...] [--runs N]: each toy opened from the menu and touched, in fresh processes: its worst frames", FirstTouchMode.Run),
    ["stones"] = ("stones [--drops N] [--finger FRAMES]: the stone pile as a player builds it, drop by drop, by stones in the tray; then what the scripted finger makes of it", StonesMode.Run),
    ["stones-profile"] = ("stones-profile [drops] [--frames N] [--drops N]: where the stone pile's frames go (the library's phases, callbacks, our step, the rest), the slowest 1 % against all", StonesProfile.Run),
    ["paths"] = ("paths [SCENE...] [--frames N] [--seed N] [--out DIR]: where each scene's bodies go under the scripted finger, bit for bit, with the info log: one fingerprint a scene", PathsMode.Run),
    ["audio"] = ("audio [frames]: what the sound costs a frame in the toys that use it most", AudioBench.Run),
    ["first-touch-one"] = ("first-touch-one SCENE: the measurement first-touch runs in each fresh process", FirstTouchMode.RunOne),
};

// The length test must come first, since args[0] would throw on an empty command line. Past this
// block, mode is known to be set because both failures return inside it.
if (args.Length == 0 || !modes.TryGetValue(args[0], out var mode))
{
    // Usage goes to standard error, which keeps it out of the standard output that RunSelf
    // captures as a mode's result.
    Console.Error.WriteLine("usage: Vorthane.Bench MODE [arguments]");
    foreach (var (_, m) in modes) Console.Error.WriteLine("  " + m.Usage);
    // Asking for nothing just lists the modes and succeeds with 0; an unknown name is an error, 2.
    return args.Length == 0 ? 0 : 2;
}
// The mode's own name is cut off: "stones --drops 20" reaches StonesMode.Run as "--drops", "20".
return mode.Run(args[1..]);
