using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Pelloria.Package;

/// <summary>
/// Makes the .deb for a staged Linux folder: the program and its runtime in /usr/lib/pelloria, a
/// `pelloria` command in /usr/bin, and the launcher, AppStream metadata and icons where the desktop
/// looks for them. Built by dpkg-deb with root as every file's owner, so no root or fakeroot is needed.
/// </summary>
internal static partial class DebianPackage
{
    public const string Name = "pelloria";

    public const string Maintainer = "The Pelloria team <team@pelloria.org>";

    /// <summary>Where the program, its runtime and its assets go.</summary>
    public const string ProgramFolder = "usr/lib/" + Name;

    // Every ICU a supported Debian or Ubuntu ships (the runtime finds whichever is installed); the newest first.
    private const string Icu = "libicu76 | libicu74 | libicu72 | libicu71 | libicu70";

    public static string FileName(Target target, string version) => $"{Name}_{version}_{Architecture(target)}.deb";

    public static string Architecture(Target target) => target.Rid switch
    {
        "linux-x64" => "amd64",
        "linux-arm64" => "arm64",
        _ => throw new ArgumentException($"{target.Rid} has no Debian package.", nameof(target)),
    };

    /// <summary>Lays out the package's tree under <paramref name="root"/> from the staged folder and packs it.</summary>
    public static void Build(Target target, string version, string staged, string root, string debPath)
    {
        var program = Path.Combine(root, ProgramFolder);
        foreach (var path in Directory.EnumerateFiles(staged, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(staged, path);
            // The launcher, metadata and icons go to the system's own folders; the menu-entry script is
            // for the unpacked archive only.
            if (relative.StartsWith("share" + Path.DirectorySeparatorChar, StringComparison.Ordinal) || relative == "install-menu-entry.sh")
            {
                continue;
            }
            Copy(path, Path.Combine(program, relative));
        }
        var share = Path.Combine(root, "usr", "share");
        foreach (var path in Directory.EnumerateFiles(Path.Combine(staged, "share"), "*", SearchOption.AllDirectories))
        {
            Copy(path, Path.Combine(share, Path.GetRelativePath(Path.Combine(staged, "share"), path)));
        }
        var desktop = Path.Combine(share, "applications", Staging.AppId + ".desktop");
        File.WriteAllText(desktop, Launcher(File.ReadAllText(desktop)));

        var bin = Directory.CreateDirectory(Path.Combine(root, "usr", "bin")).FullName;
        File.CreateSymbolicLink(Path.Combine(bin, Name), "../lib/" + Name + "/" + target.ExecutableName);

        var doc = Directory.CreateDirectory(Path.Combine(share, "doc", Name)).FullName;
        File.WriteAllText(Path.Combine(doc, "copyright"), Copyright);
        WriteGzip(Path.Combine(doc, "changelog.gz"), Changelog(version, DateTimeOffset.UtcNow));
        var man = Directory.CreateDirectory(Path.Combine(share, "man", "man6")).FullName;
        WriteGzip(Path.Combine(man, Name + ".6.gz"), ManualPage(version));
        var overrides = Directory.CreateDirectory(Path.Combine(share, "lintian", "overrides")).FullName;
        File.WriteAllText(Path.Combine(overrides, Name), LintianOverrides);

        var control = Directory.CreateDirectory(Path.Combine(root, "DEBIAN")).FullName;
        File.WriteAllText(Path.Combine(control, "md5sums"), Md5Sums(root));
        var glibc = NewestGlibc(Directory.EnumerateFiles(program, "*", SearchOption.AllDirectories).Where(IsElf));
        File.WriteAllText(Path.Combine(control, "control"), Control(target, version, InstalledKilobytes(root), glibc));

        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
        {
            File.SetUnixFileMode(dir, Staging.ProgramMode);
        }
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(f => new FileInfo(f).LinkTarget is null))
        {
            File.SetUnixFileMode(file, File.GetUnixFileMode(file).HasFlag(UnixFileMode.UserExecute) ? Staging.ProgramMode : Staging.FileMode);
        }
        // xz at its default level: about a fifth smaller than gzip for the runtime's code.
        Tools.Output("dpkg-deb", ["--root-owner-group", "-Zxz", "--build", root, debPath]);
    }

    /// <summary>The control file: what the package is, what it needs, and how large it is once installed.</summary>
    public static string Control(Target target, string version, long installedKilobytes, Version glibc) =>
        $"""
        Package: {Name}
        Version: {version}
        Architecture: {Architecture(target)}
        Maintainer: {Maintainer}
        Installed-Size: {installedKilobytes.ToString(CultureInfo.InvariantCulture)}
        Depends: libc6 (>= {glibc}), libgcc-s1, libstdc++6, {Icu}
        Section: education
        Priority: optional
        Homepage: https://pelloria.org/
        Description: music app for children: piano, songs and a story read aloud
         Pelloria is a touch-screen music app for children. A colourful piano with
         letter names sounds at every tap; a child can record a song, see its notes
         scroll by, save it under a title and play it back, or learn a song key by
         key. A picture book tells a story aloud and marks each spoken word.
         .
         Songs are kept as ordinary MIDI files in the app's own folder.

        """;

    /// <summary>The launcher as installed: started by its command on the path rather than from a folder.</summary>
    public static string Launcher(string desktopFile) =>
        ExecLine().Replace(desktopFile, "Exec=" + Name);

    /// <summary>The newest glibc symbol version the ELF files ask for, read from their version strings.</summary>
    public static Version NewestGlibc(IEnumerable<string> elfFiles)
    {
        var newest = new Version(2, 17);
        foreach (var file in elfFiles)
        {
            foreach (Match match in GlibcVersion().Matches(Encoding.Latin1.GetString(File.ReadAllBytes(file))))
            {
                var version = Version.Parse(match.Groups[1].Value);
                newest = version > newest ? version : newest;
            }
        }
        return newest;
    }

    private static bool IsElf(string path)
    {
        Span<byte> magic = stackalloc byte[4];
        using var file = File.OpenRead(path);
        return file.Read(magic) == 4 && magic.SequenceEqual("\u007FELF"u8);
    }

    // What debsums and dpkg --verify check an installed file against.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "dpkg's md5sums file is MD5 by definition; it finds damaged files, it guards nothing.")]
    private static string Md5Sums(string root)
    {
        var lines = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(f => new FileInfo(f).LinkTarget is null).Order(StringComparer.Ordinal))
        {
            if (Path.GetRelativePath(root, file).StartsWith("DEBIAN", StringComparison.Ordinal))
            {
                continue;
            }
            using var stream = File.OpenRead(file);
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            lines.Append(CultureInfo.InvariantCulture, $"{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream))}  {relative}\n");
        }
        return lines.ToString();
    }

    // Installed-Size counts kilobytes, rounded up per file as dpkg does.
    private static long InstalledKilobytes(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Sum(f => (new FileInfo(f).Length + 1023) / 1024);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }

    // Debian wants its compressed documents made with the most compression and no name or time inside.
    private static void WriteGzip(string path, string text)
    {
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        gzip.Write(Encoding.UTF8.GetBytes(text));
    }

    private static string Changelog(string version, DateTimeOffset when) =>
        $"""
        {Name} ({version}) unstable; urgency=medium

          * Pelloria {version}.

         -- {Maintainer}  {when.ToString("ddd, dd MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture)} +0000

        """;

    private static string ManualPage(string version) =>
        $"""
        .TH PELLORIA 6 "" "Pelloria {version}" "Games"
        .SH NAME
        pelloria \- music app for children: piano, songs and a story read aloud
        .SH SYNOPSIS
        .B pelloria
        [\fIOPTION\fR]...
        .SH DESCRIPTION
        Opens Pelloria's window: a start menu, a piano song book that records and plays songs, and a
        story read aloud. Songs and settings are kept in the user's own data folder.
        .SH OPTIONS
        .TP
        .B \-\-help
        Lists every option.
        .TP
        .B \-\-version
        Prints the version.

        """;

    private const string Copyright =
        """
        Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
        Upstream-Name: Pelloria
        Upstream-Contact: The Pelloria team <team@pelloria.org>

        Files: *
        Copyright: 2026-2027 The Pelloria team
        License: proprietary
         All rights reserved. The fonts in usr/lib/pelloria/assets/fonts are under
         the SIL Open Font License 1.1; the .NET runtime in usr/lib/pelloria is under
         the MIT license; the window library (libSDL3.so) is under the zlib license.

        """;

    // The program carries its own .NET runtime and window library, as the other downloads do: one build,
    // the same on every distribution, not tied to the system's .NET or SDL. The two errors lintian finds
    // follow from that; each is explained where it is waived.
    private const string LintianOverrides =
        """
        # The window library is shipped byte for byte as its NuGet package (ppy.SDL3-CS) builds it, the
        # same file as in the other Linux download; its symbols name the frames of a crash report.
        pelloria: unstripped-binary-or-object [usr/lib/pelloria/libSDL3.so]
        # The .NET runtime builds its compression library with its own copy of zlib (zlib-ng) inside;
        # it is private to the program, loaded from the program's folder only.
        pelloria: embedded-library zlib [usr/lib/pelloria/libSystem.IO.Compression.Native.so]

        """;

    [GeneratedRegex("^Exec=.*$", RegexOptions.Multiline)]
    private static partial Regex ExecLine();

    [GeneratedRegex(@"GLIBC_(2\.[0-9]+)")]
    private static partial Regex GlibcVersion();
}
