using System.Diagnostics;
using System.Globalization;

namespace Pelloria.Tools.StoryBuilder;

/// <summary>Turns a WAV file into Ogg Vorbis with oggenc (Debian package vorbis-tools).</summary>
public static class OggEncoder
{
    /// <param name="serial">the Ogg stream's serial number; oggenc picks a random one, which would change the file every build</param>
    public static void Encode(string wavPath, string oggPath, double quality, int serial)
    {
        var info = new ProcessStartInfo("oggenc")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "-Q", "-q", quality.ToString(CultureInfo.InvariantCulture),
                     "-s", serial.ToString(CultureInfo.InvariantCulture), "-o", oggPath, wavPath })
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("oggenc could not be started");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"oggenc failed ({process.ExitCode}): {errors}");
        }
    }
}
