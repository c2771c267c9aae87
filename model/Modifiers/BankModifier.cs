/*
 * Carries bank rights, gathered from a list of flags.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Bank rights of the holder.</summary>
public sealed class BankModifier : Modifier
{
    public BankAccess Access { get; set; } = BankAccess.None;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        // Or-ing adds to the rights already held; a list without readable entries yields 0 and
        // changes nothing.
        Access |= (BankAccess)node.ValueFlags<BankAccess>("Access");
    }
}
