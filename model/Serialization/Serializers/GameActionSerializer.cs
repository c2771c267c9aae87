using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Serialization.Serializers;

/// <summary>Creates game actions by type name ("attack" is <see cref="AttackGameAction"/>) and lets them read themselves.</summary>
public static class GameActionSerializer
{
    private static readonly ClassTable<GameAction> s_types = new("GameAction");

    /// <summary>The game-action class table.</summary>
    public static ClassTable<GameAction> Types => s_types;

    /// <summary>The action the node's type names, read with its full form; null for a missing or unknown type.</summary>
    public static GameAction? Parse(IDataNode node)
    {
        GameAction? action = s_types.Create(node.Type);
        action?.Parse(node);
        return action;
    }

    /// <summary>Lazy; entries that give null are left out.</summary>
    public static IEnumerable<GameAction> Parse(IEnumerable<IDataNode> nodes)
    {
        foreach (IDataNode node in nodes)
        {
            if (Parse(node) is { } action)
            {
                yield return action;
            }
        }
    }
}
