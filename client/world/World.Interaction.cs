using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Chat;
using Quarn.Client.WorldView.Interaction;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Merchant;

namespace Quarn.Client.WorldView;

// The world's entry points into its chat and interaction systems, and the small queries of other parts.
public sealed partial class World : IChatInformation
{
    /// <summary>Reach of interaction and pickups, squared: 2.5 tiles.</summary>
    public const float InteractRangeSqr = 6.25f;

    private readonly WorldChat _chat;
    private readonly WorldInteraction _interaction;

    /// <summary>Chat lines in and out: tokens, speakers, filter, bubbles.</summary>
    public WorldChat Chat => _chat;

    /// <summary>Interactables, merchants, quests, bosses and pickups.</summary>
    public WorldInteraction Interaction => _interaction;

    /// <summary>The word filter of received chat, with the data files' block and allow lists.</summary>
    public Core.Chat.ChatFilter ChatWordFilter => _chat.WordFilter;

    /// <summary>The texts gathered for the placeholders of the next message.</summary>
    public IReadOnlyList<string> ChatTokens => _chat.Tokens;

    // Interaction.

    public void UpdateInteractables() => _interaction.UpdateInteractables();

    public void UpdatePickupItems() => _interaction.UpdatePickupItems();

    public WorldObject? GetClosestInteractable() => _interaction.ClosestInteractable;

    public void InteractClosest() => _interaction.Interact(_interaction.ClosestInteractable);

    /// <summary>Acts on the object by what it offers; nothing while an alert shows.</summary>
    public void Interact(WorldObject? target) => _interaction.Interact(target);

    /// <summary>The cell a portal stands on; a map object sits at its cell's corner, an entity anywhere inside it.</summary>
    public static Int2 PortalCell(Vec2 position) => WorldInteraction.PortalCell(position);

    public void AcceptOffer(uint entityId, byte index, MerchantOffer offer) => _interaction.AcceptOffer(entityId, index, offer);

    public Task AcceptThreadEndAsync(uint entityId, byte index) => _interaction.AcceptThreadEndAsync(entityId, index);

    public Task AcceptThreadChangeAsync(uint entityId, byte index) => _interaction.AcceptThreadChangeAsync(entityId, index);

    public IReadOnlyList<Entity> GetBosses() => _interaction.Bosses;

    public byte GetRewardShare(uint bossId) => _interaction.GetRewardShare(bossId);

    // Chat.

    /// <summary>
    /// The message of a fixed text. With the filter on, the text runs to its last unit that is not 0 and blocked
    /// words are masked in the record's own units; with it off, it ends at the first unit 0.
    /// </summary>
    public string ChatFilter(Span<char> units) => _chat.Filter(units);

    /// <summary>Shows one message: sound, localization, tokens, speaker, ignore list, bubble and chat line.</summary>
    public void ReceivedChat(ChatType type, string message) => _chat.Received(type, message);

    /// <summary>Seconds a bubble stays: 5 s up to 13 units, then 10 s per 26 units, at most 20 s.</summary>
    public static float BubbleLifetime(string message) => WorldChat.BubbleLifetime(message);

    /// <summary>Takes the gathered speaker and id; without a speaker record the handled entity speaks.</summary>
    public WorldObject? GetChatOwner(out ChatOwnerData? owner, out ChatIdData? id) => _chat.GetOwner(out owner, out id);

    /// <summary>An information line, as it stands: no localization, no tokens, no speaker.</summary>
    public void Information(string text) => _chat.Information(text);

    /// <summary>Sends the player's chat text as the smallest chat record that holds it; dropped without a game service.</summary>
    public void PushChat(string text) => _chat.Push(text);

    private void ClearChatState()
    {
        _chat.Clear();
        _interaction.ClosestInteractable = null;
    }

    // Queries.

    public IEnumerable<Entity> GetEnemies()
    {
        foreach (var entity in _entities.Values)
        {
            if (entity.Type == WorldObjectType.Enemy)
            {
                yield return entity;
            }
        }
    }

    /// <summary>Whether the point lies inside the world camera's view, its edges included.</summary>
    public bool IsInCameraView(Vec2 position)
    {
        var view = CameraView;
        float h = view.HalfHeight;
        return MathF.Abs(position.X - view.WorldPosition.X) <= h * view.Aspect && MathF.Abs(position.Y - view.WorldPosition.Y) <= h;
    }

    public void SetTargeted(WorldObject? target) => Targeted = target;

    /// <summary>Whether the player may trade now: only a controlled character whose first blessing allows it.</summary>
    public bool TradeEnabled => _controlledEntity is Characters.Character character && character.TradeEnabled;
}
