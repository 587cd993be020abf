using System.Runtime.InteropServices;

namespace Pelloria.Desktop.Audio;

/// <summary>
/// Asks real-time scheduling for the threads that carry sound to the server: SDL's playback thread or our
/// own writer, and the thread that talks to the sound server. On a busy machine an ordinary thread wakes too late for a period
/// of a few milliseconds and the server plays silence. Where the process may not have it, nothing
/// changes and the caller says so once.
/// </summary>
internal static partial class AudioThreadPriority
{
    private const int SchedRoundRobin = 2;

    // Below the sound server's own threads, above everything ordinary.
    private const int Priority = 4;

    /// <summary>Threads raised and threads found; Linux only, elsewhere the system's own choice stands.</summary>
    public static (int Raised, int Found) Raise()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self/task"))
        {
            return (0, 0);
        }
        int raised = 0, found = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string name;
            try
            {
                name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
            }
            catch (IOException)
            {
                continue; // the thread ended meanwhile
            }
            if (!name.StartsWith("SDLAudioP", StringComparison.Ordinal) && name is not ("PulseMainloop" or "threaded-ml" or "PulseHotplug" or "PelloriaSound"))
            {
                continue;
            }
            found++;
            if (int.TryParse(Path.GetFileName(task), out var tid))
            {
                var priority = Priority;
                raised += sched_setscheduler(tid, SchedRoundRobin, ref priority) == 0 ? 1 : 0;
            }
        }
        return (raised, found);
    }

    /// <summary>The calling thread; true when it now runs at real-time priority. Linux only.</summary>
    public static bool RaiseCurrent()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        var priority = Priority;
        return sched_setscheduler(0, SchedRoundRobin, ref priority) == 0;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_setscheduler(int pid, int policy, ref int priority);
}
