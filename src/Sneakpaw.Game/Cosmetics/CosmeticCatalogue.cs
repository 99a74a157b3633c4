/*
 * Turns the catalogue JSON into Skin and Trail objects, all or nothing: the first problem throws
 * and no partial list comes back. Load reads the bytes and hands them to Parse, which walks the
 * list once and sends each entry by its "kind" to MakeSkin or MakeTrail. Those reject unknown
 * fields first, then read the rest through String, Enum and Colour, passing along the text that
 * opens each error message. No state is kept between calls, and Fallback needs no file; falling
 * back to it after a failure is the caller's decision.
 */
using System.Globalization;
using System.Text.Json;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// Reads the authored catalogue (content/cosmetics/catalogue.json): an ordered list of skins and
/// trails. The order is the stored meaning of ownership and selection, so entries are only ever
/// appended. Every problem names the file, the entry and the field.
/// </summary>
public static class CosmeticCatalogue
{
    public const string RelativePath = "cosmetics/catalogue.json";

    /// <summary>
    /// Spells out the same location as RelativePath with the platform's separator, so the two must
    /// change together.
    /// </summary>
    public static string PathIn(string contentFolder) => Path.Combine(contentFolder, "cosmetics", "catalogue.json");

    /// <summary>The entries of the file at <paramref name="path"/>, icons made; a <see cref="FormatException"/> naming what is wrong otherwise.</summary>
    public static List<Cosmetic> Load(string path)
    {
        byte[] bytes;
        // A null result becomes a FileNotFoundException, which is an IOException, so the catch
        // below turns it into the same FormatException as a failed read.
        try { bytes = Sneakpaw.Engine.Storage.DataFile.ReadBounded(path, Sneakpaw.Engine.Storage.DataFile.MaxContentJsonBytes, followLinks: true) ?? throw new FileNotFoundException("no such file", path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: could not be read ({e.Message})", e);
        }
        return Parse(bytes, path);
    }

    public static List<Cosmetic> Parse(ReadOnlySpan<byte> json, string source)
    {
        JsonDocument doc;
        // Invalid UTF-8 is reported here with its byte, before any text is read out of the document.
        try { doc = Sneakpaw.Engine.Storage.JsonBytes.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON ({e.Message})", e); }
        // The elements read from the document die with it; the list outlives it because it holds
        // only strings, numbers and objects built from them.
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("cosmetics", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{source}: expected an object with a \"cosmetics\" list");
            var result = new List<Cosmetic>();
            // Skins and trails share one set because both register their icon under "icon:" plus
            // the name. Case counts: "Skin_A" and "skin_a" are two names.
            var names = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var where = $"{source}: cosmetics[{i}]";
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected an object");
                var name = String(e, "name", where);
                where = $"{source}: cosmetics[{i}] \"{Q(name)}\"";
                if (!names.Add(name)) throw new FormatException($"{where}: the name is used twice");
                var kind = String(e, "kind", where);
                Cosmetic c = kind switch
                {
                    "skin" => MakeSkin(e, name, where),
                    "trail" => MakeTrail(e, name, where),
                    _ => throw new FormatException($"{where}: field \"kind\" is \"{Q(kind)}\", not \"skin\" or \"trail\""),
                };
                // The position in this list is the ownership slot, while the selected indexes
                // count skins or trails alone. In skin, trail, skin, the third entry has slot 2
                // but skin index 1.
                result.Add(c);
                i++;
            }
            if (result.Count < 2 || result[0] is not Skin || result[1] is not Trail)
                throw new FormatException($"{source}: the catalogue must begin with the default skin and then the default trail (a new player owns the first two entries)");
            return result;
        }
    }

    private static Skin MakeSkin(JsonElement e, string name, string where)
    {
        // A new field must be added here as well as read below, or entries that use it are
        // refused.
        Check(e, where, "name", "kind", "type", "body", "accent", "pattern");
        var type = String(e, "type", where) switch
        {
            "normal" => Skin.Types.Normal,
            "premium" => Skin.Types.Premium,
            var t => throw new FormatException($"{where}: field \"type\" is \"{Q(t)}\", not \"normal\" or \"premium\""),
        };
        var pattern = Enum<SkinPattern>(e, "pattern", where);
        var look = new SkinLook(Colour(e, "body", where), Colour(e, "accent", where), pattern);
        return Skin.Make(name, type, look);
    }

    private static Trail MakeTrail(JsonElement e, string name, string where)
    {
        Check(e, where, "name", "kind", "ribbon", "particles", "width", "style");
        // Zero fails and 2 passes; a number too large for a float cannot get past the upper bound.
        if (!e.TryGetProperty("width", out var w) || w.ValueKind != JsonValueKind.Number || !w.TryGetSingle(out var width) || !(width > 0f && width <= 2f))
            throw new FormatException($"{where}: field \"width\" must be a number above 0 and at most 2");
        var look = new TrailLook(Colour(e, "ribbon", where), Colour(e, "particles", where), width, Enum<TrailStyle>(e, "style", where));
        // Skin.Make draws its own icon, but a trail gets one only here; CosmeticTextures skips an
        // entry whose sprite is null.
        return new Trail { name = name, look = look, sprite = CosmeticIcon.ForTrail(name, look) };
    }

    private static void Check(JsonElement e, string where, params string[] known)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) throw new FormatException($"{where}: unknown field \"{Q(p.Name)}\"");
    }

    /// <summary>
    /// The text is returned untrimmed, so " skin" is not "skin" to the callers' comparisons.
    /// </summary>
    private static string String(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out var v)) throw new FormatException($"{where}: field \"{field}\" is missing");
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw new FormatException($"{where}: field \"{field}\" must be a non-empty text");
        return v.GetString()!;
    }

    private static T Enum<T>(JsonElement e, string field, string where) where T : struct, System.Enum
    {
        var text = String(e, field, where);
        // TryParse also takes numbers: "3" would become Tuxedo without the digit test, and
        // IsDefined stops "-1". Reading text[0] cannot fail because String refuses empty text.
        if (System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value) && !char.IsDigit(text[0])) return value;
        throw new FormatException($"{where}: field \"{field}\" is \"{Q(text)}\", not one of {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
    }

    private static uint Colour(JsonElement e, string field, string where)
    {
        var text = String(e, field, where);
        // The length test refuses "#FFF" and eight-digit forms. "#F2A65A" gives 0xF2A65A, which
        // ToColor splits into 242, 166 and 90.
        if (text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)) return rgb;
        throw new FormatException($"{where}: field \"{field}\" is \"{Q(text)}\", not a colour like \"#F2A65A\"");
    }

    /// <summary>Quoted input kept short, so a hostile file cannot make a huge message.</summary>
    private static string Q(string text) => text.Length > 40 ? text[..40] + "…" : text;

    /// <summary>The smallest catalogue a game can run with, used when the authored one cannot be read.</summary>
    public static List<Cosmetic> Fallback()
    {
        // Keeps the skin-then-trail order Parse demands, so ownership slots 0 and 1 still fit.
        // Each call makes new objects, and CosmeticObject matches by reference.
        var skin = Skin.Make("Skin_Default", Skin.Types.Normal, SkinLook.Default);
        var trail = new Trail { name = "Trail_Default", look = TrailLook.Default, sprite = CosmeticIcon.ForTrail("Trail_Default", TrailLook.Default) };
        return [skin, trail];
    }
}
