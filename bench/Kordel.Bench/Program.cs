/*
 * Starts the benchmark named by the first argument and ends the process with the number it
 * returns, so a script can test the exit code. The chosen method gets the remaining arguments
 * without the command word, and each benchmark reads its own options from them. The match is exact
 * and case-sensitive. Three entries are named by ChildCommand constants of their classes, so the
 * word is kept in one place. No argument or an unknown one ends in Usage.
 */
using Kordel.Bench;

// One subcommand per benchmark; never part of the test run.
return args.Length == 0 ? Usage() : args[0] switch
{
    "frame" => EngineBench.Frame(args[1..]),
    "window" => WindowBench.Run(args[1..]),
    "pic-diff" => PictureDiff.Run(args[1..]),
    "solve-all" => SolverBench.SolveAll(args[1..]),
    "autoplay-soak" => AutoplayBench.Soak(args[1..]),
    "save-load" => SaveLoadBench.Run(args[1..]),
    "rope" => RopeBench.Run(args[1..]),
    "save-kill" => SaveKillBench.Run(args[1..]),
    "claim-kill" => ClaimKillBench.Run(args[1..]),
    "mode-kill" => ModeKillBench.Run(args[1..]),
    "win-path" => WinPathBench.Run(args[1..]),
    "window-memory" => WindowMemoryBench.Run(args[1..]),
    "window-memory-bare" => WindowMemoryBench.Bare(args[1..]),
    "window-memory-both" => WindowMemoryBench.Both(args[1..]),
    "window-memory-shipped" => WindowMemoryBench.Shipped(args[1..]),
    "analytics" => AnalyticsBench.Cost(args[1..]),
    "analytics-kill" => AnalyticsBench.Kill(args[1..]),
    "effects" => EffectsBench.Run(args[1..]),
    "heap" => PhysicsBench.Heap(args[1..]),
    "vehicle" => PhysicsBench.Vehicle(args[1..]),
    "startup" => HubBench.Startup(args[1..]),
    "pair" => PairBench.Run(args[1..]),
    "pair-shots" => PairShots.Run(args[1..]),
    "drive-shots" => DriveShots.Run(args[1..]),
    "size-shots" => SizeShots.Run(args[1..]),
    "drive" => DrivingBench.Frame(args[1..]),
    "drive-all" => DrivingBench.Sweep(args[1..]),
    "hub-shots" => HubBench.Shots(args[1..]),
    "garage" => GarageBench.Run(args[1..]),
    "scene-soak" => SceneSoakBench.Run(args[1..]),
    "ui-probe" => UiProbeBench.Run(args[1..]),
    "double-tap" => DoubleTapProbe.Run(args[1..]),
    "fuzz" => FuzzBench.Run(args[1..]),
    "dead-buttons" => DeadButtonProbe.Run(args[1..]),
    SaveKillBench.ChildCommand => SaveKillBench.Child(args[1..]),
    AnalyticsBench.ChildCommand => AnalyticsBench.Child(args[1..]),
    HubBench.ChildCommand => HubBench.Child(args[1..]),
    _ => Usage(),
};

// Returns a number so that it can stand as an arm of the switch above. The text goes to the error
// stream, which keeps it out of redirected results. A new command needs its entry in the switch
// and, to be listed, in this text.
static int Usage()
{
    Console.Error.WriteLine("usage: Kordel.Bench frame [objects] [frames] | window [seconds] [scenes...] | solve-all [levels.json] | save-load [iterations] | save-kill [kills] [seed] | claim-kill [kills] [seed] | mode-kill [kills] [seed] [Pair|Race|Parking|Garage...] | autoplay-soak [levels] | autoplay-soak --window [seconds] | rope [moves] [idle-frames] | win-path [runs] [frames] | window-memory [seconds] [--no-warmup] [--no-msaa] | window-memory-bare [seconds] [--no-msaa] | window-memory-both [seconds] [--runs N] [--no-msaa] | window-memory-shipped [seconds] [--runs N] | heap [bodies] [settled-steps] | vehicle [frames] | effects [frames] | startup [runs] | pair [rest-frames] [matches] | pair-shots [folder] | drive-shots [folder] | size-shots WIDTH HEIGHT [folder] | hub-shots [folder] | garage [seconds] | analytics [events] | analytics-kill [kills] [seed] | drive [frames] [level] | drive-all [levels] [first] [environment] | scene-soak [seconds] [seed] [scenes...]");
    // 2 tells a wrong call apart from the 1 that heap and vehicle return for a missed target.
    return 2;
}
