/*
 * Checks the servers list through its visible rows, its sprites, the stored region and the
 * requests it makes. AccountScreens supplies the menus, the fake web service, the clock and a
 * pinger whose echoes the test completes by hand. A test usually loads regions, starts the menu,
 * then presses, moves the mouse or advances the clock. Results that arrive asynchronously are
 * awaited with Until, while direct effects are asserted at once. The preferences have to be set
 * before the menu starts, because starting it picks the chosen row.
 */
using System.Numerics;
using Quarn.Api.Model.Region;
using Quarn.Client.Core;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Account;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Menus.Account;

public sealed class ServersMenuTests : IDisposable
{
    private readonly AccountScreens _s = new();

    public void Dispose() => _s.Dispose();

    private ServersMenu Servers => _s.Menus.Servers;

    /// <summary>
    /// The default address is the local machine, whose row shows "0" without sending an echo; a
    /// test that needs an echo passes another address.
    /// </summary>
    private static GetRegionResponse Region(long id, string group, string ip = "127.0.0.1", int lobbyMax = 10) =>
        new() { Id = id, Name = "Region " + id, Group = group, PingIp = ip, LobbyMax = lobbyMax };

    /// <summary>
    /// The menu keeps spare rows hidden for reuse, so inactive ones are filtered out. The list is a
    /// snapshot: read it again after a layout that may show other rows.
    /// </summary>
    private List<ServerDisplay> ShownRows => [.. Servers.Displays.Where(static d => d.Object.ActiveSelf)];

    /// <summary>
    /// The upper bound of a band belongs to it: 150 still has the first icon and 151 the second,
    /// 250 and 251 part the second from the third, 350 and 351 the third from the fourth. The band
    /// number is the index into the icons array.
    /// </summary>
    [Theory]
    [InlineData(150, 0)]
    [InlineData(151, 1)]
    [InlineData(250, 1)]
    [InlineData(251, 2)]
    [InlineData(350, 2)]
    [InlineData(351, 3)]
    [InlineData(0, 0)]
    public void A_ping_shows_its_milliseconds_with_the_icon_of_its_band(int ms, int band)
    {
        var row = Servers.AutoSelectDisplay!;
        Sprite?[] icons = [row.PingGoodSprite, row.PingOkaySprite, row.PingDegradedSprite, row.PingBadSprite];
        // Were two bands to share a sprite, the check by index below could pass with the wrong
        // band.
        Assert.Equal(4, icons.Distinct().Count());
        row.SetPing(ms);
        Assert.Equal(ms.ToString(System.Globalization.CultureInfo.InvariantCulture), row.PingLabel!.Text);
        Assert.Same(icons[band], row.PingIcon!.Sprite);
        Assert.True(row.PingIcon.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(null, "--")]
    [InlineData(-1, "n/a")]
    public void No_measure_and_no_answer_hide_the_icon(int? ms, string text)
    {
        var row = Servers.AutoSelectDisplay!;
        // A real measure first turns the icon on, so the check at the end proves that the second
        // call hides it.
        row.SetPing(90);
        row.SetPing(ms);
        Assert.Equal(text, row.PingLabel!.Text);
        Assert.False(row.PingIcon!.Object.ActiveSelf);
    }

    [Fact]
    public void Lobbies_are_coloured_by_fill_and_a_region_without_status_shows_nobody()
    {
        // Against a maximum of 10, a lobby of 9 gets the error colour, 7 the info colour and 6
        // stays white. Region 4 has no status and shows "0/10". Region 5 reports 12, which is
        // shown capped as "10/10", and region 3 leaves its player count unset, which shows as "0".
        _s.Web.Statuses = [new() { Id = 1, Lobby = 9, Count = 40 }, new() { Id = 2, Lobby = 7, Count = 3 }, new() { Id = 3, Lobby = 6 }, new() { Id = 5, Lobby = 12, Count = 2 }];
        _s.LoadRegions(Region(1, "A"), Region(2, "A"), Region(3, "A"), Region(4, "A"), Region(5, "A"));
        Menu.Start(Servers);
        var rows = ShownRows;
        Assert.Equal(["9/10", "7/10", "6/10", "0/10", "10/10"], rows.Select(static r => r.LobbyCountLabel!.Text));
        Assert.Equal([AccountScreens.ErrorColor, AccountScreens.InfoColor, Rgba.White, Rgba.White, AccountScreens.ErrorColor], rows.Select(static r => r.LobbyCountLabel!.Color));
        Assert.Equal(["40", "3", "0", "0", "2"], rows.Select(static r => r.PlayerCountLabel!.Text));
    }

    [Fact]
    public void Groups_are_listed_later_name_first_with_their_rows_below_and_the_content_as_tall_as_the_list()
    {
        _s.LoadRegions(Region(1, "Alpha"), Region(2, "Beta"), Region(3, "Alpha"));
        Menu.Start(Servers);
        var headings = Servers.GroupLabels.Where(static l => l.Object.ActiveSelf).ToList();
        Assert.Equal(["Beta", "Alpha"], headings.Select(static l => l.Text));
        // The first heading sits at the top with no gap; the next one three units below the last row.
        Assert.Equal([0f, -31f], headings.Select(static l => l.Rect.AnchoredPosition.Y));
        // Beta comes before Alpha, and within Alpha the regions keep the order 1, 3.
        Assert.Equal([2L, 1, 3], ShownRows.Select(static r => r.Id));
        // A row starts 10 below its heading and rows are 18 apart. Beta's row at -10 ends at -28,
        // the gap of 3 puts Alpha at -31, and its rows follow at -41 and -59. The last one ends at
        // -77, hence the content height of 77.
        Assert.Equal([-10f, -41f, -59f], ShownRows.Select(static r => r.Object.Get<UiRect>()!.AnchoredPosition.Y));
        Assert.Equal(77f, Servers.ScrollContent!.SizeDelta.Y);
        Assert.All(ShownRows, static r => Assert.Equal(ServersMenu.RowHeight, r.Object.Get<UiRect>()!.SizeDelta.Y));
        Assert.False(Servers.NoRegions!.ActiveSelf);

        // A layout with one group less hides the spare heading and keeps every row shown.
        _s.LoadRegions(Region(1, "Alpha"), Region(2, "Alpha"), Region(3, "Alpha"));
        Servers.LayoutDisplays();
        Assert.Equal(["Alpha"], Servers.GroupLabels.Where(static l => l.Object.ActiveSelf).Select(static l => l.Text));
        // The spare heading is hidden, not removed, so the count stays at two.
        Assert.Equal(2, Servers.GroupLabels.Count);
        Assert.Equal([1L, 2, 3], ShownRows.Select(static r => r.Id));
        Assert.Equal(3, Servers.Displays.Count);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(503, " (503)")]
    public void The_list_says_so_while_the_service_does_not_answer_keeping_its_rows_and_takes_new_statuses_once_it_does(int status, string code)
    {
        _s.LoadRegions(Region(1, "EU"));
        _s.T.AsInFrame(() => Menu.Start(Servers));
        var band = Servers.ServiceLabel!.Object.Parent!;
        // The baseline is taken after the menu has opened, so a higher count means that the open
        // list asked again by itself.
        int asked = _s.Web.Paths.Count(static p => p == "GET /v1/region/status");
        Assert.True(_s.Until(() => _s.Web.Paths.Count(static p => p == "GET /v1/region/status") > asked), "the open list did not ask the service");
        Assert.False(Servers.ServiceGone);
        Assert.False(band.ActiveSelf);

        // Status 0 drops the connection, so there is no code to show and the message stands alone;
        // 503 is appended in brackets.
        _s.Web.StatusesStatus = status;
        Assert.True(_s.Until(() => Servers.ServiceGone), "the servers list did not notice the service failing");
        Assert.True(band.ActiveSelf);
        Assert.Equal(AccountMenu.ServiceGoneMessage + code, Servers.ServiceLabel.Text);
        // A failed fetch must not empty the list: the row from the earlier answer stays visible.
        Assert.Single(ShownRows);

        _s.Web.StatusesStatus = 200;
        _s.Web.Statuses = [new GetStatusRegionResponse { Id = 1, Lobby = 7, Count = 3 }];
        Assert.True(_s.Until(() => !Servers.ServiceGone), "the servers list did not notice the service answering again");
        Assert.False(band.ActiveSelf);
        // The rows are laid out again from the new statuses.
        Assert.Contains("7", Servers.Displays[0].LobbyCountLabel!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void No_regions_shows_the_notice_and_chooses_the_automatic_row()
    {
        _s.LoadRegions();
        Menu.Start(Servers);
        Assert.True(Servers.NoRegions!.ActiveSelf);
        Assert.Empty(ShownRows);
        Assert.Same(Servers.AutoSelectDisplay, Servers.SelectedDisplay);
        Assert.Equal(-1, Prefs.SelectedRegion);
    }

    [Fact]
    public void The_stored_region_is_marked_choosing_another_stores_it_and_the_automatic_row_stores_minus_one()
    {
        _s.LoadRegions(Region(1, "A"), Region(2, "A"));
        // Stored before the menu starts, since starting reads it to choose the row.
        ClientContext.Current.Prefs.SelectedRegion = 2;
        Menu.Start(Servers);
        var (first, second) = (ShownRows[0], ShownRows[1]);
        Assert.Same(second, Servers.SelectedDisplay);
        Assert.Same(second.SelectedSprites[0], second.ButtonImage!.Sprite);
        Assert.Same(first.DefaultSprites[0], first.ButtonImage!.Sprite);
        // The two looks have to differ, or the sprite checks in this test could not tell a chosen
        // row from another.
        Assert.NotSame(first.DefaultSprites[0], second.SelectedSprites[0]);

        first.Button!.Press();
        Assert.Equal(1, Prefs.SelectedRegion);
        Assert.True(first.Selected);
        Assert.False(second.Selected);
        Assert.Same(second.DefaultSprites[0], second.ButtonImage.Sprite);

        // The automatic row is chosen like any other, but what it stores is -1 instead of a region
        // id.
        Servers.AutoSelectDisplay!.Button!.Press();
        Assert.Equal(-1, Prefs.SelectedRegion);
        Assert.False(first.Selected);
        Assert.Same(first.DefaultSprites[0], first.ButtonImage.Sprite);
    }

    [Fact]
    public void A_stored_region_that_is_gone_leaves_the_automatic_row_chosen()
    {
        _s.LoadRegions(Region(1, "A"));
        // No loaded region has id 9, so starting the menu falls back to the automatic row and
        // overwrites the stored 9 with -1.
        ClientContext.Current.Prefs.SelectedRegion = 9;
        Menu.Start(Servers);
        Assert.Same(Servers.AutoSelectDisplay, Servers.SelectedDisplay);
        Assert.Equal(-1, Prefs.SelectedRegion);
        Assert.False(ShownRows[0].Selected);
    }

    [Fact]
    public void A_chosen_row_stays_chosen_through_a_hover_and_its_end()
    {
        _s.LoadRegions(Region(1, "A"));
        Menu.Start(Servers);
        var row = ShownRows[0];
        row.Button!.Press();
        _s.T.Frame();
        var centre = row.Object.Get<UiRect>()!;
        Vector3[] corners = new Vector3[4];
        centre.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the row.
        _s.T.Input.MoveMouse((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _s.T.Frames(2);
        // Index 1 of the selected sprites is the look under the pointer and index 0 the look at
        // rest; both belong to a chosen row.
        Assert.Same(row.SelectedSprites[1], row.ButtonImage!.Sprite);
        _s.T.Input.MoveMouse(1, 1);
        _s.T.Frames(2);
        // Moving the mouse away is not enough here: the selection is cleared in the menu and in
        // the UI runtime, so that only the choice is left to decide the sprite.
        Menu.SelectObject(null);
        _s.T.Runtime.Ui.ClearSelection();
        _s.T.Frames(2);
        Assert.Same(row.SelectedSprites[0], row.ButtonImage.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_a_row_chooses_it(bool onItsName)
    {
        _s.LoadRegions(Region(1, "A"), Region(2, "B"));
        Menu.Start(Servers);
        _s.T.Frame();
        // Group B is listed above group A, so region 1 is not the first row and has to be found by
        // its id.
        var row = ShownRows.Single(static r => r.Id == 1);
        Vector3[] corners = new Vector3[4];
        (onItsName ? row.NameLabel!.Rect : row.Object.Get<UiRect>()!).GetWorldCorners(corners);
        _s.T.Input.MoveMouse((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _s.T.Frame();
        // Press and release fall in separate frames, so the UI sees the button go down and then up
        // over the same row.
        _s.T.Input.Hold(Engine.Input.KeyCode.MouseLeft);
        _s.T.Frame();
        _s.T.Input.Release(Engine.Input.KeyCode.MouseLeft);
        _s.T.Frame();
        Assert.Same(row, Servers.SelectedDisplay);
        Assert.Equal(1, Prefs.SelectedRegion);
        // The pointer still rests on it: the chosen look shows at once, not only once the pointer leaves.
        Assert.Same(row.SelectedSprites[1], row.ButtonImage!.Sprite);
    }

    [Theory]
    [InlineData(true, 37L, "37")]
    [InlineData(true, null, "n/a")]
    [InlineData(false, null, "n/a")]
    public void A_far_region_shows_dashes_while_its_echo_is_out_then_its_answer(bool answers, long? roundTrip, string shown)
    {
        _s.LoadRegions(Region(1, "A", ip: "192.0.2.1"), Region(2, "A", ip: ""), Region(3, "A", ip: "localhost"));
        Menu.Start(Servers);
        var rows = ShownRows;
        // The address decides the first text: a far one shows "--" while its echo is out, an empty
        // one "n/a" and localhost "0". Only the far region reaches the pinger, which is why a
        // single request is expected.
        Assert.Equal(["--", "n/a", "0"], rows.Select(static r => r.PingLabel!.Text));
        var (address, echo) = Assert.Single(_s.Pinger.Requests);
        Assert.Equal("192.0.2.1", address);
        int asked = _s.Web.Paths.Count(static p => p == "GET /v1/region/status");
        _s.T.Frames(3);
        // The open list's own ask for the statuses lays the rows out again but leaves the echo that is out.
        Assert.True(_s.Until(() => _s.Web.Paths.Count(static p => p == "GET /v1/region/status") > asked), "the open list did not ask the service");
        _s.T.Frames(3);
        // A second request here would mean that a new layout had restarted a ping still waiting
        // for its answer.
        Assert.Single(_s.Pinger.Requests);
        Assert.Equal("--", rows[0].PingLabel!.Text);
        if (answers)
        {
            echo.SetResult(roundTrip);
        }
        else
        {
            // What a machine that refuses ICMP does to the echo.
            echo.SetException(new System.Net.NetworkInformation.PingException("refused"));
        }
        // The answer reaches the label some time after the echo completes, so the test waits for
        // the dashes to go.
        Assert.True(_s.Until(() => rows[0].PingLabel!.Text != "--"));
        Assert.Equal(shown, rows[0].PingLabel!.Text);
        // A refused echo has to end the request as well, or the row would count as waiting for
        // good.
        Assert.False(rows[0].PingInFlight);
    }

    [Fact]
    public void Refresh_is_ignored_within_five_seconds_of_the_last_layout_then_pings_again_or_reloads_what_is_stale()
    {
        _s.LoadRegions(Region(1, "A", ip: "192.0.2.1"));
        Menu.Start(Servers);
        Assert.Single(_s.Pinger.Requests);
        // Entering counts as a refresh.
        Servers.Refresh();
        // The ignored call at 4.9 seconds must not restart the wait: with the next step the clock
        // stands at 5.1 seconds after the layout, and that refresh goes through.
        _s.Clock.UtcNow += TimeSpan.FromSeconds(4.9);
        Servers.Refresh();
        Assert.Single(_s.Pinger.Requests);

        _s.Clock.UtcNow += TimeSpan.FromSeconds(0.2);
        Servers.Refresh();
        Assert.Equal(2, _s.Pinger.Requests.Count);
        // The accepted refresh starts a new wait, so this immediate one sends nothing.
        Servers.Refresh();
        Assert.Equal(2, _s.Pinger.Requests.Count);

        // Past the statuses' lifetime the refresh fetches them again and lays the list out anew.
        _s.Web.Statuses = [new() { Id = 1, Lobby = 8, Count = 5 }];
        int before = _s.Web.Paths.Count(static p => p == "GET /v1/region/status");
        _s.Clock.UtcNow += TimeSpan.FromSeconds(31);
        Servers.Refresh();
        Assert.True(_s.Until(() => ShownRows[0].LobbyCountLabel!.Text == "8/10"));
        // The stale statuses cost exactly one more request.
        Assert.Equal(before + 1, _s.Web.Paths.Count(static p => p == "GET /v1/region/status"));
        Assert.Equal("5", ShownRows[0].PlayerCountLabel!.Text);
    }

    [Fact]
    public void Swapping_pings_exchanges_texts_icons_and_requests()
    {
        _s.LoadRegions(Region(1, "A", ip: "192.0.2.1"), Region(2, "A"));
        Menu.Start(Servers);
        var (far, near) = (ShownRows[0], ShownRows[1]);
        // Region 1 has an echo out and region 2 already shows "0". The swap moves the waiting
        // state along with the text, so the echo sent for the far row later fills the near one.
        far.SwapPings(near);
        Assert.Equal(["0", "--"], new[] { far.PingLabel!.Text, near.PingLabel!.Text });
        Assert.True(far.PingIcon!.Object.ActiveSelf);
        Assert.False(near.PingIcon!.Object.ActiveSelf);
        Assert.True(near.PingInFlight);
        Assert.False(far.PingInFlight);
        _s.Pinger.Requests[0].Echo.SetResult(12);
        Assert.True(_s.Until(() => near.PingLabel.Text == "12"));
        Assert.Equal("0", far.PingLabel.Text);
    }

    [Fact]
    public void Back_closes_the_list_and_returns_to_what_opened_it()
    {
        _s.LoadRegions(Region(1, "A"));
        Menu.Start(_s.SessionMenu);
        // Pushed from the session menu, not started by itself, so that Escape has a menu to return
        // to.
        _s.SessionMenu.Push(Servers);
        Assert.True(Servers.IsOpen);
        _s.T.Tap(Engine.Input.KeyCode.Escape);
        Assert.False(Servers.IsOpen);
        Assert.True(_s.SessionMenu.IsOpen);
    }
}
