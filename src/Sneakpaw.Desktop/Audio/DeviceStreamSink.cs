using Raylib_cs;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Desktop.Audio;

/// <summary>
/// Hands the mixed output to the audio device through one Raylib stream. The mixer writes each
/// frame's samples into a ring; the device's buffers are refilled from it as they are used up
/// (whole buffers only; after a stall the device plays silence until the game catches up). Without a device nothing is opened and the
/// game is silent, said once in the log.
/// </summary>
internal sealed unsafe class DeviceStreamSink : IAudioSink, IDisposable
{
    private const int BufferFrames = 1024;
    private const int RingSamples = 1 << 14;

    private readonly float[] _ring = new float[RingSamples];
    private readonly short[] _chunk = new short[BufferFrames];
    private int _read, _count;
    private AudioStream _stream;

    private DeviceStreamSink() { }

    public bool IsOpen { get; private set; }

    /// <summary>Opens the device and its stream; null (and one log line) when there is no device to play on.</summary>
    public static DeviceStreamSink? TryOpen(EngineLog log)
    {
        // Raylib and ALSA would report a missing device in many lines of their own; the game says it in one.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            if (!AlsaQuiet.While(static () => { Raylib.InitAudioDevice(); return Raylib.IsAudioDeviceReady(); }))
            {
                log.Info("No audio device; the game runs silent");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Info("The audio device would not take a stream; the game runs silent");
                return null;
            }
            Raylib.PlayAudioStream(stream);
            return new DeviceStreamSink { _stream = stream, IsOpen = true };
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (float s in samples)
        {
            if (_count == RingSamples) { _read = (_read + 1) % RingSamples; _count--; } // too far behind: the oldest goes
            _ring[(_read + _count) % RingSamples] = s;
            _count++;
        }
        Pump();
    }

    // Only whole buffers go to the device: a frame makes about 735 samples and a buffer takes 1024,
    // so topping a buffer up with silence would click on every other frame. The device waits for
    // the next frame instead; the two buffers it plays from cover the wait.
    private void Pump()
    {
        while (_count >= BufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            for (int i = 0; i < BufferFrames; i++)
            {
                _chunk[i] = WavFileSink.ToPcm16(_ring[_read]);
                _read = (_read + 1) % RingSamples;
            }
            _count -= BufferFrames;
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
