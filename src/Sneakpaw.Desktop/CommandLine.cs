/*
 * Turns the argument words into one CommandLine object or one error message. Parse walks the words
 * once, and each option sets its property, taking any value from the words after it through the
 * local functions Value and IntValue. The first bad option ends the walk. Only after the whole
 * line is read do CheckReplayOptions, CheckOnlyOptions and a few single tests look for options
 * that do not fit together, so the order of the options does not matter there. The properties have
 * private setters, so a caller reads settled values, where null means that the option was not
 * given.
 */
using System.Globalization;

namespace Sneakpaw.Desktop;

/// <summary>The program's options, parsed from the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Plain text that nothing ties to the switch in Parse: an option added, renamed or given
    /// another range there has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        usage: Sneakpaw.Desktop [options]
          --data-dir DIR        keep the player's data in DIR (default: the platform's, see README)
          --content DIR         read levels and prefabs from DIR (default: the shipped content)
          --dev                 development build (JSON save, debug logging)
          --level N             test mode: start at logical level N
          --frames N            quit after N frames
          --screenshot FILE     save the last frame as a PNG
          --stats               print frame time median and 99th percentile, the latency from
                                input to picture, the pacing and bytes allocated per frame, at exit
          --frame-cap FPS       cap the frame rate at 30, 60, 120, 144 or unlimited for this run
                                (default: the setting, else the display's rate with vsync)
          --frame-order ORDER   auto (the renderer chooses), immediate (poll, step, draw, swap),
                                late (swap at the next frame's start) or alternate (measuring:
                                the two take turns; --stats gives both latencies)
          --headless            run without a window
          --window WxH          open the window at W by H pixels (default 540x960)
          --fullscreen          start in borderless full screen, whatever the setting says
                                (F11 still flips it; the setting is not changed)
          --scene-scale S       draw the 3D scene at S (0.25 to 1) of the window's resolution, fixed,
                                instead of the automatic choice on software GL (measuring)
          --render-floor        measuring: frames take turns with the game, the game without its screen
                                layers and the scene as plainly as it can be drawn (unlit cubes only);
                                prints the renderer's cost against the plain one at exit
          --full-detail         measuring: round shapes at their finest however small on screen
                                (to compare pictures with the detail chosen by size)
          --no-merge            measuring: every shape drawn instanced, walls and floors too, and a
                                card's dim and drop shadows painted one over the other (to compare
                                pictures with static geometry merged and the dim in one pass)
          --validate-content    load every scene, exit non-zero on the first error
          --seed N              seed of the shared random generator
          --showcase            show the drawing showcase (the drawing benchmark) instead of the game
          --touch STROKE        scripted finger for demos: tap:X,Y@FRAME, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@FRAME
                                (540x960 layout pixels, y down; repeatable; implies --fixed-step)
          --key KEY             scripted key: NAME@FRAME (a tap) or NAME@F1-F2 (held), NAME a
                                control: Up Down Left Right Pause Back Restart Confirm FocusNext
                                FocusPrevious (repeatable; implies --fixed-step)
          --fixed-step          every frame advances exactly 1/60 s however long it took
          --record FILE         write every frame's delta and input to FILE (a replay)
          --replay FILE         play FILE back (in the window, or as fast as possible with
                                --headless); prints the outcome; exit 0 won, 3 failed, 2 bad file
          --check FILE...       play replays headless to their outcome, one line each, as fast as
                                it starts (no window, sound or pictures; one process for all the
                                files); exit 0 all won, 3 one failed, 2 one unreadable
          --trace PNG           with --replay: draw the level from above with the cat's and
                                the guards' paths
          --audio-out WAV       write the game's mixed sound to WAV (16-bit mono, 44.1 kHz), in
                                step with game time; headless too
          --why PNG             with --replay: draw the moment the cat was caught from above
                                (fans then, the sight line, the bullet or live floor, its path)
          --export-level ID FILE  write level ID (yours, else the shipped one) and its solution to FILE
          --import-level FILE   add the level of FILE to My levels if its solution wins it here;
                                exit 0 taken, 2 refused (one line says why; nothing is added)
          --replace             with --import-level: replace your level of the same id
          --help                show this text
        """;

    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public bool Dev { get; private set; }
    /// <summary>
    /// The level index, 0 or more; 0 is a real choice, so test for null and not for zero.
    /// </summary>
    public int? Level { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Stats { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>The window's size at opening, from --window WxH; null for the default.</summary>
    public (int Width, int Height)? Window { get; private set; }
    public bool Fullscreen { get; private set; }
    /// <summary>A fixed scale for the 3D scene (--scene-scale); null lets the frame cost choose.</summary>
    public float? SceneScale { get; private set; }
    /// <summary>--render-floor: frames take turns with the raw floor (and the game without screen layers); the ratio is printed at exit.</summary>
    public bool RenderFloor { get; private set; }
    /// <summary>--full-detail: round shapes drawn at their finest at every size, for comparing pictures.</summary>
    public bool FullDetail { get; private set; }
    /// <summary>--no-merge: static geometry drawn instanced like the rest and a dim's shadows painted over it, for comparing pictures.</summary>
    public bool NoMerge { get; private set; }
    /// <summary>--frame-cap: frames per second (0 unlimited) for this run; null keeps the setting.</summary>
    public int? FrameCap { get; private set; }
    /// <summary>
    /// Not nullable, unlike most options with a value: an explicit "auto" looks the same as no
    /// option at all.
    /// </summary>
    public Sneakpaw.Desktop.Window.FrameOrderMode FrameOrder { get; private set; } = Sneakpaw.Desktop.Window.FrameOrderMode.Auto;
    public bool ValidateContent { get; private set; }
    public int? Seed { get; private set; }
    public bool Showcase { get; private set; }
    /// <summary>
    /// Only noted by Parse, which goes on checking the rest: --help beside an unknown option still
    /// gives the error.
    /// </summary>
    public bool Help { get; private set; }
    public bool FixedStep { get; private set; }
    public string? Record { get; private set; }
    /// <summary>
    /// Trace and Why are refused without this, and options that would change the run are refused
    /// with it; see CheckReplayOptions.
    /// </summary>
    public string? Replay { get; private set; }
    public string? Trace { get; private set; }
    /// <summary>--audio-out: where the mixed output is written as a WAV file.</summary>
    public string? AudioOut { get; private set; }
    /// <summary>--why PNG: the picture of the moment of detection.</summary>
    public string? Why { get; private set; }
    /// <summary>--check FILE...: the replays to play headless to their outcome.</summary>
    public IReadOnlyList<string> Check => _check;
    /// <summary>
    /// Collects the files of each --check in the order given; an empty list means that no check was
    /// asked for.
    /// </summary>
    private readonly List<string> _check = new();
    /// <summary>--export-level ID FILE: the level's id and the file to write.</summary>
    public (string Id, string File)? ExportLevel { get; private set; }
    public string? ImportLevel { get; private set; }
    public bool Replace { get; private set; }
    /// <summary>
    /// Never null: Parse adds one stroke for each --touch, and IsEmpty tells the later checks
    /// whether there were any.
    /// </summary>
    internal Input.TouchScript Touches { get; } = new();
    internal Input.KeyScript Keys { get; } = new();

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in as the words are read, and handed out only if all checks pass; on an error the
        // half-filled object is dropped.
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next word as the current option's value and moves i past it, so the loop
            // does not read it as an option. A word starting with "--" is left in place: in
            // "--record --stats" the file name is reported missing and --stats is not swallowed.
            // One dash is allowed, which lets "--seed -5" through. When it returns null, i has not
            // moved.
            string? Value()
            {
                // An empty value ("" from a script's unset variable) is no value: it would name the working folder.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && !string.IsNullOrWhiteSpace(args[i + 1])) return args[++i];
                return null;
            }
            // Gives null alike for a missing value, text that is no integer, a number too large
            // for int and one below min; min itself is allowed. The caller adds the message,
            // because a local function may not touch the out parameter error.
            int? IntValue(int min)
            {
                var v = Value();
                if (v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
                return null;
            }
            // Names must match exactly, case included. When an option is repeated the last value
            // wins, but --touch, --key and --check add to what is already there.
            switch (a)
            {
                // Fail runs only when Value gave null: it sets error and returns null, so the
                // whole case stays one expression. The null stored in the property does no harm,
                // as Parse returns right after the switch.
                case "--data-dir": c.DataDir = Value() ?? Fail($"{a} needs a folder", out error); break;
                case "--content": c.ContentDir = Value() ?? Fail($"{a} needs a folder", out error); break;
                case "--screenshot": c.Screenshot = Value() ?? Fail($"{a} needs a file name", out error); break;
                // Add's result goes straight into error, so a null from it lets the parse go on
                // and a text stops it with that message.
                case "--touch": error = Value() is { } stroke ? c.Touches.Add(stroke) : $"{a} needs a stroke"; break;
                case "--key": error = Value() is { } keyScript ? c.Keys.Add(keyScript) : $"{a} needs a key"; break;
                case "--window": c.Window = WindowSize(Value()) ?? FailSize($"{a} needs a size WxH, e.g. 1080x1920 (each side 64 to 16384)", out error); break;
                case "--scene-scale": c.SceneScale = Scale(Value()) ?? FailFloat($"{a} needs a scale from 0.25 to 1", out error); break;
                // The fallback depends on null, not on zero: a cap of 0 stands for unlimited and
                // must pass.
                case "--frame-cap": c.FrameCap = Sneakpaw.Desktop.Window.FrameRate.ParseCap(Value()) ?? FailInt($"{a} needs 30, 60, 120, 144 or unlimited", out error); break;
                case "--frame-order":
                    // Enum.TryParse takes numbers as well as names, so IsDefined is needed to turn
                    // away a number that matches no mode. A missing value fails the parse and ends
                    // in the same message.
                    if (Enum.TryParse<Sneakpaw.Desktop.Window.FrameOrderMode>(Value(), ignoreCase: true, out var order) && Enum.IsDefined(order)) c.FrameOrder = order;
                    else error = $"{a} needs auto, immediate, late or alternate";
                    break;
                case "--dev": c.Dev = true; break;
                case "--stats": c.Stats = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--showcase": c.Showcase = true; break;
                case "--headless": c.Headless = true; break;
                case "--render-floor": c.RenderFloor = true; break;
                case "--full-detail": c.FullDetail = true; break;
                case "--no-merge": c.NoMerge = true; break;
                case "--validate-content": c.ValidateContent = true; break;
                case "--help" or "-h": c.Help = true; break;
                // The bounds differ by option: --level 0 is accepted, while --frames 0 is refused
                // because its minimum is 1.
                case "--level": c.Level = IntValue(0) ?? FailInt($"{a} needs a level index of 0 or more", out error); break;
                case "--frames": c.Frames = IntValue(1) ?? FailInt($"{a} needs a frame count of 1 or more", out error); break;
                // With int.MinValue as the minimum the range test always passes, so negative seeds
                // are accepted.
                case "--seed": c.Seed = IntValue(int.MinValue) ?? FailInt($"{a} needs an integer", out error); break;
                case "--fixed-step": c.FixedStep = true; break;
                case "--record": c.Record = Value() ?? Fail($"{a} needs a file name", out error); break;
                case "--replay": c.Replay = Value() ?? Fail($"{a} needs a file name", out error); break;
                case "--trace": c.Trace = Value() ?? Fail($"{a} needs a PNG file name", out error); break;
                case "--audio-out": c.AudioOut = WavName(Value()) ?? Fail($"{a} needs a file name ending in .wav", out error); break;
                case "--why": c.Why = Value() ?? Fail($"{a} needs a PNG file name", out error); break;
                case "--check":
                    // Every word up to the next option is a file, so a shell's glob can follow.
                    int before = c._check.Count;
                    while (Value() is { } file) c._check.Add(file);
                    // Compares with the count before this option, not with zero, so a second
                    // --check without files is an error even when the first one had some.
                    if (c._check.Count == before) error = $"{a} needs one or more replay files";
                    break;
                case "--export-level":
                    // The two calls run left to right, so the first word is the id and the second
                    // the file. With one word only, it is taken as the id and the option still
                    // fails.
                    if (Value() is { } exportId && Value() is { } exportFile) c.ExportLevel = (exportId, exportFile);
                    else error = $"{a} needs a level id and a file name";
                    break;
                case "--import-level": c.ImportLevel = Value() ?? Fail($"{a} needs a file name", out error); break;
                case "--replace": c.Replace = true; break;
                default: error = $"unknown option '{a}'"; break;
            }
            // Stops at the first bad option, so the message is about the leftmost mistake and
            // later words are not looked at.
            if (error != null) return null;
        }
        // From here on the tests compare options with each other, which needs the whole line:
        // "--trace a.png --replay b" is as good as the other way round. The first rule that is
        // broken gives the message.
        if (c.CheckReplayOptions() is { } why) { error = why; return null; }
        // Each of these two modes takes the place of a game, so there would be no game sound to
        // write.
        if (c.AudioOut != null && (c.ValidateContent || c.Showcase)) { error = "--audio-out writes a game's sound: leave out --validate-content and --showcase"; return null; }
        if (c.CheckOnlyOptions() is { } checkWhy) { error = checkWhy; return null; }
        // --replace only changes how an import treats a level with the same id, so alone it would
        // do nothing; it is refused and not ignored.
        if (c.Replace && c.ImportLevel == null) { error = "--replace goes with --import-level FILE"; return null; }
        if (c.ExportLevel != null && c.ImportLevel != null) { error = "--export-level and --import-level are separate runs"; return null; }
        if (c.RenderFloor && c.Headless) { error = "--render-floor measures drawing: it needs the window, leave out --headless"; return null; }
        return c;
    }

    // A check plays its files headless and alone: options of a live or drawn run have no place in it.
    private string? CheckOnlyOptions()
    {
        // Null means no objection. Without --check none of the rules below apply.
        if (_check.Count == 0) return null;
        if (Replay != null || Record != null) return "--check plays its own files: leave out --replay and --record";
        // Each file brings its own level, seed and input, and there may be several files, so one
        // value from the command line could not fit them.
        if (Level != null || Seed != null || !Touches.IsEmpty || !Keys.IsEmpty) return "--check plays each file's recorded level, seed and input: leave out --level, --seed, --touch and --key";
        // --headless is not in this list: it asks for what a check does anyway, so giving both is
        // accepted.
        if (Window != null || Fullscreen || RenderFloor || FullDetail || NoMerge || Screenshot != null || Trace != null || Showcase || Frames != null)
            return "--check runs headless to each outcome: leave out the window, drawing and frame options";
        if (AudioOut != null) return "--check plays its files unheard: leave out --audio-out (give it to a --replay of one file)";
        return null;
    }

    // A replay brings its own level, seed and input; mixing in others would play a different run.
    private string? CheckReplayOptions()
    {
        // These two come before the early return below because they are about a missing --replay;
        // after it they could never fire.
        if (Trace != null && Replay == null) return "--trace draws a replay: give --replay FILE too";
        if (Why != null && Replay == null) return "--why draws the catch of a replay: give --replay FILE too";
        // The remaining rules guard a replay's own data, so a run without one skips them.
        // --headless, --frames and --frame-cap are not refused: they do not replace the recorded
        // level, seed or input.
        if (Replay == null) return null;
        if (Record != null) return "--replay and --record do not go together (record a new run without --replay)";
        if (Level != null) return "--replay plays the level it was recorded on: leave out --level";
        if (Seed != null) return "--replay uses the seed it was recorded with: leave out --seed";
        if (!Touches.IsEmpty) return "--replay plays its recorded input: leave out --touch";
        if (!Keys.IsEmpty) return "--replay plays its recorded input: leave out --key";
        if (Showcase) return "--replay plays a level, not the showcase";
        return null;
    }

    /// <summary>
    /// Reads "1080x1920" as 1080 and 1920 by splitting at the first x, small or capital. Null
    /// stands for any fault, and Parse turns it into one message.
    /// </summary>
    private static (int, int)? WindowSize(string? text)
    {
        if (text == null) return null;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both no x at all (-1) and nothing before it (0), as in "x960".
        if (x <= 0) return null;
        // NumberStyles.None allows digits only, so signs and spaces are refused. A second x fails
        // too: "1x2x3" leaves "2x3" for the height. A number too large for int also fails here.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        // Both ends are allowed: 64x64 passes and 63x64 does not.
        return w is >= 64 and <= 16384 && h is >= 64 and <= 16384 ? (w, h) : null;
    }

    /// <summary>
    /// The ending may be in any case, so "OUT.WAV" passes; the length test refuses a bare ".wav",
    /// which has no name before the ending.
    /// </summary>
    private static string? WavName(string? text)
        => text != null && text.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && text.Length > 4 ? text : null;

    /// <summary>
    /// Uses the invariant culture, so "0.5" works on every machine and "0,5" is refused. NaN fails
    /// the range test, as it compares false with both ends.
    /// </summary>
    private static float? Scale(string? text)
        => text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v is >= 0.25f and <= 1f ? v : null;

    /// <summary>
    /// One version for each result type, because the right side of ?? must fit the property being
    /// set. They set the message through an out parameter, so Parse passes its own error on to
    /// them.
    /// </summary>
    private static float? FailFloat(string message, out string? error) { error = message; return null; }
    private static (int, int)? FailSize(string message, out string? error) { error = message; return null; }
    private static string? Fail(string message, out string? error) { error = message; return null; }
    private static int? FailInt(string message, out string? error) { error = message; return null; }
}
