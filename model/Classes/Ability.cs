using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>The active use of an equipped item; abilities of equal name share their cooldown.</summary>
public class Ability : ActionContainer
{
    /// <summary>Shared by definitions without an ability; never changed.</summary>
    public static readonly Ability New = new();

    public string Name { get; set; } = "(unset)";

    /// <summary>Quick pre-test before names are compared; valid within one run only.</summary>
    public int NameHashCode { get; set; }

    /// <summary>Cooldown points one use costs.</summary>
    public int Cooldown { get; set; } = 100;

    public AbilityStyle Style { get; set; } = AbilityStyle.None;

    /// <summary>Uses that can be stored.</summary>
    public int Charges { get; set; } = 1;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Name = node.Value("Name") ?? Name;
        NameHashCode = StringComparer.Ordinal.GetHashCode(Name);
        Cooldown = node.ValueInt("Cooldown") ?? Cooldown;
        Style = node.ValueEnum<AbilityStyle>("Style") ?? Style;
        Charges = node.ValueInt("Charges") ?? Charges;
    }
}
