using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.State;
using Quarn.Client.World.Objects;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Client.World.Bubbles;

/// <summary>The states of a world button.</summary>
public enum WorldButtonState
{
    None = 0,
    Hovered = 1,
    Pressed = 2,
    Clicked = 3,
}

/// <summary>A clickable label in the world that triggers its object's interaction.</summary>
public sealed class WorldButton : Behavior
{
    private SpriteRenderer _spriteRenderer = null!;
    private Sprite? _normalSprite;
    private WorldButtonState _state;
    private WorldObject? _interactable;

    /// <summary>Game time of the last press; drags that start within 0.3 s of it are not moves.</summary>
    public static double ClickedTime { get; private set; } = double.NegativeInfinity;

    public Sprite? Hovered { get; set; }

    public Sprite? Pressed { get; set; }

    public WorldLabel Label { get; private set; } = null!;

    public WorldButtonState State => _state;

    /// <summary>Whether the pointer is over the button and no interface element without <see cref="WorldButtonIgnore"/> covers it.</summary>
    public Func<WorldButton, bool>? PointerTest { get; set; }

    public Vector2 Size => _spriteRenderer.Size;

    protected override void OnCreated()
    {
        _spriteRenderer = Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();
        _spriteRenderer.DrawMode = SpriteDrawMode.Sliced;
        _normalSprite = _spriteRenderer.Sprite;
        var labelObject = Object.FindChild("label") ?? Object.CreateChild("label");
        Label = labelObject.Get<WorldLabel>() ?? labelObject.Add<WorldLabel>();
        Label.Pivot = Quarn.Engine.Alignment.Center;
    }

    protected override void OnEnabled() => _state = WorldButtonState.None;

    public void Setup(WorldObject? interactable, string label, bool localized)
    {
        bool handheld = Session.DeviceType == DeviceKind.Handheld;
        if (Session.DeviceType == DeviceKind.Desktop)
        {
            var key = Options.GetOption(OptionType.Interact).KeyCode;
            label = label + " " + ("(" + Quarn.Client.Core.Extensions.KeyCodeExtensions.GetLabelValue(key) + ")");
        }
        _interactable = interactable;
        Label.Text = RichText.Escape(label);
        Label.RightToLeft = localized && Quarn.Client.Core.Localization.LocalizationMethods.Service.IsRightToLeft;
        Label.Size = handheld ? 0.65f * 16 : 0.5f * 16;
        var margin = handheld ? new Vector2(1, 0.5f) : Vector2.Zero;
        _spriteRenderer.Size = new Vector2(margin.X + Label.PreferredWidth + 1, margin.Y + Label.PreferredHeight + 0.5f);
    }

    /// <summary>The next state from the current one, the pointer and the primary button this frame.</summary>
    public static WorldButtonState GetState(WorldButtonState state, bool over, bool down, bool up)
    {
        if (over && down)
        {
            return WorldButtonState.Pressed;
        }
        if (state == WorldButtonState.Pressed && up)
        {
            return over ? WorldButtonState.Clicked : WorldButtonState.None;
        }
        if (state == WorldButtonState.Pressed)
        {
            return WorldButtonState.Pressed;
        }
        return over ? WorldButtonState.Hovered : WorldButtonState.None;
    }

    /// <summary>One frame of input; returns whether the button was clicked.</summary>
    public bool UpdateInput(bool over, bool down, bool up)
    {
        if (_interactable == null)
        {
            over = false;
        }
        _state = GetState(_state, over, down, up);
        if (_state == WorldButtonState.Pressed)
        {
            ClickedTime = Runtime.Time.Time;
        }
        bool clicked = _state == WorldButtonState.Clicked;
        if (clicked)
        {
            Click();
            _state = WorldButtonState.None;
        }
        _spriteRenderer.Sprite = _state switch
        {
            WorldButtonState.Pressed => Pressed ?? _normalSprite,
            WorldButtonState.Hovered => Hovered ?? _normalSprite,
            _ => _normalSprite,
        };
        return clicked;
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        bool over = PointerTest?.Invoke(this) ?? false;
        UpdateInput(over, input.GetMouseButtonDown(Quarn.Engine.Input.MouseButton.Left), input.GetMouseButtonUp(Quarn.Engine.Input.MouseButton.Left));
    }

    private void Click()
    {
        if (_interactable?.World is { } world)
        {
            world.Services.Sound.PlaySfx("button-click", default, 1);
            world.Interact(_interactable);
        }
    }
}
