using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Requests;

/// <summary>
/// One party or trade request panel: it opens with a short grow, hides itself once its time is up, and its
/// accept button answers the other player with the matching chat command.
/// </summary>
public sealed class Request : Behavior
{
    /// <summary>Seconds a panel stays before it hides on its own.</summary>
    public const float RequestTime = 22f;

    /// <summary>The narrowest panel, so a short name still leaves room for the buttons.</summary>
    public const float MinWidth = 70f;

    private DurationTask? _sizeTask;
    private double _showTime;
    private string _command = "";
    private string _playerName = "";

    public float Height { get; set; } = 44f;

    /// <summary>The inner area; the space it leaves at the panel's edges counts in the panel's size.</summary>
    public UiRect? Content { get; set; }

    public Label? Label { get; set; }

    public EasingType Ease { get; set; } = EasingType.EaseOutQuad;

    /// <summary>Sends a chat line to the game server.</summary>
    public Action<string>? PushChat { get; set; }

    public Image? Icon { get; set; }

    public string Command => _command;

    public string PlayerName => _playerName;

    public bool IsShown => Object.ActiveSelf;

    public UiRect OwnRect => Object.Get<UiRect>()!;

    public void Setup(string command, string playerName, string labelText, Sprite? icon)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(playerName);
        _command = command;
        _playerName = playerName;
        if (Label != null)
        {
            Label.Text = labelText;
        }
        if (Icon != null)
        {
            Icon.Sprite = icon;
            if (icon != null)
            {
                Icon.Rect.SizeDelta = new Vector2(icon.Rect.Width, icon.Rect.Height);
            }
        }
    }

    /// <summary>Opens the panel: it starts as tall as its insets and grows to its content over 0.4 s.</summary>
    public void Show()
    {
        _sizeTask?.Cancel();
        _sizeTask = null;
        Object.SetActive(true);
        Vector2 target = GetContentSize();
        var (_, bottom, _, top) = Insets();
        OwnRect.SizeDelta = new Vector2(target.X, bottom + top);
        _sizeTask = Animate.Size(OwnRect, target, 0.4f).Ease(Ease);
        _sizeTask.Play();
        _showTime = Runtime.Time.Time;
    }

    /// <summary>The open size: the text's width with the content's side insets (at least <see cref="MinWidth"/>) by <see cref="Height"/>.</summary>
    public Vector2 GetContentSize()
    {
        var (left, _, right, _) = Insets();
        float text = Label?.PreferredWidth ?? 0f;
        return new Vector2(MathF.Max(MinWidth, text + left + right), Height);
    }

    /// <summary>The accept button: answers with "/command name" and closes.</summary>
    public void Ok()
    {
        PushChat?.Invoke("/" + _command + " " + _playerName);
        Hide();
    }

    /// <summary>The dismiss button.</summary>
    public void Close() => Hide();

    public void Hide()
    {
        _sizeTask?.Cancel();
        _sizeTask = null;
        if (Object.ActiveSelf)
        {
            Object.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (Runtime.Time.Time >= _showTime + RequestTime)
        {
            Hide();
        }
    }

    /// <summary>How far the content sits in from the panel's edges (left, bottom, right, top).</summary>
    private (float Left, float Bottom, float Right, float Top) Insets()
    {
        if (Content == null)
        {
            return (0, 0, 0, 0);
        }
        // The content stretches over the panel: its offsets are the insets (the top and right ones negative).
        return (Content.OffsetMin.X, Content.OffsetMin.Y, -Content.OffsetMax.X, -Content.OffsetMax.Y);
    }
}
