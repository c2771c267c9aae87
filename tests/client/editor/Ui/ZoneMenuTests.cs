using MapEditor.Document;
using Quarn.Engine.Platform;

namespace MapEditor.Ui;

[Collection(EditorFrameState.Name)]
public sealed class ZoneMenuTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorContext _context = new();

    public ZoneMenuTests() => _context.New(10, 10);

    public void Dispose() => _rt.Dispose();

    private ZonePointMenu Open(ZonePointGroup zone)
    {
        var menu = ZoneMenus.BuildPointMenu(_rt.Canvas, _context);
        menu.Show(zone);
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

        zone.LocationId = -42;
        zone.Safe = false;
        menu.Show(zone);
        Assert.Equal(("-42", false), (menu.LocationIdInput.Text, menu.SafeToggle.IsOn));
    }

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
        if (parses)
        {
            Assert.Equal(stored, value);
        }
    }

    [Fact]
    public void OK_changes_the_zone_in_place_without_an_undo_step_marks_the_map_edited_and_refuses_a_location_that_does_not_parse()
    {
        var zone = new ZonePointGroup { LocationId = 5 };
        _context.Set<ZonePointGroup?>(MapObjectType.Zone, 2, 2, zone);
        _context.CommitChanges();
        _context.Edited = false;
        int changes = _context.ChangeCount;
        var menu = Open(zone);

        menu.LabelInput!.Text = "Market";
        menu.MusicInput!.Text = "bells";
        menu.LocationIdInput!.Text = "town";
        menu.SafeToggle!.IsOn = true;
        menu.Okay();

        // Refused: the message, the dialog still open, the zone as it was.
        Assert.Equal("Unable to parse town", _rt.WaitAlert().MessageLabel!.Text);
        _rt.Answer("Okay");
        Assert.True(menu.IsOpen);
        Assert.Equal(("", "", 5, false), (zone.Label, zone.Music, zone.LocationId, zone.Safe));
        Assert.False(_context.Edited);

        menu.LocationIdInput.Text = "";
        menu.Okay();
        Assert.False(menu.IsOpen);
        Assert.Equal(("Market", "bells", 0, true), (zone.Label, zone.Music, zone.LocationId, zone.Safe));
        Assert.Same(zone, _context.Get<ZonePointGroup?>(MapObjectType.Zone, 2, 2));
        Assert.Equal(changes, _context.ChangeCount);
        Assert.True(_context.Edited);

        menu.Show(zone);
        Assert.Equal("", menu.LocationIdInput.Text);
        // OK with nothing changed leaves the mark alone.
        _context.Edited = false;
        menu.Okay();
        Assert.False(_context.Edited);
    }

    [Fact]
    public void Closing_without_OK_keeps_the_zone_as_it_was()
    {
        var zone = new ZonePointGroup { Label = "Old", LocationId = 3 };
        var menu = Open(zone);
        menu.LabelInput!.Text = "New";
        menu.LocationIdInput!.Text = "9";
        menu.SafeToggle!.IsOn = true;
        menu.Pop();
        Assert.Equal(("Old", 3, false), (zone.Label, zone.LocationId, zone.Safe));
    }

    [Fact]
    public void The_cell_zone_menu_titles_itself_with_the_cell_and_logs_when_it_has_no_title()
    {
        var menu = ZoneMenus.BuildZoneMenu(_rt.Canvas, _context);
        menu.SetTitle(new CellPoint(3, 14));
        Assert.Equal("Zone for (3, 14)", menu.Title!.Text);

        menu.Title = null;
        menu.SetTitle(new CellPoint(1, 1));
        Assert.Contains(_rt.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Title has not been assigned", StringComparison.Ordinal));
        menu.Show();
        menu.Remove();
        Assert.False(menu.IsOpen);
    }
}
