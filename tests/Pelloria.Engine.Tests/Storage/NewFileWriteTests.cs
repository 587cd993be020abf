/*
 * Calls AtomicFile.WriteNewFile while a rival claims the same name, and checks who is told of
 * success, whose bytes stay on disk and that no extra file is left behind. One test races two real
 * threads; the other plays the rival from the beforeReplace callback, which makes the bad moment
 * repeatable.
 */
using Pelloria.Engine.Storage;

namespace Pelloria.Engine.Tests.Storage;

/// <summary>Writing a file only under a name nobody has, when two programs want the same new name at once.</summary>
[Collection(AtomicFileHookGroup.Name)]
public sealed class NewFileWriteTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pelloria-newfile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Two_writers_of_one_new_name_at_the_same_moment_never_both_succeed()
    {
        for (var round = 0; round < 50; round++)
        {
            var path = Path.Combine(_folder, $"Cat {round}.mid");
            var results = new bool[2];
            // Both threads wait here until the other arrives, so the two calls overlap; without it
            // the first could finish before the second began.
            using var start = new Barrier(2);
            var writers = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                results[i] = AtomicFile.WriteNewFile(path, [(byte)i, 1, 2, 3]);
            })).ToArray();
            foreach (var w in writers)
            {
                w.Start();
            }
            foreach (var w in writers)
            {
                w.Join();
            }

            Assert.True(results[0] ^ results[1], $"Round {round}: both writers said they wrote, or neither did.");
            var winner = results[0] ? 0 : 1;
            // The first byte is the writer's index, so the content shows whose data landed.
            Assert.Equal([(byte)winner, 1, 2, 3], File.ReadAllBytes(path));
        }
        // The loser's temporary file is gone too.
        Assert.Equal(50, Directory.GetFiles(_folder, "*", new EnumerationOptions { AttributesToSkip = 0 }).Length);
    }

    [Fact]
    public void A_name_taken_between_the_write_and_the_rename_keeps_the_other_file()
    {
        var path = Path.Combine(_folder, "Cat.mid");

        var written = AtomicFile.WriteNewFile(path, [9, 9, 9], beforeReplace: _ => File.WriteAllBytes(path, [1, 2]));

        Assert.False(written);
        Assert.Equal([1, 2], File.ReadAllBytes(path));
        // A default EnumerationOptions skips hidden entries, which on Unix include dot-names, so a
        // leftover could go unseen without AttributesToSkip = 0.
        Assert.Single(Directory.GetFiles(_folder, "*", new EnumerationOptions { AttributesToSkip = 0 }));
    }
}
