using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.State;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Client.WorldView.Bubbles;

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
    private readonly List<Quarn.Engine.UI.UiHit> _hits = [];
    private string? _shownFor;
    private bool _shownDesktop;
    private Quarn.Engine.Input.KeyCode _shownKey;
    private string _shownText = "";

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
        bool desktop = Session.DeviceType == DeviceKind.Desktop;
        var key = desktop ? Options.GetOption(OptionType.Interact).KeyCode : default;
        // The same prompt shown again (the same door walked past) keeps its text: one string per change.
        if (!ReferenceEquals(label, _shownFor) || desktop != _shownDesktop || key != _shownKey)
        {
            string text = desktop ? label + " (" + Quarn.Client.Core.Extensions.KeyCodeExtensions.GetLabelValue(key) + ")" : label;
            (_shownFor, _shownDesktop, _shownKey, _shownText) = (label, desktop, key, RichText.Escape(text));
        }
        _interactable = interactable;
        Label.Text = _shownText;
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
            // Drag movement reads it, so the press does not also walk.
            ClientContext.Current.Presentation.WorldButtonClickedTime = (float)Runtime.Time.Time;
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

    /// <summary>
    /// Whether the pointer (pixels from the bottom-left of a screen of the given size) lies over a button of the
    /// given size and scale centred on its position, with the camera at <paramref name="camera"/> showing
    /// <paramref name="halfHeight"/> world units above and below it; the screen height of a point is its y less its z.
    /// </summary>
    public static bool IsPointerOver(Vector2 pointer, Vector2 screen, Vector2 camera, float halfHeight, Vector3 button, Vector2 size, Vector2 scale)
    {
        if (screen.Y <= 0)
        {
            return false;
        }
        float u = halfHeight / (screen.Y * 0.5f);
        float x = camera.X + (u * (pointer.X - (screen.X / 2)));
        float y = camera.Y + (u * (pointer.Y - (screen.Y / 2)));
        return MathF.Abs(x - button.X) < size.X * scale.X / 2 && MathF.Abs(y - (button.Y - button.Z)) < size.Y * scale.Y / 2;
    }

    /// <summary>The pointer is over the button in the world's camera and no interface element stands over it there.</summary>
    public bool IsMouseOverButton()
    {
        if (_interactable?.World is not { } world)
        {
            return false;
        }
        var (width, height) = Runtime.Graphics.ScreenSize;
        var view = world.CameraSystem.CameraView;
        var pointer = Runtime.Input.MousePosition;
        if (!IsPointerOver(pointer, new Vector2(width, height), new Vector2(view.WorldPosition.X, view.WorldPosition.Y), view.HalfHeight,
            Object.WorldPosition, Size, WorldScale()))
        {
            return false;
        }
        Runtime.Ui.Raycast(pointer, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].Object.Get<WorldButtonIgnore>() == null)
            {
                return false;
            }
        }
        return true;
    }

    private Vector2 WorldScale()
    {
        var scale = Vector3.One;
        for (var o = Object; o != null; o = o.Parent)
        {
            scale *= o.LocalScale;
        }
        return new Vector2(scale.X, scale.Y);
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        bool over = PointerTest?.Invoke(this) ?? IsMouseOverButton();
        UpdateInput(over, input.GetMouseButtonDown(Quarn.Engine.Input.MouseButton.Left), input.GetMouseButtonUp(Quarn.Engine.Input.MouseButton.Left));
    }

    private void Click()
    {
        if (_interactable?.World is { } world)
        {
            world.Services.Sound.PlaySfx("button-click", default, 1);
            world.Interaction.Interact(_interactable);
        }
    }
}
