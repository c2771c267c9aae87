using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>A knockback; read by armor reduction and tooltips, carried out by the server.</summary>
public class KnockbackGameAction : GameAction
{
    public bool Normalized { get; set; } = true;

    public float Magnitude { get; set; } = 1.0f;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Normalized = node.ValueBool("Normalized") ?? Normalized;
        Magnitude = node.ValueFloat("Magnitude") ?? Magnitude;
    }
}
