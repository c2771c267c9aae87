using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.GameActions;

/// <summary>
/// One thing an item, ability, attack or ground orders: an immutable parameter record read once from content and
/// shared by every holder. The class name without "GameAction" is the type name it is created by.
/// </summary>
public abstract class GameAction : IParsable
{
    /// <summary>False keeps the action out of item and ability tooltips.</summary>
    public bool Tooltip { get; set; } = true;

    /// <summary>False keeps the action out of the aiming indicators.</summary>
    public bool Gizmo { get; set; } = true;

    /// <summary>False makes the client simulation skip the action.</summary>
    public bool Execute { get; set; } = true;

    /// <summary>An action given as a bare value keeps its defaults.</summary>
    public void FromValue(IDataNode node)
    {
    }

    /// <summary>Reads the base keys; every subclass reads its own after calling this.</summary>
    public virtual void Parse(IDataNode node)
    {
        Tooltip = node.ValueBool("Tooltip") ?? Tooltip;
        Gizmo = node.ValueBool("Gizmo") ?? Gizmo;
        Execute = node.ValueBool("Execute") ?? Execute;
    }
}
