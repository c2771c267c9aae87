/*
 * Drives a UIManager over a headless world and checks what it sends to its displays. The
 * constructor defines the objects, swaps in pools that yield real characters and plugs fakes into
 * the manager; the fakes keep the values they got, and those given the shared log also record the
 * order of calls. A typical test spawns or controls the hero through network steps, edits the
 * simulation state directly, calls FrameRefresh and reads the fakes. ControlHero passes the
 * controlled entity to the manager by calling OnControlEntity itself.
 */
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Hud;

public sealed class UIManagerRefreshTests : IDisposable
{
    private const ushort Hero = 201;
    private const ushort Ogre = 400;
    private const ushort Helm = 110;
    private const ushort Potion = 130;
    private const ushort Rats = 12;
    private const uint HeroId = 1;

    private readonly EffectRuntime _t = new();
    private readonly UiLog _log = new();
    private readonly FakeSlotController _controller;
    private readonly FakeProgress _progress = new();
    private readonly FakeMenus _menus;
    private readonly FakeWindows _windows;
    private readonly FakeMinimap _map;
    private readonly FakeMinimap _travel;
    private readonly FakeQuestTooltips _quests = new();
    private readonly FakeSlot[] _slots;
    private readonly UIManager _ui;

    public UIManagerRefreshTests()
    {
        var f = _t.Fixture;
        f.Define("""{"class": "character", "Type": 201, "Name": "Hero"}""");
        f.Define("""{"class": "enemy", "Type": 400, "Name": "Ogre", "Flags": "Boss"}""");
        f.Define("""{"class": "item", "Type": 110, "Name": "Helm"}""");
        f.Define("""{"class": "item", "Type": 130, "Name": "Potion"}""");
        f.Define("""{"class": "quest", "Type": 12, "Name": "Rats"}""");
        f.Define("""{"class": "item", "Type": 140, "Name": "Wand", "Ability": {"Cooldown": 1000, "Charges": 2}}""");
        // Has to come before the first spawn: ControlHero casts the hero to Character, and this
        // wrapper is what supplies one.
        f.Services.Pools = new Pools(f.Runtime.Scene, f.Pools);
        _controller = new FakeSlotController(_log);
        _menus = new FakeMenus(_log);
        _windows = new FakeWindows(_log);
        _map = new FakeMinimap(_log, "map");
        _travel = new FakeMinimap(_log, "travel");
        _slots = [.. Enumerable.Range(0, UIManager.SlotCount).Select(i => new FakeSlot(_log, i))];
        // One fake can fill several roles, and the logging fakes share one log, so a test can
        // compare the order of calls across different displays.
        _ui = new UIManager(f.World)
        {
            SlotController = _controller,
            Blessings = _progress,
            Experience = _progress,
            Bosses = _progress,
            Portrait = _progress,
            MenuController = _menus,
            InventoryCluster = _menus,
            DeathScreen = _menus,
            Trade = _windows,
            Bank = _windows,
            Party = _windows,
            Compass = _windows,
            MinimapTexture = _windows,
            MapMinimap = _map,
            TravelMinimap = _travel,
            QuestTooltips = _quests,
            Options = _quests,
        };
        _ui.Slots.AddRange(_slots);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>Characters are the world's own kind; the rest come from the fixture's pools.</summary>
    private sealed class Pools(Scene scene, IEntityPools others) : IEntityPools
    {
        /// <summary>
        /// Creates a new scene object for each character; Return only deactivates it, so characters
        /// are not reused.
        /// </summary>
        public Entity? Take(WorldObjectType type) =>
            type == WorldObjectType.Character ? scene.CreateObject("character").Add<Character>() : others.Take(type);

        public void Return(WorldObjectType type, Entity entity)
        {
            if (type == WorldObjectType.Character)
            {
                entity.Object.SetActive(false);
            }
            else
            {
                others.Return(type, entity);
            }
        }
    }

    /// <summary>
    /// Runs a whole network step around a batch that creates the entity with its type and level.
    /// Experience is sent only when it is not zero, and no position is sent.
    /// </summary>
    private Entity Spawn(uint id, ushort type, byte level = 1, ulong experience = 0)
    {
        var f = _t.Fixture;
        f.Step(() => f.Batch((id, () =>
        {
            f.Deliver(new ObjectTypeData(type));
            f.Deliver(new LevelData(level));
            if (experience != 0)
            {
                f.Deliver(new ExperienceData(experience));
            }
        })));
        return f.World.GetEntity(id)!;
    }

    /// <summary>
    /// Spawns the hero in one step and hands over control in a second, so the entity already exists
    /// when the control record names it.
    /// </summary>
    private Character ControlHero(byte level = 7, ulong experience = 1234)
    {
        var hero = (Character)Spawn(HeroId, Hero, level, experience);
        var f = _t.Fixture;
        f.Step(() => f.Batch((HeroId, () => f.Deliver(new ControlData(HeroId)))));
        _ui.OnControlEntity(HeroId, hero);
        return hero;
    }

    /// <summary>
    /// Returned by reference, so an assignment in a test changes the simulation's own state. It is
    /// looked up anew on each use and needs the hero to have been spawned.
    /// </summary>
    private ref EntityState HeroState => ref _t.World.Simulation.GetEntityById(HeroId);

    [Fact]
    public void Control_gives_every_slot_its_owner_index_and_class_and_losing_it_keeps_the_class_and_hides_the_portrait()
    {
        var hero = ControlHero();
        // Written after the first control call, so the call is repeated below to carry the
        // blessing to the slots as their thread type.
        HeroState.Blessings[0] = 0xA005;
        _ui.OnControlEntity(HeroId, hero);
        Assert.All(_slots, (s, i) => Assert.Equal((HeroId, i, Hero, (ushort)0xA005, false), (s.EntityId, s.Index, s.ClassType, s.ThreadType, s.PlaySfx)));
        // The fake starts both values at -2, so -1 proves that the manager reported that no slot
        // is equipped.
        Assert.Equal((-1, -1), (_controller.EquippedArmor, _controller.EquippedWeapon));
        Assert.True(_progress.Portrait!.Value.Shown);

        // Drops what gaining control logged, so the last assertion sees only the lines of losing
        // it.
        _log.Lines.Clear();
        _ui.OnControlEntity(0, null);
        Assert.All(_slots, (s, i) => Assert.Equal((0u, i, Hero), (s.EntityId, s.Index, s.ClassType)));
        Assert.Equal((false, null), _progress.Portrait);
        Assert.Equal(["party load"], _log.Lines);
    }

    [Fact]
    public void Each_frame_the_slots_show_the_equipment_then_fifteen_inventory_items_with_sounds_only_while_controlling()
    {
        ControlHero();
        HeroState.Equips[0] = new ItemValue(Helm, 1);
        HeroState.Equips[4] = new ItemValue(Potion, 3);
        ref var inventory = ref _t.World.Simulation.Private.Inventory;
        // Equipment fills slots 0 to 4 and the inventory follows, so entry 0 lands in slot 5 and
        // entry 14 in slot 19, the last one.
        inventory[0] = new ItemValue(Potion, 2);
        inventory[14] = new ItemValue(Helm, 1);
        _ui.FrameRefresh();
        Assert.Equal(
            [(Helm, true), (0, true), (0, true), (0, true), (Potion, true), (Potion, true), .. Enumerable.Repeat(((ushort)0, true), 13), (Helm, true)],
            _slots.Select(s => (s.Item.Type, s.PlaySfx)));

        // Without a controlled entity the five equipment slots go empty, but the inventory is
        // still shown, now without sounds.
        _t.World.Simulation.ControlledId = 0;
        _ui.FrameRefresh();
        Assert.Equal(
            [.. Enumerable.Repeat(((ushort)0, false), 5), (Potion, false), .. Enumerable.Repeat(((ushort)0, false), 13), (Helm, false)],
            _slots.Select(s => (s.Item.Type, s.PlaySfx)));
    }

    [Fact]
    public void The_first_equipment_slot_holding_a_type_is_marked_equipped_and_type_zero_or_a_missing_type_marks_none()
    {
        ControlHero();
        // The helm sits in slots 1 and 3 and the lower index wins; no slot holds the potion, which
        // gives -1.
        HeroState.Equips[1] = new ItemValue(Helm, 1);
        HeroState.Equips[3] = new ItemValue(Helm, 1);
        _ui.SetEquippedArmor(Helm);
        _ui.SetEquippedWeapon(Potion);
        Assert.Equal((1, -1), (_controller.EquippedArmor, _controller.EquippedWeapon));
        // Slot 0 is empty and so has item type 0, yet asking for type 0 must give -1 and not match
        // that slot.
        _ui.SetEquippedArmor(0);
        Assert.Equal(-1, _controller.EquippedArmor);
    }

    [Fact]
    public void Stats_show_the_functional_value_the_increase_with_the_multiplier_bonus_and_zero_without_control()
    {
        var speed = new FakeStat();
        var vigor = new FakeStat();
        _ui.Stats[StatType.Speed] = speed;
        _ui.Stats[StatType.Vigor] = vigor;
        ControlHero();
        // Speed shows 4 + 3 = 7 and is flagged as multiplied; vigor has no multiplier bonus, so
        // its increase of 2 stays unflagged.
        HeroState.StatIncreases[StatType.Speed] = 4;
        HeroState.StatMultipliers[StatType.Speed] = 3;
        HeroState.StatIncreases[StatType.Vigor] = 2;
        _ui.FrameRefresh();
        var simulation = _t.World.Simulation;
        Assert.Equal((simulation.GetStatFunctional(HeroId, StatType.Speed), 7, true), speed.Last);
        Assert.Equal((simulation.GetStatFunctional(HeroId, StatType.Vigor), 2, false), vigor.Last);
        // Rules out that the speed comparison above passed only because both sides were zero.
        Assert.NotEqual(0, speed.Last!.Value.Value);

        simulation.ControlledId = 0;
        _ui.FrameRefresh();
        Assert.Equal((0, 0, false), speed.Last);
        Assert.Equal((0, 0, false), vigor.Last);
    }

    [Fact]
    public void A_controlled_entity_of_a_type_without_a_definition_shows_zero_stats_instead_of_throwing()
    {
        var strength = new FakeStat();
        _ui.Stats[StatType.Strength] = strength;
        var simulation = _t.World.Simulation;
        // Created straight in the simulation without a type record, so there is no definition to
        // take base stats from.
        simulation.HandleEntity(77);
        simulation.PostHandle();
        simulation.ControlledId = 77;
        _ui.FrameRefresh();
        Assert.Equal((0, 0, false), strength.Last);
    }

    [Fact]
    public void A_controlled_character_shows_its_blessings_and_experience_and_without_one_the_strand_hides_and_the_bar_shows_level_one()
    {
        ControlHero(level: 7, experience: 1234);
        HeroState.Blessings[0] = 0xA007;
        _t.World.Simulation.Private.Honor = 55;
        _ui.FrameRefresh();
        Assert.True(_progress.BlessingsShown);
        Assert.Equal(0xA007, _progress.Blessings!.Value[0]);
        Assert.Equal((7, 1234ul, 55ul, (ushort)0xA007), _progress.Experience);

        // The array is the list of removed ids, so this batch takes the hero out of the world. The
        // level then falls back to 1 and the other values to 0.
        _t.Fixture.Step(() => _t.Fixture.Batch([HeroId]));
        _ui.FrameRefresh();
        Assert.False(_progress.BlessingsShown);
        Assert.Equal((1, 0ul, 0ul, (ushort)0), _progress.Experience);
    }

    [Fact]
    public void Only_living_bosses_go_to_the_boss_panels()
    {
        // The ogre's definition carries the Boss flag, which is what puts both entities on the
        // panels.
        Spawn(5, Ogre);
        Spawn(6, Ogre);
        _ui.FrameRefresh();
        Assert.Equal([5u, 6u], _progress.Bosses);
        // Set directly, with no removal: the dead ogre is still in the world, so the next refresh
        // has to filter it out.
        _t.World.Simulation.GetEntityById(5).Dead = true;
        _ui.FrameRefresh();
        Assert.Equal([6u], _progress.Bosses);
    }

    /// <summary>
    /// The rows cover ordinary damage with everything open, true damage alone with nothing open, no
    /// damage, and damage with the option off. The second row still pops the child menu, because
    /// that step does not depend on an open trade or merchant.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 0, true, true, "pop child,trade cancel,pop merchant")]
    [InlineData(true, 0, 3, false, false, "pop child")]
    [InlineData(true, 0, 0, true, true, "")]
    [InlineData(false, 10, 3, true, true, "")]
    public void Damage_closes_the_child_menu_cancels_an_open_trade_and_closes_the_merchant_only_with_its_option_on(
        bool option, int damage, int trueDamage, bool trading, bool merchantOpen, string expected)
    {
        ControlHero();
        var merchant = new FakeMenu(_log, "merchant") { IsOpen = merchantOpen };
        _ui.MerchantMenu = merchant;
        _windows.IsOpen = trading;
        _quests.CloseMenusOnDamage = option;
        // Taken by reference, since the damage must land in the state that FrameRefresh reads and
        // not in a copy.
        ref var controlled = ref _t.World.Simulation.Controlled;
        controlled.Damage = damage;
        controlled.TrueDamage = trueDamage;
        _log.Lines.Clear();
        _ui.FrameRefresh();
        Assert.Equal(expected, string.Join(",", _log.Lines));
    }

    [Fact]
    public void A_new_map_resets_the_minimaps_and_the_map_bound_panels_in_order()
    {
        // Gives the compass a target so that its reset to 0 can be seen; the fake window's id
        // starts at 99 for the same reason.
        _ui.SetCompassTarget(8);
        var info = new MapInfoData("Hub", "hub.map", new Ixen.Game.Shared.Int2(30, 30), MapFlags.None);
        _ui.NewWorld(ref info);
        Assert.Equal(["texture new hub.map", "map new", "travel new", "party hide", "bank clear", "trade end"], _log.Lines);
        Assert.Equal(0u, _windows.EntityId);
        Assert.Equal(0u, _ui.CompassTarget);
    }

    [Fact]
    public void Menus_toggle_between_pushed_and_popped_and_the_travel_menu_remembers_its_travel_point()
    {
        var map = new FakeMenu(_log, "map");
        var travel = new FakeMenu(_log, "travel");
        var tutorial = new FakeMenu(_log, "tutorial");
        _ui.MapMenu = map;
        _ui.TravelMenu = travel;
        _ui.TutorialMenu = tutorial;
        // The first toggle pushes the menu and the fake controller marks it open, which makes the
        // second toggle pop it.
        _ui.ToggleMap();
        _ui.ToggleMap();
        // No options menu was given to the manager, and the call leaves no line in the log.
        _ui.ToggleOptions();
        _ui.ShowTravelMenu(42);
        _ui.ShowTutorialMenu();
        _ui.SetFocus(new Ixen.Game.Shared.Vec2(3, 4));
        Assert.Equal(["push map", "pop map", "push travel", "push tutorial"], _log.Lines);
        // The travel point is kept on the travel minimap alone, while the focus goes to both
        // minimaps.
        Assert.Equal(42u, _travel.EntityId);
        Assert.Equal(new System.Numerics.Vector2(3, 4), _map.Focus);
        Assert.Equal(new System.Numerics.Vector2(3, 4), _travel.Focus);
    }

    [Fact]
    public void Death_hides_the_inventory_clears_the_slots_and_shows_the_death_screen_and_a_texture_reload_reaches_slots_then_strand()
    {
        var death = default(DeathData);
        _ui.OnDeath(ref death, _t.World.Simulation);
        Assert.Equal(["inventory hidden", "slots clear", "death screen"], _log.Lines);
        Assert.True(_ui.DeathScreenShown);
        // Leaves two slots, which keeps the expected log short.
        _ui.Slots.RemoveRange(2, UIManager.SlotCount - 2);
        _log.Lines.Clear();
        _ui.ReloadTextures();
        Assert.Equal(["slot reload 0", "slot reload 1"], _log.Lines);
        // The strand's reload is counted by its fake and does not appear in the log.
        Assert.Equal(1, _progress.Reloads);
    }

    [Fact]
    public void The_quest_tooltip_is_rebuilt_only_on_a_change_without_pop_in_and_keeps_its_roll()
    {
        ControlHero();
        _t.World.QuestProgress = new QuestProgressData { Type = Rats };
        _ui.FrameRefresh();
        // Nothing has changed since the refresh before, so this one must leave the single tooltip
        // standing.
        _ui.FrameRefresh();
        var first = Assert.Single(_quests.Built);
        Assert.True(first.PopIn);
        Assert.False(first.RolledUp);

        // The click and the key roll it up; a change of equipment rebuilds it rolled up, without the pop-in.
        first.OnClick!();
        Assert.True(first.RolledUp);
        HeroState.Equips[0] = new ItemValue(Helm, 1);
        _ui.FrameRefresh();
        Assert.Equal(2, _quests.Built.Count);
        // The replaced tooltip has to be handed back, or each rebuild would leave one behind.
        Assert.Equal([first], _quests.Returned);
        var second = _quests.Built[1];
        Assert.False(second.PopIn);
        Assert.True(second.RolledUp);
        Assert.True(_quests.QuestRolled);

        _quests.ToggleQuestKeyDown = true;
        _ui.FrameRefresh();
        Assert.False(second.RolledUp);
        // The key counts as pressed for one refresh; left on, it would be read as another press by
        // the next one.
        _quests.ToggleQuestKeyDown = false;

        // An unrolled tooltip stays unrolled through a change of progress, whatever the option last said.
        var progress = new QuestProgressData { Type = Rats };
        progress[0] = 3;
        _t.World.QuestProgress = progress;
        _ui.FrameRefresh();
        Assert.False(_quests.Built[2].RolledUp);
        _ui.Destroy();
        // After Destroy the option holds the roll the tooltip ended with, here unrolled.
        Assert.False(_quests.QuestRolled);

        // A new language builds it again; progress of no quest shows none.
        _ui.LanguageChanged();
        // The language change builds the fourth tooltip at once, without waiting for a frame
        // refresh.
        Assert.Equal(4, _quests.Built.Count);
        // Default progress has quest type 0, so the tooltip is taken away and none is built in its
        // place.
        _t.World.QuestProgress = default;
        _ui.FrameRefresh();
        Assert.Equal(4, _quests.Built.Count);
        Assert.Null(_ui.QuestTooltip);
    }

    [Fact]
    public void A_new_quest_tooltip_takes_the_remembered_roll_of_the_option()
    {
        // Set before the first build, because a tooltip with no predecessor takes its roll from
        // the option.
        _quests.QuestRolled = true;
        ControlHero();
        _t.World.QuestProgress = new QuestProgressData { Type = Rats };
        _ui.FrameRefresh();
        Assert.True(Assert.Single(_quests.Built).RolledUp);
    }

    /// <summary>
    /// Keeps the latest values for each index, to compare with what the slot controller received.
    /// </summary>
    private sealed class TouchButtons : IAbilityEnergyDisplay
    {
        public Dictionary<int, (float, int, int)> Fills { get; } = [];

        public void UpdateCooldown(int index, float progress, int charges, int maxCharges) => Fills[index] = (progress, charges, maxCharges);
    }

    [Fact]
    public void An_ability_a_tenth_of_a_second_after_the_tick_shows_its_energy_on_the_slots_and_the_touch_buttons()
    {
        ControlHero();
        // The wand needs 1000 for a charge and holds 2. Its stored 1400 grows by one a
        // millisecond, so after 0.1 s it is 1500: one charge and 0.5 of the next.
        HeroState.Equips[0] = new ItemValue(140, 1);
        ref var cooldowns = ref _t.World.Simulation.Controlled.Cooldowns;
        cooldowns.Values[0] = 1400;
        cooldowns.SetMax(0, 2000);
        // Index 1 has a stored value but a maximum of 0 and no item in its slot, so it must show
        // nothing.
        cooldowns.Values[1] = 500;
        cooldowns.SetMax(1, 0);
        var touch = new TouchButtons();
        _ui.EnergyDisplays.Add(touch);
        // Moves the clock without a network step, so the energy has to be worked out from the time
        // since the last tick.
        _t.Fixture.Clock.Time += 0.1;
        _ui.FrameRefresh();
        Assert.Equal((0.5f, 1, 2), _controller.Energy[0]);
        Assert.Equal((0f, 0, 0), _controller.Energy[1]);
        Assert.Equal((0.5f, 1, 2), touch.Fills[0]);
        // All five equipment slots get an update, not just the one whose item has an ability.
        Assert.Equal(5, _controller.Energy.Count);

        // Long after, the energy stops at its maximum: two charges, no partial fill.
        _t.Fixture.Clock.Time += 5;
        // 1500 + 5000 is cut to the maximum of 2000, which is exactly two charges.
        _ui.FrameRefresh();
        Assert.Equal((0f, 2, 2), _controller.Energy[0]);
    }
}
