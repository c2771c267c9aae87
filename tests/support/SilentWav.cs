namespace Quarn.Testing;

/// <summary>Silent mono 16-bit PCM WAV files; the headless audio device reads a clip's length from the header.</summary>
public static class SilentWav
{
    /// <summary>A WAV of <paramref name="seconds"/> of silence at <paramref name="rate"/> samples a second.</summary>
    public static byte[] Of(double seconds, int rate = 100)
    {
        int samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + (samples * 2));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }
}
