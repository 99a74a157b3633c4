using System.Buffers.Binary;

namespace Sneakpaw.Engine.Audio;

/// <summary>
/// Writes the mixed output as a 16-bit mono PCM WAV file. The samples go to a temporary file beside
/// the target; <see cref="Dispose"/> writes the sizes into the header and renames it into place,
/// so a run that dies half-way leaves no torn file under the asked name.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly string _path;
    private readonly string _temp;
    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[8192];
    private long _samples;
    private bool _closed;

    public WavFileSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = Path.GetFullPath(path);
        _temp = _path + ".part";
        _file = new FileStream(_temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16);
        _file.Write(new byte[HeaderBytes]);
    }

    public long SamplesWritten => _samples;
    public double Seconds => _samples / (double)AudioFormat.SampleRate;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed) throw new ObjectDisposedException(nameof(WavFileSink));
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            for (int i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), ToPcm16(samples[i]));
            _file.Write(_bytes, 0, n * 2);
            _samples += n;
            samples = samples[n..];
        }
    }

    /// <summary>A sample −1..1 as a 16-bit value; full scale is ±32767.</summary>
    public static short ToPcm16(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);

    /// <summary>Finishes the header and puts the file in place.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        long data = _samples * 2;
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], (int)Math.Min(int.MaxValue, 36 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], AudioFormat.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)Math.Min(int.MaxValue, data));
        _file.Position = 0;
        _file.Write(h);
        _file.Flush(flushToDisk: true);
        _file.Dispose();
        File.Move(_temp, _path, overwrite: true);
    }
}
