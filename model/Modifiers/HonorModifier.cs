/*
 * Carries an honor factor, read after the base stack counts.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Factor on the honor the holder gains.</summary>
public sealed class HonorModifier : Modifier
{
    /// <summary>
    /// 1 is neutral, so a bare-value entry leaves honor gains unchanged.
    /// </summary>
    public float Multiplier { get; set; } = 1.0f;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Multiplier = node.ValueFloat("Multiplier") ?? Multiplier;
    }
}
