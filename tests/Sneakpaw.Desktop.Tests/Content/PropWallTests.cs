using System.Text.RegularExpressions;
using Sneakpaw.Engine;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop.Tests.Content;

/// <summary>Props placed where a wall stands are named, file and line, by --validate-content.</summary>
public sealed partial class PropWallTests
{
    /// <summary>
    /// Levels that still place a prop inside a wall. The list only shrinks: a level mended here
    /// must leave it, and no level may join it.
    /// </summary>
    public static readonly string[] PropsInWallsYet =
    [
        "between-the-fans",
        "bigger-cat",
        "blink-across",
        "factory-run",
        "grand-finale",
        "laser-niche",
        "live-landing",
        "patrol-and-belt",
        "portal-past-patrol",
        "shove-the-crate",
        "teleport-past-turner",
        "turntable",
    ];

    private static string Shipped() => GameContent.FindFolder(new RuntimeOptions())
        ?? throw new InvalidOperationException("shipped content not found");

    private static string Validate(string content)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(ContentValidation.Run(content, output, error) == 0, error.ToString());
        return output.ToString();
    }

    [GeneratedRegex(@"^warning: levels/([^/.]+)\.yaml:\d+: .*prop \w+ overlaps wall", RegexOptions.Multiline)]
    private static partial Regex Overlap();

    [Fact]
    public void Only_the_listed_levels_place_props_inside_walls()
    {
        var output = Validate(Shipped());
        var offenders = Overlap().Matches(output).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal).ToArray();
        Assert.True(offenders.SequenceEqual(PropsInWallsYet.Order(StringComparer.Ordinal)),
            $"props in walls in: {string.Join(", ", offenders)}; listed as such: {string.Join(", ", PropsInWallsYet)}\n{output}");
    }

    // walls.yaml: a room 9 wide (x -4.5 to 4.5) and 16 deep (z -8 to 8), one wall cell all round, and
    // two inner walls (z -1 to 0 from x -0.5 right, z 3 to 4 to x 0.5 from the left).
    [Theory]
    [InlineData("Plant", -3.8f, 7.2f, true)]   // in the far corner's wall
    [InlineData("Bin", 3.8f, -2f, true)]       // its side half into the right wall
    [InlineData("Boxes", 0f, -7.45f, true)]    // a box's edge well into the near wall
    [InlineData("Plant", -3.18f, 0f, false)]   // touching the left wall, not in it
    [InlineData("Bin", -2f, -3f, false)]       // the open floor
    public void A_prop_in_a_wall_is_named_with_its_file_and_line(string prop, float x, float z, bool overlaps)
    {
        var copy = Path.Combine(Path.GetTempPath(), "sneakpaw-props-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.EnumerateFiles(Shipped(), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(Shipped(), file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var level = Path.Combine(copy, "levels", "walls.yaml");
            var lines = File.ReadAllLines(level).ToList();
            lines.Add(FormattableString.Invariant($"  - {{ prefab: {prop}, position: [{x}, 0, {z}] }}"));
            File.WriteAllLines(level, lines);

            var output = Validate(copy);
            string expected = $"warning: levels/walls.yaml:{lines.Count}: object '{prop}': prop {prop} overlaps wall";
            if (overlaps) Assert.Contains(expected, output, StringComparison.Ordinal);
            else Assert.DoesNotContain("levels/walls.yaml", output, StringComparison.Ordinal);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }
}
