using System.Runtime.InteropServices;

namespace Pelloria.Midi.Tests.Robustness;

/// <summary>Pauses and resumes a process (POSIX only), to look at its files while it stands still.</summary>
internal static class ProcessSignals
{
    private const int SigCont = 18;
    private const int SigStop = 19;

    public static bool CanPause => OperatingSystem.IsLinux();

    public static void Pause(int pid) => Send(pid, SigStop);

    public static void Resume(int pid) => Send(pid, SigCont);

    private static void Send(int pid, int signal)
    {
        if (kill(pid, signal) != 0)
        {
            throw new InvalidOperationException($"kill({pid}, {signal}) failed with errno {Marshal.GetLastPInvokeError()}.");
        }
    }

    // DllImport rather than LibraryImport: two int arguments need no marshalling, nor unsafe code.
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
