using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Quarn.Engine;
using Quarn.Model.Structs;

namespace Quarn.Client.Core.Extensions;

/// <summary>Hexadecimal colour strings for rich text, cached per colour for every thread and client.</summary>
public static class ColorExtensions
{
    private static readonly ConcurrentDictionary<Vector4, string> s_floatCache = new();
    private static readonly ConcurrentDictionary<Rgba, string> s_byteCache = new();

    /// <summary>"#RRGGBB" of a colour of four floats, each channel clamped to 0..1; alpha is not written.</summary>
    public static string ToHexHtml(this Vector4 color)
    {
        // A NaN channel reads as 0 and shares that colour's entry, instead of a fresh entry on every call.
        color = new Vector4(NoNaN(color.X), NoNaN(color.Y), NoNaN(color.Z), NoNaN(color.W));
        return s_floatCache.TryGetValue(color, out var text)
            ? text
            : s_floatCache.GetOrAdd(color, static c => Hex(Channel(c.X), Channel(c.Y), Channel(c.Z)));
    }

    /// <summary>"#RRGGBB" of a byte colour; alpha is not written.</summary>
    public static string ToHexHtml(this Rgba color)
    {
        return s_byteCache.TryGetValue(color, out var text)
            ? text
            : s_byteCache.GetOrAdd(color, static c => Hex(Channel(c.R / 255f), Channel(c.G / 255f), Channel(c.B / 255f)));
    }

    internal static int CacheCount => s_floatCache.Count + s_byteCache.Count;

    /// <summary>0..1 to a byte, rounded half to even.</summary>
    internal static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(NoNaN(value), 0f, 1f) * 255f, MidpointRounding.ToEven);

    private static float NoNaN(float value) => float.IsNaN(value) ? 0f : value;

    private static string Hex(byte r, byte g, byte b) => string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}");
}

public static class EngineConversionExtensions
{
    /// <summary>The colour as four floats, each byte over 255.</summary>
    public static Vector4 ToEngine(this ColorValue color) => new(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);

    /// <summary>Each channel clamped to 0..1, times 255, rounded half to even.</summary>
    public static ColorValue ToIxen(this Vector4 color) =>
        new(ColorExtensions.Channel(color.X), ColorExtensions.Channel(color.Y), ColorExtensions.Channel(color.Z), ColorExtensions.Channel(color.W));
}
