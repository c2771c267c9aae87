/*
 * Builds the complete set of HUD menus on a test canvas and checks how they behave together, not
 * each one alone. One fake world stands behind the trade, merchant, split, party and selector
 * seams, so its controlled id is the player in all of them. Tests feed party or trade records
 * straight to the built menus and read the resulting objects, labels and drawing order. The last
 * one also measures the memory that a running trade allocates per frame.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Seams;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Hud.Party;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Client.Ui.Party;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Quarn.Testing.Ui;

namespace Quarn.Client.Ui.Tests.Hud;

public sealed class HudMenusTests : IDisposable
{
    private readonly HudStrings _strings = new();
    private readonly UiRuntime _t = new();
    private readonly FakeHudMenuWorld _world = new();

    public void Dispose()
    {
        _t.Dispose();
        _strings.Dispose();
    }

    /// <summary>
    /// Handheld is the one input that varies; it decides whether the touch controls are shown. Call
    /// this once per test, since it builds onto the shared canvas.
    /// </summary>
    private HudMenuSet Build(bool handheld) => HudMenus.Build(_t.Canvas, new HudMenuSeams
    {
        Trade = _world,
        Merchant = _world,
        Split = _world,
        Party = _world,
        Selector = _world,
        Handheld = handheld,
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_menu_starts_hidden_the_touch_controls_show_only_on_a_handheld_and_the_cover_lies_on_top(bool handheld)
    {
        var menus = Build(handheld);
        _t.Frame();
        Assert.False(menus.Trade.InTrade);
        Assert.False(menus.Amount.IsOpen || menus.Merchant.Merchant.IsOpen || menus.Merchant.Split.IsOpen || menus.Capture.Menu.IsOpen);
        Assert.False(menus.Party.Object.ActiveSelf);
        Assert.False(menus.Capture.Connecting.Object.ActiveSelf);
        Assert.Equal(handheld, menus.Mobile.Root.ActiveSelf);
        // The cover draws on a canvas of its own, last on it, and above the menus', the HUD's and any other.
        var cover = menus.Capture.Connecting.Object;
        var coverCanvas = cover.GetInParents<Canvas>()!;
        Assert.NotSame(_t.Canvas.Object, coverCanvas.Object);
        // Later siblings draw over earlier ones, so the cover must be the last child of its canvas
        // as well as having the highest sort order.
        Assert.Same(cover, coverCanvas.Object.GetChild(coverCanvas.Object.ChildCount - 1));
        Assert.True(coverCanvas.SortOrder > HudLayout.SortOrder, $"the cover's canvas ({coverCanvas.SortOrder}) is not above the HUD's");
        var canvases = new List<Canvas>();
        _t.Runtime.Scene.FindAll(canvases, includeInactive: true);
        // Proves that the search found the menus' canvas, so the comparison that follows cannot
        // pass on an empty list.
        Assert.Contains(_t.Canvas.Object.Get<Canvas>()!, canvases);
        // The comparison is strict: a canvas with the same sort order as the cover fails too.
        Assert.All(canvases.Where(c => c != coverCanvas), c => Assert.True(c.SortOrder < coverCanvas.SortOrder, c.Object.Name + " draws over the cover"));
        Assert.IsAssignableFrom<ITradeMenu>(menus.Trade);
        Assert.IsAssignableFrom<IPartyDisplay>(menus.Party);
        Assert.DoesNotContain(_t.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_party_of_two_shows_one_row_and_its_count_on_the_built_panel()
    {
        var menus = Build(handheld: false);
        var data = new PartyData { Count = 2 };
        data.Ids[0] = 5;
        // The player is the second id here and gets no row. The label counts the others, so a
        // party of two reads "Party 1 / 4" and only the first of four rows is active.
        data.Ids[1] = _world.ControlledId;
        data.Names.SetName(0, new NameData("Ann"));
        menus.Party.HandleData(90, ref data);
        Assert.True(menus.Party.Object.ActiveSelf);
        Assert.Equal("Party 1 / 4", menus.Party.PartyLabel!.Text);
        Assert.Equal("Ann", menus.Party.PartyMembers[0].Name!.Text);
        Assert.Equal([true, false, false, false], menus.Party.PartyMembers.Select(m => m.Object.ActiveSelf));
    }

    [Fact]
    public void A_leaders_press_on_a_member_row_opens_its_own_pop_up_over_the_party_display_with_lines_in_the_titles_font()
    {
        var menus = Build(handheld: false);
        // The first id leads: the player, so it may kick.
        var data = new PartyData { Count = 2 };
        data.Ids[0] = _world.ControlledId;
        data.Ids[1] = 5;
        data.Names.SetName(1, new NameData("Ann"));
        menus.Party.HandleData(90, ref data);
        // Rows skip the player, so Ann, at index 1 in the data, is in row 0.
        var member = menus.Party.PartyMembers[0];
        var popup = Assert.IsType<Ui.Hud.Context.ContextActions>(member.Options);
        // The rows share one pop-up instance, so opening it for one member reuses the box of
        // another.
        Assert.All(menus.Party.PartyMembers, m => Assert.Same(popup, m.Options));

        // The task waits for a choice and is not awaited here, as that would block the test. The
        // pop-up has to be open as soon as the call returns, with no frame run in between.
        _ = member.DoOptionsAsync();
        Assert.True(popup.IsOpen);
        Assert.Equal("Ann", popup.NameLabel!.Text);
        var kick = Assert.Single(popup.Lines);
        Assert.Equal(PartyMember.KickOption, kick.Label!.Text);
        Assert.Same(popup.NameLabel.Font, kick.Label.Font);
        Assert.True(popup.Object.SiblingIndex > menus.Party.Object.SiblingIndex, "the pop-up is drawn under the party display");
        popup.Close();
    }

    [Fact]
    public void A_running_trade_with_the_touch_controls_allocates_nothing_per_frame()
    {
        var menus = Build(handheld: true);
        var participants = new TradeParticipantsData(_world.ControlledId, 8, "Me", "Bob");
        menus.Trade.StartTrade(50, ref participants);
        // The first state offers two items and the second only one. The withdrawal of the item in
        // slot 1 starts the change countdown and the blinking that the measured frames must
        // include.
        var theirs = new TradeOffer { Length = 2 };
        theirs[0] = new ItemValue(5, 3);
        theirs[1] = new ItemValue(6, 1);
        var state = new TradeStateData(1, true, false, true, false, default, theirs);
        menus.Trade.UpdateTrade(ref state);
        theirs.Length = 1;
        state = new TradeStateData(2, true, false, true, false, default, theirs);
        menus.Trade.UpdateTrade(ref state);
        _t.Pad();
        // One second of frames runs first, so that one-time work such as first calls and first
        // layout stays out of the measurement.
        _t.Frames(60, 1.0 / 60);

        long busy = AllocatedOver(120, () => _t.Frame(1.0 / 60));
        // Still counting down, with the withdrawn item's slot blinking: the per-frame paths all ran.
        Assert.True(menus.Trade.OtherChanged.Count == 1 && menus.Trade.OtherOffers[1].ChangeEnabled);
        Assert.True(menus.Trade.AcceptSlider!.Object.ActiveSelf);
        // The limit leaves a little room for stray allocations: 1024 bytes over 120 frames is
        // under 9 bytes a frame, so even one small object per frame would exceed it.
        Assert.True(busy <= 1024, $"{busy} bytes over 120 frames");
    }

    /// <summary>
    /// The delegate is created by the caller before the first reading, so it is not counted. The
    /// counter covers the current thread only; work that a frame hands to another thread would not
    /// show up.
    /// </summary>
    private static long AllocatedOver(int frames, Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
