/*
 * Runs the graveyard menu against a FetchPage delegate that serves pages from _ids and logs each
 * request in _asked. Tests open the menu, page or select in its gallery, run frames and then
 * compare the cards shown, the centred card and the log. Comparing the whole log shows which pages
 * came from memory, since those add no entry. The delegate answers at once and Wait is already
 * complete, so a frame or a few are enough for a page to appear.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Graveyard;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Menus.Records;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Menus.Records;

/// <summary>The graveyard screen against a scripted service: what it asks for, what it shows and where it centres.</summary>
public sealed class GraveyardMenuTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly GraveyardMenu _menu;
    private readonly List<long> _asked = [];
    /// <summary>
    /// Ids 500 down to 476, served as pages of ten, ten and five. Not readonly, so a test can add a
    /// newer death while the menu lives.
    /// </summary>
    private long[] _ids = [.. Enumerable.Range(0, 25).Select(i => 500L - i)];
    private int _status = 200;

    public GraveyardMenuTests()
    {
        _menu = RecordMenusBuilder.BuildGraveyard(_t.Runtime.Scene, _t.Style);
        // Removes the menu's real delays; otherwise a single frame would not be enough to see the
        // result.
        _menu.Wait = _ => Task.CompletedTask;
        _menu.FetchPage = pageId =>
        {
            // Logged before the status is looked at, so failed requests count as asked too.
            _asked.Add(pageId);
            if (_status != 200)
            {
                return Task.FromResult(new ServiceResponse<GetGraveyardResponse>(_status));
            }
            // Page id 0 means the newest page; any other id has to be the first character of a
            // page in _ids. An unknown id gives -1 and makes the slice below throw, so a wrong
            // request does not pass unnoticed.
            int start = pageId == 0 ? 0 : Array.IndexOf(_ids, pageId);
            int end = Math.Min(_ids.Length, start + 10);
            var page = new GetGraveyardResponse
            {
                Characters = [.. _ids[start..end].Select(id => new GetCharacterResponse { Id = id, KilledBy = "Rat " + id, SecondsPlayed = 5400 })],
                NextPageId = end < _ids.Length ? _ids[end] : null,
            };
            return Task.FromResult(new ServiceResponse<GetGraveyardResponse>(200, page));
        };
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The gallery can also hold items that are not death cards, such as the one that leads to the
    /// next page; OfType drops the nulls they yield.
    /// </summary>
    private long[] Shown() => [.. _menu.Gallery!.Items.Select(i => i.Get<DeathDisplay>()).OfType<DeathDisplay>().Select(d => d.Character!.Id)];

    private DeathDisplay? Centred() => _menu.Gallery!.Items[_menu.Gallery.SelectedIndex].Get<DeathDisplay>();

    private void Open()
    {
        Menu.Start(_menu);
        _t.Frame();
    }

    [Fact]
    public void Second_entry_rebuilds_the_first_page_from_memory_and_asks_nothing()
    {
        Open();
        Assert.Equal([0L], _asked);
        Assert.Equal(_ids[..10], Shown());
        Assert.False(_menu.PreviousDisplay!.Object.ActiveSelf);
        Assert.True(_menu.NextDisplay!.Object.ActiveSelf);
        Assert.False(_menu.NoDataLabel!.ActiveSelf);
        Assert.Equal(_ids[0], Centred()!.Character!.Id);

        _menu.Back();
        Open();
        // Still the single request from the first opening: the menu kept its chain while closed.
        Assert.Equal([0L], _asked);
        Assert.Equal(_ids[..10], Shown());
    }

    [Fact]
    public void A_new_language_writes_the_cards_again_where_they_were_without_asking_and_a_closed_menu_ignores_it()
    {
        Open();
        // Moves off the first card, so the test can tell a kept position from a reset to the
        // start.
        _menu.Gallery!.SelectItemImmediate(3);
        var before = _menu.Gallery.Items[3];
        long centred = Centred()!.Character!.Id;
        Quarn.Client.Core.Localization.LocalizationMethods.Service.SelectedLocale = "fr";
        // A different object at the same index shows that the cards were built anew, while the
        // checks below show the same ids, centre and request log.
        Assert.NotSame(before, _menu.Gallery.Items[3]);
        Assert.Equal(centred, Centred()!.Character!.Id);
        Assert.Equal(_ids[..10], Shown());
        Assert.Equal([0L], _asked);

        _menu.Back();
        var items = _menu.Gallery.Items;
        Quarn.Client.Core.Localization.LocalizationMethods.Service.SelectedLocale = "en";
        // The same list instance, not just equal content: a closed menu must not rebuild its
        // cards.
        Assert.Same(items, _menu.Gallery.Items);
    }

    [Fact]
    public void Paging_forward_asks_once_and_paging_back_centres_the_last_scroll_of_the_page_before()
    {
        Open();
        _menu.PageNext();
        _t.Frame();
        Assert.Equal([0L, _ids[10]], _asked);
        Assert.Equal(_ids[10..20], Shown());
        Assert.True(_menu.PreviousDisplay!.Object.ActiveSelf);
        Assert.Equal(_ids[10], Centred()!.Character!.Id);

        _menu.PagePrevious();
        _t.Frame();
        Assert.Equal(_ids[..10], Shown());
        // Paging back lands on the tenth card, next to the page just left, while paging forward
        // centres the first one.
        Assert.Equal(_ids[9], Centred()!.Character!.Id);

        _menu.PageNext();
        _t.Frame();
        // Both pages are now in the chain, so turning forward again adds no request.
        Assert.Equal([0L, _ids[10]], _asked);
        Assert.Equal(_ids[10..20], Shown());
    }

    [Fact]
    public void Centring_the_next_page_item_turns_the_page()
    {
        Open();
        var gallery = _menu.Gallery!;
        // Selects the item itself instead of calling PageNext; the menu has to notice during the
        // next frames that it is centred.
        gallery.SelectItemImmediate(_menu.NextDisplay!.Object);
        _t.Frames(3);
        Assert.Equal([0L, _ids[10]], _asked);
        Assert.Equal(_ids[10..20], Shown());
    }

    [Fact]
    public void A_new_menu_shows_a_death_that_came_after_the_old_one_filled_its_chain()
    {
        Open();
        _ids = [600L, .. _ids];
        var fresh = RecordMenusBuilder.BuildGraveyard(_t.Runtime.Scene, _t.Style);
        fresh.Wait = _menu.Wait;
        // The delegate reads _ids when it is called, so the new menu gets the list with 600 in
        // front although the delegate was made earlier.
        fresh.FetchPage = _menu.FetchPage;
        Menu.Start(fresh);
        _t.Frame();
        Assert.Equal(600L, fresh.Gallery!.Items.Select(i => i.Get<DeathDisplay>()).OfType<DeathDisplay>().First().Character!.Id);
    }

    /// <summary>
    /// A 404 means there is no graveyard yet and shows only the empty line; a 500 shows that line
    /// and an alert.
    /// </summary>
    [Theory]
    [InlineData(404, false)]
    [InlineData(500, true)]
    public void A_missing_graveyard_shows_the_empty_line_and_only_a_real_failure_alerts(int status, bool alerts)
    {
        _status = status;
        Open();
        Assert.True(_menu.NoDataLabel!.ActiveSelf);
        Assert.Empty(Shown());
        Assert.False(_menu.NextDisplay!.Object.ActiveSelf);
        Assert.Equal(alerts, Quarn.Client.Ui.Frame.Alert.Showing);
    }

    [Fact]
    public void A_card_reads_its_killer_and_time_played()
    {
        Open();
        // Picks the first real death card, passing over any paging item in front of it.
        var card = _menu.Gallery!.Items.First(i => i.Get<DeathDisplay>() != null);
        var texts = new List<string>();
        Collect(card, texts);
        Assert.Contains("Rat " + _ids[0], texts);
        Assert.Contains(RecordTimes.GetTimeString(TimeSpan.FromMinutes(90)), texts);
    }

    /// <summary>
    /// Walks the object and its children depth first, parent before children. Inactive objects are
    /// read too, so a text found here need not be visible.
    /// </summary>
    private static void Collect(Quarn.Engine.Scenes.SceneObject o, List<string> texts)
    {
        if (o.Get<Label>() is { } l)
        {
            texts.Add(l.Text);
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            Collect(o.GetChild(i), texts);
        }
    }
}
