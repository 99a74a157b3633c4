using System.Text.Json.Serialization;

namespace Sneakpaw.Game.Save;

/// <summary>Compiled JSON contract of the save record: public fields, compact, in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(SaveFileData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
