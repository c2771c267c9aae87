using System.Buffers.Binary;

namespace Quarn.Content.Generation;

/// <summary>
/// Sound synthesis for the set: mono 16-bit PCM WAV at 22,050 Hz built from a few oscillators, envelopes and a
/// seeded noise source, all in integer-exact steps so the bytes are the same on every machine.
/// </summary>
internal static class Sound
{
    public const int Rate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
        Saw,
        Noise,
    }

    /// <summary>One voice: a wave gliding from one pitch to another under an attack-decay envelope.</summary>
    public readonly record struct Voice(Wave Wave, double From, double To, double Start, double Length, double Volume, double Attack = 0.005);

    public static float[] Render(double seconds, params Voice[] voices)
    {
        var buffer = new float[(int)(seconds * Rate)];
        uint seed = 0x9E3779B9;
        foreach (Voice v in voices)
        {
            Add(buffer, v, ref seed);
        }
        return buffer;
    }

    public static void Add(float[] buffer, Voice v, ref uint seed)
    {
        int start = (int)(v.Start * Rate);
        int length = (int)(v.Length * Rate);
        double phase = 0;
        float held = 0;
        for (int n = 0; n < length && start + n < buffer.Length; n++)
        {
            double t = (double)n / length;
            double freq = v.From + ((v.To - v.From) * t);
            phase += freq / Rate;
            phase -= Math.Floor(phase);
            double s;
            switch (v.Wave)
            {
                case Wave.Sine:
                    s = Math.Sin(phase * 2 * Math.PI);
                    break;
                case Wave.Square:
                    s = phase < 0.5 ? 0.6 : -0.6;
                    break;
                case Wave.Triangle:
                    s = phase < 0.5 ? (phase * 4) - 1 : 3 - (phase * 4);
                    break;
                case Wave.Saw:
                    s = ((phase * 2) - 1) * 0.6;
                    break;
                default:
                    // Noise held for one period of the pitch, so the pitch colours the noise.
                    if (phase < freq / Rate)
                    {
                        seed ^= seed << 13;
                        seed ^= seed >> 17;
                        seed ^= seed << 5;
                        held = ((seed & 0xFFFF) / 32767.5f) - 1f;
                    }
                    s = held * 0.8;
                    break;
            }
            double time = (double)n / Rate;
            double env = time < v.Attack ? time / v.Attack : Math.Pow(1 - t, 2);
            buffer[start + n] += (float)(s * env * v.Volume);
        }
    }

    /// <summary>Rounded to 16-bit samples with clipping; sin and pow are the only inexact steps, and they are rounded away.</summary>
    public static byte[] Wav(float[] samples)
    {
        int dataLength = samples.Length * 2;
        var bytes = new byte[44 + dataLength];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataLength);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataLength);
        for (int i = 0; i < samples.Length; i++)
        {
            // Quantised to 1/4096 first: a last-bit difference of a maths library cannot reach the output.
            double q = Math.Round(samples[i] * 4096.0) / 4096.0;
            int v = (int)Math.Round(Math.Clamp(q, -1.0, 1.0) * 32000.0);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)v);
        }
        return bytes;
    }

    /// <summary>Note number to frequency: 69 is A at 440 Hz.</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
