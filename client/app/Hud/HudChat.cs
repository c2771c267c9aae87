using System.Numerics;
using System.Text;
using Quarn.Client.World.UiManager;
using Quarn.Client.World.Seams;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace Quarn.Client.Hud;

/// <summary>
/// The chat of the game scene: the received lines at the bottom left of the HUD and the one-line input under them.
/// A plain stand-in for the chat box with pages, portraits and report buttons that comes later: it shows the
/// newest lines, each fading out after its lifetime, and sends what the player types.
/// </summary>
public static class HudChat
{
    /// <summary>Builds both into the HUD canvas and hands them to the manager; lines and commands go through <paramref name="send"/>.</summary>
    public static (HudChatBox Box, HudChatInput Input) Build(UiBuilder canvas, UIManager ui, Action<string> send)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(send);
        HudChatBox box = null!;
        HudChatInput input = null!;
        canvas.Child("chat", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(HudChatBox.Left, HudChatBox.Bottom)
            .Size(HudChatBox.Width, HudChatBox.Height).Do(o =>
            {
                var builder = new UiBuilder(o, canvas.Style);
                box = HudChatBox.Create(o, builder);
                input = HudChatInput.Create(o, builder, send);
            }));
        ui.ChatContainers.Add(box);
        ui.ChatInput = input;
        return (box, input);
    }
}

/// <summary>The received lines, newest at the bottom just above the input; a line fades out over its last half second.</summary>
public sealed class HudChatBox : Behavior, IChatContainer
{
    public const int MaxLines = 8;
    public const float LineHeight = 9;
    public const float TextSize = 7;
    public const float Left = 6;
    public const float Bottom = 34;
    public const float Width = 200;
    public const float InputHeight = 13;
    public const float Height = InputHeight + 2 + (MaxLines * LineHeight);

    /// <summary>How long a line stays, in seconds; its last half second is the fade.</summary>
    public const float Lifetime = 18;

    // Row k of the labels is the k-th line from the bottom; the entries are kept oldest first.
    private readonly Label[] _rows = new Label[MaxLines];
    private readonly string[] _texts = new string[MaxLines];
    private readonly Rgba[] _colors = new Rgba[MaxLines];
    private readonly double[] _arrived = new double[MaxLines];
    private readonly float[] _alpha = new float[MaxLines];
    private int _count;

    public bool Shown => Object.ActiveInHierarchy;

    /// <summary>The texts shown, oldest first.</summary>
    public IEnumerable<string> Lines => _texts.Take(_count);

    /// <summary>The label of the k-th line from the bottom.</summary>
    public Label Row(int k) => _rows[k];

    internal static HudChatBox Create(SceneObject host, UiBuilder builder)
    {
        var box = host.Add<HudChatBox>();
        for (int k = 0; k < MaxLines; k++)
        {
            int row = k;
            builder.Child("line " + row, b => b.Anchors(Vector2.Zero, new Vector2(1, 0)).Pivot(0, 0)
                .Position(0, InputHeight + 2 + (row * LineHeight)).Size(0, LineHeight)
                .Label("", TextSize, Rgba.White, Alignment.BottomLeft).Do(o =>
                {
                    var label = o.Get<Label>()!;
                    label.RaycastTarget = false;
                    label.Wrap = false;
                    label.Enabled = false;
                    box._rows[row] = label;
                }));
        }
        return box;
    }

    /// <summary>The line as shown: the speaker's name before what was said, in the colour of its kind.</summary>
    public static (string Text, Rgba Color) Format(in ChatEntry chat)
    {
        var text = new StringBuilder();
        if (chat.Owner is { } owner && owner.Name.GetString() is { Length: > 0 } name)
        {
            text.Append("<color=#").Append(Hex(NameColor(chat.Type))).Append('>').Append(RichText.Escape(name)).Append("</color>: ");
        }
        // What players write is shown as written, markup and all; the game's own lines may carry markup.
        bool written = chat.Type is ChatType.WorldChat or ChatType.GuildChat or ChatType.PrivateMessage or ChatType.PartyChat;
        text.Append(written ? RichText.Escape(chat.Message ?? "") : chat.Message ?? "");
        return (text.ToString(), LineColor(chat.Type));
    }

    public static Rgba LineColor(ChatType type) => type switch
    {
        ChatType.Enemy => new Rgba(255, 140, 120),
        ChatType.Npc => new Rgba(235, 225, 180),
        ChatType.Information => new Rgba(150, 200, 255),
        ChatType.Error => new Rgba(255, 90, 90),
        ChatType.Success => new Rgba(120, 230, 120),
        ChatType.PartyChat => new Rgba(120, 200, 255),
        _ => Rgba.White,
    };

    private static Rgba NameColor(ChatType type) => type switch
    {
        ChatType.WorldChat or ChatType.PartyChat => new Rgba(110, 220, 110),
        ChatType.Enemy => new Rgba(255, 110, 90),
        ChatType.Npc => new Rgba(180, 180, 180),
        _ => new Rgba(230, 230, 230),
    };

    private static string Hex(Rgba c) => c.R.ToString("x2", System.Globalization.CultureInfo.InvariantCulture)
        + c.G.ToString("x2", System.Globalization.CultureInfo.InvariantCulture) + c.B.ToString("x2", System.Globalization.CultureInfo.InvariantCulture);

    public void AddChat(in ChatEntry chat)
    {
        if (_count == MaxLines)
        {
            Drop(1);
        }
        var (text, color) = Format(chat);
        _texts[_count] = text;
        _colors[_count] = color;
        _arrived[_count] = Runtime.Time.Time;
        _alpha[_count] = 1;
        _count++;
        Lay();
    }

    /// <summary>Full for the lifetime less half a second, then down to nothing.</summary>
    public static float Alpha(double age) => (float)Math.Clamp((Lifetime - age) * 2, 0, 1);

    protected override void OnUpdate()
    {
        double now = Runtime.Time.Time;
        int expired = 0;
        for (int i = 0; i < _count; i++)
        {
            float alpha = Alpha(now - _arrived[i]);
            if (alpha <= 0)
            {
                expired = i + 1;
            }
            else if (alpha != _alpha[i])
            {
                _alpha[i] = alpha;
                var row = _rows[_count - 1 - i];
                row.Color = row.Color with { A = (byte)Math.Round(alpha * 255) };
            }
        }
        if (expired > 0)
        {
            Drop(expired);
            Lay();
        }
    }

    /// <summary>The oldest entries are gone; the rest keep their order.</summary>
    private void Drop(int oldest)
    {
        for (int i = oldest; i < _count; i++)
        {
            _texts[i - oldest] = _texts[i];
            _colors[i - oldest] = _colors[i];
            _arrived[i - oldest] = _arrived[i];
            _alpha[i - oldest] = _alpha[i];
        }
        _count -= oldest;
    }

    /// <summary>The newest entry on the bottom row, older ones above it, the rows above them empty.</summary>
    private void Lay()
    {
        for (int k = 0; k < MaxLines; k++)
        {
            var row = _rows[k];
            int i = _count - 1 - k;
            if (i < 0)
            {
                row.Text = "";
                row.Enabled = false;
                continue;
            }
            row.Text = _texts[i];
            row.Color = _colors[i] with { A = (byte)Math.Round(_alpha[i] * 255) };
            row.Enabled = true;
        }
    }
}

/// <summary>
/// The one-line chat input: hidden until the chat keys open it, it sends the trimmed line on Enter (nothing for an
/// empty line or a lone "/"), closes on Escape, and recalls the lines sent before with the up and down arrows.
/// </summary>
public sealed class HudChatInput : Behavior, IChatInput
{
    private readonly List<string> _history = [];
    private Action<string> _send = static _ => { };
    private int _recoverIndex;
    private long _closedFrame = -1;

    public InputField Field { get; private set; } = null!;

    public bool DidSubmit { get; set; }

    public bool IsShown => Field.Object.ActiveSelf;

    /// <summary>The input closed in this frame: the key that closed it must not also act on the game (Escape and the options).</summary>
    public bool ClosedThisFrame => _closedFrame == Runtime.Time.FrameCount;

    public IReadOnlyList<string> History => _history;

    internal static HudChatInput Create(SceneObject host, UiBuilder builder, Action<string> send)
    {
        var input = host.Add<HudChatInput>();
        input._send = send;
        builder.Child("input", b => b.Anchors(Vector2.Zero, new Vector2(1, 0)).Pivot(0, 0).Position(0, 0).Size(0, HudChatBox.InputHeight)
            .InputField("Say something, or /command", limit: 128).Do(o =>
            {
                var field = o.Get<InputField>()!;
                // The typed line in the size of the lines above it.
                field.TextLabel!.Size = HudChatBox.TextSize + 1;
                if (field.Placeholder is Label placeholder)
                {
                    placeholder.Size = HudChatBox.TextSize + 1;
                }
                field.Submitted += input.Submit;
                field.Cancelled += input.Hide;
                input.Field = field;
                o.SetActive(false);
            }));
        return input;
    }

    public void Show(string text)
    {
        if (IsShown)
        {
            Runtime.Ui.Select(Field.Object);
            return;
        }
        _recoverIndex = _history.Count;
        Field.Object.SetActive(true);
        // The canvas lays out only what has changed: a field that was hidden has no place until it does again.
        Field.Object.GetInParents<Canvas>()?.MarkLayoutDirty();
        Runtime.Ui.Select(Field.Object);
        // Set after the selection, which would otherwise select the whole text, so typing goes after it.
        Field.Text = text ?? "";
    }

    public void Hide()
    {
        Field.Text = "";
        Field.Object.SetActive(false);
        if (Runtime.Ui.Selected == Field.Object || Runtime.Ui.Selected == null)
        {
            Runtime.Ui.ClearSelection();
        }
        _closedFrame = Runtime.Time.FrameCount;
    }

    /// <summary>Sends the trimmed line unless it says nothing, keeps it once in the history, then closes.</summary>
    public void Send()
    {
        string line = Field.Text.Trim();
        if (line.Length > 0 && line != "/")
        {
            if (_history.Count == 0 || _history[^1] != line)
            {
                _history.Add(line);
            }
            _send(line);
        }
        Hide();
    }

    private void Submit(string _)
    {
        DidSubmit = true;
        Send();
    }

    protected override void OnUpdate()
    {
        if (!IsShown || !Field.IsFocused)
        {
            return;
        }
        var keys = Runtime.Input;
        if (keys.GetKeyDown(KeyCode.ArrowUp))
        {
            Recall(_recoverIndex - 1);
        }
        else if (keys.GetKeyDown(KeyCode.ArrowDown))
        {
            Recall(_recoverIndex + 1);
        }
    }

    /// <summary>The history line at the index (clamped); one past the last is the empty line.</summary>
    private void Recall(int index)
    {
        index = Math.Clamp(index, 0, _history.Count);
        if (index == _recoverIndex)
        {
            return;
        }
        _recoverIndex = index;
        Field.Text = index < _history.Count ? _history[index] : "";
    }
}
