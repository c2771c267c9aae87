using Quarn.Model.GameActions;
using Quarn.Model.Serialization;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>The game actions of one use of an item (its ability or its consumption), with facts derived from them.</summary>
public abstract class ActionContainer : IParsable
{
    protected ActionContainer()
    {
    }

    /// <summary>The container was read from an object node; a disabled one means the item has no such use.</summary>
    public bool Enabled { get; set; }

    /// <summary>Animation rig the presentation uses while the actions run.</summary>
    public string Rig { get; set; } = string.Empty;

    public GameAction?[] Actions { get; set; } = [];

    /// <summary>Some top-level action is a move.</summary>
    public bool HasMovement { get; set; }

    public string Sfx { get; set; } = string.Empty;

    /// <summary>Highest priority among the top-level moves; -1 when there are none.</summary>
    public int MaxMovePriority { get; set; } = -1;

    /// <summary>A container written as a bare value stays disabled; an empty object is an enabled one with defaults.</summary>
    public void FromValue(IDataNode node)
    {
        if (node.IsEmptyObject())
        {
            Parse(node);
        }
    }

    void IParsable.Parse(IDataNode node) => Parse(node);

    public virtual void Parse(IDataNode node)
    {
        Enabled = true;
        Rig = node.Value("Rig") ?? Rig;
        Actions = node.ValueGameActions("Actions");
        Sfx = node.Value("Sfx") ?? Sfx;
        // Only the top level counts: a move inside a delayed action does not make the use a movement.
        foreach (GameAction? action in Actions)
        {
            if (action is MoveGameAction move)
            {
                MaxMovePriority = HasMovement ? Math.Max(MaxMovePriority, move.Priority) : move.Priority;
                HasMovement = true;
            }
        }
    }
}
