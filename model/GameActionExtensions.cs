using Quarn.Model.GameActions;

namespace Quarn.Model;

public static class GameActionExtensions
{
    /// <summary>
    /// The actions with every delayed action replaced by its own flattened contents, to any depth; absent entries pass
    /// through. Lazy: the input is read as the result is consumed.
    /// </summary>
    public static IEnumerable<GameAction?> Flatten(this GameAction?[] actions) => Flatten((IEnumerable<GameAction?>)actions);

    public static IEnumerable<GameAction?> Flatten(this IEnumerable<GameAction?> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        return FlattenIterator(actions);
    }

    private static IEnumerable<GameAction?> FlattenIterator(IEnumerable<GameAction?> actions)
    {
        foreach (GameAction? action in actions)
        {
            if (action is DelayedGameAction delayed)
            {
                foreach (GameAction? inner in FlattenIterator(delayed.Actions))
                {
                    yield return inner;
                }
            }
            else
            {
                yield return action;
            }
        }
    }
}
