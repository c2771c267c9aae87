/*
 * Compares class, character and definition tooltips with the loaded content set, and checks when
 * their sources agree to show. Tests build through the stage, then read the texts in order and the
 * slots through the Slots helper. Localized wording is mostly looked up by key, while item types
 * and stats are numbers taken from the content data, so a change to that data can break them. The
 * nested types supply a character, sprites and silent receivers for a blessing strand.
 */
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

/// <summary>The class, character and definition tooltips over the content set, and the sources that show them.</summary>
public sealed class CharacterTooltipsTests : IDisposable
{
    /// <summary>
    /// Type number of the class the content set calls Warrior; the expected items and stats below
    /// belong to it.
    /// </summary>
    private const ushort Warrior = 768;
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The exact type check fails for a missing definition and for a derived one, so a test stops
    /// here and does not go on with the wrong object.
    /// </summary>
    private static CharacterDefinition Class(ushort type) => Assert.IsType<CharacterDefinition>(Library.Definitions.Get(type));

    /// <summary>
    /// The builder lists slot objects; the TooltipSlot sits on each object or below it, and is
    /// found even while inactive. The builder's order is kept, which the index checks rely on.
    /// </summary>
    private List<TooltipSlot> Slots(Tooltip tooltip) =>
        [.. _s.Builder.ElementsOf(tooltip)!.Slots.Select(o => o.GetInChildren<TooltipSlot>(includeInactive: true)!)];

    [Fact]
    public void A_class_lists_its_style_reach_five_starting_slots_bound_to_it_and_its_maximum_stats()
    {
        var warrior = Class(Warrior);
        // Four starting items but five slots: the last slot is expected to be there with item type
        // 0.
        Assert.Equal(4, warrior.DefaultItems.Length);
        var tooltip = _s.BuildNow(b => b.BuildClass(warrior));
        var texts = _s.Texts(tooltip);

        Assert.Equal("Warrior", texts[0]);
        Assert.Equal(LocalizationMethods.GetLocalString("tooltip.usesabilities").Replace("{style}", TooltipExtensions.GetStyleLabel(warrior.Style), StringComparison.Ordinal), texts[1]);
        Assert.Equal(warrior.Description, texts[2]);
        float reach = TooltipExtensions.ClassReach(warrior);
        Assert.True(reach > 0, "the warrior's sword reaches nothing");
        // The brackets are the ends of the markup around the number, so the whole number has to
        // match: a reach of 3 is not found inside 13.
        Assert.Contains(texts, t => t.StartsWith(LocalizationMethods.GetLocalString("tooltip.range"), StringComparison.Ordinal)
            && t.Contains(">" + reach.ToString("0.##", TooltipExtensions.PlayerCulture) + "<", StringComparison.Ordinal));
        // The stat grid of the class's maximums, unsigned.
        Assert.Contains("700", texts);
        Assert.DoesNotContain("+700", texts);

        var slots = Slots(tooltip);
        Assert.Equal([2048, 2192, 2296, 1105, 0], slots.Select(s => (int)s.Item.Type));
        Assert.Equal([0, 1, 2, 3, 4], slots.Select(s => s.Index));
        // Each slot carries the class it belongs to, with thread type 0 as no thread is involved.
        Assert.All(slots, s => Assert.Equal((Warrior, (ushort)0), (s.ClassType, s.ThreadType)));
        Assert.All(slots, s => Assert.True(s.GraphicRaycast));
    }

    [Fact]
    public void A_class_whose_first_item_does_no_damage_reaches_nothing_and_other_definitions_show_no_class_lines()
    {
        // This class does have a first item, so the reach of 0 comes from what the item does and
        // not from an empty list.
        var pacifist = Assert.IsType<CharacterDefinition>(TooltipLinesTests.Parse(
            """{"class": "character", "Type": 790, "Name": "Pacifist", "DefaultItems": [1293], "Max": {"MaxHealth": 100}}"""));
        Library.Definitions.Add(pacifist);
        Assert.Equal(0f, TooltipExtensions.ClassReach(pacifist));
        // The second case has no DefaultItems at all, and ClassReach must still answer 0 without
        // reading a first item.
        Assert.Equal(0f, TooltipExtensions.ClassReach(Assert.IsType<CharacterDefinition>(TooltipLinesTests.Parse(
            """{"class": "character", "Type": 791, "Name": "Bare"}"""))));

        // An item is no class: its name and description, no slots, no reach.
        var item = Library.Definitions.Get((ushort)1293)!;
        var tooltip = _s.BuildNow(b => b.BuildClass(item));
        // Comparing the whole list also proves that no range line and no stat grid were added.
        Assert.Equal([item.Name, item.Description], _s.Texts(tooltip));
        Assert.Empty(Slots(tooltip));
    }

    [Fact]
    public void A_definition_shows_the_blessing_or_class_tooltip_and_nothing_for_other_kinds()
    {
        // The type comparison leaves out classes derived from BlessingDefinition, and birth
        // blessings are skipped because their tooltip has no stack line to compare.
        var blessing = Library.Definitions.All.OfType<BlessingDefinition>().First(b => b.GetType() == typeof(BlessingDefinition) && b.BlessingStyle != BlessingStyle.Birth);
        var asBlessing = _s.BuildNow(b => b.BuildDefinition(blessing));
        // A definition shown by itself counts as a stack of 1, so a MaxCharge of 4 reads "1 / 4".
        Assert.Equal(blessing.MaxCharge > 0 ? "1 / " + blessing.MaxCharge : "1 / 0", _s.Texts(asBlessing)[^1]);
        Assert.Empty(_s.Builder.ElementsOf(asBlessing)!.Buttons);

        var asClass = _s.BuildNow(b => b.BuildDefinition(Class(Warrior)));
        Assert.Equal(5, Slots(asClass).Count);

        var item = _s.BuildNow(b => b.BuildDefinition(Library.Definitions.Get((ushort)2048)!));
        // BuildDefinition leaves the tooltip empty for an item, where BuildClass above shows the
        // item's name and description.
        Assert.Empty(_s.Texts(item));
        Assert.Empty(Slots(item));
    }

    [Theory]
    [InlineData(150, nameof(ColorLibrary.AdminName))]
    [InlineData(10, nameof(ColorLibrary.ModeratorName))]
    [InlineData(1, nameof(ColorLibrary.PlayerName))]
    [InlineData(0, nameof(ColorLibrary.GuestName))]
    public void A_character_is_named_in_its_rank_s_colour(int rank, string colour)
    {
        // The colour is read by property name through reflection, because an attribute argument
        // must be a constant and cannot hold the colour itself.
        var expected = LabelBuilder.ToRgba((System.Numerics.Vector4)typeof(ColorLibrary).GetProperty(colour)!.GetValue(Library.Color)!);
        var tooltip = _s.BuildNow(b => b.BuildCharacter(new Described { Rank = (RankType)rank }, false));
        // The name is the first label, and its colour is a property of the label, apart from the
        // bold markup in the text.
        var name = _s.Builder.ElementsOf(tooltip)!.Labels[0].Get<Label>()!;
        Assert.Equal("<b>Ann</b>", TooltipStage.StripPosition(name.Text));
        Assert.Equal(expected, name.Color);
    }

    [Fact]
    public void A_character_shows_its_level_badge_class_equipment_and_thread_and_the_options_hint_when_asked()
    {
        // The two empty items in the middle of the equipment test that gaps are kept.
        var character = new Described
        {
            Level = 12,
            Equips = new Model.Structs.Inventory(new ItemValue(2048, 1), new ItemValue(2192, 1), ItemValue.Empty, ItemValue.Empty, new ItemValue(1105, 1)),
            Blessings = new BlessingsData(5, [40962], [1]),
        };
        var tooltip = _s.BuildNow(b => b.BuildCharacter(character, true));
        var slots = Slots(tooltip);
        // The level badge is a slot placed ahead of the equipment, and its item count carries the
        // level. The equipment therefore starts at index 1.
        Assert.Equal((TooltipExtensions.LevelBadge, 12), (slots[0].Item.Type, slots[0].Item.Count));
        // An empty place stays as a slot of type 0, so the last item keeps its position.
        Assert.Equal([2048, 2192, 0, 0, 1105], slots.Skip(1).Select(s => (int)s.Item.Type));
        Assert.Single(_s.Builder.ElementsOf(tooltip)!.Thread);
        var texts = _s.Texts(tooltip);
        Assert.Equal("Warrior", texts[1]);
        Assert.Equal(LocalizationMethods.GetLocalString("tooltip.clickforoptions", true), texts[^1]);

        // Same character with the second argument false: the options hint is the one thing under
        // test.
        var quiet = _s.Texts(_s.BuildNow(b => b.BuildCharacter(character, false)));
        Assert.DoesNotContain(LocalizationMethods.GetLocalString("tooltip.clickforoptions", true), quiet);
    }

    [Fact]
    public void The_sources_show_only_what_is_there()
    {
        var obj = _s.T.Canvas.Object.CreateChild("sources");
        var character = obj.Add<CharacterTooltipSource>();
        Assert.False(character.CanShow);
        // An entity id of 0 counts as nobody, even though the other values are filled in.
        character.SetCharacter(new Described { EntityId = 0 });
        Assert.False(character.CanShow);
        character.SetCharacter(new Described());
        Assert.True(character.CanShow);
        // The source asks for the options hint by itself, so it ends the tooltip.
        Assert.Equal(LocalizationMethods.GetLocalString("tooltip.clickforoptions", true), _s.Texts(_s.BuildNow(character.Build))[^1]);

        var known = obj.Add(new ClassTooltipSource { ClassType = Warrior });
        // Relies on the content set having no class 799; adding one would turn this case around.
        var unknown = obj.Add(new ClassTooltipSource { ClassType = 799 });
        Assert.True(known.CanShow);
        Assert.False(unknown.CanShow);
        Assert.Equal("Warrior", _s.Texts(_s.BuildNow(known.Build))[0]);

        var message = obj.Add(new Quarn.Client.Ui.Tooltips.Displays.MessageTooltipSource { Message = "tooltip.day", LocalizedKey = true });
        Assert.Equal([LocalizationMethods.GetLocalString("tooltip.day")], _s.Texts(_s.BuildNow(message.Build)));
        // Without LocalizedKey the same text is shown literally, key and all.
        message.LocalizedKey = false;
        Assert.Equal(["tooltip.day"], _s.Texts(_s.BuildNow(message.Build)));
        // A source on an inactive object must decline, although its message is still set.
        obj.SetActive(false);
        Assert.False(message.CanShow);
    }

    [Fact]
    public void A_live_strand_s_icon_tells_how_to_remove_its_blessing_and_a_shown_strand_s_icon_does_not()
    {
        var blessing = Library.Definitions.All.OfType<BlessingDefinition>().First(b => b.GetType() == typeof(BlessingDefinition) && b.BlessingStyle != BlessingStyle.Birth);
        string hint = LocalizationMethods.GetLocalString("tooltip.clicktoremove", true);
        foreach (bool live in new[] { true, false })
        {
            // A live strand gets both a world to push requests to and tooltips to show; with null
            // for both it is for display, and must not promise a removal it cannot ask for.
            var strand = BlessingStrandBuilder.Build(_s.T.Canvas, new AnySprites(_s.T.Runtime.Graphics), live ? new NoWorld() : null, live ? new NoTooltips() : null);
            strand.IconTooltips = true;
            strand.SetBlessings(new BlessingsData(5, [40962, blessing.Type], [1, 2]), popOnChange: false);
            var sources = strand.Icons.Select(i => i.Object.Get<BlessingTooltipSource>()).ToList();
            Assert.All(sources, Assert.NotNull);
            // Every icon has a source, but some may have nothing to show, so those are dropped
            // before any tooltip is built.
            var shown = sources.Where(s => s!.CanShow).ToList();
            // The strand also holds 40962, so the wanted icon is picked by the name its tooltip
            // starts with.
            var source = Assert.Single(shown, s => _s.Texts(_s.BuildNow(s!.Build))[0] == blessing.Name);
            Assert.Equal(live, _s.Texts(_s.BuildNow(source!.Build)).Contains(hint));
        }
    }

    /// <summary>
    /// A character whose unset values have usable defaults, such as entity id 7 and level 3. The
    /// default definition is looked up when the object is made, so the stage must have loaded the
    /// library first.
    /// </summary>
    private sealed class Described : ITooltipCharacter
    {
        public uint EntityId { get; init; } = 7;

        public ObjectDefinition? Definition { get; init; } = Library.Definitions.Get(Warrior);

        public string RichTextName { get; init; } = "<b>Ann</b>";

        public RankType Rank { get; init; } = RankType.Player;

        public int Level { get; init; } = 3;

        public Model.Structs.Inventory Equips { get; init; }

        public BlessingsData Blessings { get; init; }
    }

    /// <summary>
    /// Answers every theme part and icon with one blank 8 × 8 sprite, so a strand can be built
    /// without real art. Type 0 gets no icon.
    /// </summary>
    private sealed class AnySprites(Graphics graphics) : IBlessingSprites
    {
        private readonly Sprite _sprite = new(graphics.CreateTexture(8, 8, TextureFormat.Rgba32), new RectF(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));

        public Quarn.Client.Core.Libraries.BlessingTheme GetTheme(ushort type) => new(type, _sprite, _sprite, _sprite, _sprite, _sprite, _sprite);

        public Sprite? GetIconSprite(ushort type, int count, int index) => type == 0 ? null : _sprite;
    }

    /// <summary>
    /// Accepts removal requests and sounds and drops them; a strand needs a world to be live, not
    /// one that reacts.
    /// </summary>
    private sealed class NoWorld : IBlessingWorld
    {
        public void Push(in BlessingActionData action)
        {
        }

        public void PlaySound(string name)
        {
        }
    }

    /// <summary>
    /// Fills the strand's tooltip argument and shows nothing; the test reads the icons' own sources
    /// instead.
    /// </summary>
    private sealed class NoTooltips : IBlessingTooltips
    {
        public void ShowBlessing(ushort type, int count, int index, System.Numerics.Vector2 screenPosition)
        {
        }
    }
}
