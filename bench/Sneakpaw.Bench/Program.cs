using BenchmarkDotNet.Running;
using Sneakpaw.Bench.Replay;

// `replays` times warm headless replays with a stopwatch (a replay is too long for the harness's
// many invocations); everything else goes to the benchmark harness.
if (args.Length > 0 && args[0] == "replays") return ReplaySpeed.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(ReplaySpeed).Assembly).Run(args);
return 0;
