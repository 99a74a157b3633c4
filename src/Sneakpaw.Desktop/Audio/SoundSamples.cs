using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Desktop.Audio;

/// <summary>
/// Where the mixer's samples of a sound come from: its WAV file in content/sounds/, an engine
/// recipe, or one of the desktop's synthesis recipes (rendered as a WAV in memory and read back).
/// </summary>
internal sealed class SoundSamples(string? contentFolder, EngineLog log)
{
    private readonly string? _soundFolder = contentFolder == null ? null : Path.Combine(contentFolder, SoundFile.SoundsFolder);

    public float[]? Make(SoundDefinition d)
    {
        if (d.File != null) return FromFile(d);
        if (d.Recipe is { } r && EffectRecipes.Makes(r)) return EffectRecipes.Render(d);
        return WavReader.Read(SoundSynth.Wav(d), out _);
    }

    private float[]? FromFile(SoundDefinition d)
    {
        if (_soundFolder == null) return null;
        byte[]? bytes;
        try { bytes = DataFile.ReadBounded(Path.Combine(_soundFolder, d.File!), DataFile.MaxContentFileBytes, followLinks: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Sound '{d.Name}': {SoundFile.SoundsFolder}/{d.File} could not be read ({e.Message}); it stays silent");
            return null;
        }
        if (bytes == null)
        {
            log.Warning($"Sound '{d.Name}': {SoundFile.SoundsFolder}/{d.File} is missing; it stays silent");
            return null;
        }
        var samples = WavReader.Read(bytes, out var why);
        if (samples == null) log.Warning($"Sound '{d.Name}': {SoundFile.SoundsFolder}/{d.File} is not a playable WAV ({why}); it stays silent");
        return samples;
    }
}
