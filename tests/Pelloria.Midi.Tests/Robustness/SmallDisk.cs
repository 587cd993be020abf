/*
 * Gives a test a real file system small enough to fill, by running the mount and umount programs.
 * TryMount makes a folder and mounts on it; Dispose undoes both in reverse order.
 */
namespace Pelloria.Midi.Tests.Robustness;

/// <summary>A 64 KiB tmpfs mounted on a new folder for as long as the object lives (root only).</summary>
internal sealed class SmallDisk : IDisposable
{
    public const string Size = "64k";

    private SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The mounted disk, or null with the reason it could not be mounted.</summary>
    public static SmallDisk? TryMount(out string? reason)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            reason = $"mounting a {Size} tmpfs needs root on Linux (running as '{Environment.UserName}' on {Environment.OSVersion.Platform})";
            return null;
        }
        var folder = TestFiles.NewTempFolder();
        var (exit, _, error) = Run("mount", "-t", "tmpfs", "-o", "size=" + Size, "tmpfs", folder);
        if (exit != 0)
        {
            // Nothing was mounted, so the folder is still empty and a plain delete is enough.
            Directory.Delete(folder);
            reason = $"'mount -t tmpfs -o size={Size}' failed here: {error.Trim()}";
            return null;
        }
        reason = null;
        return new SmallDisk(folder);
    }

    public void Dispose()
    {
        // Unmounting comes first, since a mount point cannot be deleted. If it fails, the delete's
        // IOException is swallowed and the folder stays.
        Run("umount", Folder);
        try
        {
            Directory.Delete(Folder);
        }
        catch (IOException)
        {
        }
    }

    private static (int Exit, string Output, string Error) Run(string program, params string[] args)
    {
        try
        {
            return TestFiles.Run(program, args);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A program that cannot be started becomes a failed exit code, which TryMount turns
            // into its reason.
            return (-1, string.Empty, ex.Message);
        }
    }
}
