using Quarn.Api.Model.Character;
using Quarn.Api.Model.Graveyard;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// Every dead character the graveyard has seen, linked in the service's order, so that paging back and forth and
/// re-entering are served from memory. One chain per menu object; it holds at most <see cref="MaxCharacters"/>
/// characters and starts afresh past that, so a long session does not grow without end.
/// </summary>
public sealed class GraveyardChain
{
    /// <summary>Characters a rebuilt page holds, as the service pages them.</summary>
    public const int PageSize = 10;

    /// <summary>Bound on the characters kept; past it the chain is forgotten and refilled from the service.</summary>
    public const int MaxCharacters = 500;

    private readonly Dictionary<long, GetCharacterResponse> _cache = [];
    private readonly Dictionary<long, long?> _chain = [];
    private readonly Dictionary<long, long> _chainBack = [];

    /// <summary>Id of the newest dead character; 0 until the first page is stored.</summary>
    public long FirstPageId { get; private set; }

    public int Count => _cache.Count;

    public bool HasPredecessor(long id) => _chainBack.ContainsKey(id);

    /// <summary>Links a page received for <paramref name="pageId"/> (0 for the first page).</summary>
    public void Store(long pageId, GetGraveyardResponse? page)
    {
        var characters = page?.Characters;
        if (characters == null || characters.Count == 0)
        {
            return;
        }
        if (_cache.Count + characters.Count > MaxCharacters)
        {
            // Forgetting everything keeps the links consistent; a partial eviction could leave a chain that
            // rebuilds a page with a gap in it.
            Clear();
        }
        if (pageId == 0)
        {
            FirstPageId = characters[0].Id;
        }
        long prev = pageId;
        foreach (var c in characters)
        {
            _cache[c.Id] = c;
            if (prev != 0 && prev != c.Id)
            {
                _chain[prev] = c.Id;
                _chainBack[c.Id] = prev;
            }
            prev = c.Id;
        }
        _chain[prev] = page!.NextPageId;
        if (page.NextPageId is { } next)
        {
            _chainBack[next] = prev;
        }
    }

    /// <summary>Rebuilds the page starting at <paramref name="pageId"/>; false when any character or link is unknown.</summary>
    public bool TryGetCached(long pageId, out GetGraveyardResponse page)
    {
        long? id = pageId;
        var list = new List<GetCharacterResponse>(PageSize);
        while (true)
        {
            if (id == null || list.Count == PageSize)
            {
                page = new GetGraveyardResponse { NextPageId = id, Characters = list };
                return true;
            }
            if (_cache.TryGetValue(id.Value, out var character) && _chain.TryGetValue(id.Value, out var next))
            {
                list.Add(character);
                id = next;
            }
            else
            {
                page = null!;
                return false;
            }
        }
    }

    /// <summary>The id up to a page back from <paramref name="firstId"/>, stopping where no predecessor is known.</summary>
    public long PreviousPageId(long firstId)
    {
        long id = firstId;
        for (int i = 0; i < PageSize && _chainBack.TryGetValue(id, out long back); i++)
        {
            id = back;
        }
        return id;
    }

    public void Clear()
    {
        _cache.Clear();
        _chain.Clear();
        _chainBack.Clear();
        FirstPageId = 0;
    }
}
