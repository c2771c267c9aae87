using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Widgets.Chat;

/// <summary>
/// One line of the chat box: an optional report button and portrait, the speaker's name in a colour by chat type
/// and rank with the rank and badge sprites, then the message. What players write cannot open markup.
/// </summary>
public sealed class ChatLineView : Behavior
{
    /// <summary>What follows every '&lt;' of player text, so no tag can start there.</summary>
    public const char InvisibleSpace = '\u200B';

    private float _alpha = 1;
    private long? _reportId;
    private NameData _owner;
    private string? _ownerName = "";
    // Room for a long message with its tags in one piece: clearing a builder of several pieces makes a new one, sized by
    // the text then held, so short and long messages taking turns would otherwise allocate.
    private readonly StringBuilder _text = new(512);
    private UiRect? _rect;

    public Image? ReportButton { get; set; }

    /// <summary>The speaker's portrait.</summary>
    public Image? Image { get; set; }

    /// <summary>Characters of a message the line's label has room for from the start (longer ones grow it once).</summary>
    public const int ReservedGlyphs = 128;

    private Label? _label;

    /// <summary>The line's text; it is given room for a long message as it is set.</summary>
    public Label? Label
    {
        get => _label;
        set
        {
            _label = value;
            value?.Reserve(ReservedGlyphs);
        }
    }

    public ChatLineSources Sources { get; set; } = ChatLineSources.Default;

    /// <summary>The game time the line's lifetime counts from.</summary>
    public float Time { get; set; }

    /// <summary>The display id of the message shown; none for a line never used.</summary>
    public int? ChatId { get; set; }

    public float Height { get; private set; }

    public float Alpha => _alpha;

    public long? ReportId => _reportId;

    /// <summary>The speaker's name; made into a string only when asked for (a report), not for every line shown.</summary>
    public string OwnerName => _ownerName ??= _owner.GetString();

    private UiRect Rect => _rect ??= Object.Get<UiRect>() ?? Object.Add<UiRect>();

    public void SetAlpha(float alpha)
    {
        _alpha = alpha;
        ApplyAlpha();
    }

    /// <summary>The line's height above the bottom of the box (its x stays).</summary>
    public void SetPosition(float y)
    {
        var p = Rect.AnchoredPosition;
        if (p.Y != y)
        {
            Rect.AnchoredPosition = new Vector2(p.X, y);
        }
    }

    /// <summary>Joins the box's line area: spanning its width from the bottom, no height until a message is set.</summary>
    public void SetParent(UiRect parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Object.SetParent(parent.Object);
        var r = Rect;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = Vector2.Zero;
    }

    public void SetChat(in ChatMessage chat)
    {
        long? account = Sources.AccountId();
        // Nobody reports themselves: by the account the id names, or by the writer being the player's own character
        // (a service that numbers the messages instead of naming the account).
        bool own = chat.Owner is { } writer && writer.Id == Sources.OwnEntityId();
        bool report = chat.Id is { } id && id.Id != account && !own;
        _reportId = report ? chat.Id!.Value.Id : null;
        ReportButton?.Object.SetActive(report);

        var owner = chat.Owner;
        var portrait = owner is { Type: not 0 } o && Image != null ? Sources.Portrait(o.Type) : null;
        bool icon = owner is { Type: not 0 } && Image != null;
        if (Image != null)
        {
            Image.Object.SetActive(icon);
            Image.Sprite = portrait;
            if (portrait != null)
            {
                Image.Object.Get<UiRect>()!.SizeDelta = new Vector2(portrait.Rect.Width, portrait.Rect.Height);
            }
        }
        float iconWidth = icon ? Image!.Object.Get<UiRect>()!.SizeDelta.X + 1 : 0;
        float reportWidth = report && ReportButton != null ? ReportButton.Object.Get<UiRect>()!.SizeDelta.X + 1 : 0;
        _owner = owner is { } named ? named.Name : default;
        _ownerName = owner is null ? "" : null;

        var colors = Sources.Colors();
        if (Label != null)
        {
            var text = _text.Clear();
            Compose(text, chat, iconWidth + reportWidth, colors);
            Label.SetText(text);
            Label.Color = ChatLineSources.ToRgba(LineColor(chat.Type, colors));
            ApplyAlpha();
            Height = MeasureHeight(Label);
            float size = Label.Size;
            if (Image != null && icon)
            {
                Image.Object.Get<UiRect>()!.AnchoredPosition = new Vector2(reportWidth, Height - size + 1);
            }
            if (ReportButton != null && report)
            {
                ReportButton.Object.Get<UiRect>()!.AnchoredPosition = new Vector2(0, Height - size + 1);
            }
        }
        var r = Rect;
        r.SizeDelta = new Vector2(r.SizeDelta.X, Height);
    }

    /// <summary>Opens the report dialog for the speaker of the line's message, when it can be reported.</summary>
    public void Report()
    {
        if (_reportId is { } id)
        {
            Runtime.MainThread.Forget(Sources.OpenReport(OwnerName, id, true), "the report dialog");
        }
    }

    /// <summary>
    /// The line's text: room for the icons, the speaker's coloured name with rank and badge, then the message;
    /// player text (and every name) has its tags neutralised.
    /// </summary>
    public static void Compose(StringBuilder text, in ChatMessage chat, float iconOffset, ColorLibrary? colors)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (iconOffset != 0)
        {
            // Formatted into the stack: the builder's interpolation allocates for a float.
            Span<char> number = stackalloc char[32];
            iconOffset.TryFormat(number, out int written, default, CultureInfo.InvariantCulture);
            text.Append("<space=").Append(number[..written]).Append('>');
        }
        if (chat.Owner is { } owner)
        {
            string rank = SpriteLibrary.GetRank(chat.Rank), badge = SpriteLibrary.GetBadge(chat.Badge);
            bool colored = AppendNameColor(text, chat.Type, chat.Rank, colors);
            // The name's ASCII bytes read as characters here, not through a string of their own (a byte above 127 as '?').
            ReadOnlySpan<byte> bytes = ((ReadOnlySpan<byte>)owner.Name.Characters)[..owner.Name.GetCharLength()];
            Span<char> name = stackalloc char[NameData.Length];
            for (int i = 0; i < bytes.Length; i++)
            {
                name[i] = bytes[i] < 128 ? (char)bytes[i] : '?';
            }
            AppendPlain(text, name[..bytes.Length]);
            if (rank.Length + badge.Length > 0)
            {
                text.Append(' ').Append(rank).Append(badge);
            }
            // A name without its own colour is set off from the message by a colon.
            text.Append(colored ? "</color> " : ": ");
        }
        if (IsPlayerText(chat.Type))
        {
            AppendPlain(text, chat.Message ?? "");
        }
        else
        {
            text.Append(chat.Message);
        }
    }

    /// <summary>The kinds of chat that players write.</summary>
    public static bool IsPlayerText(ChatType type) =>
        type is ChatType.WorldChat or ChatType.GuildChat or ChatType.PrivateMessage or ChatType.PartyChat;

    /// <summary>
    /// Text as written: each '&lt;' is followed by an invisible space so it cannot open a tag, and '&amp;' is
    /// written as its entity so it cannot start one of those either.
    /// </summary>
    public static void AppendPlain(StringBuilder text, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        AppendPlain(text, value.AsSpan());
    }

    /// <inheritdoc cref="AppendPlain(StringBuilder, string)"/>
    public static void AppendPlain(StringBuilder text, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in value)
        {
            switch (c)
            {
                case '<':
                    text.Append('<').Append(InvisibleSpace);
                    break;
                case '&':
                    text.Append("&amp;");
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }
    }

    /// <summary>The name's colour: by rank for staff, else by chat type; none for the other types.</summary>
    public static string? NameColor(ChatType type, RankType rank, ColorLibrary? colors)
    {
        var (named, rgb) = ChooseNameColor(type, rank, colors);
        return named ?? (rgb is { } c ? Hex(c) : null);
    }

    /// <summary>The name's colour as a colour name (a constant) or as a colour to write in hex; neither for no colour.</summary>
    private static (string? Named, Vector4? Rgb) ChooseNameColor(ChatType type, RankType rank, ColorLibrary? colors)
    {
        if ((int)rank >= 10)
        {
            return (null, colors?.Name(rank) ?? Vector4.One);
        }
        return type switch
        {
            ChatType.WorldChat or ChatType.PartyChat => ("\"green\"", null),
            ChatType.Enemy => (null, colors?.ChatEnemyName ?? Vector4.One),
            ChatType.Npc => ("\"grey\"", null),
            _ => (null, null),
        };
    }

    /// <summary>Writes the opening tag of <see cref="NameColor"/> into the text, making no string; false when the name has no colour.</summary>
    private static bool AppendNameColor(StringBuilder text, ChatType type, RankType rank, ColorLibrary? colors)
    {
        var (named, rgb) = ChooseNameColor(type, rank, colors);
        if (named != null)
        {
            text.Append("<color=").Append(named).Append('>');
            return true;
        }
        if (rgb is { } c)
        {
            var rgba = ChatLineSources.ToRgba(c);
            text.Append("<color=#");
            AppendHex(text, rgba.R);
            AppendHex(text, rgba.G);
            AppendHex(text, rgba.B);
            text.Append('>');
            return true;
        }
        return false;
    }

    private static void AppendHex(StringBuilder text, byte value)
    {
        const string Digits = "0123456789ABCDEF";
        text.Append(Digits[value >> 4]).Append(Digits[value & 15]);
    }

    public static Vector4 LineColor(ChatType type, ColorLibrary? colors)
    {
        if (colors == null)
        {
            return Vector4.One;
        }
        return type switch
        {
            ChatType.Enemy => colors.ChatEnemy,
            ChatType.Npc => colors.ChatNpc,
            ChatType.Information => colors.ChatInfo,
            ChatType.Error => colors.ChatError,
            ChatType.Success => colors.ChatSuccess,
            ChatType.PartyChat => colors.ChatParty,
            _ => colors.ChatWorld,
        };
    }

    private static string Hex(Vector4 c)
    {
        var rgba = ChatLineSources.ToRgba(c);
        return string.Create(CultureInfo.InvariantCulture, $"#{rgba.R:X2}{rgba.G:X2}{rgba.B:X2}");
    }

    private void ApplyAlpha()
    {
        if (Label != null)
        {
            byte a = (byte)Math.Round(Math.Clamp(_alpha, 0, 1) * 255);
            if (Label.Color.A != a)
            {
                Label.Color = Label.Color with { A = a };
            }
        }
    }

    /// <summary>The label's height wrapped to the width it will have: a line not laid out yet takes its parent's.</summary>
    private float MeasureHeight(Label label)
    {
        var own = label.Object.Get<UiRect>()!;
        if (own.Rect.Width <= 0 && Object.Parent?.Get<UiRect>() is { Rect.Width: > 0 } && Object.GetInParents<Canvas>() is { } canvas)
        {
            canvas.Layout(force: true);
        }
        return label.PreferredHeight;
    }
}
