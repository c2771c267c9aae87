/*
 * Checks GraveyardChain, the in-memory store that lets graveyard pages be shown again without
 * asking the service. Page plays the service by cutting ten ids at a time from a list, and the
 * tests feed such pages to Store and read them back with TryGetCached. A page counts as cached
 * only when the links between its characters are complete. The chain also has to stay within its
 * size bound and share nothing with other chains.
 */
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Graveyard;
using Quarn.Client.Ui.Menus.Records;

namespace Quarn.Client.Ui.Tests.Menus.Records;

public sealed class GraveyardChainTests
{
    // The service's graveyard of ids newest first, paged by ten: page i starts at ids[10 i].
    private static GetGraveyardResponse Page(IReadOnlyList<long> ids, int start)
    {
        // With 25 ids, start 10 gives ids 10 to 19 and ids[20] as the next page. Start 20 stops at
        // 25, so the page has five characters and a null next id, which marks the end.
        int end = Math.Min(ids.Count, start + GraveyardChain.PageSize);
        return new GetGraveyardResponse
        {
            Characters = [.. ids.Skip(start).Take(end - start).Select(id => new GetCharacterResponse { Id = id })],
            NextPageId = end < ids.Count ? ids[end] : null,
        };
    }

    /// <summary>
    /// Counts down from 1000, so the highest id is the newest, in the order the service lists them.
    /// </summary>
    private static long[] Ids(int count) => [.. Enumerable.Range(0, count).Select(i => 1000L - i)];

    private static long[] IdsOf(GetGraveyardResponse page) => [.. page.Characters!.Select(c => c.Id)];

    [Fact]
    public void First_page_stored_from_page_zero_is_rebuilt_from_memory()
    {
        var ids = Ids(25);
        var chain = new GraveyardChain();
        Assert.False(chain.TryGetCached(ids[0], out _));
        // Page id 0 asks for whatever is newest. The page is then found under its first
        // character's real id, which FirstPageId remembers.
        chain.Store(0, Page(ids, 0));
        Assert.Equal(ids[0], chain.FirstPageId);
        Assert.True(chain.TryGetCached(chain.FirstPageId, out var page));
        Assert.Equal(ids[..10], IdsOf(page));
        Assert.Equal(ids[10], page.NextPageId);
        // The first character has nothing newer before it, which tells that no previous page
        // exists.
        Assert.False(chain.HasPredecessor(ids[0]));
    }

    [Fact]
    public void Next_page_is_a_miss_until_fetched_then_paging_back_reaches_the_previous_first()
    {
        var ids = Ids(25);
        var chain = new GraveyardChain();
        chain.Store(0, Page(ids, 0));
        // Only the next page's first id is linked, not the character itself.
        Assert.True(chain.HasPredecessor(ids[10]));
        Assert.False(chain.TryGetCached(ids[10], out _));

        chain.Store(ids[10], Page(ids, 10));
        chain.Store(ids[20], Page(ids, 20));
        Assert.True(chain.TryGetCached(ids[10], out var second));
        Assert.Equal(ids[10..20], IdsOf(second));
        Assert.True(chain.TryGetCached(ids[20], out var last));
        // Five characters are a whole page here, because the last one is known to have no
        // successor; a short page in mid-chain would be a miss.
        Assert.Equal(ids[20..], IdsOf(last));
        Assert.Null(last.NextPageId);

        // Going back follows the links by one page, from ids[20] to ids[10] to ids[0]. From the
        // first page it returns that page's own id instead of failing.
        Assert.Equal(ids[10], chain.PreviousPageId(ids[20]));
        Assert.Equal(ids[0], chain.PreviousPageId(ids[10]));
        Assert.Equal(ids[0], chain.PreviousPageId(ids[0]));
    }

    [Fact]
    public void A_page_with_a_gap_in_its_links_asks_the_service()
    {
        var ids = Ids(25);
        var chain = new GraveyardChain();
        chain.Store(0, Page(ids, 0));
        // A page fetched on its own, starting mid-way, does not link back into what the menu already has.
        chain.Store(ids[15], Page(ids, 15));
        // After both calls ids 0 to 9 and 15 to 24 are held, but 11 to 14 are not. The page
        // starting at ids[10] therefore cannot be completed and counts as a miss.
        Assert.False(chain.TryGetCached(ids[10], out _));
        Assert.True(chain.TryGetCached(ids[15], out var partial));
        Assert.Equal(ids[15..25], IdsOf(partial));
    }

    [Fact]
    public void Empty_or_missing_pages_change_nothing()
    {
        var chain = new GraveyardChain();
        // Three shapes of nothing: no page, an empty list and a null list. None may throw or set a
        // first page id.
        chain.Store(0, null);
        chain.Store(0, new GetGraveyardResponse { Characters = [] });
        chain.Store(0, new GetGraveyardResponse());
        Assert.Equal(0, chain.Count);
        Assert.Equal(0, chain.FirstPageId);
    }

    [Fact]
    public void Chain_stays_bounded_and_consistent_through_a_long_session()
    {
        // 35 more than the bound, so old characters have to be dropped while the loop is still
        // storing pages.
        var ids = Ids(GraveyardChain.MaxCharacters + 35);
        var chain = new GraveyardChain();
        chain.Store(0, Page(ids, 0));
        for (int start = GraveyardChain.PageSize; start < ids.Length; start += GraveyardChain.PageSize)
        {
            chain.Store(ids[start], Page(ids, start));
            // Checked after each store, so the bound holds all along and not just at the end.
            Assert.InRange(chain.Count, 1, GraveyardChain.MaxCharacters);
            // The page just stored is always whole from memory.
            Assert.True(chain.TryGetCached(ids[start], out var page));
            Assert.Equal(Page(ids, start).Characters!.Select(c => c.Id), IdsOf(page));
        }
        // Past the bound the first page is forgotten, so entering again asks the service for page 0.
        Assert.Equal(0, chain.FirstPageId);
        Assert.False(chain.TryGetCached(ids[0], out _));
    }

    [Fact]
    public void Each_chain_is_its_own_so_a_new_menu_sees_new_deaths()
    {
        var before = Ids(5);
        var first = new GraveyardChain();
        first.Store(0, Page(before, 0));
        // The new death, 1001, goes in front of the old ids, as the service would list it.
        long[] after = [1001L, .. before];
        var second = new GraveyardChain();
        Assert.Equal(0, second.FirstPageId);
        second.Store(0, Page(after, 0));
        Assert.True(second.TryGetCached(second.FirstPageId, out var page));
        Assert.Equal(after, IdsOf(page));
        // The first chain keeps 1000 as its first id, so storing into the second has not reached
        // it.
        Assert.Equal(before[0], first.FirstPageId);
    }
}
