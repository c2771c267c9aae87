/*
 * Builds death record cards from loaded content definitions and checks their stacking, texts,
 * pictures, slots, blessing strand and scrolling. Most tests take a character from Fallen, change
 * what the case needs, and pass it to Card, which sets up the display and runs a frame so that
 * positions can be read. Elements then turns the placed children into a plain list of kind, text,
 * top and height. The content library has to be loaded before any of this, as Fallen reads the
 * class definition from it.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Api.Model.Character;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Menus.Records;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Menus.Records;

/// <summary>Record cards built from the content set's own definitions: what they stack, in which order and how far apart.</summary>
public sealed class DeathScrollTests : IDisposable
{
    private const ushort Warrior = 768;
    private const ushort StrawHat = 45056;
    private const ushort GreenSlime = 1536;
    private const ushort Dawn = 40960;
    private const ushort Might = 40976;
    /// <summary>
    /// A fixed time that Card passes to Setup, so the "time ago" texts do not depend on when the
    /// tests run.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly UiRuntime _t = new();
    /// <summary>
    /// The Guid gives each test instance its own folder, so one test's Dispose cannot delete
    /// content another is using.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-ui-tests", Guid.NewGuid().ToString("N"));
    private readonly FakeSprites _sprites;

    public DeathScrollTests()
    {
        // Comes before any card is built: Class and Fallen look definitions up in the library that
        // this call fills.
        ContentLibrary.Load(_t, _root);
        _sprites = new FakeSprites(_t.Runtime.Graphics);
    }

    public void Dispose()
    {
        // The runtime goes first, then its folder. An IOException from the delete is swallowed, so
        // a leftover temporary folder does not fail a test.
        _t.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static CharacterDefinition Class => (CharacterDefinition)CoreLibrary.Definitions.Get(Warrior)!;

    /// <summary>
    /// Returns a new object on each call, so tests may change its fields freely. The death lies 2
    /// days and 5 hours before s_now, which is the 53 hours the tests expect, and 5400 seconds
    /// played are 90 minutes. The killer's name and the note carry markup on purpose, to show that
    /// it gets escaped.
    /// </summary>
    private static GetCharacterResponse Fallen() => new()
    {
        Id = 9,
        Type = Warrior,
        Level = 7,
        Honor = 12_345_678,
        Hat = StrawHat,
        EquipTypes = [.. Class.DefaultItems.Take(3)],
        EquipCounts = [1, 1, 1],
        BlessingSlots = 3,
        BlessingTypes = [Dawn, Might],
        BlessingCounts = [1, 2],
        DeathType = DeathType.ThreadEnd,
        DeathTime = s_now.AddDays(-2).AddHours(-5),
        DeathHonor = 4321,
        KilledBy = "Slime <color=red>king</color>",
        KilledByType = GreenSlime,
        SecondsPlayed = 5400,
        DeathNote = "back <size=200>soon</size>",
    };

    private DeathScroll Card(int index, string name, GetCharacterResponse character)
    {
        var display = DeathScrollBuilder.Card(_t.Canvas.Object, _t.Style, _sprites);
        display.Setup(index, name, character, s_now);
        // Without this frame the elements would not be placed yet, and the tops and heights read
        // by Elements would mean nothing.
        _t.Frame();
        return display.Scroll!;
    }

    /// <summary>The stacked elements, top to bottom, each with its top and its height as placed.</summary>
    private static List<(string Kind, string Text, float Top, float Height)> Elements(DeathScroll scroll)
    {
        var list = new List<(string, string, float, float)>();
        var content = scroll.ScrollContentContainer!.Object;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            // Hidden children take no place in the stack, so listing them would spoil the order
            // and the gaps.
            if (!child.ActiveSelf)
            {
                continue;
            }
            var rect = child.Get<UiRect>()!;
            string kind = child.Name[..child.Name.LastIndexOf(' ')];
            string text = child.Get<Label>()?.Text ?? "";
            // Y grows upwards, so an element 40 below the top sits at -40 and is negated to 40.
            // The height is multiplied by the local scale because the blessing strand is drawn
            // smaller than its own size.
            list.Add((kind, text, -rect.AnchoredPosition.Y, rect.SizeDelta.Y * child.LocalScale.Y));
        }
        return list;
    }

    [Fact]
    public void A_graveyard_card_stacks_every_element_in_order_with_its_gap_and_none_before_the_first()
    {
        // An empty name gives a card without a rank line, so the stack starts with the time of
        // death. Each expected gap is the space between an element and the one above it.
        var elements = Elements(Card(0, "", Fallen()));
        (string Kind, float Gap)[] expected =
        [
            ("line", 0), ("line", 4), ("line", 4), ("line", 1), ("character", 3), ("equipment", 4), ("Blessing", 4),
            ("separator", 6), ("line", 6), ("line", 2), ("picture", 3), ("separator", 6), ("line", 6), ("line", 3),
            ("line", 6), ("line", 2), ("line", 8), ("line", 8),
        ];
        // Compares the first word of each kind. It also proves that both lists are equally long,
        // which the indexing of expected below relies on.
        Assert.Equal(expected.Select(e => e.Kind), elements.Select(e => e.Kind.Split(' ')[0]));
        Assert.Equal(0, elements[0].Top);
        for (int i = 1; i < elements.Count; i++)
        {
            // Each top is measured from the real bottom of the element before it, so a wrong gap
            // is reported where it occurs and does not carry on down the list.
            float bottom = elements[i - 1].Top + elements[i - 1].Height;
            Assert.True(Math.Abs(elements[i].Top - (bottom + expected[i].Gap)) < 0.01f,
                $"element {i} ({elements[i].Kind} \"{elements[i].Text}\") starts at {elements[i].Top}, not {bottom} + {expected[i].Gap}");
            Assert.True(elements[i].Height > 0, $"element {i} ({elements[i].Kind}) has no height");
        }
        var texts = elements.Select(e => e.Text).ToList();
        Assert.Equal(RecordTimes.GetTimeAgoString(TimeSpan.FromHours(53)), texts[0]);
        // 12,345,678 is shown in whole thousands with the rest cut off; rounding would give
        // 12,346. The full number appears further down, at index 15.
        Assert.Equal("<sprite name=\"honor-c\">12,345", texts[1]);
        Assert.Equal(Class.Name, texts[3]);
        // What players wrote shows as text: the killer's and the note's markup is escaped.
        Assert.Equal(Engine.Text.RichText.Escape("Slime <color=red>king</color>"), texts[9]);
        Assert.NotEqual("Slime <color=red>king</color>", texts[9]);
        Assert.Equal(RecordTimes.GetTimeString(TimeSpan.FromMinutes(90)), texts[13]);
        Assert.Equal("12,345,678", texts[15]);
        Assert.Equal("<sprite name=\"honor\">4,321", texts[16]);
        Assert.Equal(Engine.Text.RichText.Escape("back <size=200>soon</size>"), texts[17]);
    }

    /// <summary>
    /// With index 3 the rank reads "4.", one more than the index. The last value of a row only
    /// tells whether a name is given; the expected text is built in the test, with the name
    /// escaped.
    /// </summary>
    [Theory]
    [InlineData(true, true, "4. Ann <b>")]
    [InlineData(false, true, "")]
    [InlineData(true, false, "")]
    public void The_rank_time_and_killer_picture_lines_come_and_go_with_their_data(bool died, bool killerType, string rankName)
    {
        var character = Fallen();
        character.DeathTime = died ? character.DeathTime : null;
        character.KilledByType = killerType ? GreenSlime : null;
        var scroll = Card(3, rankName.Length > 0 ? "Ann <b>" : "", character);
        var elements = Elements(scroll);
        // Steps past each optional line that is present, so elements[k] ends on the honor line:
        // index 2 in the first row, 0 in the second and 1 in the third.
        int k = 0;
        if (rankName.Length > 0)
        {
            Assert.Equal("4. " + Engine.Text.RichText.Escape("Ann <b>"), elements[k++].Text);
        }
        if (died)
        {
            Assert.EndsWith(RecordTimes.GetTimeAgoString(TimeSpan.FromHours(53)), elements[k++].Text, StringComparison.Ordinal);
        }
        Assert.StartsWith("<sprite name=\"honor-c\">", elements[k].Text, StringComparison.Ordinal);
        Assert.Equal(killerType, elements.Any(e => e.Kind.StartsWith("picture", StringComparison.Ordinal)));
        // A missing killer image and an image without a sprite both count as no picture.
        Assert.Equal(killerType, scroll.KillerImage?.Sprite != null);
        // The killed-by caption and the killer's name stay without a killer type.
        Assert.Contains(elements, e => e.Text == Engine.Text.RichText.Escape(character.KilledBy!));
    }

    [Fact]
    public void The_picture_wears_the_characters_own_gear_and_hat_after_a_thread_end_and_the_slots_and_strand_show_its_kit()
    {
        var scroll = Card(0, "", Fallen());
        var image = scroll.CharacterImage!;
        Assert.True(image.Hat is { Object.ActiveSelf: true, Sprite: not null }, "the hat is not drawn");
        // Arms and legs are on the rig, drawn as on the slot card.
        Assert.True(image.Rig is { Object.ActiveSelf: true, Sprite: not null }, "the rig (arms and legs) is not drawn");
        Assert.Same(Class, image.CharacterDefinition);
        // The holder has to grow with the rig and hat inside it, otherwise the next element would
        // be stacked over the picture.
        var holder = image.Object.Parent!.Get<UiRect>()!;
        Assert.True(holder.SizeDelta.Y > 20, "the picture's holder did not take its parts' height: " + holder.SizeDelta.Y);

        var kit = Class.DefaultItems.Take(3).ToArray();
        Assert.Equal(5, scroll.Slots.Count);
        for (int i = 0; i < scroll.Slots.Count; i++)
        {
            // Fallen equips three items, so slots 0 to 2 hold one of each and slots 3 and 4 must
            // report the default, empty value.
            var expected = i < kit.Length ? new ItemValue(kit[i], 1) : default;
            Assert.Equal(expected, scroll.Slots[i].GetItemValue());
        }
        // Three slots: the thread, one blessing, one empty; drawn at two thirds of its size.
        var strand = scroll.Strand!;
        // Of the two blessing types the first, Dawn, is the thread itself, which leaves Might as
        // the one blessing in use.
        Assert.Equal(1, strand.BlessingsInUse);
        Assert.Equal(DeathScroll.BlessingStrandScale, strand.Object.LocalScale.Y);
    }

    /// <summary>
    /// Worked through: 0 slots and 2 types give 2 places, so 1 strand piece; 5 and 2 give 5 places,
    /// so 4 pieces but still 1 blessing; 1 and 4 give 4 places, so 3 pieces and 3 blessings.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(5, 2)]
    [InlineData(1, 4)]
    public void The_strand_has_as_many_slots_as_the_largest_of_its_counts(byte slots, int types)
    {
        var character = Fallen();
        character.BlessingSlots = slots;
        character.BlessingTypes = [Dawn, .. Enumerable.Repeat(Might, types - 1)];
        // Deliberately shorter than the list of types: a missing count must not drop the blessing
        // it belongs to.
        character.BlessingCounts = [1];
        var strand = Card(0, "", character).Strand!;
        Assert.Equal(types - 1, strand.BlessingsInUse);
        // One strand piece follows the thread for every further slot.
        Assert.Equal(Math.Max(slots, types) - 1, strand.StrandsInUse);
    }

    [Fact]
    public void The_parchment_reaches_ten_below_the_death_honor_line_and_a_long_note_can_be_scrolled_to()
    {
        var scroll = Card(0, "", Fallen());
        // The closing quote after honor keeps the "honor-c" line out; with both matching, Single
        // would throw.
        var honor = Elements(scroll).Single(e => e.Text.StartsWith("<sprite name=\"honor\">", StringComparison.Ordinal));
        // The note below the death honor line is left out of this height, so the parchment ends
        // ten past that line and its margins.
        float expected = honor.Top + honor.Height + (2 * DeathScrollBuilder.Margin) + 10;
        Assert.Equal(MathF.Max(DeathScrollBuilder.CardHeight, expected), scroll.Scroll!.SizeDelta.Y, 2);
        // Guards the scroll checks that follow: on a card that fits its frame they would have
        // nothing to scroll.
        Assert.True(expected > DeathScrollBuilder.CardHeight, "the card no longer needs to scroll: " + expected);
        // A normalized position of 1 is the top and 0 the bottom. Both large steps below have to
        // stop exactly at an end, where the content has moved by its height less the card's.
        Assert.Equal(1, scroll.ScrollRect!.NormalizedPosition.Y);

        var display = scroll.Object.Get<DeathDisplay>()!;
        display.ScrollBy(1000);
        Assert.Equal(0, scroll.ScrollRect.NormalizedPosition.Y);
        Assert.Equal(scroll.Scroll.SizeDelta.Y - DeathScrollBuilder.CardHeight, scroll.Scroll.AnchoredPosition.Y, 2);
        display.ScrollBy(-1000);
        Assert.Equal(0, scroll.Scroll.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Serves one theme for all blessing types, with sprites of known sizes cut from a single blank
    /// texture, so strand layout can be tested without real artwork.
    /// </summary>
    private sealed class FakeSprites : IBlessingSprites
    {
        private readonly Sprite _icon;

        public FakeSprites(Graphics graphics)
        {
            Texture texture = graphics.CreateTexture(64, 64, TextureFormat.Rgba32);
            Sprite Make(float w, float h) => new(texture, new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f));
            Theme = new BlessingTheme(Dawn, Make(21, 20), Make(11, 10), Make(11, 12), Make(6, 10), Make(6, 12), Make(11, 14));
            _icon = Make(10, 10);
        }

        public BlessingTheme Theme { get; }

        public BlessingTheme GetTheme(ushort type) => Theme;

        /// <summary>
        /// Type 0 is an empty slot and gets no icon; other types share one.
        /// </summary>
        public Sprite? GetIconSprite(ushort type, int count, int index) => type == 0 ? null : _icon;
    }
}
