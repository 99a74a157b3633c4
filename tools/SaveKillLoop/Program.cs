using Sneakpaw.Engine;
using Sneakpaw.Game.Save;

// Saves through the game's own save system until a count is reached, so that another process
// can kill it at random moments; "verify" then checks that the file left behind is whole.
//   run DIR TOTAL [--dev]   load DIR's save, then save records n+1 .. TOTAL, printing "saved n"
//   verify DIR [--dev]      "missing", "intact n", or "BROKEN why" (exit 1)

namespace Sneakpaw.Tools.SaveKillLoop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 2) return Usage();
        bool dev = args.Contains("--dev");
        var dir = Path.GetFullPath(args[1]);
        switch (args[0])
        {
            case "run" when args.Length >= 3 && int.TryParse(args[2], out var total) && total > 0:
                return Run(dir, total, dev);
            case "verify":
                return Verify(dir, dev);
            default:
                return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: SaveKillLoop run DIR TOTAL [--dev] | verify DIR [--dev]");
        return 2;
    }

    private static int Run(string dir, int total, bool dev)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { DataFolder = dir, IsDevelopmentBuild = dev, EchoLogToStandardError = false });
        // The save's static face acts on the executing runtime; this loop saves between steps.
        using var scope = runtime.Enter();
        var save = runtime.Scenes.CreateScene("Main").CreateObject("Save").AddComponent<SaveGameSystem>();
        runtime.Step(1f / 60f);
        var data = SaveGameSystem.Data!;
        int n = data.UnlockProgress;
        var stdout = Console.Out;
        stdout.WriteLine($"ready {n}");
        stdout.Flush();
        while (n < total)
        {
            Fill(data, ++n);
            SaveGameSystem.Save();
            if (save.LastSaveFailed)
            {
                stdout.WriteLine($"failed {n}");
                return 3;
            }
            // Printed only after the file was replaced: everything acknowledged must survive a kill.
            stdout.WriteLine($"saved {n}");
            stdout.Flush();
        }
        stdout.WriteLine("done");
        return 0;
    }

    private static int Verify(string dir, bool dev)
    {
        var folder = Path.Combine(dir, SaveGameSystem.subPath);
        var path = Path.Combine(folder, SaveGameSystem.fileName + (dev ? Persistent.jsonExtension : Persistent.binExtension));
        if (Directory.Exists(folder) && Directory.GetFiles(folder, "*.corrupt-*").Length > 0) return Broken("a file was set aside as corrupt");
        if (!File.Exists(path)) { Console.WriteLine("missing"); return 0; }

        var text = dev ? Persistent.JsonFileToJson(path) : Persistent.BinFileToJson(path);
        if (text.Length == 0) return Broken("no text in the file");
        SaveFileData? data;
        try { data = Persistent.JsonToData(text); }
        catch (System.Text.Json.JsonException e) { return Broken("text does not parse: " + e.Message); }
        if (data == null) return Broken("no record");
        // Complete: the text is exactly what the record writes back (every key, in order, nothing else).
        if (Persistent.DataToJson(data) != text) return Broken("text is not a complete record");
        int n = data.UnlockProgress;
        var expected = new SaveFileData();
        Fill(expected, n);
        if (Persistent.DataToJson(expected) != text) return Broken($"record {n} does not hold the values saved as {n}");
        Console.WriteLine($"intact {n}");
        return 0;
    }

    private static int Broken(string why)
    {
        Console.WriteLine("BROKEN " + why);
        return 1;
    }

    /// <summary>Every field derived from n; the list's length varies so the file grows and shrinks.</summary>
    private static void Fill(SaveFileData d, int n)
    {
        d.CosmeticsUnlockStatus.Clear();
        for (int i = 0; i < 2 + n % 40; i++) d.CosmeticsUnlockStatus.Add((i + n) % 3 == 0);
        d.SelectedSkinIndex = n % 7;
        d.SelectedTrailIndex = n % 5;
        d.LastPreviewedTrailIndex = n % 3;
        d.HasFreeSpin = n % 2 == 0;
        d.OutOfUnlockWasSent = n % 4 == 1;
        d.NextUnlockIndex = n / 7;
        d.UnlockProgress = n;
        d.ReviewWasShown = n % 6 == 5;
        d.LastTrailPickUpLevelIndex = n * 3;
        d.lastOffer = 133_000_000_000_000_000L + n * 10_000_000L;
        d.LastOfferTaken = n % 8 == 3;
        d.OfferSkinIndex = n % 11;
        d.AppWasOpenedBefore = n > 1;
    }
}
