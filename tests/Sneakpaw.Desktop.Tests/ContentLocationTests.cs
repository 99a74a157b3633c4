/*
 * Checks how the program finds its content folder and refuses one stamped for another version.
 * Each test builds a throwaway folder under the temp path, asks ContentLocation.Resolve about it
 * and reads the returned path or the error text. The last test goes through CommandLine.Parse and
 * GameHost.Run to check the exit code.
 */
using Sneakpaw.Desktop;

namespace Sneakpaw.Desktop.Tests;

public sealed class ContentLocationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder, made in the
    /// constructor and deleted in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sneakpaw-content-" + Guid.NewGuid().ToString("N"));

    public ContentLocationTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A null stamp writes no version file. Otherwise the stamp ends in a newline, which Resolve
    /// must ignore for "0.1.0+abc" to match.
    /// </summary>
    private string MakeContent(string parent, string? stamp)
    {
        var content = Path.Combine(parent, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "layers.yaml"), "layers: []\n");
        if (stamp != null) File.WriteAllText(Path.Combine(content, ContentLocation.VersionFileName), stamp + "\n");
        return content;
    }

    [Theory]
    [InlineData(null)]          // a development build's content carries no stamp
    [InlineData("0.1.0+abc")]   // published with this very program
    public void Content_beside_the_program_is_found_wherever_the_run_starts(string? stamp)
    {
        var content = MakeContent(_dir, stamp);
        Assert.Equal(content, ContentLocation.Resolve(null, _dir, "0.1.0+abc", out var error));
        Assert.Null(error);
    }

    [Fact]
    public void Missing_content_names_the_folder_it_looked_in()
    {
        Assert.Null(ContentLocation.Resolve(null, _dir, "0.1.0", out var error));
        Assert.Contains(Path.Combine(_dir, "content"), error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Content_of_another_version_is_refused_with_both_versions(bool givenOnTheCommandLine)
    {
        var content = MakeContent(_dir, "0.0.9+old");
        var found = ContentLocation.Resolve(givenOnTheCommandLine ? content : null, _dir, "0.1.0+new", out var error);
        Assert.Null(found);
        Assert.Contains("0.0.9+old", error);
        Assert.Contains("0.1.0+new", error);
        Assert.Contains(content, error);
    }

    [Fact]
    public void A_run_with_content_of_another_version_exits_with_code_2_before_touching_the_data_folder()
    {
        var content = MakeContent(_dir, "0.0.9+old");
        var data = Path.Combine(_dir, "data");
        var o = CommandLine.Parse(["--headless", "--frames", "5", "--content", content, "--data-dir", data], out _)!;
        Assert.Equal(2, GameHost.Run(o));
        // The refusal must come before the data folder is created, so a mismatched run leaves
        // nothing behind.
        Assert.False(Directory.Exists(data));
    }
}
