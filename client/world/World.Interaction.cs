using System.Globalization;
using System.Runtime.CompilerServices;
using Ixen.Game.Shared;
using Quarn.Client.Core.Chat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Client.World.Interaction;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Seams;
using Quarn.Engine.Text;
using Quarn.Model.Cache;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Merchant;
using Quarn.Model.Merchant.Costs;

namespace Quarn.Client.World;

// How the player acts on the world and the world talks back: the closest interactable, pickups, merchant offers,
// shops, chat assembly and display, the player's chat, quest progress and the small queries of other parts.
public sealed partial class World : IChatInformation
{
    /// <summary>Reach of interaction and pickups, squared: 2.5 tiles.</summary>
    public const float InteractRangeSqr = 6.25f;

    private static readonly Dictionary<int, string> s_tokenKeys = [];

    private readonly List<string> _chatTokens = [];
    private readonly List<string> _tokensInUse = [];
    private readonly ChatFilter _chatFilter = new();
    private ChatIdData? _lastChatId;
    private ChatOwnerData? _lastChatOwner;
    private PickupItems? _pickupItems;

    /// <summary>The word filter of received chat, with the data files' block and allow lists.</summary>
    public ChatFilter ChatWordFilter => _chatFilter;

    /// <summary>The texts gathered for the placeholders of the next message.</summary>
    public IReadOnlyList<string> ChatTokens => _chatTokens;

    /// <summary>The data files' blocked and allowed words join the filter; a missing file adds nothing.</summary>
    private void LoadChatLists()
    {
        LoadChatList(Core.Chat.ChatFilter.BlockListFile, block: true);
        LoadChatList(Core.Chat.ChatFilter.AllowListFile, block: false);
    }

    private void LoadChatList(string fileName, bool block)
    {
        Stream? stream;
        try
        {
            stream = Life.OpenData(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log("Could not open the chat word list " + fileName + ": " + e.Message);
            return;
        }
        if (stream == null)
        {
            return;
        }
        // The reader closes the stream and logs a list it cannot read.
        if (block)
        {
            _chatFilter.AddBlacklist(stream, Core.Chat.ChatFilter.ListSeparator);
        }
        else
        {
            _chatFilter.AddWhitelist(stream, Core.Chat.ChatFilter.ListSeparator);
        }
    }

    // The closest interactable and the pickups, each frame.

    public void UpdateInteractables()
    {
        if (_controlledEntity == null)
        {
            _closestInteractable = null;
            return;
        }
        Vec2 p = Simulation.Controlled.Move.Coordinates;
        WorldObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var candidate in _interactables)
        {
            float d = (candidate.Position - p).SqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        _closestInteractable = best != null && bestDistance <= InteractRangeSqr ? best : null;
    }

    public void UpdatePickupItems()
    {
        _pickupItems ??= new PickupItems(this);
        _pickupItems.Update(_controlledEntity != null, Simulation.Controlled.Move.Coordinates);
        Life.Ui.SetPickupItems(_pickupItems);
    }

    public WorldObject? GetClosestInteractable() => _closestInteractable;

    public void InteractClosest() => Interact(_closestInteractable);

    /// <summary>Acts on the object by what it offers; nothing while an alert shows.</summary>
    public void Interact(WorldObject? target)
    {
        if (target == null || Life.Alerts.Showing)
        {
            return;
        }
        var entity = target as Entity;
        if (entity != null)
        {
            if (entity.Quest != 0)
            {
                Push(new ActivateData(entity.EntityId));
                return;
            }
            if (entity.Definition?.GetType() == typeof(NpcDefinition) && ((NpcDefinition)entity.Definition).Offers is { Length: > 0 } offers
                && entity.HasFlag(ObjectFlags.Tooltip))
            {
                AcceptOffer(entity.EntityId, 0, offers[0]);
                return;
            }
        }
        switch (target.InteractType)
        {
            case InteractType.Tutorial:
                Life.Ui.ShowTutorialMenu();
                break;
            case InteractType.Travel when target.Type == WorldObjectType.Portal:
                // A portal leads out of this world rather than to one of its travel locations: the server is
                // told which portal, by its id or, for one drawn on the map's own cells, by its cell.
                Push(new TravelData(entity?.EntityId ?? 0, PortalCell(target.Position)));
                break;
            case InteractType.Travel when entity != null:
                Life.Ui.ShowTravelMenu(entity.EntityId);
                break;
            case InteractType.Activate when entity != null:
                Push(new ActivateData(entity.EntityId));
                break;
            case InteractType.Bank when entity != null:
                Life.Ui.ToggleBankMenu(target);
                break;
            case InteractType.Shop when target is IShop shop && entity != null:
                if (CanPay(shop.Offer))
                {
                    Push(new ActivateData(entity.EntityId));
                }
                break;
            case InteractType.Wardrobe:
                Life.Ui.SetupWardrobeMenu(target);
                break;
        }
    }

    /// <summary>The cell a portal stands on; a map object sits at its cell's corner, an entity anywhere inside it.</summary>
    public static Int2 PortalCell(Vec2 position) => new((int)MathF.Floor(position.X), (int)MathF.Floor(position.Y));

    /// <summary>An account with less than the price hears why and sends nothing; the exact price passes.</summary>
    private bool CanPay(in ShopData offer)
    {
        string? error = offer.CurrencyType switch
        {
            CurrencyType.Honor => "error.notenoughhonor",
            CurrencyType.Medallions => "error.notenoughmedallions",
            _ => null,
        };
        if (error == null)
        {
            return true;
        }
        // Without a signed-in account nothing is known to be short; the server decides.
        if (Life.Account.TryGetBalance(offer.CurrencyType, out long balance) && balance < offer.Price)
        {
            ReceivedChat(ChatType.Error, error);
            return false;
        }
        return true;
    }

    public void AcceptOffer(uint entityId, byte index, MerchantOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        bool ends = false;
        bool changes = false;
        foreach (var cost in offer.Costs)
        {
            ends |= cost is ThreadEndMerchantCost;
            changes |= cost is ThreadChangeMerchantCost;
        }
        if (ends)
        {
            Forget(AcceptThreadEndAsync(entityId, index), "confirming an offer");
        }
        else if (changes)
        {
            Forget(AcceptThreadChangeAsync(entityId, index), "confirming an offer");
        }
        else
        {
            Push(new AcceptOfferData(entityId, index));
        }
    }

    public Task AcceptThreadEndAsync(uint entityId, byte index) =>
        ConfirmOfferAsync(entityId, index, "menu.threadendconfirm.title", "menu.threadendconfirm.message");

    public Task AcceptThreadChangeAsync(uint entityId, byte index) =>
        ConfirmOfferAsync(entityId, index, "menu.threadchangeconfirm.title", "menu.threadchangeconfirm.message");

    private async Task ConfirmOfferAsync(uint entityId, byte index, string title, string message)
    {
        int pressed = await Life.Alerts.AskAsync(
            LocalizationMethods.TryLocalize(title),
            LocalizationMethods.TryLocalize(message),
            LocalizationMethods.TryLocalize("menu.cancel"),
            LocalizationMethods.TryLocalize("menu.continue"));
        if (pressed == 1)
        {
            Push(new AcceptOfferData(entityId, index));
        }
    }

    // Chat records.

    private void HandleInteractionData<T>(ref T data)
        where T : unmanaged
    {
        if (typeof(T) == typeof(ChatIdData))
        {
            _lastChatId = Unsafe.As<T, ChatIdData>(ref data);
        }
        else if (typeof(T) == typeof(ChatOwnerData))
        {
            _lastChatOwner = Unsafe.As<T, ChatOwnerData>(ref data);
        }
        else if (typeof(T) == typeof(ChatTokenNameData))
        {
            AddToken(RichText.Escape(Unsafe.As<T, ChatTokenNameData>(ref data).Name.GetString()));
        }
        else if (typeof(T) == typeof(ChatTokenString16Data))
        {
            AddToken(RichText.Escape(Unsafe.As<T, ChatTokenString16Data>(ref data).Value.GetString()));
        }
        else if (typeof(T) == typeof(ChatTokenString32Data))
        {
            AddToken(RichText.Escape(Unsafe.As<T, ChatTokenString32Data>(ref data).Value.GetString()));
        }
        else if (typeof(T) == typeof(ChatTokenString64Data))
        {
            AddToken(RichText.Escape(Unsafe.As<T, ChatTokenString64Data>(ref data).Value.GetString()));
        }
        else if (typeof(T) == typeof(ChatTokenString128Data))
        {
            AddToken(RichText.Escape(Unsafe.As<T, ChatTokenString128Data>(ref data).Value.GetString()));
        }
        else if (typeof(T) == typeof(ChatTokenString256Data))
        {
            AddToken(RichText.Escape(Unsafe.As<T, ChatTokenString256Data>(ref data).Value.GetString()));
        }
        else if (typeof(T) == typeof(ChatTokenString512Data))
        {
            AddToken(RichText.Escape(Unsafe.As<T, ChatTokenString512Data>(ref data).Value.GetString()));
        }
        else if (typeof(T) == typeof(ChatTokenTypeData))
        {
            AddToken(TypeToken(Unsafe.As<T, ChatTokenTypeData>(ref data).Type));
        }
        else if (typeof(T) == typeof(Chat8Data))
        {
            ref var chat = ref Unsafe.As<T, Chat8Data>(ref data);
            ReceivedChat(chat.Type, ChatFilter(chat.Message.Characters));
        }
        else if (typeof(T) == typeof(Chat16Data))
        {
            ref var chat = ref Unsafe.As<T, Chat16Data>(ref data);
            ReceivedChat(chat.Type, ChatFilter(chat.Message.Characters));
        }
        else if (typeof(T) == typeof(Chat32Data))
        {
            ref var chat = ref Unsafe.As<T, Chat32Data>(ref data);
            ReceivedChat(chat.Type, ChatFilter(chat.Message.Characters));
        }
        else if (typeof(T) == typeof(Chat64Data))
        {
            ref var chat = ref Unsafe.As<T, Chat64Data>(ref data);
            ReceivedChat(chat.Type, ChatFilter(chat.Message.Characters));
        }
        else if (typeof(T) == typeof(Chat128Data))
        {
            ref var chat = ref Unsafe.As<T, Chat128Data>(ref data);
            ReceivedChat(chat.Type, ChatFilter(chat.Message.Characters));
        }
        else if (typeof(T) == typeof(Chat256Data))
        {
            ref var chat = ref Unsafe.As<T, Chat256Data>(ref data);
            ReceivedChat(chat.Type, ChatFilter(chat.Message.Characters));
        }
        else if (typeof(T) == typeof(Chat512Data))
        {
            ref var chat = ref Unsafe.As<T, Chat512Data>(ref data);
            ReceivedChat(chat.Type, ChatFilter(chat.Message.Characters));
        }
        else if (typeof(T) == typeof(QuestProgressData))
        {
            HandleQuestProgress(Unsafe.As<T, QuestProgressData>(ref data));
        }
    }

    private void AddToken(string token)
    {
        // A run of tokens longer than any message could name is cut, so a hostile server cannot grow the list.
        if (_chatTokens.Count < ChatLine.MaxTokens)
        {
            _chatTokens.Add(token);
        }
    }

    /// <summary>The display name of an object type: rare items carry their container sprite and a lightened colour.</summary>
    private string TypeToken(ushort type)
    {
        var definition = GetDefinition(type);
        if (definition == null)
        {
            return "Unknown";
        }
        string name = definition.GetNameAndDescription(silhouette: false).Name ?? "Unknown";
        if (definition is not ItemDefinition item)
        {
            return name;
        }
        string? sprite = item.Rarity switch
        {
            Rarity.Limited => "container-limited",
            Rarity.Mythic => "container-mythic",
            Rarity.Exalted => "container-exalted",
            _ => null,
        };
        if (sprite == null)
        {
            return name;
        }
        var color = Core.Libraries.Library.Color?.Rarity(item.Rarity) ?? System.Numerics.Vector4.One;
        return "<sprite name=\"" + sprite + "\"><color=#" + Hex(color.X) + Hex(color.Y) + Hex(color.Z) + ">" + name + "</color>";
    }

    private static string Hex(float c)
    {
        float lightened = c + ((1 - c) * 0.5f);
        return ((int)MathF.Round(Math.Clamp(lightened, 0, 1) * 255)).ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The message of a fixed text. With the filter on, the text runs to its last unit that is not 0 and blocked
    /// words are masked in the record's own units; with it off, it ends at the first unit 0.
    /// </summary>
    public string ChatFilter(Span<char> units)
    {
        if (!Life.Options.ChatFilter.ValueBool())
        {
            int end = units.IndexOf('\0');
            return new string(end < 0 ? units : units[..end]);
        }
        int length = units.LastIndexOfAnyExcept('\0') + 1;
        if (length == 0)
        {
            return "";
        }
        var text = units[..length];
        _chatFilter.Process(text, Core.Chat.ChatFilter.MaskCharacter);
        return new string(text);
    }

    /// <summary>Shows one message: sound, localization, tokens, speaker, ignore list, bubble and chat line.</summary>
    public void ReceivedChat(ChatType type, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var owner = GetChatOwner(out var ownerRecord, out var idRecord);
        var tokens = _tokensInUse;
        tokens.Clear();
        tokens.AddRange(_chatTokens);
        _chatTokens.Clear();
        try
        {
            if (type == ChatType.ModWarning)
            {
                // The warning uses up the gathered id, speaker and tokens, so the next line is not pinned on its speaker.
                Life.Alerts.Show(LocalizationMethods.TryLocalize("menu.warning"), message);
                return;
            }
            if (type == ChatType.Error)
            {
                Services.Sound.PlaySfx("ui-error", default, 1);
            }
            else if (type == ChatType.Success)
            {
                Services.Sound.PlaySfx("ui-success", default, 1);
            }
            if (type is >= ChatType.Enemy and <= ChatType.Success)
            {
                message = LocalizationMethods.TryLocalize(message);
            }
            message = ReplaceTokens(message, tokens);
            if (idRecord is { } id && Life.Account.IsIgnored(id.Id))
            {
                return;
            }
            if (owner != null && ShowsBubble(type))
            {
                owner.ShowChatBubble(message, BubbleLifetime(message), type);
            }
            if (type is ChatType.Enemy or ChatType.Npc
                && (ownerRecord is not { } speaker || GetDefinition(speaker.Type) is not { } definition || (definition.Flags & ObjectFlags.Named) == 0))
            {
                return;
            }
            var entity = owner as Entity;
            Life.Ui.AddChat(new ChatEntry(
                type,
                message,
                entity?.Badge ?? BadgeType.None,
                entity?.Prestige,
                ownerRecord,
                idRecord,
                owner is Core.Seams.IWorldCharacter && entity != null ? entity.Rank : RankType.Guest));
        }
        finally
        {
            tokens.Clear();
        }
    }

    /// <summary>Seconds a bubble stays: 5 s up to 13 units, then 10 s per 26 units, at most 20 s.</summary>
    public static float BubbleLifetime(string message)
    {
        float r = message.Length / 26f;
        return r < 0.5f ? 5 : MathF.Min(r, 2) * 10;
    }

    private bool ShowsBubble(ChatType type) => type switch
    {
        ChatType.WorldChat => Life.Options.PlayerChatBubbles.ValueBool(),
        ChatType.Enemy => Life.Options.EnemyChatBubbles.ValueBool(),
        ChatType.Npc => Life.Options.NpcChatBubbles.ValueBool(),
        ChatType.ModWarning => false,
        _ => true,
    };

    private static string ReplaceTokens(string message, List<string> tokens)
    {
        if (tokens.Count == 0)
        {
            return message;
        }
        var builder = StringBuilderCache.Get();
        builder.Append(message);
        for (int k = 0; k < tokens.Count; k++)
        {
            builder.Replace(TokenKey(k), tokens[k]);
        }
        return StringBuilderCache.Complete(builder);
    }

    private static string TokenKey(int index)
    {
        if (!s_tokenKeys.TryGetValue(index, out var key))
        {
            key = string.Format(CultureInfo.InvariantCulture, "{{{0}}}", index);
            s_tokenKeys[index] = key;
        }
        return key;
    }

    /// <summary>Takes the gathered speaker and id; without a speaker record the handled entity speaks.</summary>
    public WorldObject? GetChatOwner(out ChatOwnerData? owner, out ChatIdData? id)
    {
        id = _lastChatId;
        owner = _lastChatOwner;
        _lastChatId = null;
        _lastChatOwner = null;
        if (owner is { } record)
        {
            return _entities.GetValueOrDefault(record.Id);
        }
        if (_handlingEntity is not { } handling)
        {
            return null;
        }
        owner = new ChatOwnerData(handling.EntityId, handling.Definition?.Type ?? 0, handling.HasEntityName ? handling.EntityName : "");
        return handling;
    }

    /// <summary>An information line, as it stands: no localization, no tokens, no speaker.</summary>
    public void Information(string text) =>
        Life.Ui.AddChat(new ChatEntry(ChatType.Information, text, BadgeType.None, null, null, null, RankType.Guest));

    /// <summary>Sends the player's chat text as the smallest chat record that holds it; dropped without a game service.</summary>
    public void PushChat(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Services.Outgoing is { } outgoing)
        {
            ChatRecords.Push(outgoing, text);
        }
        else
        {
            GameService?.PushChat(text);
        }
    }

    private void ClearChatState()
    {
        _lastChatId = null;
        _lastChatOwner = null;
        _chatTokens.Clear();
        _closestInteractable = null;
    }

    // Quests.

    private void HandleQuestProgress(QuestProgressData progress)
    {
        var current = QuestProgress;
        if (progress.Type != current.Type && progress.Type != 0)
        {
            _controlledEntity?.WorldMessageQuestStarted(progress.Type);
        }
        else if (!progress.Equals(current) && progress.Type == current.Type && progress.Phase == current.Phase)
        {
            _controlledEntity?.WorldMessageQuestProgressed();
        }
        QuestProgress = progress;
    }

    // Queries.

    public IReadOnlyList<Entity> GetBosses() => _bosses;

    public byte GetRewardShare(uint bossId) => _rewardShare.GetValueOrDefault(bossId);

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
