/*
 * Tests the two zone dialogs: the settings dialog for a ZonePointGroup and the cell zone menu with
 * its title. Open builds the settings dialog and shows it on a group for a given layer; the test
 * then fills the fields and closes with OK or Pop. OK writes into the very group object it was
 * given, so the checks look at that object, at the document's Edited mark and at ChangeCount,
 * which must not move. The layer decides which fields are offered, and a save and reopen confirms
 * that those fields reach the file.
 */
using MapEditor.Document;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace MapEditor.Ui;

public sealed class ZoneMenuTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorContext _context = new();

    public ZoneMenuTests() => _context.New(10, 10);

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The layer defaults to AreaZone, the one that offers the full set of fields. A frame runs
    /// before the test goes on, so fields are not checked in the same step that shows them.
    /// </summary>
    private ZonePointMenu Open(ZonePointGroup zone, MapObjectType layer = MapObjectType.AreaZone)
    {
        var menu = ZoneMenus.BuildPointMenu(_rt.Canvas, _context);
        menu.Show(zone, layer);
        _rt.Frame();
        Assert.True(menu.IsOpen);
        return menu;
    }

    [Fact]
    public void Opening_fills_the_fields_from_the_zone_and_shows_location_zero_as_empty()
    {
        var zone = new ZonePointGroup { Label = "Harbour", Music = "tide", LocationId = 0, Safe = true };
        var menu = Open(zone);
        Assert.Equal(("Harbour", "tide", "", true), (menu.LabelInput!.Text, menu.MusicInput!.Text, menu.LocationIdInput!.Text, menu.SafeToggle!.IsOn));
        menu.Pop();

        // The same menu is shown a second time, so fields left over from the first showing would
        // be caught.
        zone.LocationId = -42;
        zone.Safe = false;
        menu.Show(zone, MapObjectType.AreaZone);
        Assert.Equal(("-42", false), (menu.LocationIdInput.Text, menu.SafeToggle.IsOn));
    }

    /// <summary>
    /// Blank text is valid and means 0, matching how 0 is displayed. 2147483648 is one above the
    /// largest int and is refused, as are fractions and hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("17", true, 17)]
    [InlineData("  -12 ", true, -12)]
    [InlineData("+7", true, 7)]
    [InlineData("", true, 0)]
    [InlineData("  ", true, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("0x10", false, 0)]
    public void The_location_number_is_a_decimal_32_bit_integer_and_empty_is_zero(string text, bool parses, int stored)
    {
        Assert.Equal(parses, ZonePointMenu.TryParseLocation(text, out int value));
        // The out value is compared for accepted text alone; the 0 in the refused rows is filler.
        if (parses)
        {
            Assert.Equal(stored, value);
        }
    }

    [Fact]
    public void OK_changes_the_zone_in_place_without_an_undo_step_marks_the_map_edited_and_stores_letters_as_location_zero()
    {
        var zone = new ZonePointGroup { LocationId = 5 };
        _context.Set<ZonePointGroup?>(MapObjectType.AreaZone, 2, 2, zone);
        _context.CommitChanges();
        // Cleared after the setup commit, so a true value later on must come from the dialog.
        _context.Edited = false;
        int changes = _context.ChangeCount;
        var menu = Open(zone);

        menu.LabelInput!.Text = "Market";
        menu.MusicInput!.Text = "bells";
        // Text that does not parse is stored as 0 and does not leave the old 5 in place.
        menu.LocationIdInput!.Text = "town";
        menu.SafeToggle!.IsOn = true;
        menu.Okay();

        Assert.False(menu.IsOpen);
        Assert.Equal(("Market", "bells", 0, true), (zone.Label, zone.Music, zone.LocationId, zone.Safe));
        // The map and the test still hold the same object. That is why the edit shows in the map
        // with no Set call and no undo step, and why Edited has to be raised separately.
        Assert.Same(zone, _context.Get<ZonePointGroup?>(MapObjectType.AreaZone, 2, 2));
        Assert.Equal(changes, _context.ChangeCount);
        Assert.True(_context.Edited);

        menu.Show(zone, MapObjectType.AreaZone);
        Assert.Equal("", menu.LocationIdInput.Text);
        // OK with nothing changed leaves the mark alone.
        _context.Edited = false;
        menu.Okay();
        Assert.False(_context.Edited);
    }

    [Fact]
    public void A_zone_of_the_zone_layer_is_offered_only_its_label_which_is_all_its_file_keeps_and_an_area_zone_all_four()
    {
        // The zone's other settings came from nowhere a file could have kept them; the dialog leaves them alone.
        var zone = new ZonePointGroup { Label = "Gate", Music = "kept", LocationId = 4, Safe = true };
        var menu = Open(zone, MapObjectType.Zone);
        Assert.False(menu.OffersAreaFields);
        Assert.False(menu.MusicInput!.Object.ActiveInHierarchy);
        Assert.False(menu.LocationIdInput!.Object.ActiveInHierarchy);
        Assert.False(menu.SafeToggle!.Object.ActiveInHierarchy);
        Assert.True(menu.LabelInput!.Object.ActiveInHierarchy);
        menu.LabelInput.Text = "Harbour";
        // Hidden inputs can still hold text. OK has to skip them: reading "letters" would turn
        // location 4 into 0.
        menu.MusicInput.Text = "typed while hidden";
        menu.LocationIdInput.Text = "letters";
        menu.Okay();
        Assert.Equal(("Harbour", "kept", 4, true), (zone.Label, zone.Music, zone.LocationId, zone.Safe));

        // Reusing the menu for an area zone must bring back the fields that the zone layer had
        // hidden.
        var area = new ZonePointGroup();
        menu.Show(area, MapObjectType.AreaZone);
        Assert.True(menu.OffersAreaFields);
        Assert.True(menu.MusicInput.Object.ActiveInHierarchy && menu.LocationIdInput.Object.ActiveInHierarchy && menu.SafeToggle.Object.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(MapObjectType.Zone)]
    [InlineData(MapObjectType.AreaZone)]
    public void What_the_dialog_offers_survives_a_save_and_reopen(MapObjectType layer)
    {
        var zone = new ZonePointGroup();
        _context.Set<ZonePointGroup?>(layer, 3, 3, zone);
        _context.CommitChanges();
        var menu = Open(zone, layer);
        menu.LabelInput!.Text = "Quay";
        // Fills in what the dialog offers for this layer, so a field offered but not saved would
        // fail the comparison after reopening.
        if (menu.OffersAreaFields)
        {
            menu.MusicInput!.Text = "gulls";
            menu.LocationIdInput!.Text = "12";
            menu.SafeToggle!.IsOn = true;
        }

        menu.Okay();
        var reopened = new MapEditorContext();
        // Goes the whole way through bytes: export, write, read, then open in a second document
        // that shares no objects with the first.
        reopened.Open(Quarn.Model.Files.Map.MapFile.Read(new MemoryStream(MapFileStore.Bytes(_context.ExportMap(_context.Rect)))), "quay.map");
        var back = reopened.Get<ZonePointGroup?>(layer, 3, 3)!;
        Assert.Equal((zone.Label, zone.Music, zone.LocationId, zone.Safe), (back.Label, back.Music, back.LocationId, back.Safe));
        // Fixed values are checked as well, because comparing the two groups alone would also pass
        // if the dialog had stored nothing.
        Assert.Equal(layer == MapObjectType.AreaZone ? ("gulls", 12, true) : ("", 0, false), (back.Music, back.LocationId, back.Safe));
    }

    [Fact]
    public void Closing_without_OK_keeps_the_zone_as_it_was()
    {
        var zone = new ZonePointGroup { Label = "Old", LocationId = 3 };
        var menu = Open(zone);
        menu.LabelInput!.Text = "New";
        menu.LocationIdInput!.Text = "9";
        menu.SafeToggle!.IsOn = true;
        // The fields are copied into the zone by OK, so a plain close leaves its label, location
        // and safe setting alone.
        menu.Pop();
        Assert.Equal(("Old", 3, false), (zone.Label, zone.LocationId, zone.Safe));
    }

    [Fact]
    public void The_cell_zone_menu_titles_itself_with_the_cell_and_logs_when_it_has_no_title()
    {
        var menu = ZoneMenus.BuildZoneMenu(_rt.Canvas, _context);
        menu.SetTitle(new CellPoint(3, 14));
        Assert.Equal("Zone for (3, 14)", menu.Title!.Text);

        // A missing title is reported as a logged error and not as an exception, and the menu can
        // still be shown and closed by Remove.
        menu.Title = null;
        menu.SetTitle(new CellPoint(1, 1));
        Assert.Contains(_rt.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Title has not been assigned", StringComparison.Ordinal));
        menu.Show();
        menu.Remove();
        Assert.False(menu.IsOpen);
    }
}
