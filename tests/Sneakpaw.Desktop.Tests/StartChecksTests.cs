/*
 * Checks that a start which cannot work is refused with a single-line message, and that the host
 * turns such a refusal into exit code 2. Folder lays out the kinds of data and content folder
 * below a temporary root, the Cases table pairs them with options and a display, and the theory
 * parses them as command-line arguments before running the checks. Two further tests cover
 * headless runs and the host itself.
 */
using Sneakpaw.Desktop;

namespace Sneakpaw.Desktop.Tests;

/// <summary>A run that cannot work ends at the start with one line and exit code 2.</summary>
public sealed class StartChecksTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each table row and each fact, so no case sees
    /// folders left by another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("sneakpaw-start-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name)
    {
        var path = Path.Combine(_root, name);
        // Names without a case, such as "fresh" and "missing", only yield a path; nothing is
        // created there, so the checks meet a folder that does not exist yet.
        switch (name)
        {
            case "file": File.WriteAllText(path, "not a folder"); break;
            // The parent of the returned path is a plain file, so a directory cannot be created
            // there.
            case "under-a-file": File.WriteAllText(Path.Combine(_root, "f"), ""); path = Path.Combine(_root, "f", "data"); break;
            case "no-levels": Directory.CreateDirectory(Path.Combine(path, "prefabs")); break;
            case "two-levels":
                Directory.CreateDirectory(Path.Combine(path, "levels"));
                File.WriteAllText(Path.Combine(path, "levels", "Level_1.yaml"), "objects: []\n");
                File.WriteAllText(Path.Combine(path, "levels", "Level_2.yaml"), "objects: []\n");
                break;
        }
        return path;
    }

    /// <summary>
    /// Levels count from zero: with two level files, --level 1 still passes and --level 2 is
    /// refused.
    /// </summary>
    public static TheoryData<string, string?, string?, int?, string?, string?> Cases => new()
    {
        // what, --data-dir, --content, --level, DISPLAY, expected fragment (null: the run starts)
        { "a writable data folder and a display", "fresh", null, null, ":0", null },
        { "data folder is a file", "file", null, null, ":0", "is a file, not a folder" },
        { "data folder cannot be made", "under-a-file", null, null, ":0", "cannot be written" },
        { "content without levels", "fresh", "no-levels", null, ":0", "has no levels" },
        { "content that does not exist", "fresh", "missing", null, ":0", "does not exist" },
        { "the last level", "fresh", "two-levels", 1, ":0", null },
        { "past the last level", "fresh", "two-levels", 2, ":0", "--level 2 is past the last level: there are 2 (0 to 1)" },
        { "no display", "fresh", null, null, null, "no display (DISPLAY and WAYLAND_DISPLAY are not set); run with --headless, or under a virtual screen" },
        { "a display with no server", "fresh", null, null, ":9876", "the display :9876 cannot be reached; run with --headless" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_doomed_start_is_one_clear_line(string what, string? dataDir, string? content, int? level, string? display, string? expected)
    {
        var args = new List<string>();
        var data = Folder(dataDir!);
        args.AddRange(["--data-dir", data]);
        if (content != null) args.AddRange(["--content", Folder(content)]);
        if (level != null) args.AddRange(["--level", level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var options = CommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        // ":0" stands for a display that is there.
        string? Env(string name) => name == "DISPLAY" ? display : null;
        // The ":0" rows call the folder and content checks directly, the first problem winning, so
        // they do not depend on the machine having a display. Other rows take the full check with
        // a fake environment where every variable but DISPLAY reads as null.
        var problem = display == ":0"
            ? StartChecks.DataFolderProblem(data, true) ?? StartChecks.ContentProblem(options)
            : StartChecks.Problem(options, data, environment: Env);
        if (expected == null) Assert.True(problem == null, $"{what}: {problem}");
        else
        {
            Assert.True(problem != null && problem.Contains(expected, StringComparison.Ordinal), $"{what}: {problem}");
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Fact]
    public void Headless_needs_no_display()
    {
        var options = CommandLine.Parse(["--headless"], out _)!;
        Assert.Null(StartChecks.Problem(options, Folder("fresh"), environment: _ => null));
    }

    [Fact]
    public void The_host_ends_with_exit_code_2_and_keeps_nothing_in_a_file_named_as_the_data_folder()
    {
        var file = Folder("file");
        var options = CommandLine.Parse(["--data-dir", file, "--headless", "--frames", "2"], out _)!;
        Assert.Equal(2, GameHost.Run(options));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
