namespace Quarn.Model.Enums;

/// <summary>Visual effect kind of EffectData and EffectTargetedData.</summary>
public enum EffectType : byte
{
    Zap = 0,
    Reset = 1,
}
