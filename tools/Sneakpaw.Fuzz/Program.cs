using System.Diagnostics;
using System.Globalization;
using Sneakpaw.Engine;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Tools.Fuzz;

// A plain mutating fuzzer over every loader of the game (see README, "Fuzzing").
//   --seconds S      time budget for the whole run, shared by the targets (default 60)
//   --inputs N       inputs per target (default: until the time is up)
//   --target NAME    only this target (repeatable)
//   --seed N         seed of the mutations (default 1); a run is replayed from its seed
//   --out DIR        where crashing and hanging inputs are written (default: a temporary folder)
//   --content DIR    the content folder the corpora are seeded from (default: the shipped one)
// Fails (exit code 1) on any crash, any input over --max-input-ms (1000), or a peak memory
// (resident) over --max-memory-mb (256).

var opt = Options.Parse(args);
if (opt == null) return 2;
var content = opt.Content ?? GameContent.FindFolder(new RuntimeOptions()) ?? throw new DirectoryNotFoundException("no content folder found; pass --content DIR");
Directory.CreateDirectory(opt.Out);

// Replay files (--record / --replay) join here as one more target once they exist: seed it from
// content/solutions and load each input the way --replay does.
var makers = new (string Name, Func<FuzzTarget> Make)[]
{
    ("save-json", () => new SaveTarget(binary: false)),
    ("save-bin", () => new SaveTarget(binary: true)),
    ("prefs", () => new PrefsTarget()),
    ("catalogue", () => new CatalogueTarget(content)),
    ("ads-settings", () => new AdSettingsTarget()),
    ("remote-config", () => new RemoteConfigTarget()),
    ("level-yaml", () => new LevelTarget(content)),
    ("prefab-yaml", () => new PrefabTarget(content)),
    ("command-line", () => new CommandLineTarget(content)),
    ("replay", () => new ReplayTarget(content)),
    ("localization", () => new LocalizationTarget(content)),
    ("notifications", () => new NotificationsTarget()),
    ("playlist", () => new PlaylistTarget(content)),
    ("level-file", () => new LevelFileTarget(content)),
    ("editor-draft", () => new EditorDraftTarget()),
};
var chosen = makers.Where(m => opt.Targets.Count == 0 || opt.Targets.Contains(m.Name)).ToList();
if (chosen.Count == 0) { Console.Error.WriteLine($"fuzz: no such target; targets are {string.Join(", ", makers.Select(m => m.Name))}"); return 2; }

var watch = new Watchdog(opt.MaxInputMs, opt.MaxMemoryMb, opt.Out);
watch.Start();
long totalInputs = 0, totalCrashes = 0, totalHangs = 0, totalBroken = 0;
double slowestMs = 0;
var runClock = Stopwatch.StartNew();
for (int t = 0; t < chosen.Count; t++)
{
    var (name, make) = chosen[t];
    double budget = opt.Seconds is double s ? (s - runClock.Elapsed.TotalSeconds) / (chosen.Count - t) : double.PositiveInfinity;
    using var target = make();
    var rng = new Rng((ulong)opt.Seed * 7919UL + (ulong)t);
    var mutator = new Mutator(rng, target.Dictionary, target.MaxLength);
    var corpus = new List<byte[]>(target.Seeds);
    var outcomes = new HashSet<string>(StringComparer.Ordinal);
    long inputs = 0, crashes = 0, hangs = 0, broken = 0;
    double slowest = 0;
    var clock = Stopwatch.StartNew();
    while ((opt.Inputs is not long max || inputs < max) && clock.Elapsed.TotalSeconds < budget && crashes + broken < 10)
    {
        var input = inputs < target.Seeds.Count ? target.Seeds[(int)inputs] : mutator.Mutate(corpus[rng.Below(corpus.Count)], corpus);
        inputs++;
        watch.Begin(name, input);
        long t0 = Stopwatch.GetTimestamp();
        string outcome;
        try { outcome = target.Run(input); }
        catch (InvariantBroken e)
        {
            broken++;
            outcome = "broken";
            Report(opt.Out, name, "broken", inputs, input, e.Message);
        }
        catch (Exception e)
        {
            crashes++;
            outcome = "crash";
            Report(opt.Out, name, "crash", inputs, input, e.ToString());
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        watch.End();
        if (ms > slowest) slowest = ms;
        if (ms > opt.MaxInputMs)
        {
            hangs++;
            Report(opt.Out, name, "slow", inputs, input, $"{ms:F0} ms");
        }
        // Inputs that end in a new way are kept to mutate further: a cheap stand-in for coverage.
        // The corpus stays small (past its size a new input replaces an old one, seeds kept), so
        // the harness's own memory does not mask the loaders'.
        if (outcomes.Count < 100_000 && outcomes.Add(outcome))
        {
            if (corpus.Count < 1000) corpus.Add(input);
            else corpus[target.Seeds.Count + rng.Below(corpus.Count - target.Seeds.Count)] = input;
        }
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"fuzz {name}: {inputs} inputs, {outcomes.Count} outcomes, {crashes} crashes, {broken} broken promises, {hangs} over {opt.MaxInputMs} ms, slowest {slowest:F1} ms, {clock.Elapsed.TotalSeconds:F1} s, peak memory so far {watch.PeakMb} MB"));
    totalInputs += inputs; totalCrashes += crashes; totalHangs += hangs; totalBroken += broken;
    slowestMs = Math.Max(slowestMs, slowest);
}
watch.Stop();
bool passed = totalCrashes == 0 && totalHangs == 0 && totalBroken == 0 && watch.PeakMb <= opt.MaxMemoryMb;
var where = passed ? "" : $"; inputs in {opt.Out}";
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"fuzz: {(passed ? "passed" : "FAILED")}: {chosen.Count} loaders, {totalInputs} inputs, {totalCrashes} crashes, {totalBroken} broken promises, {totalHangs} over {opt.MaxInputMs} ms (slowest {slowestMs:F1} ms), peak memory {watch.PeakMb} MB of {opt.MaxMemoryMb}, {runClock.Elapsed.TotalSeconds:F0} s{where}"));
return passed ? 0 : 1;

static void Report(string dir, string target, string kind, long n, byte[] input, string detail)
{
    var file = Path.Combine(dir, $"{kind}-{target}-{n}.bin");
    File.WriteAllBytes(file, input);
    var first = detail.Split('\n').Take(4);
    Console.WriteLine($"fuzz {target}: {kind} on input {n} ({input.Length} bytes, kept as {file}): {string.Join(" | ", first).Trim()}");
}

/// <summary>
/// Watches from another thread: an input running past the limit is a hang (reported with its
/// bytes, then the run ends, since the input cannot be stopped), and the resident memory's peak
/// is sampled from the kernel's own high-water mark.
/// </summary>
internal sealed class Watchdog(double maxInputMs, int maxMemoryMb, string outDir)
{
    private readonly object _lock = new();
    private Thread? _running;
    private volatile bool _stop;
    private string _target = "";
    private byte[] _input = [];
    private long _startedAt;

    public int PeakMb { get; private set; }

    public void Start()
    {
        _running = new Thread(Loop) { IsBackground = true, Name = "fuzz watchdog" };
        _running.Start();
    }

    public void Stop()
    {
        _stop = true;
        _running?.Join();
        PeakMb = Math.Max(PeakMb, ReadPeakMb());
    }

    public void Begin(string target, byte[] input)
    {
        lock (_lock) { _target = target; _input = input; _startedAt = Stopwatch.GetTimestamp(); }
    }

    public void End()
    {
        lock (_lock) _startedAt = 0;
    }

    private void Loop()
    {
        while (!_stop)
        {
            Thread.Sleep(50);
            PeakMb = Math.Max(PeakMb, ReadPeakMb());
            lock (_lock)
            {
                if (_startedAt != 0 && Stopwatch.GetElapsedTime(_startedAt).TotalMilliseconds > Math.Max(5 * maxInputMs, 5000))
                {
                    var file = Path.Combine(outDir, $"hang-{_target}.bin");
                    File.WriteAllBytes(file, _input);
                    Console.WriteLine($"fuzz {_target}: hang: an input ({_input.Length} bytes, kept as {file}) ran past {Math.Max(5 * maxInputMs, 5000):F0} ms");
                    Console.WriteLine($"fuzz: FAILED: a hang in {_target}");
                    Environment.Exit(1);
                }
            }
            if (PeakMb > 4 * maxMemoryMb)
            {
                Console.WriteLine($"fuzz: FAILED: memory passed {PeakMb} MB");
                Environment.Exit(1);
            }
        }
    }

    /// <summary>VmHWM of /proc/self/status: the most resident memory this process has had, in MB.</summary>
    private static int ReadPeakMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return (int)(long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024);
        }
        catch (IOException) { }
        return (int)(Environment.WorkingSet >> 20);
    }
}

internal sealed class Options
{
    public double? Seconds { get; private set; } = 60;
    public long? Inputs { get; private set; }
    public List<string> Targets { get; } = new();
    public int Seed { get; private set; } = 1;
    public string Out { get; private set; } = Path.Combine(Path.GetTempPath(), "sneakpaw-fuzz-out");
    public string? Content { get; private set; }
    public double MaxInputMs { get; private set; } = 1000;
    public int MaxMemoryMb { get; private set; } = 256;

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        bool inputsGiven = false, secondsGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            var v = CultureInfo.InvariantCulture;
            switch (args[i])
            {
                case "--seconds": o.Seconds = double.Parse(Next() ?? "", v); secondsGiven = true; break;
                case "--inputs": o.Inputs = long.Parse(Next() ?? "", v); inputsGiven = true; break;
                case "--target": o.Targets.Add(Next() ?? ""); break;
                case "--seed": o.Seed = int.Parse(Next() ?? "", v); break;
                case "--out": o.Out = Next() ?? o.Out; break;
                case "--content": o.Content = Next(); break;
                case "--max-input-ms": o.MaxInputMs = double.Parse(Next() ?? "", v); break;
                case "--max-memory-mb": o.MaxMemoryMb = int.Parse(Next() ?? "", v); break;
                default:
                    Console.Error.WriteLine($"fuzz: unknown option '{args[i]}'; see the top of tools/Sneakpaw.Fuzz/Program.cs");
                    return null;
            }
        }
        // A count of inputs alone runs them all, however long it takes.
        if (inputsGiven && !secondsGiven) o.Seconds = null;
        return o;
    }
}
