/*
 * Carries an experience factor, read after the base stack counts.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Factor on the experience the holder gains.</summary>
public sealed class ExperienceModifier : Modifier
{
    /// <summary>
    /// 1 is neutral, so an entry without Multiplier changes no gain.
    /// </summary>
    public float Multiplier { get; set; } = 1.0f;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Multiplier = node.ValueFloat("Multiplier") ?? Multiplier;
    }
}
