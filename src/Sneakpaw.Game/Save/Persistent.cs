using System.Text.Json;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.Save;

/// <summary>
/// Converts the save record to and from its JSON text and the two file forms: "*.json" holds the
/// text as UTF-8, "*.bin" holds it as one string object in the [MS-NRBF] binary format. Every
/// write replaces the file whole, so a crash or a full disk leaves the previous save intact.
/// </summary>
public static class Persistent
{
    public const string binExtension = ".bin";
    public const string jsonExtension = ".json";
    public const string extensionException = "File extension must be .json or .bin.";

    /// <summary>The record as compact JSON text.</summary>
    public static string DataToJson(SaveFileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return JsonSerializer.Serialize(data, SaveJsonContext.Default.SaveFileData);
    }

    /// <summary>
    /// Null for null or empty text; otherwise the parsed record (keys the text lacks keep their
    /// defaults), or a fresh record when the text holds nothing (JSON null).
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON of the record's shape.</exception>
    public static SaveFileData? JsonToData(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        var data = JsonSerializer.Deserialize(json, SaveJsonContext.Default.SaveFileData) ?? new SaveFileData();
        // An explicit null list would break every caller that indexes it; treat it as missing.
        data.CosmeticsUnlockStatus ??= new SaveFileData().CosmeticsUnlockStatus;
        return data;
    }

    /// <summary>Replaces the file's content with <paramref name="json"/> as UTF-8, creating the folder if missing.</summary>
    public static void JsonToJsonFile(string json, string path)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(path);
        AtomicFile.WriteAllText(path, json);
    }

    /// <summary>Replaces the file with the binary form of <paramref name="json"/>, creating the folder if missing.</summary>
    public static void JsonToBinFile(string json, string path)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(path);
        AtomicFile.WriteAllBytes(path, NrbfString.Write(json));
    }

    /// <summary>The file's text, or empty text when the file does not exist.</summary>
    /// <exception cref="JsonException">The file is not UTF-8 (decoding it leniently would let the next save overwrite bytes never read).</exception>
    public static string JsonFileToJson(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return DataFile.ReadBounded(path, DataFile.MaxSaveBytes) is { } bytes ? JsonBytes.DecodeUtf8(bytes) : "";
    }

    /// <summary>
    /// The string the binary file holds; empty text when the file does not exist, is empty, is not
    /// a readable stream or holds something other than a string.
    /// </summary>
    public static string BinFileToJson(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return ReadBinFile(path, out var text, out _) ? text : "";
    }

    public static void SaveJson(SaveFileData data, string filePath) => JsonToJsonFile(DataToJson(data), filePath);

    public static void SaveBin(SaveFileData data, string filePath) => JsonToBinFile(DataToJson(data), filePath);

    public static SaveFileData? LoadJsonFile(string filePath) => JsonToData(JsonFileToJson(filePath));

    public static SaveFileData? LoadBinFile(string filePath) => JsonToData(BinFileToJson(filePath));

    /// <summary>Loads by the path's extension: ".bin" or ".json".</summary>
    /// <exception cref="ArgumentException">Any other extension.</exception>
    public static SaveFileData? LoadFile(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        var extension = Path.GetExtension(filePath);
        if (extension == binExtension) return LoadBinFile(filePath);
        if (extension == jsonExtension) return LoadJsonFile(filePath);
        throw new ArgumentException(extensionException, nameof(filePath));
    }

    /// <summary>Deletes the file if it exists.</summary>
    public static void RemoveFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        // A link is removed as the link; a folder under the name is left for the load to set aside.
        if (DataFile.Inspect(filePath, out _) is not (DataFile.Kind.Missing or DataFile.Kind.Folder)) File.Delete(filePath);
    }

    /// <summary>
    /// Reads a binary save. True with the text (empty for a missing or empty file); false with the
    /// reason when the file exists but is not a stream holding a string. I/O errors propagate.
    /// </summary>
    internal static bool ReadBinFile(string path, out string text, out string? problem)
    {
        text = "";
        problem = null;
        var bytes = DataFile.ReadBounded(path, DataFile.MaxSaveBytes);
        if (bytes == null || bytes.Length == 0) return true;
        using var stream = new MemoryStream(bytes, writable: false);
        return NrbfString.TryRead(stream, out text, out problem);
    }
}
