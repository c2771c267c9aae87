using Quarn.Client.Ui.Inventory;
using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Hud;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.Tests.Hud;

/// <summary>The game scene on a handheld: the touch controls are built and fed from the simulation.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class TouchControlsTests : IDisposable
{
    private const ushort Wand = 140;
    private const ushort Helm = 141;
    private const uint HeroId = 1;

    private readonly HeadlessClient _client = new(DeviceType.Handheld);
    private readonly Runtime _runtime;
    private readonly WorldView.World _world;
    private readonly UIManager _ui;

    public TouchControlsTests()
    {
        _runtime = _client.Runtime;
        HeadlessClient.Define("""{"class": "item", "Type": 140, "Name": "Wand", "Ability": {"Cooldown": 1000, "Charges": 2}, "Textures": ["item-wand"]}""");
        HeadlessClient.Define("""{"class": "item", "Type": 141, "Name": "Helm"}""");
        // The wand has a wide picture of its own in the texture library; the helm has none.
        var texture = _runtime.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32, new byte[16 * 16 * 4], "objects");
        var still = new AnimationLoop("still", true, false, -1, AnimationPhase.Still, [new AnimationFrame(0, 0, 16, 8, 8, 4, 100, null)]);
        var equip = new AnimationLoop("equip", true, false, -1, AnimationPhase.Equip, [new AnimationFrame(0, 8, 16, 8, 8, 4, 100, null)]);
        Library.Texture.Add(texture, new Rgba[16 * 16], new AnimationSwitch("item-wand", [still, equip]));
        _world = GameScene.Build(_runtime.Scene);
        _ui = (UIManager)_world.UI;
        Frame();
    }

    public void Dispose()
    {
        Library.Texture.Clear();
        _client.Dispose();
    }

    private void Frame() => _client.Frame();

    private MobileAbilityButton[] Buttons()
    {
        var found = new List<MobileAbilityButton>();
        _runtime.Scene.FindAll(found, includeInactive: true);
        return [.. found.OrderBy(static b => b.Slot!.Index)];
    }

    /// <summary>The hero is controlled and holds the items in its equipment slots.</summary>
    private ref EntityState Control(params ItemValue[] equips)
    {
        var simulation = _world.Simulation;
        simulation.HandleEntity(HeroId);
        simulation.PostHandle();
        simulation.ControlledId = HeroId;
        ref var state = ref simulation.GetEntityById(HeroId);
        for (int i = 0; i < equips.Length; i++)
        {
            state.Equips[i] = equips[i];
        }
        return ref state;
    }

    [Fact]
    public void On_a_handheld_the_slot_bar_shows_only_while_a_tab_is_open()
    {
        var controllers = new List<GameTabController>();
        _runtime.Scene.FindAll(controllers, includeInactive: true);
        var tabs = Assert.Single(controllers);
        var squares = new List<Quarn.Client.Ui.Hud.Layout.SlotSquare>();
        _runtime.Scene.FindAll(squares, includeInactive: true);
        var bar = squares[0].Object.Parent!;
        Assert.Same(bar, tabs.Equips);
        tabs.SelectTab(null);
        Frame();
        Assert.False(bar.ActiveSelf);
        tabs.ToggleTab(tabs.InventoryTab!);
        Frame();
        Assert.True(bar.ActiveSelf);
        tabs.ToggleTab(tabs.InventoryTab!);
        Frame();
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void The_attack_cluster_holds_one_ability_button_per_equipment_slot_and_they_show_on_a_handheld()
    {
        var buttons = Buttons();
        Assert.Equal([0, 1, 2, 3, 4], buttons.Select(static b => b.Slot!.Index));
        Assert.All(buttons, static b => Assert.True(b.Object.ActiveInHierarchy));
        Assert.All(buttons, static b => Assert.NotNull(b.UseManager));
    }

    [Fact]
    public void An_ability_s_energy_in_the_simulation_fills_its_touch_button_and_counts_its_charges()
    {
        Control(new ItemValue(Wand, 1), new ItemValue(Helm, 1));
        ref var cooldowns = ref _world.Simulation.Controlled.Cooldowns;
        // Energy stops at its maximum, so the frame's time since the tick cannot move it: 1500 of cost 1000.
        cooldowns.Values[0] = 1500;
        cooldowns.SetMax(0, 1500);
        cooldowns.Values[1] = 700;
        cooldowns.SetMax(1, 0);
        Frame();
        var buttons = Buttons();
        var wand = buttons[0];
        Assert.True(wand.Fill!.Object.ActiveSelf);
        Assert.Equal(0.5f, wand.Fill.FillAmount, 3);
        Assert.True(wand.ChargesLabel!.Object.ActiveSelf);
        Assert.Equal("1", wand.ChargesLabel.Text);
        // An item without an ability has no energy: no fill, no charges.
        Assert.False(buttons[1].Fill!.Object.ActiveSelf);
        Assert.False(buttons[1].ChargesLabel!.Object.ActiveSelf);

        // Both charges back: the fill goes, the count shows two and the icon bounces once.
        int bounces = wand.Bounces;
        cooldowns.Values[0] = 2000;
        cooldowns.SetMax(0, 2000);
        Frame();
        Assert.False(wand.Fill.Object.ActiveSelf);
        Assert.Equal("2", wand.ChargesLabel.Text);
        Assert.Equal(bounces + 1, wand.Bounces);
    }

    [Fact]
    public void The_touch_icons_mirror_the_equipment_and_go_when_an_item_is_taken_off()
    {
        ref var state = ref Control(new ItemValue(Wand, 1));
        // The buttons mirror their slots after the manager has filled them: one frame later.
        Frame();
        Frame();
        var slots = _ui.Slots;
        // The touch buttons' five come first; the HUD's slot bar adds the rest of the manager's slots.
        Assert.Equal(UIManager.SlotCount, slots.Count);
        var wand = Assert.IsType<InventoryHud.SlotDisplay>(slots[0]).Slot;
        Assert.Equal(new ItemValue(Wand, 1), wand.GetItemValue());
        // The wand's picture shows in its touch button, fitted into the icon square; the empty slot shows none.
        Assert.True(wand.ImageShown);
        var icon = Buttons()[0].Icon!;
        Assert.True(icon.Object.ActiveSelf);
        Assert.Same(wand.Sprite, icon.Sprite);
        Assert.Equal(new Vector2(16, 8), new Vector2(icon.Sprite!.Rect.Width, icon.Sprite.Rect.Height));
        Assert.Equal(Slot.TouchFit(wand.Sprite), icon.Rect.SizeDelta);
        Assert.False(Buttons()[1].Icon!.Object.ActiveSelf);

        state.Equips[0] = ItemValue.Empty;
        Frame();
        Frame();
        Assert.False(wand.ImageShown);
        Assert.False(Buttons()[0].Icon!.Object.ActiveSelf);

        // Losing control empties every slot.
        state.Equips[2] = new ItemValue(Helm, 1);
        _world.Simulation.ControlledId = 0;
        Frame();
        Assert.All(slots, static s => Assert.True(((InventoryHud.SlotDisplay)s).Slot.IsEmpty));
    }

    [Fact]
    public void A_touch_button_fits_its_slot_s_picture_into_the_icon_square_keeping_its_proportions()
    {
        var texture = _runtime.Graphics.CreateTexture(16, 8, TextureFormat.Rgba32);
        var wide = new Sprite(texture, new RectF(0, 0, 16, 8));
        var tall = new Sprite(texture, new RectF(0, 0, 4, 8));
        Assert.Equal(new Vector2(Slot.TouchIconSide, Slot.TouchIconSide / 2), Slot.TouchFit(wide));
        Assert.Equal(new Vector2(Slot.TouchIconSide / 2, Slot.TouchIconSide), Slot.TouchFit(tall));
        // Without a picture the whole square is kept.
        Assert.Equal(new Vector2(Slot.TouchIconSide, Slot.TouchIconSide), Slot.TouchFit(null));
    }
}
