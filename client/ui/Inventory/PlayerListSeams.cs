using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Inventory;

/// <summary>A character of the world as the player lists show it.</summary>
public interface IListedCharacter
{
    uint EntityId { get; }

    long PlayerId { get; }

    /// <summary>The name as the player chose it: plain text, escaped before it goes into rich text.</summary>
    string Name { get; }

    RankType Rank { get; }

    /// <summary>World units.</summary>
    Vector2 Position { get; }

    bool Dead { get; }

    /// <summary>The character allows trading.</summary>
    bool TradeEnabled { get; }

    Sprite? Portrait { get; }

    /// <summary>The pivot x in pixels of the definition's display sprite, by which the portrait is placed.</summary>
    float DisplayPivotX { get; }
}

/// <summary>What the player lists need of the world, the account and the chat.</summary>
public interface IPlayerListWorld
{
    IListedCharacter? Controlled { get; }

    /// <summary>The world's characters in its own order.</summary>
    void GetCharacters(List<IListedCharacter> into);

    IListedCharacter? GetCharacter(uint entityId);

    /// <summary>The controlled character may trade.</summary>
    bool TradeEnabled { get; }

    /// <summary>The signed-in account's rank; a guest's without one.</summary>
    RankType AccountRank { get; }

    /// <summary>The account's ignore list, ids and names in the same order; none without an account or a list.</summary>
    IReadOnlyList<long>? IgnoreIds { get; }

    IReadOnlyList<string>? IgnoreNames { get; }

    /// <summary>The portrait of the first character class, for rows of the ignore list.</summary>
    Sprite? DefaultPortrait { get; }

    /// <summary>Sends a chat line (a command) to the game server.</summary>
    void PushChat(string text);

    /// <summary>Asks the player to confirm, then reports the player.</summary>
    void Report(string name, long playerId);
}
