using System.Numerics;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Mobile;

/// <summary>The return home as the touch controls start and cancel it.</summary>
public interface IHomeWorld
{
    void HomeStart();

    void HomeCancel();
}

/// <summary>
/// The touch attack cluster: placed and sized from the player's options and kept in step with them, the home button
/// and the two attack switches. It is one of the attack inputs; its switch "attack always" is its activity.
/// </summary>
public sealed class MobileButtons : Behavior, IControlInput
{
    private readonly Option _attackX = Options.GetOption(OptionType.AttackX);
    private readonly Option _attackY = Options.GetOption(OptionType.AttackY);
    private readonly Option _attackSize = Options.GetOption(OptionType.AttackSize);
    private readonly Option _attackNearby = Options.GetOption(OptionType.AttackNearby);
    private readonly Option _homeStyle = Options.GetOption(OptionType.HomeStyle);
    private readonly Option _attackTargeting = Options.GetOption(OptionType.AttackTargeting);
    private readonly Action<Option> _onOptionChanged;
    private Vector2 _laidOutRegion;

    public MobileButtons() => _onOptionChanged = _ => LayoutAndSprites();

    public Image? AttackNearImage { get; set; }

    public Sprite? DefaultNearSprite { get; set; }

    public Sprite? ActiveNearSprite { get; set; }

    public Image? AttackAlwaysImage { get; set; }

    public Sprite? DefaultAlwaysSprite { get; set; }

    public Sprite? ActiveAlwaysSprite { get; set; }

    public UiRect? HomeButton { get; set; }

    /// <summary>The rectangle holding the attack cluster.</summary>
    public UiRect? ButtonBase { get; set; }

    /// <summary>The screen area the cluster may be placed in.</summary>
    public UiRect? ButtonRegion { get; set; }

    public SceneObject? AttackJoystick { get; set; }

    public SceneObject? AttackButton { get; set; }

    public IHomeWorld? World { get; set; }

    /// <summary>The attack-always switch.</summary>
    public bool Active { get; private set; }

    public bool ActiveInHeirarchy => Object.ActiveInHierarchy;

    public bool Aiming => false;

    public float Angle { get; set; }

    public float Magnitude { get; set; }

    public void NewWorld() => UpdateSprites();

    public void HomeStart() => World?.HomeStart();

    /// <summary>With the press style the return goes on after the button is let go.</summary>
    public void HomeCancel()
    {
        if (_homeStyle.ValueEnum(Core.PlayerOptions.HomeStyle.Press) != Core.PlayerOptions.HomeStyle.Press)
        {
            World?.HomeCancel();
        }
    }

    public void SetAttackAlways(bool on)
    {
        Active = on;
        UpdateSprites();
    }

    /// <summary>Flips the attack-nearby option, which the options store and announce.</summary>
    public void Toggle() => _attackNearby.Set(!_attackNearby.ValueBool());

    protected override void OnCreated()
    {
        _attackX.OnChange += _onOptionChanged;
        _attackY.OnChange += _onOptionChanged;
        _attackSize.OnChange += _onOptionChanged;
        _attackNearby.OnChange += _onOptionChanged;
        _attackTargeting.OnChange += _onOptionChanged;
        LayoutAndSprites();
    }

    protected override void OnDestroyed()
    {
        _attackX.OnChange -= _onOptionChanged;
        _attackY.OnChange -= _onOptionChanged;
        _attackSize.OnChange -= _onOptionChanged;
        _attackNearby.OnChange -= _onOptionChanged;
        _attackTargeting.OnChange -= _onOptionChanged;
    }

    protected override void OnLateUpdate()
    {
        // The region is laid out after creation and again when the screen changes size.
        if (ButtonRegion != null && RegionSize() != _laidOutRegion)
        {
            Layout();
        }
    }

    private void LayoutAndSprites()
    {
        Layout();
        UpdateSprites();
    }

    private Vector2 RegionSize()
    {
        var r = ButtonRegion!.Rect;
        return new Vector2(r.Width, r.Height);
    }

    private void Layout()
    {
        float s = MobileLayout.AttackScale(_attackSize.ValueInt());
        if (ButtonBase != null)
        {
            // Depth keeps 1: a flat 0 would leave the cluster's transform without an inverse, and no touch inside it
            // could be turned into the cluster's coordinates.
            ButtonBase.Object.LocalScale = new Vector3(s, s, 1);
            if (ButtonRegion != null)
            {
                _laidOutRegion = RegionSize();
                ButtonBase.AnchoredPosition = MobileLayout.AttackPosition(_attackX.ValueInt(), _attackY.ValueInt(),
                    _laidOutRegion.X, _laidOutRegion.Y, ButtonBase.Rect.Height);
            }
        }
        if (HomeButton != null)
        {
            // The home button keeps its size inside the scaled cluster.
            HomeButton.Object.LocalScale = new Vector3(1 / s, 1 / s, 1);
        }
        bool manual = _attackTargeting.ValueEnum(AttackTargetingStyle.Strongest) == AttackTargetingStyle.Manual;
        AttackJoystick?.SetActive(manual);
        AttackButton?.SetActive(!manual);
    }

    private void UpdateSprites()
    {
        if (AttackNearImage != null)
        {
            AttackNearImage.Sprite = _attackNearby.ValueBool() ? ActiveNearSprite : DefaultNearSprite;
        }
        if (AttackAlwaysImage != null)
        {
            AttackAlwaysImage.Sprite = Active ? ActiveAlwaysSprite : DefaultAlwaysSprite;
        }
    }
}
