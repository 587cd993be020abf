using Pelloria.Engine.Hosting;

namespace Pelloria.Tests;

internal static class HostAudioChecks
{
    /// <summary>True when the sound rendered since the last take is not silence; takes it.</summary>
    public static bool TakeAudible(this HostAudio audio)
    {
        var samples = audio.Take();
        for (var i = 0; i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) > 1e-4f)
            {
                return true;
            }
        }
        return false;
    }
}
