using Quarn.Engine;

namespace Quarn.Client.Core.Combat;

/// <summary>The colours of attack area indicators, as the colour library holds them.</summary>
public interface IIndicatorColors
{
    Rgba SelfColor { get; }

    Rgba IndifferentColor { get; }

    Rgba HostileColor { get; }

    Rgba HostileEffectColor { get; }

    Rgba BenefitialColor { get; }

    Rgba AlteringColor { get; }

    Rgba TrueDamageColor { get; }

    /// <summary>0..1, the alpha every indicator is drawn with.</summary>
    float IndicatorAlpha { get; }
}

/// <summary>The client's own indicator palette, used until the loaded colour library is set in its place.</summary>
public sealed class DefaultIndicatorColors : IIndicatorColors
{
    public static readonly DefaultIndicatorColors Instance = new();

    public Rgba SelfColor => new(90, 170, 255);

    public Rgba IndifferentColor => new(200, 200, 200);

    public Rgba HostileColor => new(235, 70, 60);

    public Rgba HostileEffectColor => new(180, 70, 220);

    public Rgba BenefitialColor => new(80, 220, 110);

    public Rgba AlteringColor => new(240, 200, 70);

    public Rgba TrueDamageColor => new(255, 255, 255);

    public float IndicatorAlpha => 0.35f;
}
