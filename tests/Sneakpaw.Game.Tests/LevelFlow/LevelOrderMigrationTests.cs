using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Tests.Shared;
using static Sneakpaw.Game.LevelFlow.GameController;

namespace Sneakpaw.Game.Tests.LevelFlow;

/// <summary>Stored progress counts levels by position; a new order moves it once, losing and skipping nothing.</summary>
public sealed class LevelOrderMigrationTests : IDisposable
{
    private readonly EngineLog _log = new(null, echoToStandardError: false);
    private Preferences NewPrefs() => new(null, _log);

    private static readonly string?[] Numbered = ["a", "b", "c", "d", "e"];

    public static TheoryData<string, int, string[], int> Moves => new()
    {
        // Finished a, b, c; the new level x comes before d: nothing new is skipped.
        { "a new level before the resume point", 3, ["a", "c", "b", "x", "d", "e"], 3 },
        // Finished a, b, c; c moved to the front: resume at d, the first one not finished.
        { "a finished level moved up", 3, ["c", "a", "b", "d", "e"], 3 },
        // Finished a, b; c moved to the front: c first, before the finished ones.
        { "an unfinished level moved up", 2, ["c", "a", "b", "d", "e"], 0 },
        // Finished a, b; b is gone: resume at c.
        { "a finished level dropped", 2, ["a", "c", "d", "e"], 1 },
        // Three levels into the loop past e, every level finished: three into the new loop.
        { "inside the loop", 8, ["e", "d", "c", "b", "a"], 8 },
        { "a fresh start", 0, ["e", "a"], 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_player_resumes_at_the_first_level_they_have_not_finished(string what, int last, string[] current, int expected)
    {
        var prefs = NewPrefs();
        prefs.SetInt(IOKey_LastLevelIndex, last);
        prefs.SetInt(IOKey_MaxUnlockedLevelIndex, last);
        LevelOrderMigration.Run(prefs, current, Numbered);
        Assert.True(prefs.GetInt(IOKey_LastLevelIndex) == expected, $"{what}: {prefs.GetInt(IOKey_LastLevelIndex)}");
        Assert.Equal(expected, prefs.GetInt(IOKey_MaxUnlockedLevelIndex));
    }

    [Fact]
    public void Best_times_follow_their_level_the_loop_is_drawn_again_and_a_second_start_changes_nothing()
    {
        var prefs = NewPrefs();
        prefs.SetInt(IOKey_LastLevelIndex, 3);
        prefs.SetInt(IOKey_MaxUnlockedLevelIndex, 4);
        prefs.SetInt(IOKey_BestTimeMs + 1, 5000);     // b
        prefs.SetInt(IOKey_BestTimeMs + 2, 7000);     // c
        prefs.SetInt(IOKey_BestTimeMs + 3, 9000);     // d, dropped below
        prefs.SetInt(IOKey_UnseenWin + 2, 1);          // c
        prefs.SetInt(IOKey_LoopingLevelIndex + 5, 4);
        string[] current = ["a", "c", "b", "e"];

        Assert.True(LevelOrderMigration.Run(prefs, current, Numbered));
        Assert.Equal((7000, 5000, -1), (prefs.GetInt(IOKey_BestTimeMs + 1, -1), prefs.GetInt(IOKey_BestTimeMs + 2, -1), prefs.GetInt(IOKey_BestTimeMs + 3, -1)));
        Assert.False(prefs.HasKey(IOKey_LoopingLevelIndex + 5));
        Assert.Equal((1, false), (prefs.GetInt(IOKey_UnseenWin + 1, 0), prefs.HasKey(IOKey_UnseenWin + 2)));
        // Finished a, b, c: e is next; d (unlocked before, now gone) unlocks nothing more.
        Assert.Equal((3, 3), (prefs.GetInt(IOKey_LastLevelIndex), prefs.GetInt(IOKey_MaxUnlockedLevelIndex)));

        var before = prefs.Keys.ToDictionary(k => k, k => prefs.GetInt(k));
        Assert.False(LevelOrderMigration.Run(prefs, current, Numbered));
        Assert.Equal(before, prefs.Keys.ToDictionary(k => k, k => prefs.GetInt(k)));

        // A later reorder starts from the order stored with the progress, not the numbered one.
        Assert.True(LevelOrderMigration.Run(prefs, ["e", "a", "c", "b"], Numbered));
        Assert.Equal(0, prefs.GetInt(IOKey_LastLevelIndex));
        Assert.Equal(7000, prefs.GetInt(IOKey_BestTimeMs + 2, -1));
    }

    [Fact]
    public void A_fresh_player_gets_only_the_order_recorded()
    {
        var prefs = NewPrefs();
        Assert.False(LevelOrderMigration.Run(prefs, ["b", "a"], Numbered));
        Assert.False(prefs.HasKey(IOKey_LastLevelIndex));
        Assert.Equal(2, prefs.GetInt(LevelOrderMigration.IOKey_OrderSize));
    }

    /// <summary>A save made with the numbered levels, as the game stored them before ids, in the shipped order.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(14)]
    [InlineData(21)]
    [InlineData(31)]
    [InlineData(33)]
    public void A_save_from_the_numbered_order_skips_no_level_and_resumes_at_one_not_yet_won(int lastLevel)
    {
        using var h = new GameHarness(beforeLoad: rt =>
        {
            rt.Preferences.SetInt(IOKey_LastLevelIndex, lastLevel);
            rt.Preferences.SetInt(IOKey_MaxUnlockedLevelIndex, lastLevel);
        });
        var playlist = h.Runtime.GetService<ContentLibrary>()!.Playlist!;
        var finished = playlist.Former.Take(lastLevel).OfType<string>().ToHashSet();
        int now = h.Controller.SelectedLevelIndex;
        for (int p = 0; p < Math.Min(now, playlist.Count); p++)
            Assert.True(finished.Contains(playlist.Ids[p]), $"from {lastLevel}: '{playlist.Ids[p]}' was never won but is behind the player");
        if (now < playlist.Count) Assert.DoesNotContain(playlist.Ids[now], finished);
        else Assert.Equal(playlist.Count + (lastLevel - playlist.Former.Count), now);
        Assert.Equal(now, h.Controller.MaxUnlockedLevelIndex);
    }

    public void Dispose() => _log.Dispose();
}
