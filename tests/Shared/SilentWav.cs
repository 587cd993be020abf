namespace Pelloria.TestSupport;

/// <summary>Silent 16-bit mono WAV files, for narration clips whose length is all that matters.</summary>
internal static class SilentWav
{
    public static void Write(string path, float seconds, int rate = 8000)
    {
        var frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + (frames * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
    }
}
