using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Displays;

/// <summary>
/// Opens and closes the world chat panel: closed, the chat fades out at its edge and its buttons hide; the panel
/// slides sideways by the chat position option (a percentage of <see cref="MaxSlide"/>).
/// </summary>
public sealed class WorldChatToggler : Behavior
{
    private bool _active;
    private Option? _chatPositionOption;
    private Action<Option>? _listener;

    public Sprite? DefaultSprite { get; set; }

    public Sprite? ActiveSprite { get; set; }

    public float MaxSlide { get; set; }

    public UiRect? SlidingChat { get; set; }

    public Image? IconImage { get; set; }

    public SoftMask? SoftMask { get; set; }

    public Image? MaskImage { get; set; }

    public SceneObject? Buttons { get; set; }

    /// <summary>The chat position option; the player's own when not set before creation.</summary>
    public Option? ChatPosition { get; set; }

    public bool Active => _active;

    protected override void OnCreated()
    {
        UpdateValues();
        _chatPositionOption = ChatPosition ?? Options.GetOption(OptionType.ChatPosition);
        _listener = PositionChat;
        _chatPositionOption.OnChange += _listener;
        PositionChat(_chatPositionOption);
    }

    protected override void OnDestroyed()
    {
        if (_chatPositionOption != null && _listener != null)
        {
            _chatPositionOption.OnChange -= _listener;
        }
    }

    /// <summary>The toggle button.</summary>
    public void Toggle()
    {
        _active = !_active;
        UpdateValues();
    }

    public void UpdateValues()
    {
        if (IconImage != null)
        {
            IconImage.Sprite = _active ? ActiveSprite : DefaultSprite;
        }
        if (SoftMask != null)
        {
            SoftMask.Enabled = !_active;
        }
        if (MaskImage != null)
        {
            MaskImage.Enabled = !_active;
        }
        Buttons?.SetActive(_active);
    }

    public void PositionChat(Option option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (SlidingChat == null)
        {
            return;
        }
        var position = SlidingChat.AnchoredPosition;
        SlidingChat.AnchoredPosition = position with { X = option.Int / 100f * MaxSlide };
    }
}
