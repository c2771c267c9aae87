/*
 * Checks the rules and widgets behind the character menus: stat totals, purchase buttons,
 * transition scaling, experience orbs and the lock mark. Pure rules are called as static methods
 * on small definitions parsed by SlotRulesTests.Json. Widget tests build objects in a UiRuntime
 * scene, call a setter and read back text, size, colour or position. A UiRuntime has to be
 * disposed after use, either through the class's Dispose or a using in the test.
 */
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Characters;

public sealed class StatsComputationTests
{
    /// <summary>
    /// Stats equal their maximum except for Defense, 5 against 25, so Defense is the one total here
    /// that a level can move. The helper returns the base type, hence the type assertion.
    /// </summary>
    private static readonly CharacterDefinition s_class = Assert.IsType<CharacterDefinition>(SlotRulesTests.Json(
        """{"class": "character", "Type": 768, "Name": "Warrior", "Stats": {"Dexterity": 50, "Strength": 50, "Vigor": 10, "Defense": 5}, "Max": {"Dexterity": 50, "Strength": 50, "Vigor": 10, "Defense": 25}}"""));

    /// <summary>
    /// Vigor's 50 sits under Multipliers and acts as a percentage, so a base of 10 becomes 15.
    /// </summary>
    private static readonly ObjectDefinition s_ring = SlotRulesTests.Json(
        """{"class": "item", "Type": 2048, "Name": "s_ring", "Stats": {"Dexterity": 30, "Strength": 30, "Defense": 2}, "Multipliers": {"Vigor": 50}}""");

    /// <summary>
    /// Returning null for other types lets a test equip 9999, an item without a definition, and see
    /// that it adds nothing.
    /// </summary>
    private static ObjectDefinition? Lookup(ushort type) => type == 2048 ? s_ring : null;

    [Fact]
    public void Dexterity_and_vigor_take_a_share_of_the_base_the_others_add()
    {
        // Dexterity's 30 counts as a percentage of the base, 50 + 50·30/100 = 65, while Strength's
        // 30 is added outright, 50 + 30 = 80.
        var (totals, increases) = StatsDisplay.Compute(s_class, 0, [2048, 9999], Lookup);
        Assert.Equal(65, totals[(int)StatType.Dexterity]);
        Assert.Equal(80, totals[(int)StatType.Strength]);
        Assert.Equal(15, totals[(int)StatType.Vigor]);
        Assert.Equal(7, totals[(int)StatType.Defense]);
        // The increase holds the item's raw 30, not the 15 points it adds to the total.
        Assert.Equal(30, increases[(int)StatType.Dexterity]);
        // The level lifts the base toward the maximum: 5 + (25 − 5)·10/20.
        Assert.Equal(17, StatsDisplay.Compute(s_class, 10, [2048], Lookup).Totals[(int)StatType.Defense]);
    }

    [Fact]
    public void The_stat_a_slot_tooltip_asks_for_is_the_stored_total_with_the_equipment_counted_once()
    {
        using var t = new UiRuntime();
        var stats = t.Runtime.Scene.CreateObject("stats").Add<StatsDisplay>();
        var (totals, increases) = StatsDisplay.Compute(s_class, 0, [2048], Lookup);
        stats.SetStatValues(totals, increases);
        // Adding the ring again on top of the stored totals would give 110 here.
        Assert.Equal(80, stats.GetStat(StatType.Strength));
        Assert.Equal(65, stats.GetStat(StatType.Dexterity));
        // A stat that neither definition supplies reads 0 instead of throwing.
        Assert.Equal(0, stats.GetStat((StatType)9));
    }

    [Fact]
    public void The_panel_jumps_to_its_first_target_then_eases_after_it_on_whole_pixels()
    {
        using var t = new UiRuntime();
        var stats = t.Runtime.Scene.CreateObject("stats").Add<StatsDisplay>();
        stats.Float = false;
        var target = t.Runtime.Scene.CreateObject("target");
        target.WorldPosition = new System.Numerics.Vector3(100, 40, 0);
        stats.SetTarget(target);
        // Easing would cover a fifth of the way in this step, so landing exactly on the target
        // proves the jump.
        stats.Follow(0f, 0.1f);
        Assert.Equal(new System.Numerics.Vector3(100, 40, 0), stats.Object.WorldPosition);

        target.WorldPosition = new System.Numerics.Vector3(200, 40, 0);
        // Setting the same target again does not bring the jump back; the next step eases from
        // 100.
        stats.SetTarget(target);
        stats.Follow(0f, 0.1f);
        // A fifth of the way at twice 0.1 s: 120, and a step of 0.13 s lands between pixels, floored.
        Assert.Equal(120f, stats.Object.WorldPosition.X);
        // The remaining 80 pixels are covered by a share of 0.26, which gives 140.8.
        // FollowPosition keeps the fraction, while the object itself is placed at 140.
        stats.Follow(0f, 0.13f);
        Assert.Equal(120f + (80f * 0.26f), stats.FollowPosition.X, 3);
        Assert.Equal(140f, stats.Object.WorldPosition.X);
    }
}

public sealed class PurchaseOptionsTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The parent's callback has to run before those of its children, because they store their
    /// buttons and labels through the captured variable, which is null until then.
    /// </summary>
    private PurchaseOptions Make()
    {
        PurchaseOptions prices = null!;
        _t.Canvas.Child("prices", p => p.Do(o => prices = o.Add<PurchaseOptions>())
            .Child("honor", b => b.Label("").Do(o =>
            {
                prices.HonorButton = o;
                prices.HonorLabel = o.Get<Label>();
            }))
            .Child("medallions", b => b.Label("").Do(o =>
            {
                prices.MedallionsButton = o;
                prices.MedallionsLabel = o.Get<Label>();
            })));
        return prices;
    }

    /// <summary>
    /// A regular price above the honor price is struck through beside it; an equal one, 3200
    /// against 3200, or a 0 is left out. The width is 100 with both buttons shown and 0 with one.
    /// When honor is −1 its label still has the empty text it was built with.
    /// </summary>
    [Theory]
    [InlineData(200, 1000, 3200, true, true, 100f, "<sprite name=\"honor\">200 <size=80%><s><color=#aaaaaa>3200</color></s></size>")]
    [InlineData(3200, 1000, 3200, true, true, 100f, "<sprite name=\"honor\">3200")]
    [InlineData(200, 1000, 0, true, true, 100f, "<sprite name=\"honor\">200")]
    [InlineData(-1, 1000, 3200, false, true, 0f, "")]
    [InlineData(300, -1, -1, true, false, 0f, "<sprite name=\"honor\">300")]
    public void Negative_prices_hide_their_button_and_the_width_follows_the_offered_currencies(int honor, int medallions, int regular, bool honorShown, bool medallionsShown, float width, string honorText)
    {
        var prices = Make();
        prices.SetPrice(honor, medallions, regular);
        Assert.Equal(honorShown, prices.HonorButton!.ActiveSelf);
        Assert.Equal(medallionsShown, prices.MedallionsButton!.ActiveSelf);
        Assert.Equal(width, prices.OwnRect.SizeDelta.X);
        Assert.Equal(honorText, prices.HonorLabel!.Text);
    }

    [Fact]
    public void A_repeated_price_writes_no_label_and_the_buttons_raise_their_currency()
    {
        var prices = Make();
        prices.SetPrice(200, 1000, 3200);
        prices.SetPrice(200, 1000, 3200);
        // The first call writes both labels and the identical second call adds nothing.
        Assert.Equal(2, prices.LabelWrites);
        prices.SetPrice(400, 1000, 3200);
        // Just the honor price changed, so one more write is counted and the medallion label keeps
        // its text.
        Assert.Equal(3, prices.LabelWrites);
        Assert.Equal("<sprite name=\"medallion\">1000", prices.MedallionsLabel!.Text);
        var heard = new List<CurrencyType>();
        prices.OnPurchase += heard.Add;
        prices.PurchaseHonor();
        prices.PurchaseMedallions();
        Assert.Equal([CurrencyType.Honor, CurrencyType.Medallions], heard);
    }
}

public sealed class DisplayContextMathTests
{
    /// <summary>
    /// The scale falls by twice the distance from the active item: 0.25 away gives 0.5, and 0.5
    /// away gives 0. Positions beyond the ends count as the end item, so −1 with item 0 active and
    /// 7 with item 4 of 5 active both give 1.
    /// </summary>
    [Theory]
    [InlineData(2, 2f, 5, 1f)]
    [InlineData(2, 2.25f, 5, 0.5f)]
    [InlineData(2, 2.5f, 5, 0f)]
    [InlineData(0, -1f, 5, 1f)]
    [InlineData(4, 7f, 5, 1f)]
    public void Widgets_are_full_size_on_an_item_and_vanish_half_way(int active, float position, int count, float expected) =>
        Assert.Equal(expected, DisplayContext.TransitionScale(active, position, count), 4);
}

public sealed class ExperienceOrbsContextTests
{
    [Theory]
    [InlineData(DeathType.None, 7, 120UL, 40UL)]
    [InlineData(DeathType.Continuable, 0, 0UL, 40UL)]
    [InlineData(DeathType.LoseItems, 0, 0UL, 40UL)]
    [InlineData(DeathType.ThreadEnd, 0, 0UL, 0UL)]
    public void The_orbs_show_a_living_characters_progress_only_the_honor_after_a_survived_death_and_nothing_after_a_threads_end(DeathType death, int level, ulong experience, ulong honor)
    {
        // Level, experience and honor are the same in each case, so the death type alone decides
        // which of them come through.
        var character = new Api.Model.Character.GetCharacterResponse { DeathType = death, Level = 7, Experience = 120, Honor = 40 };
        Assert.Equal((level, experience, honor), DisplayContext.Orbs(character));
        // No character at all gives the same empty orbs as an ended thread.
        Assert.Equal((0, 0UL, 0UL), DisplayContext.Orbs(null));
    }
}

public sealed class CharacterMenuDisplayTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(LockState.Unlocked, false, null, 0f)]
    [InlineData(LockState.Locked, true, "lock", 0.5f)]
    [InlineData(LockState.Created, true, "check", 0.5f)]
    public void The_lock_mark_and_shade_follow_the_state(LockState state, bool marked, string? sprite, float shade)
    {
        var root = _t.Runtime.Scene.CreateObject("display");
        var display = root.Add<CharacterMenuDisplay>();
        display.CharacterImage = root.CreateChild("image").Add<CharacterImage>();
        display.Lock = root.CreateChild("lock").Add<Image>();
        // This later sibling keeps the lock from being last already, so the index check below
        // passes only if SetLocked moves it to the end.
        root.CreateChild("after");
        // Four pixels of four bytes each need the 16-byte array.
        var texture = _t.Runtime.Graphics.CreateTexture(2, 2, Engine.Rendering.TextureFormat.Rgba32, new byte[16], "t");
        display.LockSprite = new Engine.Rendering.Sprite(texture, new Engine.RectF(0, 0, 1, 1), pixelsPerUnit: 1, name: "lock");
        display.CheckSprite = new Engine.Rendering.Sprite(texture, new Engine.RectF(1, 1, 1, 1), pixelsPerUnit: 1, name: "check");
        display.SetLocked(state);
        Assert.Equal(marked, display.Lock.Object.ActiveSelf);
        if (marked)
        {
            Assert.Equal(sprite, display.Lock.Sprite!.Name);
            Assert.Equal(root.ChildCount - 1, display.Lock.Object.SiblingIndex);
        }
        // The shade is read from the Z component of the image's packed colour: 0 when unlocked,
        // 0.5 for both marked states.
        Assert.Equal(shade, display.CharacterImage.PackedColor.Z);
    }

    [Fact]
    public void The_transition_fades_and_scales_the_graphics_and_the_button_shows_the_first_threads_price_when_lockable()
    {
        var root = _t.Runtime.Scene.CreateObject("display");
        var display = root.Add<CharacterMenuDisplay>();
        var panel = root.CreateChild("panel");
        panel.CreateChild("art").Add<Image>();
        var bare = root.CreateChild("bare");
        // One graphic has an image beneath it and the other has none, to show that the transition
        // treats them differently.
        display.Graphics = [panel, bare];
        display.SetGraphicsTransition(0.5f);
        // Half of 255 is 127.5, which ends up as 128.
        Assert.Equal((byte)128, panel.GetChild(0).Get<Image>()!.Color.A);
        Assert.Equal(0.5f, panel.LocalScale.X);
        // A graphic without an image keeps its full scale.
        Assert.Equal(1f, bare.LocalScale.X);

        var thread = SlotRulesTests.Json("""{"class": "blessing", "Type": 40960, "Name": "Dawn", "BlessingStyle": "Birth", "Cost": {"Honor": 300}}""");
        // The price is appended only when the flag is true and a thread is given; dropping either
        // leaves the plain text.
        Assert.Equal("Buy <sprite name=\"honor\">300", CharacterMenuDisplay.ButtonLabel("Buy", true, thread));
        Assert.Equal("Buy", CharacterMenuDisplay.ButtonLabel("Buy", false, thread));
        Assert.Equal("Buy", CharacterMenuDisplay.ButtonLabel("Buy", true, null));
    }
}
