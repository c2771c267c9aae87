using System.Collections.Concurrent;
using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.Chat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Interaction;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Text;
using Quarn.Model.Cache;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Chat;

/// <summary>
/// The world's chat: gathers a message's id, speaker and tokens from the records before it, filters and shows it
/// (sound, localization, bubble, chat line), and sends the player's own chat. Owned by the world; other parts reach
/// it as the world's <see cref="World.Chat"/>.
/// </summary>
public sealed class WorldChat : Manager,
    IChatInformation,
    IDataHandler<ChatIdData>,
    IDataHandler<ChatOwnerData>,
    IDataHandler<ChatTokenNameData>,
    IDataHandler<ChatTokenString16Data>,
    IDataHandler<ChatTokenString32Data>,
    IDataHandler<ChatTokenString64Data>,
    IDataHandler<ChatTokenString128Data>,
    IDataHandler<ChatTokenString256Data>,
    IDataHandler<ChatTokenString512Data>,
    IDataHandler<ChatTokenTypeData>,
    IDataHandler<Chat8Data>,
    IDataHandler<Chat16Data>,
    IDataHandler<Chat32Data>,
    IDataHandler<Chat64Data>,
    IDataHandler<Chat128Data>,
    IDataHandler<Chat256Data>,
    IDataHandler<Chat512Data>
{
    /// <summary>Runs before the world's other systems; it takes no part in the steps.</summary>
    public const int OrderPriority = -200;

    private static readonly ConcurrentDictionary<int, string> s_tokenKeys = new();

    private readonly World _world;
    private readonly List<string> _tokens = [];
    private readonly List<string> _tokensInUse = [];
    private readonly ChatFilter _filter = new();
    private ChatIdData? _lastId;
    private ChatOwnerData? _lastOwner;

    public WorldChat(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        Priority = OrderPriority;
    }

    /// <summary>The word filter of received chat, with the data files' block and allow lists.</summary>
    public ChatFilter WordFilter => _filter;

    /// <summary>The texts gathered for the placeholders of the next message.</summary>
    public IReadOnlyList<string> Tokens => _tokens;

    /// <summary>The data files' blocked and allowed words join the filter; a missing file adds nothing.</summary>
    public void LoadLists()
    {
        LoadList(ChatFilter.BlockListFile, block: true);
        LoadList(ChatFilter.AllowListFile, block: false);
    }

    public void HandleData(ref ChatIdData data) => _lastId = data;

    public void HandleData(ref ChatOwnerData data) => _lastOwner = data;

    public void HandleData(ref ChatTokenNameData data) => AddToken(RichText.Escape(data.Name.GetString()));

    public void HandleData(ref ChatTokenString16Data data) => AddToken(RichText.Escape(data.Value.GetString()));

    public void HandleData(ref ChatTokenString32Data data) => AddToken(RichText.Escape(data.Value.GetString()));

    public void HandleData(ref ChatTokenString64Data data) => AddToken(RichText.Escape(data.Value.GetString()));

    public void HandleData(ref ChatTokenString128Data data) => AddToken(RichText.Escape(data.Value.GetString()));

    public void HandleData(ref ChatTokenString256Data data) => AddToken(RichText.Escape(data.Value.GetString()));

    public void HandleData(ref ChatTokenString512Data data) => AddToken(RichText.Escape(data.Value.GetString()));

    public void HandleData(ref ChatTokenTypeData data) => AddToken(TypeToken(data.Type));

    public void HandleData(ref Chat8Data data) => Received(data.Type, Filter(data.Message.Characters));

    public void HandleData(ref Chat16Data data) => Received(data.Type, Filter(data.Message.Characters));

    public void HandleData(ref Chat32Data data) => Received(data.Type, Filter(data.Message.Characters));

    public void HandleData(ref Chat64Data data) => Received(data.Type, Filter(data.Message.Characters));

    public void HandleData(ref Chat128Data data) => Received(data.Type, Filter(data.Message.Characters));

    public void HandleData(ref Chat256Data data) => Received(data.Type, Filter(data.Message.Characters));

    public void HandleData(ref Chat512Data data) => Received(data.Type, Filter(data.Message.Characters));

    /// <summary>
    /// The message of a fixed text. With the filter on, the text runs to its last unit that is not 0 and blocked
    /// words are masked in the record's own units; with it off, it ends at the first unit 0.
    /// </summary>
    public string Filter(Span<char> units)
    {
        if (!_world.Life.Options.ChatFilter.ValueBool())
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
        _filter.Process(text, ChatFilter.MaskCharacter);
        return new string(text);
    }

    /// <summary>Shows one message: sound, localization, tokens, speaker, ignore list, bubble and chat line.</summary>
    public void Received(ChatType type, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var life = _world.Life;
        var owner = GetOwner(out var ownerRecord, out var idRecord);
        var tokens = _tokensInUse;
        tokens.Clear();
        tokens.AddRange(_tokens);
        _tokens.Clear();
        try
        {
            if (type == ChatType.ModWarning)
            {
                // The warning uses up the gathered id, speaker and tokens, so the next line is not pinned on its speaker.
                life.Alerts.Show(LocalizationMethods.TryLocalize("menu.warning"), message);
                return;
            }
            if (type == ChatType.Error)
            {
                _world.Services.Sound.PlaySfx("ui-error", default, 1);
            }
            else if (type == ChatType.Success)
            {
                _world.Services.Sound.PlaySfx("ui-success", default, 1);
            }
            if (type is >= ChatType.Enemy and <= ChatType.Success)
            {
                message = LocalizationMethods.TryLocalize(message);
            }
            message = ReplaceTokens(message, tokens);
            if (idRecord is { } id && life.Account.IsIgnored(id.Id))
            {
                return;
            }
            if (owner != null && ShowsBubble(type))
            {
                owner.ShowChatBubble(message, BubbleLifetime(message), type);
            }
            if (type is ChatType.Enemy or ChatType.Npc
                && (ownerRecord is not { } speaker || _world.GetDefinition(speaker.Type) is not { } definition || (definition.Flags & ObjectFlags.Named) == 0))
            {
                return;
            }
            var entity = owner as Entity;
            life.Ui.AddChat(new ChatEntry(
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

    /// <summary>Takes the gathered speaker and id; without a speaker record the handled entity speaks.</summary>
    public WorldObject? GetOwner(out ChatOwnerData? owner, out ChatIdData? id)
    {
        id = _lastId;
        owner = _lastOwner;
        _lastId = null;
        _lastOwner = null;
        if (owner is { } record)
        {
            return _world.GetEntity(record.Id);
        }
        if (_world.HandlingEntity is not { } handling)
        {
            return null;
        }
        owner = new ChatOwnerData(handling.EntityId, handling.Definition?.Type ?? 0, handling.HasEntityName ? handling.EntityName : "");
        return handling;
    }

    /// <summary>An information line, as it stands: no localization, no tokens, no speaker.</summary>
    public void Information(string text) =>
        _world.Life.Ui.AddChat(new ChatEntry(ChatType.Information, text, BadgeType.None, null, null, null, RankType.Guest));

    /// <summary>Sends the player's chat text as the smallest chat record that holds it; dropped without a game service.</summary>
    public void Push(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_world.Services.Outgoing is { } outgoing)
        {
            ChatRecords.Push(outgoing, text);
        }
        else
        {
            _world.GameService?.PushChat(text);
        }
    }

    /// <summary>Forgets a half-gathered message: its id, speaker and tokens.</summary>
    public void Clear()
    {
        _lastId = null;
        _lastOwner = null;
        _tokens.Clear();
    }

    private void LoadList(string fileName, bool block)
    {
        Stream? stream;
        try
        {
            stream = _world.Life.OpenData(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log("Could not open the chat word list " + fileName + ": " + e.Message);
            return;
        }
        if (stream == null)
        {
            return;
        }
        // The reader closes the stream and logs a list it cannot read.
        if (block)
        {
            _filter.AddBlacklist(stream, ChatFilter.ListSeparator);
        }
        else
        {
            _filter.AddWhitelist(stream, ChatFilter.ListSeparator);
        }
    }

    private void AddToken(string token)
    {
        // A run of tokens longer than any message could name is cut, so a hostile server cannot grow the list.
        if (_tokens.Count < ChatLine.MaxTokens)
        {
            _tokens.Add(token);
        }
    }

    /// <summary>The display name of an object type: rare items carry their container sprite and a lightened colour.</summary>
    private string TypeToken(ushort type)
    {
        var definition = _world.GetDefinition(type);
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

    private bool ShowsBubble(ChatType type) => type switch
    {
        ChatType.WorldChat => _world.Life.Options.PlayerChatBubbles.ValueBool(),
        ChatType.Enemy => _world.Life.Options.EnemyChatBubbles.ValueBool(),
        ChatType.Npc => _world.Life.Options.NpcChatBubbles.ValueBool(),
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
}
