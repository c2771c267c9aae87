/*
 * Builds the touch controls as one object tree and wires their behaviours together. Build makes
 * the movement stick's region on the left, the attack cluster and ability row on the right and the
 * battery gauge in the upper left corner, then returns them in a MobileControls record. Children
 * are made in nested callbacks that fill outer locals; the code relies on each callback having run
 * when Child returns, since those locals are read right after. The cluster's press handlers reach
 * MobileButtons through a variable that is set once the cluster is complete.
 */
using System.Numerics;
using Quarn.Client.Ui.Widgets;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Mobile;

/// <summary>The touch controls of a handheld device, as built.</summary>
public sealed record MobileControls(SceneObject Root, MobileButtons Buttons, MobileJoystick Joystick, Joystick Stick,
    Joystick AttackStick, MobileAbilityButton[] AbilityButtons, MobileBattery Battery);

public static class MobileControlsBuilder
{
    public const float JoystickSide = 80f;
    public const float ClusterSide = 100f;
    public const float AbilitySide = 34f;

    /// <summary>The thickness of the bar from the stick's centre to its knob.</summary>
    public const float ShaftWidth = 6f;

    /// <summary>The touch regions start above the HUD's bottom bar, in reference units.</summary>
    public const float BottomMargin = 52f;

    private static readonly Rgba s_clear = new(0, 0, 0, 0);
    private static readonly Rgba s_ring = new(230, 230, 240, 90);
    private static readonly Rgba s_knob = new(230, 230, 240, 170);

    /// <summary>
    /// The movement stick on the left, the attack cluster with its switches and the ability buttons on the right,
    /// the battery at the top right. The root is shown only when <paramref name="shown"/>.
    /// </summary>
    public static MobileControls Build(UiBuilder parent, bool shown, IHomeWorld? home, IAbilityUse? use, IAbilitySlotPicture[]? abilitySlots = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        abilitySlots ??= [];
        MobileControls? built = null;
        parent.Child("Mobile Controls", root =>
        {
            root.Stretch();
            MobileJoystick joystick = null!;
            Joystick stick = null!;
            root.Child("joystick region", region =>
            {
                // Covers the left half of the root and the lower 70 percent of its height, less
                // the bottom margin. The image is fully transparent, yet it is the one image here
                // whose RaycastTarget is not switched off, so a touch on empty space can start a
                // drag.
                region.Stretch(0, BottomMargin, 0, 0).Anchors(Vector2.Zero, new Vector2(0.5f, 0.7f)).Image(null, s_clear);
                UiRect stickBase = null!, handle = null!, shaft = null!;
                Image baseImage = null!;
                // MobileJoystick positions the base by its lower left corner, measured from the
                // region's lower left, so anchors and pivot must both stay at zero. The shaft
                // starts with no length and has its pivot on its left end, at the base's centre,
                // so it extends outward from there.
                region.Child("joystick base", b => b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Size(JoystickSide, JoystickSide)
                    .Image(null, s_ring).Get(out baseImage).Do(o => stickBase = o.Get<UiRect>()!)
                    .Child("shaft", s => s.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0, 0.5f).Size(0, ShaftWidth)
                        .Image(null, s_knob).Do(o => shaft = o.Get<UiRect>()!))
                    .Child("handle", h => h.Center(JoystickSide * 0.4f, JoystickSide * 0.4f).Image(null, s_knob).Do(o => handle = o.Get<UiRect>()!)));
                // Touches must pass through the stick's own images to the region, whose
                // MobileJoystick takes the drag and can move a floating stick first.
                baseImage.RaycastTarget = false;
                handle.Object.Get<Image>()!.RaycastTarget = false;
                shaft.Object.Get<Image>()!.RaycastTarget = false;
                // The movement keys drive the movement stick too, so a handheld with a keyboard walks the same way.
                stick = region.Object.Add(new Joystick { Base = stickBase, Knob = handle, Shaft = shaft, AllowKeys = true });
                // The properties are set before Add, so the layout done in OnCreated finds the
                // rectangles in place.
                joystick = region.Object.Add(new MobileJoystick
                {
                    JoystickBase = stickBase,
                    JoystickBaseImage = baseImage,
                    JoystickRegion = region.Rect,
                    Joystick = stick,
                });
            });
            MobileButtons buttons = null!;
            Joystick attackStick = null!;
            var abilityButtons = new MobileAbilityButton[abilitySlots.Length];
            root.Child("button region", region =>
            {
                region.Stretch(0, BottomMargin, 0, 0).Anchors(new Vector2(0.5f, 0), new Vector2(1, 0.7f));
                UiRect clusterBase = null!, homeRect = null!;
                Image near = null!, always = null!;
                SceneObject attackButton = null!, attackJoystick = null!;
                // The press handlers are made before MobileButtons exists, because it needs the
                // rectangles and images built here. They capture this variable and read it at
                // press time; while it is null, a press does nothing.
                MobileButtons? owner = null;
                region.Child("button base", b =>
                {
                    // The pivot is the lower right corner, so the position MobileButtons computes
                    // is where that corner goes.
                    b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(1, 0).Size(ClusterSide, ClusterSide);
                    clusterBase = b.Rect;
                    // Button and joystick share one place and size; MobileButtons activates the
                    // joystick for manual targeting and the button otherwise.
                    b.Child("attack button", a => a.Center(56, 56).Image(null, s_ring).Do(o => attackButton = o));
                    b.Child("attack joystick", a => a.Center(56, 56).Image(null, s_ring)
                        .Child("handle", h => h.Center(22, 22).Image(null, s_knob).Do(o => o.Get<Image>()!.RaycastTarget = false))
                        .Do(o =>
                        {
                            attackJoystick = o;
                            // The knob is found as child 0, so the handle must stay the first
                            // child added.
                            attackStick = o.Add(new Joystick { Base = o.Get<UiRect>(), Knob = o.GetChild(0).Get<UiRect>() });
                            o.Add(new JoystickDrag { Stick = attackStick });
                        }));
                    b.Child("home", h => h.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(-4, 60).Size(26, 26).Image(null, s_knob)
                        .Do(o =>
                        {
                            homeRect = o.Get<UiRect>()!;
                            o.Add(new HomePress { Buttons = () => owner });
                        }));
                    b.Child("nearby", n => n.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(-4, 2).Size(24, 24)
                        .Image(null, s_knob).Get(out near).Do(o => o.Add<Button>().AddListener(() => owner?.Toggle())));
                    b.Child("always", n => n.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(4, 2).Size(24, 24)
                        .Image(null, s_knob).Get(out always).Do(o => o.Add<Toggle>().Changed += on => owner?.SetAttackAlways(on)));
                });
                region.Child("abilities", a =>
                {
                    // The row ends 100 + 30 = 130 units in from the region's right edge. Three
                    // slots give a width of 3 * (34 + 4) = 114, no slots give 0. The offset is
                    // constant, so it does not follow the options that place and scale the
                    // cluster.
                    a.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-ClusterSide - 30, 6)
                        .Size(abilitySlots.Length * (AbilitySide + 4), AbilitySide).Row(4);
                    for (int i = 0; i < abilitySlots.Length; i++)
                    {
                        // The loop variable is shared by all iterations, so each callback captures
                        // its own copy. Buttons end up in the order of abilitySlots.
                        int index = i;
                        a.Child("ability", ab =>
                        {
                            Image baseImage = null!, fill = null!, icon = null!;
                            Label charges = null!;
                            ab.Prefer(AbilitySide, AbilitySide).Image(null, s_ring).Get(out baseImage)
                                .Child("fill", f => f.Stretch().Image(null, s_knob, ImageType.Filled).Get(out fill))
                                .Child("icon", ic => ic.Center(AbilitySide - 10, AbilitySide - 10).Image(null).Get(out icon))
                                .Child("charges", c => c.Stretch(0, 0, 2, 0).Label("", 9, align: Alignment.BottomRight).Get(out charges));
                            fill.FillMethod = FillMethod.Radial360;
                            // This leaves the base image to take the press, on the same object as
                            // MobileAbilityButton.
                            fill.RaycastTarget = icon.RaycastTarget = charges.RaycastTarget = false;
                            abilityButtons[index] = ab.Object.Add(new MobileAbilityButton
                            {
                                Slot = abilitySlots[index],
                                UseManager = use,
                                Base = baseImage,
                                Fill = fill,
                                Icon = icon,
                                ChargesLabel = charges,
                            });
                        });
                    }
                });
                buttons = region.Object.Add(new MobileButtons
                {
                    AttackNearImage = near,
                    AttackAlwaysImage = always,
                    HomeButton = homeRect,
                    ButtonBase = clusterBase,
                    ButtonRegion = region.Rect,
                    AttackButton = attackButton,
                    AttackJoystick = attackJoystick,
                    World = home,
                });
                owner = buttons;
            });
            MobileBattery battery = null!;
            root.Child("battery", b =>
            {
                Image picture = null!, charging = null!;
                Label percent = null!;
                // Sits 6 units in from the root's upper left corner. Measured from the right end
                // of its 60 units, the picture takes 22, the charging mark spans 24 to 32 and the
                // text starts at 34, which leaves it 26.
                b.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(6, -6).Size(60, 14)
                    .Child("picture", p => p.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Size(22, 11).Image(null, s_knob).Get(out picture))
                    .Child("charging", c => c.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Position(-24, 0).Size(8, 11)
                        .Image(null, new Rgba(240, 210, 90)).Get(out charging))
                    .Child("percent", l => l.Stretch(0, 0, 34, 0).Label("", 9, align: Alignment.Right).Get(out percent));
                picture.RaycastTarget = charging.RaycastTarget = percent.RaycastTarget = false;
                // Hidden until MobileBattery's first read decides whether the mark is due.
                charging.Object.SetActive(false);
                battery = b.Object.Add(new MobileBattery { BatteryImage = picture, ChargingImage = charging, PercentageLabel = percent });
            });
            built = new MobileControls(root.Object, buttons, joystick, stick, attackStick, abilityButtons, battery);
            // The tree is built and returned in either case, so a caller can show it later by
            // activating Root.
            root.Object.SetActive(shown);
        });
        return built!;
    }

    /// <summary>The home button: pressing starts the return, letting go may cancel it.</summary>
    private sealed class HomePress : Behavior, IPointerPress
    {
        public Func<MobileButtons?> Buttons { get; set; } = static () => null;

        public void OnPointerDown(PointerEvent e) => Buttons()?.HomeStart();

        /// <summary>
        /// Letting go is passed on whatever the home style; MobileButtons ignores it when the style
        /// is Press.
        /// </summary>
        public void OnPointerUp(PointerEvent e) => Buttons()?.HomeCancel();
    }
}
