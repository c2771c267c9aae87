using System.Numerics;
using Quarn.Client.Ui.Widgets.Chat;
using Quarn.Client.WorldView.Seams;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Hud;

/// <summary>
/// The chat of the game scene: the chat box with its pages at the bottom left of the HUD and the one-line input
/// under it, joined to the UI manager.
/// </summary>
public static class HudChat
{
    public const float Left = 6;
    public const float Bottom = 34;
    public const float Width = 200;
    public const float InputHeight = 13;
    public const float TextSize = 7;

    /// <summary>The height of the box's page of lines.</summary>
    public const float PageHeight = 80;

    public const float ReportSide = 6;

    public const float ToggleSide = 10;

    public const string ToggleSprite = "world-ui-icon-chat";

    public const string ToggleHintKey = "tooltip.togglechat";

    /// <summary>How far the chat slides right at a chat position of 100 %.</summary>
    public const float MaxSlide = 200;

    /// <summary>Builds both into the HUD canvas and hands them to the manager; lines and commands go through <paramref name="send"/>.</summary>
    public static (HudChatBox Box, HudChatInput Input) Build(UiBuilder canvas, UIManager ui, Action<string> send, ChatLineSources? sources = null, Func<uint?>? ownEntity = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(send);
        sources ??= new ChatLineSources { SendChat = send, OwnEntityId = ownEntity ?? (static () => null) };
        HudChatBox box = null!;
        HudChatInput input = null!;
        var style = canvas.Style;
        // The chat slides sideways in its holder by the chat position option.
        canvas.Child("chat slide", h => h.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Size(0, 0).Child("chat", c => c
            .Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(Left, Bottom)
            .Size(Width, InputHeight + 2 + PageHeight).Do(o =>
            {
                var builder = new UiBuilder(o, style);
                ChatContainer container = null!;
                UiRect lines = null!;
                builder.Child("lines", l => l.Stretch(0, InputHeight + 2, 10, 0).SoftMask(2).Do(x => lines = x.Get<UiRect>()!));
                SceneObject up = null!, down = null!, buttons = null!;
                builder.Child("buttons", b => b.Stretch().Do(x => buttons = x)
                    .Child("page up", b => b.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Size(8, 8)
                        .Button("^", () => container.PageUp()).Do(x => up = x))
                    .Child("page down", b => b.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(0, InputHeight + 2).Size(8, 8)
                        .Button("v", () => container.PageDown()).Do(x => down = x)));
                // Stretched over the chat, the holder of the page buttons must not take the pointer from the lines.
                if (buttons.Get<UiGraphic>() is { } graphic)
                {
                    graphic.RaycastTarget = false;
                }
                Image icon = null!;
                builder.Child("toggle", t => t.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 0).Position(0, 2).Size(ToggleSide, ToggleSide)
                    .Image(Core.Libraries.Library.Sprite?.Get(ToggleSprite)).Get(out icon));
                var toggler = o.Add(new Ui.Displays.WorldChatToggler
                {
                    DefaultSprite = icon.Sprite,
                    ActiveSprite = icon.Sprite,
                    MaxSlide = MaxSlide,
                    SlidingChat = o.Parent!.Get<UiRect>(),
                    IconImage = icon,
                    SoftMask = lines.Object.Get<SoftMask>(),
                    Buttons = buttons,
                });
                icon.Object.Add<Button>().AddListener(toggler.Toggle);
                var hint = icon.Object.Add(new Ui.Tooltips.Displays.MessageTooltipSource { Message = ToggleHintKey, LocalizedKey = true });
                icon.Object.Add(new Ui.Tooltips.TooltipActivator { Source = hint });
                up.GetInChildren<Label>(includeInactive: true)!.Size = TextSize;
                down.GetInChildren<Label>(includeInactive: true)!.Size = TextSize;
                container = o.Add(new ChatContainer
                {
                    ChatLineParent = lines,
                    PageUpButton = up,
                    PageDownButton = down,
                    ChatLineTemplate = () => MakeLine(new UiBuilder(lines.Object, style), sources),
                });
                box = new HudChatBox(container);
                var field = BuildInput(builder);
                var widget = o.Add(new ChatInput { InputField = field, GameService = send });
                input = new HudChatInput(widget);
            })));
        ui.ChatContainers.Add(box);
        ui.ChatInput = input;
        return (box, input);
    }

    /// <summary>A chat line: the report button and the portrait at its top left, the text over the whole line.</summary>
    private static ChatLineView MakeLine(UiBuilder lines, ChatLineSources sources)
    {
        ChatLineView line = null!;
        lines.Child("line", l =>
        {
            Label text = null!;
            Image report = null!, portrait = null!;
            l.Anchors(Vector2.Zero, new Vector2(1, 0)).Pivot(0, 0)
                .Child("text", t => t.Stretch().Label("", TextSize, Rgba.White, Alignment.BottomLeft).Get(out text))
                .Child("report", r => r.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 1).Size(ReportSide, ReportSide)
                    .Image(null, new Rgba(220, 80, 70)).Get(out report).Do(x => x.Add<Button>().AddListener(() => line.Report())))
                .Child("portrait", p => p.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 1).Size(8, 8).Image(null).Get(out portrait));
            text.RaycastTarget = false;
            portrait.RaycastTarget = false;
            text.Sprites = lines.Style.Sprites;
            // Lines stand over the world itself: outlined, they stay readable over water and grass as they fade.
            if (Core.Libraries.Library.Font?.MainOutline.Material is { } outlined)
            {
                text.Material = outlined;
            }
            line = l.Object.Add(new ChatLineView { Label = text, ReportButton = report, Image = portrait, Sources = sources });
        });
        return line;
    }

    private static InputField BuildInput(UiBuilder builder)
    {
        InputField field = null!;
        builder.Child("input", b => b.Anchors(Vector2.Zero, new Vector2(1, 0)).Pivot(0, 0).Position(0, 0).Size(0, InputHeight)
            .InputField("Say something, or /command", limit: 128).Do(o =>
            {
                field = o.Get<InputField>()!;
                // The typed line in the size of the lines above it.
                field.TextLabel!.Size = TextSize + 1;
                if (field.Placeholder is Label placeholder)
                {
                    placeholder.Size = TextSize + 1;
                }
                o.SetActive(false);
            }));
        return field;
    }
}

/// <summary>The chat box as one of the manager's chat displays.</summary>
public sealed class HudChatBox(ChatContainer container) : IChatContainer
{
    public ChatContainer Container { get; } = container;

    public bool Shown => Container.Object.ActiveInHierarchy;

    /// <summary>The texts of the lines shown, oldest first.</summary>
    public IEnumerable<string> Lines
    {
        get
        {
            for (int k = Container.ActiveCount - 1; k >= 0; k--)
            {
                yield return Container.ActiveLine(k).Label!.Text;
            }
        }
    }

    public void AddChat(in ChatEntry chat) =>
        Container.AddChat(new ChatMessage(chat.Type, chat.Message, chat.Badge, chat.Prestige, chat.Owner, chat.Id, chat.Rank));
}

/// <summary>The chat input as the manager's.</summary>
public sealed class HudChatInput : IChatInput
{
    public HudChatInput(ChatInput input)
    {
        Input = input;
        input.Submitted += () => DidSubmit = true;
    }

    public ChatInput Input { get; }

    public InputField Field => Input.InputField!;

    public bool DidSubmit { get; set; }

    public bool IsShown => Input.IsShown;

    public bool ClosedThisFrame => Input.ClosedThisFrame;

    public bool OpenedThisFrame => Input.OpenedThisFrame;

    public IReadOnlyList<string> History => Input.History;

    /// <summary>The manager opens the input from the chat keys, after the frame's updates.</summary>
    public void Show(string text) => Input.ShowFromKeys(text);

    public void Hide() => Input.Hide();
}
