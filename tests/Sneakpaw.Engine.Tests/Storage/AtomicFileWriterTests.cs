/*
 * Exercises AtomicFileWriter on real files: whole replacement, a vanished folder, a target that
 * cannot be replaced, and the memory that repeated writes take. Each test works in a temporary
 * folder of its own name and deletes it in a finally block, which first asks whether the folder
 * exists because a test that failed early may not have made it.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Engine.Tests.Storage;

public class AtomicFileWriterTests
{
    /// <summary>
    /// Makes only the name, not the folder, so the first write through a writer here also has to
    /// create the folder.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "sneakpaw-afw-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Each_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var dir = NewFolder();
        try
        {
            var writer = new AtomicFileWriter(Path.Combine(dir, "state.json"));
            writer.Write("{\"a\": \"a long first version\"}"u8);
            // Shorter than the first version: writing over the old bytes in place would leave the
            // tail of the longer text behind.
            writer.Write("{\"b\": 2}"u8);
            Assert.Equal("{\"b\": 2}", File.ReadAllText(writer.FullPath));
            // An empty span still counts as a write: the file stays, with length 0.
            writer.Write(ReadOnlySpan<byte>.Empty);
            Assert.Equal(0, new FileInfo(writer.FullPath).Length);
            Assert.Single(Directory.GetFiles(dir));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_folder_removed_between_writes_is_made_again()
    {
        var dir = NewFolder();
        try
        {
            var writer = new AtomicFileWriter(Path.Combine(dir, "state.json"));
            writer.Write("1"u8);
            Directory.Delete(dir, true);
            writer.Write("2"u8);
            Assert.Equal("2", File.ReadAllText(writer.FullPath));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_write_that_cannot_land_throws_and_leaves_what_was_there()
    {
        var dir = NewFolder();
        try
        {
            // The target is a folder with something in it: the rename fails, nothing is lost.
            var target = Path.Combine(dir, "state.json");
            Directory.CreateDirectory(target);
            File.WriteAllText(Path.Combine(target, "keep"), "kept");
            var writer = new AtomicFileWriter(target);
            Assert.Throws<IOException>(() => writer.Write("new"u8));
            Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "keep")));
            // The temporary file, named with a leading dot and .tmp at the end, must be gone after
            // the failed rename too.
            Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Rewriting_a_file_again_and_again_allocates_only_the_file_handle()
    {
        var dir = NewFolder();
        try
        {
            var writer = new AtomicFileWriter(Path.Combine(dir, "state.json"));
            var bytes = new byte[3000];
            // Makes the folder and the file before the measuring, so their cost stays out of the
            // five measured writes.
            writer.Write(bytes);
            int n = 0;
            Assert.InRange(Allocations.SteadyStateBytes(() => { bytes[0] = (byte)n++; writer.Write(bytes); }, 5), 0, 5 * AtomicFileWriter.BytesPerWrite);
            Assert.Equal(3000, new FileInfo(writer.FullPath).Length);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
