/*
 * Checks the desktop slot bar, its tooltips and the health bar in a headless game scene. The
 * constructor defines two items, builds the scene and takes the HUD's parts. Two tests write items
 * and cooldowns into the simulation, while the other two put a small stub in place of a square's
 * slot or the health bar's source. In each case a frame must run before the HUD shows the change.
 */
using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Hud;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.Tests.Hud;

/// <summary>The desktop HUD's slot bar and health bar in the game scene.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class SlotBarTests : IDisposable
{
    private const ushort Wand = 140;
    private const ushort Potion = 142;
    private const uint HeroId = 1;

    private readonly HeadlessClient _client = new();
    private readonly Runtime _runtime;
    private readonly WorldView.World _world;
    private readonly UIManager _ui;
    private readonly HudParts _parts;

    public SlotBarTests()
    {
        _runtime = _client.Runtime;
        // Two charges at 1000 energy each, so 2000 is fully charged. The potion below has no
        // ability.
        HeadlessClient.Define("""{"class": "item", "Type": 140, "Name": "Wand", "Ability": {"Cooldown": 1000, "Charges": 2}}""");
        HeadlessClient.Define("""{"class": "item", "Type": 142, "Name": "Potion"}""");
        _world = GameScene.Build(_runtime.Scene);
        _ui = (UIManager)_world.UI;
        var hosts = new List<GameHudHost>();
        _runtime.Scene.FindAll(hosts, includeInactive: true);
        _parts = Assert.Single(hosts).Hud!.Parts;
        Frame();
    }

    public void Dispose() => _client.Dispose();

    private void Frame() => _client.Frame();

    [Fact]
    public void A_square_s_tooltip_describes_the_item_it_mirrors_and_closes_when_the_item_leaves()
    {
        var simulation = _world.Simulation;
        simulation.HandleEntity(HeroId);
        simulation.PostHandle();
        simulation.ControlledId = HeroId;
        // Inventory index 10 is shown by the manager's slot 15, after the five equipment slots and
        // the first ten of the inventory, and square 5 mirrors that slot.
        simulation.Private.Inventory[10] = new ItemValue(Potion, 3);
        Frame();
        var activator = _parts.SlotSquares[5].Object.Get<Ui.Tooltips.TooltipActivator>();
        Assert.NotNull(activator);
        activator.ShowTooltip(new System.Numerics.Vector2(300, 40));
        var tooltip = activator.OpenTooltip;
        Assert.NotNull(tooltip);
        var builder = Ui.Tooltips.Tooltip.Builder(_runtime.Scene)!;
        Assert.Contains(builder.ElementsOf(tooltip)!.Labels, l => l.Get<Engine.UI.Label>()!.Text.Contains("Potion", StringComparison.Ordinal));
        // The empty equipment squares have nothing to show.
        var empty = _parts.SlotSquares[1].Object.Get<Ui.Tooltips.TooltipActivator>()!;
        empty.ShowTooltip(new System.Numerics.Vector2(300, 40));
        Assert.Null(empty.OpenTooltip);

        simulation.Private.Inventory[10] = ItemValue.Empty;
        // Two frames let the removal reach the slot and then the open tooltip; only the end state
        // is checked.
        Frame();
        Frame();
        Assert.Null(activator.OpenTooltip);
        // Also asks the builder, so a tooltip that the activator merely forgot while it stayed on
        // screen would fail.
        Assert.Equal(0, builder.TooltipsOut);
    }

    [Fact]
    public void The_bar_s_squares_show_the_equipment_and_the_consumable_slots_and_an_ability_s_energy_and_charges()
    {
        var simulation = _world.Simulation;
        simulation.HandleEntity(HeroId);
        simulation.PostHandle();
        simulation.ControlledId = HeroId;
        ref var state = ref simulation.GetEntityById(HeroId);
        state.Equips[0] = new ItemValue(Wand, 1);
        simulation.Private.Inventory[10] = new ItemValue(Potion, 3);
        // A ref into the simulation, so the values set here are the ones the next frame reads.
        ref var cooldowns = ref simulation.Controlled.Cooldowns;
        // Energy stops at its maximum, so the frame's time since the tick cannot move it: 1500 of cost 1000.
        cooldowns.Values[0] = 1500;
        cooldowns.SetMax(0, 1500);
        Frame();

        var squares = _parts.SlotSquares;
        Assert.Equal(10, squares.Length);
        // The equipment squares mirror the manager's slots 0 to 4, the consumable squares its slots 15 to 19.
        for (int i = 0; i < squares.Length; i++)
        {
            // Compares the slot objects themselves, not their contents. Square 4 maps to slot 4,
            // square 5 to 15 and square 9 to 19.
            Assert.Same(((InventoryHud.SlotDisplay)_ui.Slots[i < 5 ? i : 10 + i]).Slot, squares[i].Slot);
        }
        Assert.Equal(new ItemValue(Wand, 1), ((InventoryHud.SlotDisplay)_ui.Slots[0]).Slot.GetItemValue());
        Assert.Equal(new ItemValue(Potion, 3), ((InventoryHud.SlotDisplay)_ui.Slots[15]).Slot.GetItemValue());

        var wand = squares[0];
        Assert.True(wand.Shade!.Object.ActiveSelf);
        // 1500 at 1000 a charge is one whole charge and half of the next: the shade is at 0.5 and
        // the label reads 1.
        Assert.Equal(0.5f, wand.Shade.FillAmount, 3);
        Assert.True(wand.ChargesLabel!.Object.ActiveSelf);
        Assert.Equal("1", wand.ChargesLabel.Text);
        // An empty slot has no energy to show.
        Assert.False(squares[1].Shade!.Object.ActiveSelf);
        Assert.False(squares[1].ChargesLabel!.Object.ActiveSelf);

        // 2000 / 1000 makes both charges whole. Nothing is left to recharge, so the shade goes
        // while the label stays.
        cooldowns.Values[0] = 2000;
        cooldowns.SetMax(0, 2000);
        Frame();
        Assert.False(wand.Shade.Object.ActiveSelf);
        Assert.Equal("2", wand.ChargesLabel.Text);
    }

    /// <summary>
    /// A slot picture whose sprite the test can swap or remove; ImageShown follows the sprite.
    /// </summary>
    private sealed class Picture(Sprite? sprite) : IAbilitySlotPicture
    {
        public Sprite? Sprite { get; set; } = sprite;

        public int Index => 0;

        public bool ImageShown => Sprite != null;

        public Vector2 Size => Vector2.Zero;
    }

    [Fact]
    public void A_square_shows_its_slot_s_picture_fitted_into_it_and_nothing_for_an_empty_slot()
    {
        var texture = _runtime.Graphics.CreateTexture(16, 8, TextureFormat.Rgba32);
        var wide = new Sprite(texture, new RectF(0, 0, 16, 8));
        var square = _parts.SlotSquares[6];
        var picture = new Picture(wide);
        // Replaces the mirrored slot, so the square depends only on this picture and not on items
        // in the simulation.
        square.Slot = picture;
        Frame();
        Assert.True(square.Icon!.Object.ActiveSelf);
        Assert.Same(wide, square.Icon.Sprite);
        // The sprite is 16 by 8, twice as wide as high: its width fills the icon's side and its
        // height takes half of it.
        Assert.Equal(new Vector2(square.IconSide, square.IconSide / 2), square.Icon.Rect.SizeDelta);
        // Drawn inside its square, not over its neighbours.
        var outer = square.Object.Get<Engine.UI.UiRect>()!.ScreenRect;
        var icon = square.Icon.Rect.ScreenRect;
        Assert.True(icon.Width > 0 && icon.X >= outer.X && icon.XMax <= outer.XMax && icon.Y >= outer.Y && icon.YMax <= outer.YMax, icon + " in " + outer);

        picture.Sprite = null;
        Frame();
        Assert.False(square.Icon.Object.ActiveSelf);
        // The square must also drop its reference to the sprite, not just hide the icon.
        Assert.Null(square.Shown);
    }

    private sealed class Health : ILowHealthSource
    {
        public float Value { get; set; } = 100;

        public float Max { get; set; } = 100;

        public bool Controlled { get; set; } = true;

        /// <summary>
        /// Without a controlled character it returns false and sets both values to 0, so the bar
        /// has to cope with a maximum of zero.
        /// </summary>
        public bool TryGetHealth(out float health, out float maxHealth)
        {
            health = Controlled ? Value : 0;
            maxHealth = Controlled ? Max : 0;
            return Controlled;
        }
    }

    [Fact]
    public void The_health_bar_shows_the_share_and_the_health_and_its_trail_holds_a_loss_before_it_catches_up()
    {
        var bar = _parts.Health;
        var health = new Health();
        // From here the bar reads the stub and the simulation no longer matters.
        bar.World = health;
        Frame();
        Assert.Equal(1f, bar.Ratio);
        Assert.Equal("100", bar.HealthText!.Text);
        Assert.Equal(1f, bar.Fill!.Object.LocalScale.X, 3);

        health.Value = 40;
        Frame();
        // 40 of 100 gives 0.4 within a single frame: the fill jumps, and only the trail behind it
        // is delayed.
        Assert.Equal(0.4f, bar.Fill.Object.LocalScale.X, 3);
        Assert.Equal("40", bar.HealthText.Text);
        // The trail holds the old share for 0.3 s, then closes in quickly and lands on the fill.
        for (double t = 0; t < 0.25; t += 1.0 / 60)
        {
            Frame();
            // Checked on each frame up to about 0.25 s. Stopping short of 0.3 s leaves room for
            // the frame already run above and for rounding in the sum.
            Assert.Equal(1f, bar.FillContext!.Object.LocalScale.X, 3);
        }
        for (int i = 0; i < 60 && bar.DelayedRatio != 0.4f; i++)
        {
            // At most 60 frames, so a trail that never arrives fails the assertion below instead
            // of looping forever. The comparison is exact: the trail has to land on 0.4, not just
            // come near it.
            Frame();
        }
        Assert.Equal(0.4f, bar.DelayedRatio);
        Assert.Equal(0.4f, bar.FillContext!.Object.LocalScale.X, 3);

        // Healed whole: the trail is full at once; with no character the bar is empty.
        health.Value = 100;
        Frame();
        // Only a loss is delayed; a gain moves the trail in the same frame.
        Assert.Equal(1f, bar.FillContext.Object.LocalScale.X, 3);
        health.Controlled = false;
        Frame();
        // Health is now 0 of 0, and the scale must come out as 0 rather than as the result of
        // dividing by zero.
        Assert.Equal(0f, bar.Fill.Object.LocalScale.X, 3);
        Assert.Equal("0", bar.HealthText.Text);
    }
}
