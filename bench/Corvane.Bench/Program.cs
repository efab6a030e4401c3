/*
 * Runs the benchmark that the first argument names, looked up in a table of delegates.
 */
using Corvane.Bench;

// Names are case-sensitive. The lambdas read further arguments when run, so "cars --riders" picks
// DriveFightBench over CarsBench.
var benches = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["frame-loop"] = FrameLoopBench.Run,
    ["agents"] = AgentsBench.Run,
    ["save-fuzz"] = SaveFuzzBench.Run,
    ["presentation"] = PresentationBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["kinematic"] = KinematicCharacters.Run,
    ["street"] = StreetBench.Run,
    ["spawn"] = SpawnBench.Run,
    ["bandits"] = BanditsBench.Run,
    ["cars"] = () => (args.Contains("--riders") ? DriveFightBench.Run : (Action)CarsBench.Run)(),
    ["levels"] = LevelBench.Run,
    ["soak"] = () => SoakBench.Run(args),
    ["person"] = () => PersonBench.Run(args),
};

if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Corvane.Bench <{string.Join('|', benches.Keys)}>");
    return 2;
}
// Exceptions are not caught here, so exit code 0 means the benchmark returned normally.
run();
return 0;
