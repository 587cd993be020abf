using System.Formats.Tar;
using System.IO.Compression;

namespace Pelloria.Package;

/// <summary>
/// Packs a staged folder into the archive a family downloads, keeping the programs' execute bits (a
/// .tar.gz for Linux; a .zip, with Unix modes in its entries for macOS, for the others).
/// </summary>
internal static class Archives
{
    public static void Write(string stagedFolder, string archivePath)
    {
        if (archivePath.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            WriteTarGz(stagedFolder, archivePath);
        }
        else
        {
            WriteZip(stagedFolder, archivePath);
        }
    }

    /// <summary>Every file's path in the archive, with '/' between folders.</summary>
    public static List<string> List(string archivePath)
    {
        var names = new List<string>();
        if (archivePath.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var file = File.OpenRead(archivePath);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var reader = new TarReader(gzip);
            while (reader.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                {
                    names.Add(entry.Name);
                }
            }
        }
        else
        {
            using var zip = ZipFile.OpenRead(archivePath);
            names.AddRange(zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName));
        }
        return names;
    }

    private static void WriteTarGz(string stagedFolder, string archivePath)
    {
        using var file = File.Create(archivePath);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var writer = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var path in Files(stagedFolder))
        {
            var entry = new PaxTarEntry(TarEntryType.RegularFile, EntryName(stagedFolder, path))
            {
                Mode = File.GetUnixFileMode(path),
                ModificationTime = File.GetLastWriteTimeUtc(path),
            };
            using var data = File.OpenRead(path);
            entry.DataStream = data;
            writer.WriteEntry(entry);
        }
    }

    private static void WriteZip(string stagedFolder, string archivePath)
    {
        using var file = File.Create(archivePath);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var path in Files(stagedFolder))
        {
            var entry = zip.CreateEntryFromFile(path, EntryName(stagedFolder, path), CompressionLevel.Optimal);
            // The high half holds the Unix file type and mode, which macOS's unpacker honours; without it
            // Pelloria.app/Contents/MacOS/Pelloria would lose its execute bit.
            const int RegularFile = 0x8000;
            entry.ExternalAttributes = (RegularFile | (int)File.GetUnixFileMode(path)) << 16;
        }
    }

    // Sorted, so the same build gives the same archive.
    private static IEnumerable<string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    private static string EntryName(string folder, string path) =>
        Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
}
