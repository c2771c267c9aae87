/*
 * Checks the item tooltip line by line, from weapons and consumables to abilities, class limits
 * and thread caps, and ends with a sweep over every item of the content set. Tests set the viewer
 * on the stage's World, add made-up definitions where the content lacks a case, and build through
 * the Item helper. Texts are compared in order or by position from the end, so the order in which
 * the builder adds lines matters. Library and World are changed freely, as each test gets a new
 * stage.
 */
using System.Text.RegularExpressions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

public sealed partial class ItemTooltipTests : IDisposable
{
    private const ushort WornSword = 2048;
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    private static string Key(string key) => LocalizationMethods.GetLocalString(key);

    /// <summary>
    /// Stats come from the stage's World, while the flags go to BuildNow and not to BuildItem.
    /// </summary>
    private Tooltip Item(ItemValue item, TooltipFlags flags = TooltipFlags.None) =>
        _s.BuildNow(b => b.BuildItem(item, _s.World.GetControlledStat), flags);

    /// <summary>
    /// Items are built from a type number alone, so a made-up definition must be in the library
    /// before its tooltip is built.
    /// </summary>
    private static ObjectDefinition Add(string json)
    {
        var definition = TooltipLinesTests.Parse(json);
        Library.Definitions.Add(definition);
        return definition;
    }

    [Fact]
    public void A_weapon_shows_its_picture_name_damage_range_slot_type_and_rarity()
    {
        var tooltip = Item(new ItemValue(WornSword, 1));
        var texts = _s.Texts(tooltip);
        Assert.Equal("Worn Sword", texts[0]);
        Assert.Contains(Key("tooltip.damage") + ":", texts);
        Assert.Contains("18-24", texts);
        Assert.Contains(Key("tooltip.nottradable"), texts);
        // The rarity closes the tooltip and the slot type stands just above it, so both are read
        // from the end.
        Assert.Equal(Key("rarity.common"), texts[^1]);
        Assert.Equal(Key("slottype.sword"), texts[^2]);
        var slot = _s.Builder.ElementsOf(tooltip)!.Slots[0].GetInChildren<TooltipSlot>(true)!;
        Assert.Equal(WornSword, slot.Item.Type);
        Assert.Equal(TooltipExtensions.DesktopWidth, tooltip.ContentSize.X);
        // The common rarity's scroll replaces the plain one.
        var common = Library.Sprite!.RarityBackgrounds.First(r => r.Type == Rarity.Common);
        Assert.Same(common.Background, tooltip.Background!.Sprite);
    }

    [Fact]
    public void A_handheld_tooltip_is_wider()
    {
        _s.Handheld();
        Assert.Equal(TooltipExtensions.HandheldWidth, Item(new ItemValue(WornSword, 1)).ContentSize.X);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 100000 is the first count with its own line.
    /// The line has no thousands separators, hence the invariant format.
    /// </summary>
    [Theory]
    [InlineData(100000, true)]
    [InlineData(99999, false)]
    public void Only_stacks_of_a_hundred_thousand_or_more_show_their_count_line(long count, bool shown)
    {
        var texts = _s.Texts(Item(new ItemValue(3376, count)));
        Assert.Equal(shown, texts.Contains("x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_silhouette_hides_the_name_and_description_and_draws_the_slot_in_silhouette()
    {
        var tooltip = Item(new ItemValue(3368, 1), TooltipFlags.Silouhette | TooltipFlags.Wardrobe);
        var texts = _s.Texts(tooltip);
        // Both name and description are masked, so neither gives the item away.
        Assert.Equal(["????", "????"], texts.Take(2));
        // This is the item whose use hint appears in the next test, so its absence here is due to
        // the flags.
        Assert.DoesNotContain(Key("tooltip.doubleclick"), texts);
        var icon = _s.Builder.ElementsOf(tooltip)!.Slots[0].GetInChildren<TooltipSlot>(true)!.Icon!;
        Assert.Same(Library.Material!.SilhouetteUIMaterial, icon.Material);
    }

    [Fact]
    public void A_consumable_in_the_inventory_lists_its_effects_and_the_use_hint()
    {
        var texts = _s.Texts(Item(new ItemValue(3368, 1), TooltipFlags.Inventory));
        // Taking the placeholder out leaves the words before it, which match whatever amount
        // follows. This needs {amount} to stand at the end of the localized string.
        Assert.Contains(texts, t => t.StartsWith(Key("tooltip.heal").Replace("{amount}", ""), StringComparison.Ordinal));
        Assert.Contains(Key("tooltip.doubleclick"), texts);
        // Without the Inventory flag the same item must not offer to be used.
        Assert.DoesNotContain(Key("tooltip.doubleclick"), _s.Texts(Item(new ItemValue(3368, 1))));
    }

    [Fact]
    public void The_rate_of_fire_line_shows_only_when_it_differs_from_1()
    {
        Add("""{"class": "item", "Type": 2994, "Name": "Slow Staff", "SlotType": "Staff", "RateOfFire": 0.75}""");
        // Plain Staff names no RateOfFire, so the missing line also shows that the default counts
        // as 1.
        Add("""{"class": "item", "Type": 2995, "Name": "Plain Staff", "SlotType": "Staff"}""");
        Assert.Contains("75%", _s.Texts(Item(new ItemValue(2994, 1))));
        Assert.DoesNotContain(Key("tooltip.rateoffire") + ":", _s.Texts(Item(new ItemValue(2995, 1))));
    }

    /// <summary>
    /// The rows agree with dexterity × rate ÷ 100: 50 × 3 gives 1.5 a second, and 12 × 8 gives
    /// 0.96, shown as 1. With no dexterity there are no swings to count, so the rate falls back to
    /// a percentage.
    /// </summary>
    [Theory]
    [InlineData(50, 3f, "1.5/s")]
    [InlineData(12, 8f, "1/s")]
    [InlineData(0, 8f, "800%")]
    public void With_the_viewers_dexterity_the_rate_of_fire_reads_as_swings_a_second(int dexterity, float rate, string expected)
    {
        // The invariant format keeps a decimal comma, which is no valid JSON, out of the number
        // under some cultures.
        string json = "{\"class\": \"item\", \"Type\": 2993, \"Name\": \"Quick Staff\", \"SlotType\": \"Staff\", \"RateOfFire\": "
            + rate.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
        Add(json);
        // Passes its own stat lookup in place of the World's, so dexterity is the one stat that is
        // not 0.
        var tooltip = _s.BuildNow(b => b.BuildItem(new ItemValue(2993, 1), stat => stat == Quarn.Model.Enums.StatType.Dexterity ? dexterity : 0));
        var texts = _s.Texts(tooltip);
        // The value is the text right after its label. A missing label gives -1, and the assertion
        // then prints all texts to show what was built.
        int line = texts.IndexOf(Key("tooltip.rateoffire") + ":");
        Assert.True(line >= 0, string.Join(" | ", texts));
        Assert.Equal(expected, texts[line + 1]);
    }

    [Fact]
    public void A_tooltip_button_starts_in_the_button_label_style_and_a_caller_may_still_recolour_it()
    {
        var outlined = Library.Font?.MainOutline.Material;
        // Checked first, because labels without a material would otherwise equal a missing outline
        // and pass.
        Assert.NotNull(outlined);
        var tooltip = _s.BuildNow(b => b.Button(l => l.Text("Accept").Size(10)).NewLine().Button(l => l.Text("Abandon").Color(new Quarn.Engine.Rgba(0, 0, 0))));
        var labels = _s.Builder.ElementsOf(tooltip)!.Buttons.Select(o => o.Get<Quarn.Engine.UI.Label>()!).ToList();
        Assert.Equal(2, labels.Count);
        Assert.All(labels, l => Assert.Equal((Quarn.Engine.Alignment.Top, outlined), (l.Alignment, l.Material)));
        Assert.Equal(new Quarn.Engine.Rgba(255, 255, 255), labels[0].Color);
        // The caller's colour wins over the button style, while alignment and material stay as the
        // style set them.
        Assert.Equal(new Quarn.Engine.Rgba(0, 0, 0), labels[1].Color);
    }

    [Fact]
    public void No_tooltip_text_is_smaller_than_the_fine_print_floor()
    {
        var tooltip = _s.BuildNow(b => b.Label(l => l.Text("tiny").Size(4)).NewLine().Label(l => l.Text("large").Size(10)));
        var sizes = _s.Builder.ElementsOf(tooltip)!.Labels.Select(o => o.Get<Quarn.Engine.UI.Label>()!.Size).ToList();
        // Size 4 is raised to the minimum and 10 is left alone: the floor is no fixed size.
        Assert.Equal([LabelBuilder.MinimumSize, 10f], sizes);
    }

    [Fact]
    public void An_ability_shows_its_charges_only_above_one_and_its_cooldown_with_the_players_change()
    {
        // The two abilities differ in their charges, so the charge line can depend on nothing
        // else. The cooldown is in milliseconds: 4000 reads as 4s.
        Add("""{"class": "item", "Type": 2996, "Name": "Twin Strike", "SlotType": "Ability", "Ability": {"Cooldown": 4000, "Style": "Agility", "Charges": 2, "Actions": []}}""");
        Add("""{"class": "item", "Type": 2997, "Name": "Single Strike", "SlotType": "Ability", "Ability": {"Cooldown": 4000, "Style": "Agility", "Charges": 1, "Actions": []}}""");
        string charges = Key("tooltip.abilitycharges").Replace("{0}", "2");
        var twin = _s.Texts(Item(new ItemValue(2996, 1)));
        Assert.Contains(charges, twin);
        Assert.Contains(Key("abilitystyle.agility"), twin);
        Assert.Contains(twin, t => t.Contains(">4s</color>", StringComparison.Ordinal));
        Assert.DoesNotContain(_s.Texts(Item(new ItemValue(2997, 1))), t => t.StartsWith("2 ", StringComparison.Ordinal) || t == charges);

        _s.World.HasSimulation = true;
        // The increase is a percentage: 25 percent off 4000 ms leaves 3000 ms, shown as 3s.
        _s.World.Increases[SlotArchetype.Ability] = -25;
        Assert.Contains(_s.Texts(Item(new ItemValue(2996, 1))), t => t.Contains(">3s</color>", StringComparison.Ordinal));
    }

    /// <summary>
    /// Picks a real class that CanUse refuses, leaving out derived kinds of character definition.
    /// First throws if every class can use the item, so a test cannot go on without its premise.
    /// </summary>
    private CharacterDefinition ClassThatCannotUse(ItemDefinition item) =>
        Library.Definitions.All.OfType<CharacterDefinition>().First(c => c.GetType() == typeof(CharacterDefinition) && !c.CanUse(item));

    [Fact]
    public void A_class_that_cannot_use_a_weapon_sees_the_portraits_of_every_class_that_can()
    {
        var sword = (ItemDefinition)Library.Definitions.Get(WornSword)!;
        _s.World.HasControlled = true;
        _s.World.ControlledDefinition = ClassThatCannotUse(sword);
        var tooltip = Item(new ItemValue(WornSword, 1));
        var texts = _s.Texts(tooltip);
        Assert.Contains(Key("tooltip.notusable"), texts);
        Assert.Contains(Key("tooltip.usable"), texts);
        // Copied into a list of its own before the second tooltip is built, since both are
        // compared below.
        var pictures = _s.Builder.ElementsOf(tooltip)!.Sprites.ToList();
        int users = Library.Definitions.All.OfType<CharacterDefinition>().Count(c => c.CanUse(sword));
        // With no users the portrait count would match 0 and prove nothing.
        Assert.True(users > 0);

        // A class that can use it sees no portraits: the pictures beyond are one per class that can.
        _s.World.ControlledDefinition = Library.Definitions.All.OfType<CharacterDefinition>().First(c => c.GetType() == typeof(CharacterDefinition) && c.CanUse(sword));
        var usable = Item(new ItemValue(WornSword, 1));
        Assert.DoesNotContain(Key("tooltip.notusable"), _s.Texts(usable));
        // The usable tooltip gives the number of pictures that are not portraits. Portraits come
        // after those, so with 2 plain pictures out of 6 the last 4 are portraits.
        int plain = _s.Builder.ElementsOf(usable)!.Sprites.Count;
        var portraits = pictures.Skip(plain).ToList();
        Assert.Equal(users, portraits.Count);
        Assert.All(portraits, p => Assert.NotNull(p.Get<Image>()!.Sprite));
        // One distinct height means that all portraits stand in a single row.
        Assert.Single(portraits.Select(p => p.Get<UiRect>()!.AnchoredPosition.Y).Distinct());
    }

    [Fact]
    public void A_rarity_above_the_threads_cap_shows_only_the_thread_line_never_the_class_lines()
    {
        // Two caps on one thread, Rare before Common. If the first one counted, the rare bow would
        // pass; it is refused because the last one does.
        Add("""{"class": "blessing", "Type": 40990, "Name": "Humble Thread", "Modifiers": [{"class": "Loot", "Rarity": "Rare"}, {"class": "Loot", "Rarity": "Common"}]}""");
        var rare = (ItemDefinition)Add("""{"class": "item", "Type": 2998, "Name": "Rare Bow", "SlotType": "Bow", "Rarity": "Rare"}""");
        _s.World.HasControlled = true;
        _s.World.ControlledBlessings = new BlessingsData(3, [40990], [1]);
        // The class cannot use the bow either, so the class lines are missing because the thread
        // line takes their place and not because the class fits.
        _s.World.ControlledDefinition = ClassThatCannotUse(rare);
        var texts = _s.Texts(Item(new ItemValue(2998, 1)));
        Assert.Contains(Key("tooltip.notusablethread"), texts);
        Assert.DoesNotContain(Key("tooltip.notusable"), texts);
        Assert.DoesNotContain(Key("tooltip.usable"), texts);

        // The last cap counts: a common item passes under it, and then the class lines show.
        var common = (ItemDefinition)Add("""{"class": "item", "Type": 2999, "Name": "Plain Bow", "SlotType": "Bow", "Rarity": "Common"}""");
        _s.World.ControlledDefinition = ClassThatCannotUse(common);
        texts = _s.Texts(Item(new ItemValue(2999, 1)));
        Assert.DoesNotContain(Key("tooltip.notusablethread"), texts);
        Assert.Contains(Key("tooltip.notusable"), texts);
    }

    [Fact]
    public void An_unknown_type_shows_its_number()
    {
        // The number is the only text: an unknown type has no name, slot type or rarity to show.
        Assert.Equal(["0xFFFE"], _s.Texts(Item(new ItemValue(0xFFFE, 1))));
    }

    /// <summary>
    /// Finds a localization key that was shown raw: a known prefix, a dot and a lowercase letter.
    /// "tooltip.damage" matches, but "error. Try" does not, as a space follows the dot.
    /// </summary>
    [GeneratedRegex(@"\b(tooltip|modifier|rarity|slottype|slotarchetype|abilitystyle|statuseffects|triggerevent|error)\.[a-z]")]
    private static partial Regex KeyLike();

    [Fact]
    public void Every_item_of_the_content_set_builds_with_its_strings_and_sprites()
    {
        var items = Library.Definitions.All.OfType<ItemDefinition>().ToList();
        // Guards against an empty or partial load, over which the loops below would find no
        // faults.
        Assert.True(items.Count > 100, "the content set is loaded");
        var viewer = Library.Definitions.All.OfType<CharacterDefinition>().First(c => c.GetType() == typeof(CharacterDefinition));
        // Faults are gathered and not asserted one by one, so a single run names every item at
        // fault.
        var faults = new List<string>();
        // Runs once without a viewer and once with a class, a thread and 50 dexterity, since those
        // bring in the class, thread and swings-a-second lines.
        foreach (var viewed in new[] { false, true })
        {
            _s.World.HasControlled = viewed;
            _s.World.ControlledDefinition = viewed ? viewer : null;
            _s.World.ControlledBlessings = viewed ? new BlessingsData(3, [40960], [1]) : default;
            _s.World.Stats[StatType.Dexterity] = viewed ? 50 : 0;
            foreach (var item in items)
            {
                foreach (var flags in new[] { TooltipFlags.Inventory, TooltipFlags.None })
                {
                    var tooltip = Item(new ItemValue(item.Type, 3), flags);
                    var elements = _s.Builder.ElementsOf(tooltip)!;
                    foreach (string text in _s.Texts(tooltip))
                    {
                        // Besides raw keys, a leftover brace means a placeholder that was never
                        // filled in.
                        if (KeyLike().IsMatch(text) || text.Contains('{', StringComparison.Ordinal) || text.Contains("(unset)", StringComparison.Ordinal))
                        {
                            faults.Add(item.Name + ": \"" + text + "\"");
                        }
                    }
                    foreach (var sprite in elements.Sprites)
                    {
                        if (sprite.Get<Image>()!.Sprite == null)
                        {
                            faults.Add(item.Name + ": a picture without a sprite");
                        }
                    }
                    // Each tooltip is returned before the next is built, so the final count of 0
                    // shows that the builder got them all back.
                    _s.Builder.Return(tooltip);
                }
            }
        }
        Assert.Empty(faults);
        Assert.Equal(0, _s.Builder.TooltipsOut);
    }
}
