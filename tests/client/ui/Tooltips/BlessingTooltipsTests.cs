/*
 * Checks the blessing tooltip against two definitions parsed from JSON, one with a stack and one
 * of the Birth style. Each test builds tooltips through the stage, then reads their texts in order
 * and takes slots, buttons and thread from the builder. The stage's field initializer runs before
 * the constructor body, so the library is there when the two definitions are added to it.
 */
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Tooltips;

public sealed class BlessingTooltipsTests : IDisposable
{
    private readonly TooltipStage _s = new(content: true);
    private readonly ObjectDefinition _might;
    private readonly ObjectDefinition _birth;

    public BlessingTooltipsTests()
    {
        _might = Add("""{"class": "blessing", "Type": 40980, "Name": "Might", "Description": "Hits harder.", "AbilityStyle": "Focus", "MaxCharge": 4, "Modifiers": [{"class": "Stat", "Type": "Strength", "Amount": 1, "BaseCount": 2, "MaxCount": 6}]}""");
        _birth = Add("""{"class": "blessing", "Type": 40981, "Name": "First Light", "BlessingStyle": "Birth", "Modifiers": [{"class": "Stat", "Type": "Strength", "Amount": 1, "BaseCount": 2, "MaxCount": 6}]}""");
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Parses one definition and puts it in the loaded library, where a lookup by its type number
    /// can find it.
    /// </summary>
    private static ObjectDefinition Add(string json)
    {
        var definition = TooltipLinesTests.Parse(json);
        Library.Definitions.Add(definition);
        return definition;
    }

    private static string Key(string key) => LocalizationMethods.GetLocalString(key, true);

    /// <summary>
    /// The strength follows Amount × (BaseCount + count): a stack of 2 gives 1 × (2 + 2) = +4, and
    /// a full stack of 4 gives +6, which is also MaxCount.
    /// </summary>
    [Theory]
    [InlineData(0, "+2", "0 / 4")]
    [InlineData(2, "+4", "2 / 4")]
    [InlineData(4, "+6", "4 / 4")]
    public void A_blessing_scales_its_modifiers_with_its_stack(int count, string strength, string stack)
    {
        var tooltip = _s.BuildNow(b => b.BuildBlessing(_might, count, null, false));
        var texts = _s.Texts(tooltip);
        Assert.Equal("Might", texts[0]);
        Assert.Equal("Hits harder.", texts[1]);
        Assert.Contains(strength, texts);
        // The stack line comes last here because no removal hint follows it.
        Assert.Equal(stack, texts[^1]);
        var elements = _s.Builder.ElementsOf(tooltip)!;
        Assert.Single(elements.Slots);
        // Without a thread index there is nothing to remove.
        Assert.Empty(elements.Buttons);
        Assert.DoesNotContain(Key("tooltip.clicktoremove"), texts);
    }

    [Fact]
    public void In_the_thread_a_blessing_offers_its_removal_as_a_hint_or_a_button_that_asks_for_it()
    {
        // Index 3 places the blessing in the thread; with the next argument false the removal is a
        // line of text, with true it is a button.
        var hinted = _s.Texts(_s.BuildNow(b => b.BuildBlessing(_might, 1, 3, false)));
        Assert.Equal(Key("tooltip.clicktoremove"), hinted[^1]);

        var pushed = new List<BlessingActionData>();
        var tooltip = _s.BuildNow(b => b.BuildBlessing(_might, 1, 3, true, pushed.Add));
        var button = Assert.Single(_s.Builder.ElementsOf(tooltip)!.Buttons);
        Assert.Equal(Key("menu.action.remove"), TooltipStage.StripPosition(button.GetInChildren<Label>(includeInactive: true)!.Text));
        // Building the tooltip must not ask for the removal; the press below does.
        Assert.Empty(pushed);
        button.GetInChildren<Button>(includeInactive: true)!.Press();
        var request = Assert.Single(pushed);
        Assert.Equal(BlessingAction.Remove, request.Action);
        // The thread index given to BuildBlessing comes back as IndexA, so the request names the
        // strand's entry and not the blessing's type.
        Assert.Equal(3, request.IndexA);
        Assert.Equal(0, request.IndexB);
    }

    [Fact]
    public void A_birth_blessing_shows_the_thread_it_starts_at_base_strength_without_a_slot_or_stack()
    {
        var tooltip = _s.BuildNow(b => b.BuildBlessing(_birth, 3, 0, false));
        var elements = _s.Builder.ElementsOf(tooltip)!;
        Assert.Single(elements.Thread);
        Assert.Empty(elements.Slots);
        Assert.Empty(elements.Buttons);
        // The count of 3 has no effect: a stacking blessing with these numbers would read +5,
        // while this one stays at its base of +2.
        Assert.Equal(["First Light", "+2"], _s.Texts(tooltip));
    }
}
