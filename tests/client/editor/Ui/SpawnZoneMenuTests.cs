/*
 * Tests the spawn zone dialog from the click that opens it to the zone that ends up in the
 * document. A stroke through SpawnZoneTool opens SpawnZoneMenu on a cell, the test writes into the
 * fields, and OK, Apply all, Remove or a plain close decides what is kept. Results are read back
 * from the document, and ChangeCount tells whether an undo step was made. The fields hold whole
 * seconds while zones store milliseconds, so a typed 5 is expected back as 5000. xUnit builds a
 * new instance for each test, so no map, template or picker state carries over.
 */
using System.Text;
using Ixen.Game.Shared;
using MapEditor.Document;
using MapEditor.Tools;
using MapEditor.Tools.SpawnZones;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Structs;
using static MapEditor.Tools.ToolTestMaps;

namespace MapEditor.Ui;

public sealed class SpawnZoneMenuTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly ObjectDefinitionLibrary _library = new();
    private readonly MapEditorContext _context;
    private readonly DefinitionSelectionMenu _picker;
    private readonly SpawnZoneMenu _menu;
    private readonly SpawnZoneTool _tool;

    public SpawnZoneMenuTests()
    {
        // Slime and Bat are enemies, the Nest a spawner, the Barrel a plain object.
        _library.Add(ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes(
            """{"objects":[{"class":"enemy","Type":1,"Name":"Slime"},{"class":"enemy","Type":2,"Name":"Bat"},{"class":"spawner","Type":3,"Name":"Slime Nest"},{"class":"object","Type":4,"Name":"Barrel"},{"class":"enemy","Type":5,"Name":""}]}"""))));
        (_context, _, _) = New(30, 30);
        // The menu takes the picker as an argument, so the picker has to exist first.
        _picker = DefinitionSelectionMenus.Build(_rt.Canvas);
        _picker.Definitions = _library;
        // The definitions above name no image, so the preview tiles are told to draw without a
        // sprite.
        foreach (var tile in _picker.Previews)
        {
            tile.GetSprite = static _ => null;
        }
        _menu = SpawnZoneMenus.Build(_rt.Canvas, _context, _picker);
        // The template key is read through a delegate. A constant false keeps the template closed
        // until a test puts in its own.
        _tool = new SpawnZoneTool { Menu = _menu, DefaultKeyDown = () => false };
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Null means that the cell holds no zone, which is how the removal test recognises success.
    /// </summary>
    private SpawnZone? At(int x, int y) => _context.Get<SpawnZone?>(MapObjectType.SpawnZone, x, y);

    /// <summary>
    /// Commits at once and so adds an undo step of its own; tests that compare ChangeCount take
    /// their starting value after the last Put.
    /// </summary>
    private void Put(int x, int y, SpawnZone z)
    {
        _context.Set<SpawnZone?>(MapObjectType.SpawnZone, x, y, z);
        _context.CommitChanges();
    }

    /// <summary>
    /// Rates are given in milliseconds here, not in the seconds the dialog shows. Null and empty
    /// types are both accepted, because Apply all has to tell absent types from a list.
    /// </summary>
    private static SpawnZone Zone(int w, int h, ushort[]? types, int min, int max = 2000, int count = 1, SpawnZoneFlags flags = SpawnZoneFlags.None) =>
        new(new Int2(w, h), types, min, max, count, flags);

    /// <summary>
    /// A stroke of a single cell opens the dialog; a stroke over several cells places a zone
    /// without opening it.
    /// </summary>
    private void Click(int x, int y) => Stroke(_tool, _context, (x, y));

    private (bool Remove, bool ApplyAll) Buttons => (_menu.RemoveButton!.ActiveSelf, _menu.ApplyAllButton!.ActiveSelf);

    [Fact]
    public void A_click_on_an_empty_cell_places_a_default_zone_and_opens_it_as_existing_and_OK_commits_it()
    {
        Click(4, 7);
        Assert.True(_menu.IsOpen);
        Assert.Equal("Spawn Zone for (4, 7)", _menu.Title!.Text);
        Assert.Equal((true, true), Buttons);
        Assert.Equal(["1", "2", "1"], new[] { _menu.MinInput, _menu.MaxInput, _menu.CountInput }.Select(f => f!.Text));
        // The toggle is the inverse of the stored flag: on means IgnorePlayers is absent, so
        // switching it off below stores IgnorePlayers.
        Assert.True(_menu.SafeRespawnToggle!.IsOn);
        Assert.Equal("None", _menu.TypesLabel!.Text);
        // Pending until the dialog commits it.
        Assert.Equal(0, _context.ChangeCount);
        Assert.NotNull(At(4, 7));

        // The blanks are trimmed and 5 seconds become 5000, while the untouched minimum of 1 is
        // stored as 1000.
        _menu.MaxInput!.Text = " 5 ";
        _menu.SafeRespawnToggle.IsOn = false;
        _menu.Okay();
        Assert.False(_menu.IsOpen);
        Assert.Equal(1, _context.ChangeCount);
        var z = At(4, 7)!.Value;
        Assert.Equal((new Int2(1, 1), 1000, 5000, 1, SpawnZoneFlags.IgnorePlayers), (z.Size, z.MinRate, z.MaxRate, z.MaxCount, z.Flags));
    }

    [Fact]
    public void Rates_show_whole_seconds_and_OK_without_changes_stores_them_rounded_down_with_size_and_types_kept()
    {
        // The fraction is dropped toward zero, so 2500 shows as 2 and -1999 as -1, not -2. OK
        // multiplies the shown seconds back, which stores 2000 and -1000 even though nothing was
        // typed.
        Put(3, 3, Zone(4, 2, [1, 2], 2500, -1999, 7, SpawnZoneFlags.IgnorePlayers));
        Click(3, 3);
        Assert.Equal(["2", "-1", "7"], new[] { _menu.MinInput, _menu.MaxInput, _menu.CountInput }.Select(f => f!.Text));
        Assert.False(_menu.SafeRespawnToggle!.IsOn);
        Assert.Equal("Slime\nBat", _menu.TypesLabel!.Text);
        _menu.Okay();
        var z = At(3, 3)!.Value;
        Assert.Equal((new Int2(4, 2), 2000, -1000, 7, SpawnZoneFlags.IgnorePlayers), (z.Size, z.MinRate, z.MaxRate, z.MaxCount, z.Flags));
        Assert.Equal([1, 2], z.EntityTypes);
    }

    /// <summary>
    /// Unreadable text becomes 0 and not a nearby value: 1.5 does not turn into 1, and 99999999999,
    /// too large for an int, is not cut to the largest one.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("  -3 ", -3)]
    [InlineData("+4", 4)]
    [InlineData("1.5", 0)]
    [InlineData("", 0)]
    [InlineData("ten", 0)]
    [InlineData("99999999999", 0)]
    public void A_field_reads_as_a_whole_number_or_zero(string text, int want)
    {
        _menu.MinInput!.Text = text;
        Assert.Equal(want, SpawnZoneMenu.IntValue(_menu.MinInput));
    }

    [Fact]
    public void Seconds_too_many_for_the_stored_milliseconds_stop_at_the_largest_rate_instead_of_wrapping()
    {
        Put(1, 1, Zone(1, 1, [], 1000));
        Click(1, 1);
        // 3000000 seconds are 3000000000 ms, above the int limit of 2147483647. Unchecked 32-bit
        // arithmetic would wrap to -1294967296; the rate has to stop at the limit, and the
        // negative maximum at the lower one.
        _menu.MinInput!.Text = "3000000";
        _menu.MaxInput!.Text = "-3000000";
        _menu.Okay();
        Assert.Equal((int.MaxValue, int.MinValue), (At(1, 1)!.Value.MinRate, At(1, 1)!.Value.MaxRate));
    }

    [Fact]
    public void Types_without_a_definition_or_a_name_show_as_unset()
    {
        // Type 1 is Slime, 99 is not in the library and 5 is there with an empty name. The label
        // keeps one line per stored type, in stored order.
        Put(2, 2, Zone(1, 1, [1, 99, 5], 1000));
        Click(2, 2);
        Assert.Equal("Slime\n(unset)\n(unset)", _menu.TypesLabel!.Text);
    }

    [Fact]
    public void Apply_all_gives_every_zone_of_the_old_settings_the_new_ones_whatever_its_size_in_one_undo_step()
    {
        Put(1, 1, Zone(2, 2, [1], 3000));
        // Same rates, count and types as the zone at (1, 1) but another size. Its types are a
        // separate array, so the match has to compare contents and not references.
        Put(10, 10, Zone(5, 1, [1], 3000));
        Put(20, 20, Zone(1, 1, [1], 4000));
        Put(25, 2, Zone(1, 1, [2], 3000));
        Put(2, 25, Zone(1, 1, null, 3000));
        int before = _context.ChangeCount;
        Click(1, 1);
        _menu.MinInput!.Text = "8";
        _menu.CountInput!.Text = "4";
        _menu.ApplyAll();
        Assert.False(_menu.IsOpen);
        // Both matching zones change in one step, which is why the single RevertChange below
        // brings both back to 3000.
        Assert.Equal(before + 1, _context.ChangeCount);

        Assert.Equal((new Int2(2, 2), 8000, 4), (At(1, 1)!.Value.Size, At(1, 1)!.Value.MinRate, At(1, 1)!.Value.MaxCount));
        Assert.Equal((new Int2(5, 1), 8000, 4), (At(10, 10)!.Value.Size, At(10, 10)!.Value.MinRate, At(10, 10)!.Value.MaxCount));
        Assert.Equal([1], At(10, 10)!.Value.EntityTypes);
        // Other rate, other types, absent types: untouched.
        Assert.Equal((4000, 1), (At(20, 20)!.Value.MinRate, At(20, 20)!.Value.MaxCount));
        Assert.Equal((3000, 1), (At(25, 2)!.Value.MinRate, At(25, 2)!.Value.MaxCount));
        Assert.Equal((3000, 1), (At(2, 25)!.Value.MinRate, At(2, 25)!.Value.MaxCount));

        _context.RevertChange();
        Assert.Equal(3000, At(10, 10)!.Value.MinRate);
        Assert.Equal(3000, At(1, 1)!.Value.MinRate);
    }

    [Fact]
    public void Remove_takes_the_zone_away_and_cancel_leaves_the_map_as_it_was()
    {
        Put(6, 6, Zone(3, 3, [1], 1000));
        int before = _context.ChangeCount;
        Click(6, 6);
        _menu.MinInput!.Text = "9";
        // Closing without OK drops the typed 9: the zone keeps its rate and no undo step appears.
        _menu.Pop();
        Assert.Equal(1000, At(6, 6)!.Value.MinRate);
        Assert.Equal(before, _context.ChangeCount);

        Click(6, 6);
        _menu.Remove();
        Assert.Null(At(6, 6));
        Assert.Equal(before + 1, _context.ChangeCount);
        Assert.False(_menu.IsOpen);
    }

    [Fact]
    public void The_back_quote_opens_the_template_whose_OK_changes_only_zones_placed_afterwards()
    {
        Put(2, 2, Zone(1, 1, [], 1000));
        bool key = true;
        // The delegate reads the local variable, so setting key to false later releases the key
        // before the click on (9, 9).
        _tool.DefaultKeyDown = () => key;
        _tool.UpdateInactive(ToolTestMaps.At(0, 0), _context);
        key = false;
        Assert.True(_menu.IsOpen);
        Assert.Equal("Default Spawn Zone", _menu.Title!.Text);
        // The template belongs to no cell, so there is nothing to remove and no old zone to match
        // others against.
        Assert.Equal((false, false), Buttons);
        int before = _context.ChangeCount;
        _menu.MinInput!.Text = "6";
        _menu.Okay();
        // The template lives in the menu and not in the map, so its OK adds no undo step.
        Assert.Equal(before, _context.ChangeCount);
        Assert.Equal(1000, At(2, 2)!.Value.MinRate);
        Assert.Equal(6000, _menu.DefaultSpawnZone.MinRate);

        Click(9, 9);
        Assert.Equal("6", _menu.MinInput.Text);
        _menu.Okay();
        Assert.Equal((new Int2(1, 1), 6000), (At(9, 9)!.Value.Size, At(9, 9)!.Value.MinRate));
    }

    [Fact]
    public async Task The_type_picker_offers_only_entities_and_spawners_and_its_cancel_keeps_the_types()
    {
        Put(5, 5, Zone(1, 1, [2], 1000));
        Click(5, 5);
        // Edit returns while the picker is still open. Editing is the task that ends after the
        // picker closes, so it has to be awaited before the label is read.
        _menu.Edit();
        Assert.True(_picker.IsOpen);
        // Built before the dialog, the picker is still drawn over it.
        Assert.True(_picker.Object.SiblingIndex > _menu.Object.SiblingIndex);
        _picker.Search("s");
        Assert.DoesNotContain("Barrel", _picker.Previews.Where(p => p.Object.ActiveSelf).Select(p => p.Definition!.Name));
        _picker.Select(_picker.Previews.First(p => p.Definition?.Name == "Slime Nest"));
        _picker.Cancel();
        await _menu.Editing!;
        Assert.Equal("Bat", _menu.TypesLabel!.Text);

        // The earlier choice was dropped by Cancel, so this round starts from Bat alone and the
        // new type is appended after it, giving 2, 3.
        _menu.Edit();
        _picker.Search("slime");
        _picker.Select(_picker.Previews.First(p => p.Definition?.Name == "Slime Nest"));
        _picker.Okay();
        await _menu.Editing!;
        Assert.Equal("Bat\nSlime Nest", _menu.TypesLabel!.Text);
        // The zone changes only with OK.
        Assert.Equal([2], At(5, 5)!.Value.EntityTypes);
        _menu.Okay();
        Assert.Equal([2, 3], At(5, 5)!.Value.EntityTypes);
    }

    [Fact]
    public async Task A_type_with_no_definition_keeps_the_picker_closed_and_logs_why()
    {
        // One unknown type is enough to refuse, even beside the known type 1, and both stay in the
        // list.
        Put(5, 5, Zone(1, 1, [1, 77], 1000));
        Click(5, 5);
        _menu.Edit();
        await _menu.Editing!;
        Assert.False(_picker.IsOpen);
        Assert.Contains(_rt.Log.Entries, e => e.Message.Contains("type 77", StringComparison.Ordinal));
        Assert.Equal([(ushort)1, (ushort)77], _menu.Types);
    }

    [Fact]
    public void A_dragged_out_zone_keeps_the_template_settings_and_the_template_is_not_shared_with_it()
    {
        // 1500 and 2500 are not whole seconds. They survive because a drag opens no dialog, so
        // nothing rounds them.
        _menu.DefaultSpawnZone = Zone(1, 1, [1], 1500, 2500, 3);
        // Both end cells count: from 4 to 7 is 4 wide and from 4 to 6 is 3 high. The zone is
        // stored at the first cell.
        Stroke(_tool, _context, (4, 4), (5, 5), (7, 6));
        Assert.False(_menu.IsOpen);
        var z = At(4, 4)!.Value;
        Assert.Equal((new Int2(4, 3), 1500, 2500, 3), (z.Size, z.MinRate, z.MaxRate, z.MaxCount));
        // Copying a struct copies just the reference to its array, so this write would show up in
        // the template if the two shared one.
        z.EntityTypes![0] = 9;
        Assert.Equal([1], _menu.DefaultSpawnZone.EntityTypes);
    }
}
