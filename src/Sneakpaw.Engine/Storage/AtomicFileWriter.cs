using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Replaces one file whole, again and again (a state rewritten every few seconds): the bytes go to
/// a temporary file beside the target, are flushed to disk and renamed over it, and the folder is
/// synced, so a crash leaves the old file or the new one. The temporary file has a name no one can
/// guess and is created exclusively, so a link planted under that name is refused, never written
/// through; the rename replaces a link at the target itself, never what it names. The paths are
/// worked out once: a repeated write allocates only the handle of the file it creates.
/// </summary>
public sealed class AtomicFileWriter
{
    /// <summary>Temporary files are ".NAME.RANDOM.tmp" beside NAME; what a killed game left is removed at the next start.</summary>
    public const string TempSuffix = ".tmp";
    /// <summary>
    /// What one write allocates once warm: the handle object of the temporary file (.NET makes a
    /// new one per open, and opens nothing without one), whatever the size of the bytes.
    /// </summary>
    public const int BytesPerWrite = 64;
    private readonly string _path, _directory, _name;
    private readonly FolderSync _folder;
    private string _temp;

    public AtomicFileWriter(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = Path.GetFullPath(path);
        _directory = Path.GetDirectoryName(_path)!;
        _name = Path.GetFileName(_path);
        _folder = new FolderSync(_directory);
        _temp = NewTempName();
    }

    public string FullPath => _path;

    /// <summary>Replaces the file with <paramref name="bytes"/>; a failure throws <see cref="IOException"/> and leaves the old file.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        var handle = CreateTemp();
        bool written = false;
        try
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
            written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle.Dispose();
            Discard();
            throw Failure($"could not be written ({e.Message})", e);
        }
        finally
        {
            if (written) handle.Dispose();
        }
        try { File.Move(_temp, _path, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Discard();
            throw Failure($"could not replace the old one ({e.Message})", e);
        }
        _folder.Sync();
    }

    private SafeFileHandle CreateTemp()
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return File.OpenHandle(_temp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (DirectoryNotFoundException) when (attempt == 0)
            {
                // The folder went away (or was never made): made once here.
                try { Directory.CreateDirectory(_directory); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Failure($"could not be created ({e.Message})", e); }
            }
            catch (IOException) when (attempt < 3 && (Path.Exists(_temp) || new FileInfo(_temp).LinkTarget != null))
            {
                // Something sits under the temporary name (a kill mid-write, or a planted link):
                // leave it and take another name.
                _temp = NewTempName();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Failure($"could not be created ({e.Message})", e);
            }
        }
    }

    private void Discard()
    {
        try { File.Delete(_temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string NewTempName()
        => Path.Combine(_directory, "." + _name + "." + RandomNumberGenerator.GetHexString(16, lowercase: true) + TempSuffix);

    private IOException Failure(string what, Exception inner) => new($"{_path}: the new version {what}", inner);
}
