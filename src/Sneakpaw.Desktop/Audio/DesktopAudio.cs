using Sneakpaw.Engine;
using Sneakpaw.Engine.Audio;

namespace Sneakpaw.Desktop.Audio;

/// <summary>
/// The program's sound: the software mixer installed as the runtime's sound back end, playing to
/// the audio device (in the window) and writing to a WAV file (--audio-out), either or both. A
/// headless run without --audio-out keeps the silent recording back end and makes no samples.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly DeviceStreamSink? _device;
    private readonly WavFileSink? _file;

    private DesktopAudio(SoftwareMixer mixer, DeviceStreamSink? device, WavFileSink? file)
    {
        Mixer = mixer;
        _device = device;
        _file = file;
    }

    public SoftwareMixer Mixer { get; }
    public WavFileSink? File => _file;

    /// <summary>A mixer whose sounds come from <paramref name="contentFolder"/> (tests and the benchmark use it bare).</summary>
    public static SoftwareMixer CreateMixer(string? contentFolder, Engine.Storage.EngineLog log)
        => new(CreateSource(contentFolder, log), log);

    /// <summary>Makes the samples of each sound as the game does: its WAV file, or its recipe.</summary>
    public static SoundSampleSource CreateSource(string? contentFolder, Engine.Storage.EngineLog log)
        => new SoundSamples(contentFolder, log).Make;

    /// <summary>
    /// Installs the mixer on <paramref name="runtime"/> when there is somewhere for its output to go;
    /// null (nothing installed) for a headless run that writes no WAV. Throws IOException and
    /// UnauthorizedAccessException when <paramref name="audioOut"/> cannot be created.
    /// </summary>
    public static DesktopAudio? Open(GameRuntime runtime, string? contentFolder, bool device, string? audioOut)
    {
        if (!device && audioOut == null) return null;
        var file = audioOut != null ? new WavFileSink(audioOut) : null;
        var sink = device ? DeviceStreamSink.TryOpen(runtime.Log) : null;
        var mixer = CreateMixer(contentFolder, runtime.Log);
        if (sink != null) mixer.AddSink(sink);
        if (file != null) mixer.AddSink(file);
        SoundManager.Install(runtime, new SoundManager(mixer));
        return new DesktopAudio(mixer, sink, file);
    }

    /// <summary>Finishes the WAV file (it appears under its name only now) and closes the device.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _device?.Dispose();
    }
}
