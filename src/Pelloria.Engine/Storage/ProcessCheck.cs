namespace Pelloria.Engine.Storage;

/// <summary>Whether the program that left a file behind (named by its process id) still runs.</summary>
public static class ProcessCheck
{
    /// <summary>True while the process runs, and when it cannot be told: a file of a running program is left alone.</summary>
    public static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false; // no such process
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or NotSupportedException or PlatformNotSupportedException)
        {
            return true;
        }
    }
}
