using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;

namespace Quarn.Client.WorldView.Indicators;

/// <summary>
/// The loaded colour library's indicator colours as attacks read them; read live, so a reloaded library shows at
/// once. Before any library is loaded the client's own palette answers.
/// </summary>
public sealed class LibraryIndicatorColors : IIndicatorColors
{
    public static LibraryIndicatorColors Instance { get; } = new();

    private static DefaultIndicatorColors Fallback => DefaultIndicatorColors.Instance;

    public Rgba SelfColor => Library.Color is { } c ? Rgba.FromVector(c.SelfColor) : Fallback.SelfColor;

    public Rgba IndifferentColor => Library.Color is { } c ? Rgba.FromVector(c.IndifferentColor) : Fallback.IndifferentColor;

    public Rgba HostileColor => Library.Color is { } c ? Rgba.FromVector(c.HostileColor) : Fallback.HostileColor;

    public Rgba HostileEffectColor => Library.Color is { } c ? Rgba.FromVector(c.HostileEffectColor) : Fallback.HostileEffectColor;

    public Rgba BenefitialColor => Library.Color is { } c ? Rgba.FromVector(c.BenefitialColor) : Fallback.BenefitialColor;

    public Rgba AlteringColor => Library.Color is { } c ? Rgba.FromVector(c.AlteringColor) : Fallback.AlteringColor;

    public Rgba TrueDamageColor => Library.Color is { } c ? Rgba.FromVector(c.TrueDamageColor) : Fallback.TrueDamageColor;

    public float IndicatorAlpha => Library.Color?.IndicatorAlpha ?? Fallback.IndicatorAlpha;
}
