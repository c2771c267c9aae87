/*
 * Pins the small helpers used across the client: text and key labels, colour conversion, button
 * edges, nearest-point search, fitting a rectangle to its children, and the death summary. Most
 * are pure calls compared with fixed results. The gamepad and layout tests need an engine, so they
 * take their own client context first and then run a headless runtime. The last test feeds a real
 * simulation by hand and reads the summary from it.
 */
using System.Numerics;
using System.Text;
using Ixen.Game.Shared;
using Quarn.Client.Core.Extensions;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;
using Quarn.Testing;

namespace Quarn.Client.Core.Extensions;

public sealed class HelperTests
{
    /// <summary>
    /// The last digit decides, except that 11 to 13 take "th", also after a hundred. The negative
    /// numbers take "th" whatever their last digit.
    /// </summary>
    [Theory]
    [InlineData(1, "st")]
    [InlineData(21, "st")]
    [InlineData(101, "st")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(111, "th")]
    [InlineData(112, "th")]
    [InlineData(22, "nd")]
    [InlineData(23, "rd")]
    [InlineData(0, "th")]
    [InlineData(4, "th")]
    [InlineData(1002, "nd")]
    [InlineData(-1, "th")]
    [InlineData(-22, "th")]
    public void Ordinals(int n, string suffix) => Assert.Equal(suffix, n.GetOrdinalExtension());

    /// <summary>
    /// A capital is split off after a small letter, or when something other than a capital follows
    /// it. So the P in "HP2" stands alone, while the closing P in "MaxHP" has nothing after it and
    /// stays with the H. A run of digits is kept together.
    /// </summary>
    [Theory]
    [InlineData("HP2", "H P 2")]
    [InlineData("MaxHP", "Max HP")]
    [InlineData("HPRegen", "HP Regen")]
    [InlineData("Level10", "Level 10")]
    [InlineData("abc", "abc")]
    [InlineData("", "")]
    [InlineData("A", "A")]
    [InlineData("ÉtéÀ", "Été À")]
    public void Spacing(string text, string spaced) => Assert.Equal(spaced, text.SpaceBetweenSignificantCharacters());

    [Fact]
    public void Append_local_format_removes_direction_marks_from_the_whole_builder_and_replaces_in_order()
    {
        var sb = new StringBuilder("\u200Fold\u200E ");
        // The arguments are pairs of search text and replacement, applied one after the other to
        // the result so far: {level} becomes {max}, then both {max} become 10. The last argument
        // has no partner and is ignored. The marks go from the text already in the builder too.
        sb.AppendLocalFormat("\u200ELevel {level} of {max}\u200F", "{level}", "{max}", "{max}", "10", "{unpaired}");
        Assert.Equal("old Level 10 of 10", sb.ToString());
        Assert.Same(sb, sb.AppendLocalFormat("!"));
        Assert.Equal("old Level 10 of 10!", sb.ToString());
        Assert.Equal("a", new StringBuilder().AppendLocalFormat("a", "", "x").ToString());
    }

    [Fact]
    public void Currency_icons()
    {
        Assert.Equal("<sprite name=\"honor\">", CurrencyType.Honor.GetRichTextSprite());
        Assert.Equal("<sprite name=\"medallion\">", CurrencyType.Medallions.GetRichTextSprite());
        // A value outside the enum falls back to the medallion.
        Assert.Equal("<sprite name=\"medallion\">", ((CurrencyType)9).GetRichTextSprite());
    }

    /// <summary>
    /// Mouse buttons count from one, so code 323 is M1 and 329 is M7. A code without a name shows
    /// as its number. Note that the right-hand Shift and Cmd codes are lower than the left-hand
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(304, "L Shift")]
    [InlineData(303, "R Shift")]
    [InlineData(306, "L Ctrl")]
    [InlineData(308, "L Alt")]
    [InlineData(309, "R Cmd")]
    [InlineData(310, "L Cmd")]
    [InlineData(323, "M1")]
    [InlineData(329, "M7")]
    [InlineData(48, "0")]
    [InlineData(57, "9")]
    [InlineData(91, "L Bracket")]
    [InlineData(93, "R Bracket")]
    [InlineData(273, "Up")]
    [InlineData(276, "Left")]
    [InlineData(97, "A")]
    [InlineData(32, "Space")]
    [InlineData(282, "F1")]
    [InlineData(999, "999")]
    public void Key_labels(int code, string label) => Assert.Equal(label, ((KeyCode)code).GetLabelValue());

    [Fact]
    public void Hex_colours_are_upper_case_rgb_and_cached_per_colour()
    {
        string red = new Vector4(1, 0, 0, 1).ToHexHtml();
        Assert.Equal("#FF0000", red);
        // Same compares references, so this proves that the string came from the cache and was not
        // built again.
        Assert.Same(red, new Vector4(1, 0, 0, 1).ToHexHtml());
        Assert.Equal("#FF0000", new Rgba(255, 0, 0, 7).ToHexHtml());
        Assert.Same(new Rgba(255, 0, 0, 7).ToHexHtml(), new Rgba(255, 0, 0, 7).ToHexHtml());
        // Channels are clamped first, then scaled: −1 gives 00, 2 gives FF, and 0.5 × 255 = 127.5
        // rounds to 128, which is 80 in hex.
        Assert.Equal("#00FF80", new Vector4(-1, 2, 0.5f, 0).ToHexHtml());
        Assert.Equal("#0A141E", new Rgba(10, 20, 30).ToHexHtml());
        Assert.Equal("#000000", new Vector4(float.NaN, 0, 0, 1).ToHexHtml());
        // If a NaN colour did not match its own cache entry, every call would add another, so the
        // count must stay the same on the second call.
        int entries = ColorExtensions.CacheCount;
        new Vector4(float.NaN, 0, 0, 1).ToHexHtml();
        Assert.Equal(entries, ColorExtensions.CacheCount);
    }

    [Fact]
    public void Colour_conversions_round_halves_to_even_and_clamp()
    {
        // 0.5 × 255 = 127.5 goes to 128 and 0.25 × 255 = 63.75 to 64, while 1.2 and −0.3 are
        // clamped to 255 and 0.
        Assert.Equal(new ColorValue(128, 255, 0, 64), new Vector4(0.5f, 1.2f, -0.3f, 0.25f).ToIxen());
        Assert.Equal(new Vector4(1, 0, 0.2f, 128 / 255f), new ColorValue(255, 0, 51, 128).ToEngine());
        var c = new ColorValue(12, 34, 56, 78);
        Assert.Equal(c, c.ToEngine().ToIxen());
    }

    [Fact]
    public void A_button_held_for_three_frames_is_pressed_in_the_first_and_released_when_let_go()
    {
        bool state = false;
        var seen = new List<(bool, bool)>();
        foreach (float? value in new float?[] { 1f, 0.5f, 1f, 0f, 0f, null, 1f })
        {
            // The pair is (went down, went up). The state passed by reference carries over between
            // frames, so a held button reports its press once, and 0.5 still counts as held.
            seen.Add(GamepadExtensions.GetStateChange(value, ref state));
        }
        Assert.Equal([(true, false), (false, false), (false, false), (false, true), (false, false), (false, false), (true, false)], seen);

        bool held = true;
        // A missing value reports nothing and leaves the state alone, so the release is still seen
        // when a real 0 arrives.
        Assert.False(GamepadExtensions.GetDown(null, ref held));
        Assert.True(held);
        Assert.True(GamepadExtensions.GetUp(0f, ref held));
    }

    [Fact]
    public void Gamepad_buttons_of_the_frame_are_absent_without_a_gamepad()
    {
        OwnContext.Get();
        using var t = new HeadlessRuntime();
        bool state = false;
        t.Input.Gamepad = new GamepadSnapshot { Connected = true, Buttons = GamepadButtons.South };
        t.Frame();
        Assert.True(t.Runtime.Input.GetDown(GamepadButtons.South, ref state));
        // The first call already stored the press in state, so asking again in the same frame
        // gives false. Each reader needs a state of its own.
        Assert.False(t.Runtime.Input.GetDown(GamepadButtons.South, ref state));
        t.Input.Gamepad = default;
        t.Frame();
        Assert.False(t.Runtime.Input.GetUp(GamepadButtons.South, ref state));
        // Losing the gamepad is not a release: the button stays marked as held.
        Assert.True(state);
    }

    [Fact]
    public void Closest_takes_the_first_of_the_nearest_and_none_of_nothing()
    {
        // (1, 1) and (−1, −1) are equally far from the origin, so the order of the list decides.
        Vector2[] points = [new(5, 5), new(1, 1), new(-1, -1), new(0.5f, 9)];
        Assert.Equal(new Vector2(1, 1), points.Closest(Vector2.Zero, p => p));
        Assert.Equal(default, Array.Empty<Vector2>().Closest(Vector2.Zero, p => p));
        string?[] far = ["x"];
        // An infinite distance is never nearer than the starting best, so even a list with an item
        // can give none.
        Assert.Null(far.Closest(Vector2.Zero, _ => new Vector2(float.PositiveInfinity, 0)));
    }

    [Fact]
    public void Each_visits_in_order_and_returns_the_same_sequence()
    {
        int[] items = [3, 1, 2];
        var seen = new List<int>();
        // The action has run for each item before the result is enumerated, so the call is not
        // lazy.
        Assert.Same(items, items.Each(seen.Add));
        Assert.Equal(items, seen);
    }

    [Fact]
    public void Size_to_children_spans_every_descendant_in_the_rectangles_own_space()
    {
        OwnContext.Get();
        using var t = new HeadlessRuntime();
        var root = t.Runtime.Scene.CreateObject("canvas");
        root.Add<Canvas>();
        var panel = t.Runtime.Scene.CreateObject("panel", root).Add<UiRect>();
        // The scale shows which space is measured: in the canvas's space the result would be twice
        // as large, 20 × 70.
        panel.Object.LocalScale = new Vector3(2, 2, 1);
        var a = t.Runtime.Scene.CreateObject("a", panel.Object).Add<UiRect>();
        a.SizeDelta = new Vector2(10, 10);
        a.AnchoredPosition = new Vector2(-20, 0);
        var inner = t.Runtime.Scene.CreateObject("b", a.Object).Add<UiRect>();
        inner.SizeDelta = new Vector2(4, 30);
        // With its pivot at the lower left, b grows up and to the right from a's centre and sticks
        // out above a.
        inner.Pivot = Vector2.Zero;
        var hidden = t.Runtime.Scene.CreateObject("hidden", panel.Object).Add<UiRect>();
        hidden.SizeDelta = new Vector2(10, 10);
        hidden.AnchoredPosition = new Vector2(100, 0);
        // Laid out while active; an inactive rectangle keeps the place it was last laid out at.
        root.Get<Canvas>()!.Layout(force: true);
        hidden.Object.SetActive(false);

        panel.SizeToChildren();
        // a spans x −25..−15, y −5..5; b from a's centre spans x −20..−16, y 0..30.
        Assert.Equal(new Vector2(10, 35), panel.SizeDelta);
        // The hidden rectangle spans x 95 to 105, so the width runs from −25 to 105, which is 130.
        panel.SizeToChildren(includeInactive: true);
        Assert.Equal(new Vector2(130, 35), panel.SizeDelta);

        var lone = t.Runtime.Scene.CreateObject("lone", root).Add<UiRect>();
        lone.SizeDelta = new Vector2(7, 7);
        // Without children there is nothing to span, and the size is kept instead of shrinking to
        // zero.
        lone.SizeToChildren();
        Assert.Equal(new Vector2(7, 7), lone.SizeDelta);
    }

    /// <summary>
    /// The least a simulation needs to run: it knows one definition, gives null for other types,
    /// and drops log messages.
    /// </summary>
    private sealed class Bridge(ObjectDefinition definition) : ISimulationBridge
    {
        public Tile GetTile(Int2 coordinates) => default;

        public ObjectDefinition? GetDefinition(ushort type) => type == definition.Type ? definition : null;

        public void Log(string message)
        {
        }
    }

    [Fact]
    public void Death_info_is_the_controlled_characters_class_equipment_inventory_and_blessings()
    {
        var json = """[{"class": "character", "Type": 100, "Name": "Hero"}]"""u8.ToArray();
        var hero = ObjectDataFile.Load("hero.json", new MemoryStream(json)).Single();
        var simulation = new Simulation(16, server: false);
        simulation.Setup(new Bridge(hero), 1000);
        // The type data carries no entity id, so the entity has to be announced before it. The 100
        // matches the type in the JSON, and the control data then names entity 7 as the player's.
        simulation.HandleEntity(7);
        var type = new ObjectTypeData(100);
        simulation.HandleData(ref type);
        var control = new ControlData(7);
        simulation.HandleData(ref control);
        simulation.PostHandle();
        // Taken by reference so that the equipment is written into the simulation's own state and
        // not into a local copy.
        ref var state = ref simulation.ControlledEntity;
        // Slots 4 and 14 are the last of the 5 and 15 that the summary returns, so a list cut
        // short would show.
        state.Equips.SetItemValue(4, new ItemValue(55, 1));
        simulation.Private.Inventory.SetItemValue(14, new ItemValue(66, 3));

        var (definition, equips, inventory, _) = simulation.GetDeathInfo();
        Assert.Same(hero, definition);
        Assert.Equal(5, equips.Count);
        Assert.Equal(new ItemValue(55, 1), equips[4]);
        Assert.Equal(15, inventory.Count);
        Assert.Equal(new ItemValue(66, 3), inventory[14]);
    }
}
