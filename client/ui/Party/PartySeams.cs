using Quarn.Engine.Rendering;

namespace Quarn.Client.Ui.Party;

/// <summary>A party member's character as the client's world holds it.</summary>
public interface IPartyCharacter
{
    uint EntityId { get; }

    /// <summary>The portrait sprite of the character's definition, or none when it cannot be found.</summary>
    Sprite? PortraitSprite { get; }

    /// <summary>Health as the server last sent it.</summary>
    float ServerHealth { get; }

    /// <summary>The functional maximum-health stat with the character's current state.</summary>
    float MaxHealth { get; }
}

/// <summary>What a party row needs of the client's world: its characters by entity id, and the chat.</summary>
public interface IPartyWorld
{
    /// <summary>The character with this entity id, or none when there is no entity or it is of another kind.</summary>
    IPartyCharacter? GetCharacter(uint entityId);

    /// <summary>Hands a chat text to the game connection.</summary>
    void PushChat(string text);
}

/// <summary>The in-game context menu: the index of the chosen option, or a negative value when none was chosen.</summary>
public interface IContextActions
{
    Task<int> GetOptionAsync(float x, float y, string title, IReadOnlyList<string> options);
}

/// <summary>Gives the row a character tooltip.</summary>
public interface ICharacterTooltipSource
{
    IPartyCharacter? Character { get; set; }
}
