/*
 * Checks that the sounds the game names exist in the shipped sound table, by three routes.
 * Reflection lists the string constants of SoundNames, a second reflection pass reads the marked
 * members of live components once Level_1 is loaded, and a text scan of the source rejects literal
 * names. The scan supports the first route: a name written straight into a call would not appear
 * among the constants.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Audio;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Audio;

/// <summary>Every sound the game plays by name is defined in the shipped content/sounds.yaml.</summary>
public sealed class SoundNamesTests
{
    private static string Shipped() => GameContent.FindFolder(new RuntimeOptions()) ?? throw new InvalidOperationException("shipped content not found");

    /// <summary>
    /// Asserts that the table loaded without error first, so a broken file shows up as its own
    /// error and not as a series of missing names.
    /// </summary>
    private static SoundTable ShippedSounds()
    {
        var lib = ContentLibrary.Open(Shipped(), GameContent.Assemblies);
        Assert.Null(lib.SoundError);
        return lib.Sounds;
    }

    /// <summary>
    /// IsLiteral keeps const fields and passes over static readonly ones, and the pattern drops
    /// constants that are not strings. A new constant becomes a test case with no edit here.
    /// </summary>
    public static TheoryData<string> Constants()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string s) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Constants))]
    public void Each_sound_name_of_the_code_is_defined(string name) => Assert.True(ShippedSounds().Contains(name), $"'{name}' is not in sounds.yaml");

    [Fact]
    public void Every_sound_named_by_a_component_of_the_main_scene_and_a_level_is_defined_and_playing_one_logs_nothing()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 20, "Level_1 loaded");
        var sounds = SoundManager.Of(h.Runtime).Sounds;
        Assert.True(sounds.Count > 0);
        int named = 0;
        foreach (var c in h.Runtime.Scenes.FindAll<Component>(includeInactive: true))
            foreach (var m in c.GetType().GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!m.IsDefined(typeof(SoundNameAttribute))) continue;
                var value = m switch { FieldInfo f => f.GetValue(c), PropertyInfo p => p.GetValue(c), _ => null } as string;
                // An unset name plays nothing, so it is neither looked up nor counted towards the
                // minimum below.
                if (string.IsNullOrEmpty(value)) continue;
                named++;
                Assert.True(sounds.Contains(value), $"{c.GameObject.Name}: {c.GetType().Name}.{m.Name} plays '{value}', which sounds.yaml does not define");
            }
        Assert.True(named >= 9, $"only {named} sound names found");     // the level flow's feedback players at least
        LevelRoutes.Win(h, 0);                                     // the start, steering and win sounds play
        Assert.DoesNotContain(h.Runtime.Log.Lines, l => l.Contains("is not defined in sounds.yaml", StringComparison.Ordinal));
    }

    [Fact]
    public void No_code_plays_a_sound_by_a_literal_name()
    {
        var src = Path.Combine(Shipped(), "..", "src");
        // Matches a quote right after the opening bracket, so .Play("x") is caught while
        // .Play(SoundNames.Win) passes.
        var literal = new Regex(@"\.(Play|StopAll)\(\s*""", RegexOptions.CultureInvariant);
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj also holds .cs files, which are not hand-written source.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (literal.IsMatch(lines[i])) offenders.Add($"{Path.GetRelativePath(src, file)}:{i + 1}");
        }
        Assert.Empty(offenders);
    }
}
