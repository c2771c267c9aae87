using Ixen.Game.Shared;
using Quarn.Client.Core.Chat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Interaction;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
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

    private readonly World _world;
    private TokenTexts _tokens = new();
    private TokenTexts _tokensInUse = new();
    private char[] _composed = new char[256];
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

    public void HandleData(ref ChatTokenNameData data)
    {
        if (!_tokens.Full)
        {
            // ASCII bytes, one character each; a byte above 127 reads as "?".
            foreach (byte b in ((ReadOnlySpan<byte>)data.Name.Characters)[..data.Name.GetCharLength()])
            {
                _tokens.AppendEscaped(b <= 127 ? (char)b : '?');
            }
            _tokens.End();
        }
    }

    public void HandleData(ref ChatTokenString16Data data) => AddToken(((ReadOnlySpan<char>)data.Value.Characters)[..data.Value.GetCharLength()]);

    public void HandleData(ref ChatTokenString32Data data) => AddToken(((ReadOnlySpan<char>)data.Value.Characters)[..data.Value.GetCharLength()]);

    public void HandleData(ref ChatTokenString64Data data) => AddToken(((ReadOnlySpan<char>)data.Value.Characters)[..data.Value.GetCharLength()]);

    public void HandleData(ref ChatTokenString128Data data) => AddToken(((ReadOnlySpan<char>)data.Value.Characters)[..data.Value.GetCharLength()]);

    public void HandleData(ref ChatTokenString256Data data) => AddToken(((ReadOnlySpan<char>)data.Value.Characters)[..data.Value.GetCharLength()]);

    public void HandleData(ref ChatTokenString512Data data) => AddToken(((ReadOnlySpan<char>)data.Value.Characters)[..data.Value.GetCharLength()]);

    public void HandleData(ref ChatTokenTypeData data)
    {
        if (!_tokens.Full)
        {
            TypeToken(data.Type, _tokens);
            _tokens.End();
        }
    }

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
        // The gathered tokens are this line's; what arrives while it is shown gathers for the next.
        var tokens = _tokens;
        (_tokens, _tokensInUse) = (_tokensInUse, tokens);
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

    /// <summary>A token of the server's text, escaped so none of it is read as markup.</summary>
    private void AddToken(ReadOnlySpan<char> text)
    {
        if (_tokens.Full)
        {
            return;
        }
        foreach (char c in text)
        {
            _tokens.AppendEscaped(c);
        }
        _tokens.End();
    }

    /// <summary>The display name of an object type: rare items carry their container sprite and a lightened colour.</summary>
    private void TypeToken(ushort type, TokenTexts into)
    {
        var definition = _world.GetDefinition(type);
        if (definition == null)
        {
            into.Append("Unknown");
            return;
        }
        string name = definition.GetNameAndDescription(silhouette: false).Name ?? "Unknown";
        string? sprite = (definition as ItemDefinition)?.Rarity switch
        {
            Rarity.Limited => "container-limited",
            Rarity.Mythic => "container-mythic",
            Rarity.Exalted => "container-exalted",
            _ => null,
        };
        if (sprite == null)
        {
            into.Append(name);
            return;
        }
        var color = Core.Libraries.Library.Color?.Rarity(((ItemDefinition)definition).Rarity) ?? System.Numerics.Vector4.One;
        into.Append("<sprite name=\"");
        into.Append(sprite);
        into.Append("\"><color=#");
        Hex(color.X, into);
        Hex(color.Y, into);
        Hex(color.Z, into);
        into.Append(">");
        into.Append(name);
        into.Append("</color>");
    }

    private static void Hex(float c, TokenTexts into)
    {
        float lightened = c + ((1 - c) * 0.5f);
        int value = (int)MathF.Round(Math.Clamp(lightened, 0, 1) * 255);
        into.Append(HexDigit(value >> 4));
        into.Append(HexDigit(value & 15));
    }

    private static char HexDigit(int d) => (char)(d < 10 ? '0' + d : 'A' + d - 10);

    private bool ShowsBubble(ChatType type) => type switch
    {
        ChatType.WorldChat => _world.Life.Options.PlayerChatBubbles.ValueBool(),
        ChatType.Enemy => _world.Life.Options.EnemyChatBubbles.ValueBool(),
        ChatType.Npc => _world.Life.Options.NpcChatBubbles.ValueBool(),
        ChatType.ModWarning => false,
        _ => true,
    };

    /// <summary>
    /// The message with each "{k}" of a gathered token k replaced by its text, in one pass: a token's own text is
    /// shown as it came, never searched for placeholders, so a name typed as "{1}" cannot pull in another token.
    /// Only the line's string is made.
    /// </summary>
    private string ReplaceTokens(string message, TokenTexts tokens)
    {
        if (tokens.Count == 0)
        {
            return message;
        }
        int length = 0;
        for (int i = 0; i < message.Length; i++)
        {
            int token = Placeholder(message, i, tokens.Count, out int end);
            if (token < 0)
            {
                Compose(ref length, message.AsSpan(i, 1));
            }
            else
            {
                Compose(ref length, tokens.Text(token));
                i = end;
            }
        }
        return new string(_composed, 0, length);
    }

    private void Compose(ref int length, ReadOnlySpan<char> text)
    {
        if (length + text.Length > _composed.Length)
        {
            Array.Resize(ref _composed, Math.Max(_composed.Length * 2, length + text.Length));
        }
        text.CopyTo(_composed.AsSpan(length));
        length += text.Length;
    }

    /// <summary>
    /// The token named by a placeholder "{k}" at <paramref name="at"/> ("{0}", "{12}", no sign or leading zero),
    /// with <paramref name="end"/> at its "}"; -1 where none of the gathered tokens is named there.
    /// </summary>
    private static int Placeholder(string message, int at, int count, out int end)
    {
        end = at;
        if (message[at] != '{')
        {
            return -1;
        }
        int index = 0, i = at + 1;
        for (; i < message.Length && char.IsAsciiDigit(message[i]); i++)
        {
            if ((i > at + 1 && index == 0) || index >= count)
            {
                // A leading zero, or already past the last token.
                return -1;
            }
            index = (index * 10) + (message[i] - '0');
        }
        if (i == at + 1 || i == message.Length || message[i] != '}' || index >= count)
        {
            return -1;
        }
        end = i;
        return index;
    }

    /// <summary>
    /// The texts of a message's tokens back to back in one buffer kept between messages, so gathering tokens makes
    /// no strings. A run of tokens longer than any message could name is cut, so a hostile server cannot grow it.
    /// </summary>
    private sealed class TokenTexts : IReadOnlyList<string>
    {
        private readonly int[] _ends = new int[ChatLine.MaxTokens];
        private char[] _text = new char[256];
        private int _length;

        public int Count { get; private set; }

        public bool Full => Count == _ends.Length;

        /// <summary>A token's text as a string; for callers that look at what was gathered, not for showing a line.</summary>
        public string this[int index] => Text(index).ToString();

        public ReadOnlySpan<char> Text(int index)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            int start = index == 0 ? 0 : _ends[index - 1];
            return _text.AsSpan(start, _ends[index] - start);
        }

        public void Append(char c)
        {
            if (_length == _text.Length)
            {
                Array.Resize(ref _text, _text.Length * 2);
            }
            _text[_length++] = c;
        }

        public void Append(string text)
        {
            foreach (char c in text)
            {
                Append(c);
            }
        }

        /// <summary>Appends one character of the server's text; "&lt;" and "&amp;" are written as entities.</summary>
        public void AppendEscaped(char c)
        {
            if (c == '<')
            {
                Append("&lt;");
            }
            else if (c == '&')
            {
                Append("&amp;");
            }
            else
            {
                Append(c);
            }
        }

        /// <summary>Ends the token being appended.</summary>
        public void End() => _ends[Count++] = _length;

        public void Clear()
        {
            Count = 0;
            _length = 0;
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
