/*
 * Checks AtomicFile.Write when the content comes from a callback that writes to a stream. One test
 * makes the callback throw part-way, with and without an older file in place, and the other lets
 * it finish after many small writes. Both then list the folder, hidden entries included, to see
 * that nothing but the target remains.
 */
using Pelloria.Engine.Storage;

namespace Pelloria.Engine.Tests.Storage;

/// <summary>A big file written in pieces (a song becoming sound) appears whole or not at all.</summary>
[Collection(AtomicFileHookGroup.Name)]
public sealed class StreamedAtomicWriteTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-streamed-").FullName;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_that_fails_half_way_leaves_the_old_file_or_none_and_no_pieces(bool oldFileThere)
    {
        var path = Path.Combine(_folder, "Song.wav");
        if (oldFileThere)
        {
            File.WriteAllText(path, "last week's sound");
        }

        var failure = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            // A full mebibyte goes out before the exception, so there is real partial data to
            // clean up.
            stream.Write(new byte[1 << 20]);
            throw new InvalidOperationException("the piano stopped");
        }));

        // The callback's own exception must reach the caller unwrapped.
        Assert.Equal("the piano stopped", failure.Message);
        Assert.Equal(oldFileThere ? ["Song.wav"] : [], Directory.GetFiles(_folder, "*", new EnumerationOptions { AttributesToSkip = 0 }).Select(Path.GetFileName));
        if (oldFileThere)
        {
            Assert.Equal("last week's sound", File.ReadAllText(path));
        }
    }

    [Fact]
    public void A_write_in_many_pieces_replaces_the_old_file_with_all_of_them()
    {
        var path = Path.Combine(_folder, "Song.wav");
        File.WriteAllText(path, "last week's sound");

        AtomicFile.Write(path, stream =>
        {
            for (var i = 0; i < 300; i++)
            {
                stream.Write(new byte[4096]);
                // The cast wraps at 256, so the last piece ends in 299 - 256 = 43. With this
                // marker a piece is 4097 bytes, and 300 of them make 1,229,100.
                stream.WriteByte((byte)i);
            }
        });

        var bytes = File.ReadAllBytes(path);
        Assert.Equal(300 * 4097, bytes.Length);
        Assert.Equal(299 & 0xFF, bytes[^1]);
        Assert.Single(Directory.GetFiles(_folder, "*", new EnumerationOptions { AttributesToSkip = 0 }));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
