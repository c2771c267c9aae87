/*
 * Reads a blessing's own settings after the common item reading; a setting the entry leaves out
 * keeps the default declared here.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>An item-like boon with a colour, a style and charges; birth blessings are threads.</summary>
public sealed class BlessingDefinition : ItemDefinition
{
    public ColorType Color { get; set; } = ColorType.Yellow;

    /// <summary>
    /// The library counts a Birth blessing as a thread at the moment it is added, so the style must
    /// be settled before then.
    /// </summary>
    public BlessingStyle BlessingStyle { get; set; } = BlessingStyle.Standard;

    public AbilityStyle AbilityStyle { get; set; } = AbilityStyle.None;

    public int MaxCharge { get; private set; } = 10;

    public int Order { get; private set; } = 1000;

    public bool Leaderboard { get; private set; }

    public long? EndTime { get; private set; }

    /// <summary>
    /// Usable even when its consumable is not enabled, unlike a plain item.
    /// </summary>
    public override bool Usable => true;

    public override void Parse(IDataNode node)
    {
        // Container becomes 5 here for this class unless the entry gives one.
        base.Parse(node);
        Color = node.ValueEnum<ColorType>("Color") ?? Color;
        BlessingStyle = node.ValueEnum<BlessingStyle>("BlessingStyle") ?? BlessingStyle;
        AbilityStyle = node.ValueEnum<AbilityStyle>("AbilityStyle") ?? AbilityStyle;
        MaxCharge = node.ValueInt("MaxCharge") ?? MaxCharge;
        Order = node.ValueInt("Order") ?? Order;
        Leaderboard = node.ValueBool("Leaderboard") ?? Leaderboard;
        EndTime = node.ValueLong("EndTime") ?? EndTime;
    }
}
