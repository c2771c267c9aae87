using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// The title screen: fades its artwork in, waits for any key or gamepad button (a mouse click alone does not
/// count, so clicking into the window does not skip it) or its continue control, slides the logo away and opens
/// the next menu. Coming back to the menu scene still signed in, it forwards at once.
/// </summary>
public sealed class LandingMenu : EntryMenu
{
    private readonly Dictionary<UiGraphic, float> _initialAlphas = [];
    private readonly List<UiGraphic> _graphics = [];
    private Vector2 _initialLogoPosition;
    private bool _going;

    public UiRect? Logo { get; set; }

    /// <summary>The artwork whose graphics fade in on every entering.</summary>
    public SceneObject? FadeIn { get; set; }

    public float FadeDuration { get; set; } = 0.4f;

    public EasingType EasingType { get; set; } = EasingType.EaseInQuad;

    public Menu? NextMenu { get; set; }

    /// <summary>Hidden on this screen.</summary>
    public SceneObject? MapEditor { get; set; }

    /// <summary>A forward transition is running.</summary>
    public bool Going => _going;

    protected override void OnCreated()
    {
        base.OnCreated();
        Remember();
    }

    private void Remember()
    {
        MapEditor?.SetActive(false);
        if (Logo != null)
        {
            _initialLogoPosition = Logo.AnchoredPosition;
        }
        foreach (var graphic in Graphics())
        {
            _initialAlphas[graphic] = graphic.Color.A / 255f;
        }
    }

    /// <summary>Wires the scene data once it is all made (the object is made before its parts).</summary>
    public void Wire(UiRect? logo, SceneObject? fadeIn, SceneObject? mapEditor, Menu? next)
    {
        Logo = logo;
        FadeIn = fadeIn;
        MapEditor = mapEditor;
        NextMenu = next;
        Remember();
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        if (Logo != null)
        {
            Logo.AnchoredPosition = _initialLogoPosition;
        }
        foreach (var graphic in Graphics())
        {
            if (!_initialAlphas.TryGetValue(graphic, out float alpha))
            {
                alpha = graphic.Color.A / 255f;
                _initialAlphas[graphic] = alpha;
            }
            Animate.FadeIn(graphic, alpha, FadeDuration).Ease(EasingType).Play();
        }
        var session = ClientContext.Current.Session;
        bool forward = !session.FirstMenu && Prefs.HasToken();
        session.FirstMenu = false;
        if (forward && NextMenu != null)
        {
            Push(NextMenu);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var input = Runtime.Input;
        if (!_going && IsOpen && (input.AnyKeyDown || AnyPadButtonDown(input))
            && !input.GetMouseButtonDown(MouseButton.Left) && !input.GetMouseButtonDown(MouseButton.Right) && !input.GetMouseButtonDown(MouseButton.Middle))
        {
            _going = true;
            Runtime.MainThread.Forget(NextAsync(), "landing forward");
        }
    }

    /// <summary>For the continue control.</summary>
    public void Next()
    {
        if (_going)
        {
            return;
        }
        _going = true;
        Runtime.MainThread.Forget(NextAsync(), "landing forward");
    }

    /// <summary>For the credits control: the menu below plays the credits again.</summary>
    public void Credits()
    {
        ClientContext.Current.Prefs.ShownCredits = false;
        Pop();
    }

    private async Task NextAsync()
    {
        try
        {
            foreach (var graphic in Graphics())
            {
                Animate.FadeOut(graphic, 0f, 0.3f).Ease(EasingType.EaseInQuad).Play();
            }
            if (Logo != null)
            {
                await Animate.MoveBy(Logo, new Vector2(0, OwnRect.Rect.Height), 0.4f).Ease(EasingType.EaseInQuad).Play().WaitAsync();
            }
        }
        finally
        {
            _going = false;
        }
        if (IsOpen && NextMenu != null)
        {
            Push(NextMenu);
        }
    }

    private static bool AnyPadButtonDown(InputState input)
    {
        if (!input.Gamepad.Connected)
        {
            return false;
        }
        for (int bit = 0; bit < 32; bit++)
        {
            if (input.GetGamepadButtonDown((GamepadButtons)(1u << bit)))
            {
                return true;
            }
        }
        return false;
    }

    private List<UiGraphic> Graphics()
    {
        _graphics.Clear();
        FadeIn?.GetAllInChildren(_graphics, includeInactive: true);
        return _graphics;
    }
}
