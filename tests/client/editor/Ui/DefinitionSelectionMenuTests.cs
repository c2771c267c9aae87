/*
 * Drives the menu for choosing object definitions without a window, from a library of six made-up
 * definitions. ShowAsync returns a task that stays pending while the test searches, types or
 * clicks tiles; Okay, Cancel or a newer ShowAsync completes it with a flag and the chosen
 * definitions. In between, Tiles turns the visible previews into names, so one list comparison
 * checks the content, the order and what is chosen. Chosen tiles come first and search results
 * fill the places after them.
 */
using System.Text;
using Quarn.Client.Ui.Frame;
using Quarn.Model.Definitions;
using Quarn.Model.Files;

namespace MapEditor.Ui;

public sealed class DefinitionSelectionMenuTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly ObjectDefinitionLibrary _library = new();
    private readonly DefinitionSelectionMenu _menu;

    public DefinitionSelectionMenuTests()
    {
        // Types follow the list order from 1, so Slime is 1 and Skeleton 6. The names overlap in
        // part, which gives the searches below a ranking to check.
        string[] names = ["Slime", "Slime King", "Snake", "Bat", "Goblin", "Skeleton"];
        var json = "{\"objects\":[" + string.Join(",", names.Select((n, i) => $$"""{"class":"object","Type":{{i + 1}},"Name":"{{n}}"}""")) + "]}";
        _library.Add(ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes(json))));
        _menu = DefinitionSelectionMenus.Build(_rt.Canvas);
        _menu.Definitions = _library;
        foreach (var tile in _menu.Previews)
        {
            // The definitions come with no artwork here, so the tiles are told to show no sprite.
            tile.GetSprite = static _ => null;
        }
    }

    /// <summary>
    /// The name must be one from the constructor's list; the null check is waived here, so a
    /// misspelt one shows up only later, in the test.
    /// </summary>
    private ObjectDefinition D(string name) => _library.Get(name)!;

    /// <summary>The shown tiles' names, a chosen one marked with '*'.</summary>
    private List<string> Tiles() =>
        [.. _menu.Previews.TakeWhile(p => p.Object.ActiveSelf).Select(p => p.Definition!.Name + (p.Selection!.Color == FrontEndStyle.ButtonGreen ? "*" : ""))];

    [Fact]
    public async Task Opening_with_two_chosen_shows_them_first_as_chosen_and_hides_the_rest_until_a_search()
    {
        Assert.Equal(DefinitionSelectionMenus.Columns * DefinitionSelectionMenus.Rows, _menu.Previews.Count);
        // Not awaited yet, because the task ends only when Okay is called further down; awaiting
        // here would hang the test.
        var result = _menu.ShowAsync([D("Goblin"), D("Bat")], null);
        Assert.True(_menu.IsOpen);
        Assert.Equal(["Goblin*", "Bat*"], Tiles());
        Assert.All(_menu.Previews.Skip(2), p => Assert.False(p.Object.ActiveSelf));
        _menu.Okay();
        Assert.True(result.IsCompletedSuccessfully);
        var (okay, chosen) = await result;
        Assert.True(okay);
        Assert.Equal([D("Goblin"), D("Bat")], chosen);
        Assert.False(_menu.IsOpen);
    }

    [Fact]
    public async Task A_search_shows_matches_best_first_without_repeating_a_chosen_one_and_clearing_it_leaves_the_chosen()
    {
        _ = _menu.ShowAsync([D("Slime")], d => d.Name != "Bat");
        // Scores against "slime": Slime King 67, Skeleton 46 (s, l, e shared), Snake 40, Goblin 36.
        _menu.Search("slime");
        // Slime is already chosen, so it appears once, in front, although it matches best. Bat is
        // missing because the filter passed to ShowAsync rejects it.
        Assert.Equal(["Slime*", "Slime King", "Skeleton", "Snake", "Goblin"], Tiles());
        _menu.Search("   ");
        Assert.Equal(["Slime*"], Tiles());
        // Typing into the field searches too.
        _menu.SearchInput!.Text = "";
        _rt.Runtime.Ui.Select(_menu.SearchInput.Object);
        _rt.Input.Type("goblin");
        _rt.Frame();
        // Index 0 holds the chosen Slime, so index 1 is the best match.
        Assert.Equal("Goblin", Tiles()[1]);
    }

    [Fact]
    public async Task Opening_gives_the_search_the_keyboard_and_every_shown_tile_its_name()
    {
        // Something else had the keyboard before the menu opened.
        var other = _rt.NewObject("other");
        // Gives the keyboard away first, so the check below proves that opening the menu takes it
        // over.
        _rt.Runtime.Ui.Select(other);
        _ = _menu.ShowAsync([D("Bat")], null);
        _rt.Frame();
        Assert.Same(_menu.SearchInput!.Object, _rt.Runtime.Ui.Selected);
        Assert.True(_rt.Runtime.Ui.IsTypingInput);

        // Typed at once, with no click on the field, it searches.
        _rt.Input.Type("skel");
        _rt.Frame();
        Assert.Equal("skel", _menu.SearchInput.Text);
        Assert.Contains("Skeleton", Tiles());
        Assert.All(_menu.Previews.Where(p => p.Object.ActiveSelf), p => Assert.Equal(p.Definition!.Name, p.NameLabel!.Text));
        Assert.True(_menu.Previews[1].NameLabel!.Object.ActiveInHierarchy);
    }

    [Fact]
    public async Task A_click_moves_a_tile_between_the_chosen_and_the_results_and_cancel_returns_nothing()
    {
        var result = _menu.ShowAsync([D("Bat")], null);
        _menu.Search("snake");
        Assert.Equal("Snake", _menu.Previews[1].Definition!.Name);
        _menu.Previews[1].OnPointerClick(default!);
        Assert.Equal(["Bat*", "Snake*"], Tiles().Take(2));
        // Two chosen tiles and the four other definitions make 6: a search ranks weak matches last
        // and does not drop them here.
        Assert.Equal(6, Tiles().Count);
        _menu.Previews[0].OnPointerClick(default!);
        Assert.Equal(["Snake*"], Tiles().Take(1));
        Assert.Contains("Bat", Tiles());
        Assert.Equal([D("Snake")], _menu.Selections);
        _menu.Cancel();
        // Snake was still chosen, yet cancelling gives back an empty list with the flag false.
        Assert.Equal((false, 0), ((await result).Okay, (await result).Definitions.Count));
    }

    [Fact]
    public async Task Ok_with_nothing_chosen_returns_an_empty_choice_and_a_newer_request_cancels_the_pending_one()
    {
        var first = _menu.ShowAsync([D("Bat"), D("Bat"), D("Slime")], null);
        // Bat was passed twice but takes one tile, at its first position.
        Assert.Equal(["Bat*", "Slime*"], Tiles());
        var second = _menu.ShowAsync([], null);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal((false, 0), ((await first).Okay, (await first).Definitions.Count));
        Assert.Empty(Tiles());
        _menu.Okay();
        // The count is 0 as it was for the replaced request; only the flag tells an accepted empty
        // choice from a cancelled one.
        Assert.Equal((true, 0), ((await second).Okay, (await second).Definitions.Count));
    }

    [Fact]
    public async Task More_chosen_than_tiles_fill_every_tile_and_all_of_them_are_returned()
    {
        var many = new ObjectDefinitionLibrary();
        var json = "{\"objects\":[" + string.Join(",", Enumerable.Range(1, 25).Select(i => $$"""{"class":"object","Type":{{100 + i}},"Name":"Thing {{i}}"}""")) + "]}";
        many.Add(ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes(json))));
        // Search returns its own ranking, so sorting by Type gives a fixed order to compare the
        // result with.
        var all = many.Search("thing").Select(p => p.Definition).OrderBy(d => d.Type).ToArray();
        var result = _menu.ShowAsync(all, null);
        _menu.Search("thing");
        Assert.Equal(_menu.Previews.Count, Tiles().Count);
        Assert.All(Tiles(), t => Assert.EndsWith("*", t, StringComparison.Ordinal));
        _menu.Okay();
        // The menu returns the full selection in the order given, including definitions that had
        // no tile to show them.
        Assert.Equal(all, (await result).Definitions);
    }

    public void Dispose() => _rt.Dispose();
}
