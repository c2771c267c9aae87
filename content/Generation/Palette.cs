namespace Quarn.Content.Generation;

/// <summary>
/// The one palette every picture of the set is drawn with: index 0 is transparent, the rest are ramps of four or
/// five shades from dark to light, so shading is a step along a ramp and the whole set keeps one look.
/// </summary>
internal static class Palette
{
    public const byte Clear = 0;

    // Greys, from ink to paper.
    public const byte Ink = 1, Grey1 = 2, Grey2 = 3, Grey3 = 4, Grey4 = 5, Paper = 6;
    public const byte Green0 = 7, Green1 = 8, Green2 = 9, Green3 = 10;
    public const byte Brown0 = 11, Brown1 = 12, Brown2 = 13, Brown3 = 14;
    public const byte Sand0 = 15, Sand1 = 16, Sand2 = 17, Sand3 = 18;
    public const byte Blue0 = 19, Blue1 = 20, Blue2 = 21, Blue3 = 22;
    public const byte Red0 = 23, Red1 = 24, Red2 = 25, Red3 = 26;
    public const byte Purple0 = 27, Purple1 = 28, Purple2 = 29, Purple3 = 30;
    public const byte Orange0 = 31, Orange1 = 32, Orange2 = 33, Orange3 = 34;
    public const byte Skin0 = 35, Skin1 = 36, Skin2 = 37, Skin3 = 38;
    public const byte Teal0 = 39, Teal1 = 40, Teal2 = 41, Teal3 = 42;
    public const byte Pink0 = 43, Pink1 = 44, Pink2 = 45, Pink3 = 46;
    public const byte Gold0 = 47, Gold1 = 48, Gold2 = 49, Gold3 = 50;
    public const byte Shadow = 51;

    /// <summary>Red, green, blue, alpha of every index.</summary>
    public static readonly uint[] Colors =
    [
        0x00000000,
        0x141220FF, 0x3A3848FF, 0x5E5C6EFF, 0x8E8C9CFF, 0xC2C0CCFF, 0xF4F1E6FF,
        0x1E3A22FF, 0x2F6B34FF, 0x4F9A42FF, 0x8CC45AFF,
        0x3B2417FF, 0x6A4126FF, 0x98653AFF, 0xC4935CFF,
        0x8A6A3CFF, 0xBF9B5AFF, 0xE0C47EFF, 0xF6E4AAFF,
        0x172A5AFF, 0x2A4F96FF, 0x4A86C8FF, 0x8CC2EAFF,
        0x4E1420FF, 0x8E2530FF, 0xC8443AFF, 0xEE8466FF,
        0x2E1A4AFF, 0x523080FF, 0x8450B4FF, 0xB88ADEFF,
        0x6A2E12FF, 0xA8501CFF, 0xE07E2AFF, 0xF6B25AFF,
        0x7A4A36FF, 0xB07458FF, 0xDCA07EFF, 0xF4CCAAFF,
        0x123E42FF, 0x1E6A66FF, 0x38A08EFF, 0x7CD4BCFF,
        0x5A1E46FF, 0x963A72FF, 0xD064A0FF, 0xF2A4C8FF,
        0x6E5210FF, 0xA88018FF, 0xE0B830FF, 0xFCE87AFF,
        0x00000060,
    ];

    /// <summary>The ramps that recolour one drawing into a family of looks (tiers, enemy kinds), dark to light.</summary>
    public static readonly byte[][] Ramps =
    [
        [Grey1, Grey2, Grey3, Grey4],
        [Brown0, Brown1, Brown2, Brown3],
        [Green0, Green1, Green2, Green3],
        [Blue0, Blue1, Blue2, Blue3],
        [Red0, Red1, Red2, Red3],
        [Purple0, Purple1, Purple2, Purple3],
        [Gold0, Gold1, Gold2, Gold3],
        [Teal0, Teal1, Teal2, Teal3],
        [Orange0, Orange1, Orange2, Orange3],
        [Pink0, Pink1, Pink2, Pink3],
        [Sand0, Sand1, Sand2, Sand3],
        [Skin0, Skin1, Skin2, Skin3],
    ];

    public const int GreyRamp = 0, BrownRamp = 1, GreenRamp = 2, BlueRamp = 3, RedRamp = 4, PurpleRamp = 5, GoldRamp = 6,
        TealRamp = 7, OrangeRamp = 8, PinkRamp = 9, SandRamp = 10, SkinRamp = 11;

    /// <summary>
    /// A green a step lighter than the grass, lit with gold: for a creature that lives on grass. Kept out of
    /// <see cref="Ramps"/>, whose length the badges and effects cycle by.
    /// </summary>
    public const int LimeRamp = 12;

    public static readonly byte[] Lime = [Green0, Green2, Green3, Gold3];

    /// <summary>The ramp of an index: one of <see cref="Ramps"/>, or <see cref="Lime"/>.</summary>
    public static byte[] Ramp(int index) => index == LimeRamp ? Lime : Ramps[index];

    /// <summary>The index's colour as four bytes.</summary>
    public static (byte R, byte G, byte B, byte A) Rgba(byte index)
    {
        uint c = Colors[index];
        return ((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
    }
}
