using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Quarn.Client.Core.Animation;

/// <summary>A value at a time; arrays of key frames are ordered by rising time.</summary>
public readonly record struct KeyFrame<T>(float Time, T Value);

/// <summary>The fixed shake sets: eight key frames each, ending at rest.</summary>
public static class KeyFrames
{
    private static readonly ImmutableArray<KeyFrame<Vector2>[]> s_shakeKeyFrames =
    [
        Set((-1, -1), (1.5f, 0), (2, -2), (-2, 2), (-2, -1.4f), (1.2f, 0.8f), (0.8f, -1)),
        Set((1, 1), (1.5f, -1), (-2, 2), (-2, -2), (2, 1.4f), (-1.2f, 0.8f), (-0.8f, -1)),
        Set((-1, 0.2f), (1.5f, 1), (-2, 2), (2, -2), (2, 1.4f), (-1.2f, -0.8f), (-0.8f, 1)),
    ];

    /// <summary>Shake set number <paramref name="index"/> modulo 3; a negative index counts like its magnitude.</summary>
    public static KeyFrame<Vector2>[] Shake(int index) => s_shakeKeyFrames[(int)((uint)Math.Abs((long)index) % 3)];

    private static KeyFrame<Vector2>[] Set(params (float X, float Y)[] values)
    {
        var frames = new KeyFrame<Vector2>[values.Length + 1];
        for (int i = 0; i < values.Length; i++)
        {
            frames[i] = new KeyFrame<Vector2>((i + 1) * 0.125f, new Vector2(values[i].X, values[i].Y));
        }
        frames[^1] = new KeyFrame<Vector2>(1f, Vector2.Zero);
        return frames;
    }
}

/// <summary>Values of key-frame arrays at a time.</summary>
public static class Lerp
{
    /// <summary>
    /// The key frames around a time: the first frame later than the time ends the pair (a frame at exactly the
    /// time is passed over), the frame before it starts it; the pair runs from (0, default) before the first frame
    /// and to (1, default) at the last frame, whatever the last frame holds.
    /// </summary>
    public static (float StartTime, T StartValue, float EndTime, T EndValue) GetAnimateFrames<T>(ReadOnlySpan<KeyFrame<T>> frames, float time)
    {
        int n = frames.Length;
        if (n == 0)
        {
            return (0f, default!, 0f, default!);
        }
        int i = 0;
        KeyFrame<T> end;
        while (true)
        {
            if (i == n - 1)
            {
                end = new KeyFrame<T>(1f, default!);
                break;
            }
            end = frames[i];
            if (end.Time > time)
            {
                break;
            }
            i++;
        }
        var start = i == 0 ? new KeyFrame<T>(0f, default!) : frames[i - 1];
        return (start.Time, start.Value, end.Time, end.Value);
    }

    public static Vector2 Vector2(ReadOnlySpan<KeyFrame<Vector2>> frames, float time)
    {
        var (t0, p0, t1, p1) = GetAnimateFrames(frames, time);
        if (!(t1 > t0))
        {
            // An empty array, or a time before a first frame at 0: no span to divide by.
            return p0;
        }
        float f = Math.Clamp((time - t0) / (t1 - t0), 0f, 1f);
        return p0 + ((p1 - p0) * f);
    }

    /// <summary>As <see cref="Vector2"/> but without clamping the fraction, so times outside the pair extrapolate.</summary>
    [SuppressMessage("Naming", "CA1720", Justification = "named after the value type it reads, beside Vector2")]
    public static float Float(ReadOnlySpan<KeyFrame<float>> frames, float time)
    {
        var (t0, p0, t1, p1) = GetAnimateFrames(frames, time);
        if (!(t1 > t0))
        {
            return p0;
        }
        float f = (time - t0) / (t1 - t0);
        return p0 + ((p1 - p0) * f);
    }
}

/// <summary>Offsets of the shared animations.</summary>
public static class Animations
{
    /// <summary>The shake offset at a time from 0 to 1, from rest back to rest; callers scale it.</summary>
    public static Vector2 Shake(float time, int index)
    {
        float t = Bezier.Lerp(time, 0.36f, 0.07f, 0.19f, 0.97f);
        return Lerp.Vector2(KeyFrames.Shake(index), t);
    }
}
