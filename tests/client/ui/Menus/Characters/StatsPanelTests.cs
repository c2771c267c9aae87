/*
 * Runs the built character menus against a small set of definitions and checks what the stats
 * panel, the blessing strand and the orbs end up showing. The constructor fills the static
 * definition library, builds the menus and runs one frame; Dispose empties the library again.
 * Tests either call the panel directly or put an account and slots into the session, start a menu,
 * select a gallery item and step its DisplayContext. The results are then read from the widgets.
 */
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Menus.Characters;

/// <summary>
/// The stats panel and the blessing strands of the character menus, as the menus' builder makes them: item slots for
/// the equipment, stat read-outs, and the strand beside the centred item.
/// </summary>
public sealed class StatsPanelTests : IDisposable
{
    /// <summary>
    /// These numbers must match the Type values in the definitions below, because the tests look
    /// content up by them.
    /// </summary>
    private const ushort Warrior = 768;
    private const ushort Ring = 2048;
    private const ushort Potion = 2049;
    private const ushort Dawn = 40960;
    private const ushort Tides = 40962;

    /// <summary>
    /// Base and maximum stats are equal, so the level does not change the expected totals. Dawn has
    /// the lowest Order and is therefore the first thread. The two threads carry different loot
    /// rarities, so a slot's MaxRarity shows which thread it was given.
    /// </summary>
    private static readonly string[] s_definitions =
    [
        """{"class": "character", "Type": 768, "Name": "Warrior", "Order": 0, "SlotTypes": ["Sword", "Armor", "Ability", "Boots", "Accessory"], "DefaultItems": [2048], "Stats": {"Dexterity": 50, "Strength": 50}, "Max": {"Dexterity": 50, "Strength": 50}}""",
        """{"class": "item", "Type": 2048, "Name": "Ring", "SlotType": "Accessory", "Stats": {"Dexterity": 30, "Strength": 30}}""",
        """{"class": "item", "Type": 2049, "Name": "Potion", "SlotType": "Food", "MaxCount": 10}""",
        """{"class": "blessing", "Type": 40960, "Name": "Dawn", "BlessingStyle": "Birth", "Order": 0, "Modifiers": [{"class": "loot", "Rarity": "Rare"}]}""",
        """{"class": "blessing", "Type": 40962, "Name": "Tides", "BlessingStyle": "Birth", "Order": 2, "Modifiers": [{"class": "loot", "Rarity": "Epic"}]}""",
        """{"class": "blessing", "Type": 40990, "Name": "Spark"}""",
    ];

    private readonly UiRuntime _t = new();
    private readonly CharacterMenus _menus;

    public StatsPanelTests()
    {
        foreach (string json in s_definitions)
        {
            // The library is static and shared, so whatever is added here outlives the test unless
            // Dispose clears it.
            CoreLibrary.Definitions.Add(SlotRulesTests.Json(json));
        }
        _menus = CharacterMenusBuilder.Build(_t.Runtime.Scene, _t.Style);
        _t.Frame();
    }

    public void Dispose()
    {
        CoreLibrary.Definitions.Clear();
        _t.Dispose();
    }

    /// <summary>
    /// Inactive objects are included so that the context is found in a menu that has not been
    /// started.
    /// </summary>
    private static DisplayContext Context(Menu menu) => menu.Object.GetInChildren<DisplayContext>(includeInactive: true)!;

    [Fact]
    public void A_characters_own_equipment_fills_the_slots_for_its_class_and_birth_thread_and_their_tooltips_read_the_panels_stats()
    {
        var stats = Context(_menus.Slots).Stats!;
        Assert.Equal(5, stats.Slots.Length);
        // Fewer counts than items: the rest count 1; slots past the equipment stay empty.
        stats.SetCharacter(new GetCharacterResponse { Type = Warrior, Level = 1, EquipTypes = [Ring, Potion], EquipCounts = [1] });
        Assert.Equal(new ItemValue(Ring, 1), stats.Slots[0]!.GetItemValue());
        Assert.Equal(new ItemValue(Potion, 1), stats.Slots[1]!.GetItemValue());
        Assert.All(stats.Slots[2..], s => Assert.True(s!.IsEmpty));
        for (int i = 0; i < stats.Slots.Length; i++)
        {
            var slot = stats.Slots[i]!;
            // Each slot has to know its own position and the class it belongs to.
            Assert.Equal((i, Warrior), (slot.Index, slot.ClassType));
            // No blessing types: the slots take the first thread, whose loot modifier caps the rarity.
            Assert.Equal(Rarity.Rare, slot.MaxRarity);
        }
        // Dexterity takes its share of the base, Strength adds: 50 + 30% and 50 + 30.
        Assert.Equal("65<size=75%><color=#00FF00> (+30%)</color></size>", stats.Dexterity!.Text);
        Assert.Equal("80<size=75%><color=#00FF00> (+30)</color></size>", stats.Strength!.Text);
        // Neither the class nor the ring has Defense, so the text is the bare total without the
        // coloured suffix.
        Assert.Equal("0", stats.Defense!.Text);
        var source = stats.Slots[0]!.Object.Get<SlotTooltipSource>()!;
        // The tooltip source holds a function that reads the panel's total, in which the ring is
        // already included: 80, not 110.
        Assert.Equal(80, source.Stats!(StatType.Strength));

        // Died, its items kept: level 0 in the panel, the thread from its blessings, its own stacks.
        stats.SetCharacter(new GetCharacterResponse { Type = Warrior, Level = 9, DeathType = DeathType.LoseItems, BlessingTypes = [Tides], EquipTypes = [Potion], EquipCounts = [7] });
        Assert.Equal("0", stats.LevelLabel!.Text);
        Assert.Equal(new ItemValue(Potion, 7), stats.Slots[0]!.GetItemValue());
        // The previous character had a potion here, so setting a shorter equipment list must also
        // clear the slots it no longer reaches.
        Assert.True(stats.Slots[1]!.IsEmpty);
        // Epic comes from Tides, the character's own blessing, where the fallback to the first
        // thread would give Rare.
        Assert.Equal(Rarity.Epic, stats.Slots[0]!.MaxRarity);
        // The potion has no stats, so the ring's bonus is gone and the base of 50 stands alone.
        Assert.Equal("50", stats.Strength.Text);

        // A class shows its default items, one of each.
        stats.SetClass(CoreLibrary.Definitions.Get(Warrior)!, 0, 0, Dawn);
        // The ring comes from the class's DefaultItems and replaces the stack of seven potions
        // left by the previous call.
        Assert.Equal(new ItemValue(Ring, 1), stats.Slots[0]!.GetItemValue());
        Assert.Equal("Warrior", stats.TitleLabel!.Text);
    }

    [Fact]
    public void The_strand_shows_a_playable_characters_blessings_and_hides_for_a_slot_whose_thread_ended()
    {
        var now = DateTime.UtcNow;
        // The second blessing has a count of 2, so the check below can tell that types and counts
        // stay paired by index.
        var living = new GetCharacterResponse { Type = Warrior, Level = 3, LastPlayedAt = now, BlessingSlots = 5, BlessingTypes = [Tides, 40990], BlessingCounts = [0, 2] };
        // Level, honor and equipment are filled in on purpose: the empty widgets at the end must
        // follow from the ended thread, not from missing data.
        var ended = new GetCharacterResponse { Type = Warrior, Level = 8, Honor = 40, DeathType = DeathType.ThreadEnd, BlessingTypes = [Dawn], EquipTypes = [Ring] };
        // The session has to hold the account and slots before the menu starts, since the gallery
        // items are made from them.
        _t.Context.Session.Account = new GetAccountResponse { UnlockedClasses = [Warrior], MaxCharacterSlots = 2 };
        _t.Context.Session.CharacterSlots =
        [
            new GetCharacterSlotResponse { Id = 1, Ordinal = 1, Character = living, CreatedAt = now },
            new GetCharacterSlotResponse { Id = 2, Ordinal = 2, Character = ended, CreatedAt = now },
        ];
        Menu.Start(_menus.Slots);
        var context = Context(_menus.Slots);
        var gallery = _menus.Slots.Gallery!;
        gallery.SelectItemImmediate(0);
        // One step after the selection brings the strand, stats and orbs in line with the selected
        // item.
        context.Step();
        var strand = context.Thread!;
        Assert.True(strand.Object.ActiveSelf);
        var shown = strand.Shown!.Value;
        Assert.Equal((5, Tides, 40990, 2), (shown.SlotCount, shown.GetBlessing(0), shown.GetBlessing(1), shown.GetCount(1)));
        Assert.True(context.Stats!.Object.ActiveSelf);

        // The ended thread's slot offers a new character: no strand, no stats, empty orbs.
        Assert.NotNull(gallery.Items[1].Get<StartCharacterSlotDisplay>());
        gallery.SelectItemImmediate(1);
        context.Step();
        Assert.False(strand.Object.ActiveSelf);
        Assert.False(context.Stats.Object.ActiveSelf);
        // The ended character still has level 8 and 40 honor, yet none of it reaches the orbs.
        Assert.Equal((0, 0UL, 0UL), (context.ExperienceOrbs!.Level, context.ExperienceOrbs.Exp, context.ExperienceOrbs.Honor));
    }

    [Fact]
    public void A_thread_is_a_one_slot_strand_on_its_item_and_the_chosen_thread_heads_a_five_slot_strand_in_the_class_menu()
    {
        _t.Context.Session.Account = new GetAccountResponse { UnlockedClasses = [Warrior] };
        _menus.Threads.Setup(null);
        Menu.Start(_menus.Threads);
        foreach (var item in _menus.Threads.Gallery!.Items)
        {
            // Each item's strand must carry that item's own thread, so the expected value is taken
            // from the display and not from a fixed list.
            var display = item.Get<ThreadDisplay>()!;
            var one = display.BlessingStrand!.Shown!.Value;
            Assert.Equal((1, display.Thread!.Type), (one.SlotCount, one.GetBlessing(0)));
        }
        // Index 1 is Tides, whose Order of 2 places it after Dawn. Choosing it over the first
        // thread shows that the selection is really passed on.
        _menus.Threads.Gallery.SelectItemImmediate(1);
        _t.Frame();
        // Select hands the chosen thread to the class menu and opens it, so no separate start is
        // needed here.
        _menus.Threads.Select();
        Assert.True(_menus.Classes.IsOpen);
        var five = _menus.Classes.ThreadStrand!.Shown!.Value;
        // The chosen thread takes the first of five positions, and the 0 after it is an empty one.
        Assert.Equal((5, Tides, 0), (five.SlotCount, five.GetBlessing(0), five.GetBlessing(1)));
    }
}
