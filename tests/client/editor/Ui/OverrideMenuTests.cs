/*
 * Drives the override dialog of a map cell and its two editors, for an offset and for a
 * description, without a window. Each test gets its own runtime, a 10 by 10 map and a built menu;
 * Open commits an optional override to the cell, starts the override tool there and steps a frame.
 * From there a test picks an editor, types into its fields and calls Complete, Pop or Remove. The
 * outcome is read from the map and from its change index, so a refusal must leave both as they
 * were and an accepted edit must add one undo step.
 */
using System.Globalization;
using Ixen.Game.Shared;
using MapEditor.Document;
using MapEditor.Tools.Fill;
using Quarn.Engine;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;

namespace MapEditor.Ui;

public sealed class OverrideMenuTests : IDisposable
{
    /// <summary>
    /// Lies inside the 10 by 10 map, and its unequal coordinates make a swap of X and Y show up in
    /// the title and in the stored place.
    /// </summary>
    private static readonly CellPoint s_cell = new(3, 7);
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorContext _context = new();
    private readonly OverrideMenu _menu;

    public OverrideMenuTests()
    {
        _context.New(10, 10);
        _menu = OverrideMenus.Build(_rt.Canvas, _context);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The editor is found by its override type and not by position. Single throws if the menu
    /// lists that type twice or not at all.
    /// </summary>
    private OffsetOverrideMenu Offset => (OffsetOverrideMenu)_menu.Selections.Single(s => s.OverrideType == OverrideType.Offset).SubMenu!;

    private DescriptionOverrideMenu Description => (DescriptionOverrideMenu)_menu.Selections.Single(s => s.OverrideType == OverrideType.Description).SubMenu!;

    /// <summary>
    /// White means the cell does not hold this kind; the kind it holds is tinted with
    /// OverrideMenus.Selected.
    /// </summary>
    private Rgba Mark(OverrideType type) => _menu.Selections.Single(s => s.OverrideType == type).ButtonImage!.Color;

    /// <summary>
    /// Null when the cell has no override. Reads the map itself, so it shows what was really stored
    /// and not what a field displays.
    /// </summary>
    private IOverride? Stored => _context.Get<IOverride?>(MapObjectType.Override, s_cell);

    /// <summary>Stores the override as the editor would, then opens the menu on its cell through the tool.</summary>
    private void Open(IOverride? current)
    {
        // A null leaves the map untouched instead of clearing the cell, so the change index stays
        // where it was. A stored override costs one step, which is why tests read the index after
        // Open.
        if (current != null)
        {
            _context.Set(MapObjectType.Override, s_cell, current);
            _context.CommitChanges();
        }
        // Half a cell is added so that the point falls in the middle of the cell: (3.5, 7.5) opens
        // the menu for (3, 7).
        new OverrideTool { Menu = _menu }.Begin(new System.Numerics.Vector2(s_cell.X + 0.5f, s_cell.Y + 0.5f), _context);
        _rt.Frame();
        Assert.True(_menu.IsOpen);
    }

    public static TheoryData<string, bool, bool, bool> Kinds => new()
    {
        // current kind, remove shown, description marked, offset marked
        { "none", false, false, false },
        { "description", true, true, false },
        { "offset", true, false, true },
    };

    /// <summary>
    /// Builds a new value at each call, so comparing it with Stored relies on overrides being equal
    /// by value. Any name without its own case, such as "none", gives null.
    /// </summary>
    private static IOverride? Make(string kind) => kind switch
    {
        "description" => new DescriptionOverride("old sign"),
        "offset" => new OffsetOverride(new Vec3(1.5f, -2, 0.25f)),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Opening_shows_the_cell_its_kind_and_the_remove_button_only_when_there_is_one(string kind, bool remove, bool description, bool offset)
    {
        Open(Make(kind));
        Assert.Equal("Override for (3, 7)", _menu.Title!.Text);
        Assert.Equal(remove, _menu.RemoveButton!.ActiveSelf);
        Assert.Equal(description ? OverrideMenus.Selected : Rgba.White, Mark(OverrideType.Description));
        Assert.Equal(offset ? OverrideMenus.Selected : Rgba.White, Mark(OverrideType.Offset));
        // Were the two colours the same, the checks above would pass without telling a marked
        // button from a plain one.
        Assert.NotEqual(Rgba.White, OverrideMenus.Selected);
    }

    [Fact]
    public void The_offset_editor_shows_the_stored_numbers_and_an_emptied_field_is_stored_as_zero_in_one_undo_step()
    {
        Open(Make("offset"));
        _menu.SelectOffset();
        _rt.Frame();
        Assert.False(_menu.IsOpen);
        Assert.True(Offset.IsOpen);
        Assert.Equal(["1.5", "-2", "0.25"], new[] { Offset.InputX!.Text, Offset.InputY!.Text, Offset.InputZ!.Text });

        // Blanks count as an emptied field: X becomes 0 while Y and Z keep the numbers they were
        // loaded with.
        Offset.InputX.Text = "  ";
        int before = _context.ChangeIndex;
        Offset.Complete();
        Assert.Equal(new OffsetOverride(new Vec3(0, -2, 0.25f)), Stored);
        Assert.Equal(before + 1, _context.ChangeIndex);
        Assert.False(Offset.IsOpen);
        // Completing an edit ends the whole dialog, whereas Pop goes back to the menu.
        Assert.False(_menu.IsOpen);

        // A single revert must bring back all three numbers, 1.5 included, as the edit was one
        // step.
        _context.RevertChange();
        Assert.Equal(Make("offset"), Stored);
    }

    /// <summary>
    /// The last column names the component that is refused. Empty fields pass as zero, so in the
    /// third case Z is the one reported. 1e39 is beyond the largest float, about 3.4e38, and is
    /// refused like a typed infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData("1.5", "word", "2", "Y")]
    [InlineData("1,5", "0", "0", "X")]
    [InlineData("", "", "NaN", "Z")]
    [InlineData("1e39", "", "", "X")]
    [InlineData("∞", "", "", "X")]
    public void An_offset_that_does_not_parse_is_refused_with_its_component_and_the_map_is_unchanged(string x, string y, string z, string component)
    {
        Open(Make("description"));
        _menu.SelectOffset();
        // Typed over a description, the offset editor starts empty.
        Assert.Equal(["", "", ""], new[] { Offset.InputX!.Text, Offset.InputY!.Text, Offset.InputZ!.Text });
        Offset.InputX.Text = x;
        Offset.InputY.Text = y;
        Offset.InputZ.Text = z;
        int before = _context.ChangeIndex;
        Offset.Complete();
        Assert.Equal("Unable to parse " + component, Offset.ErrorLabel!.Text);
        Assert.True(Offset.IsOpen);
        // A refusal must leave neither a new undo step nor uncommitted scratch changes behind,
        // otherwise a later commit could carry half an edit.
        Assert.Equal(before, _context.ChangeIndex);
        Assert.False(_context.HasScratch());
        Assert.Equal(Make("description"), Stored);

        // Mended, it is stored and replaces the description: a cell holds one override.
        Offset.InputX.Text = "4";
        Offset.InputY.Text = "";
        Offset.InputZ.Text = "-0.5";
        Offset.Complete();
        Assert.Equal(new OffsetOverride(new Vec3(4, 0, -0.5f)), Stored);
        Assert.False(Offset.IsOpen);
    }

    /// <summary>
    /// A null in the second column means the text is refused. A lone blank is accepted and stored
    /// untrimmed.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData(" ", " ")]
    [InlineData("Sign: keep out", "Sign: keep out")]
    public void A_description_is_refused_only_when_empty(string typed, string? stored)
    {
        Open(null);
        _menu.SelectDescription();
        Assert.True(Description.IsOpen);
        Assert.Equal("", Description.Input!.Text);
        Description.Input.Text = typed;
        Description.Complete();
        if (stored == null)
        {
            Assert.Equal("Description is empty", Description.ErrorLabel!.Text);
            Assert.True(Description.IsOpen);
            Assert.Null(Stored);
            Assert.Equal(0, _context.ChangeIndex);
        }
        else
        {
            Assert.Equal(new DescriptionOverride(stored), Stored);
            Assert.False(Description.IsOpen);
            Assert.False(_menu.IsOpen);
        }
    }

    [Fact]
    public void Back_leaves_the_map_alone_and_the_next_editor_opened_starts_without_the_old_message()
    {
        Open(Make("description"));
        _menu.SelectDescription();
        Assert.Equal("old sign", Description.Input!.Text);
        Description.Input.Text = "";
        Description.Complete();
        Assert.Equal("Description is empty", Description.ErrorLabel!.Text);
        // Pop drops what was typed and returns to the menu. Opened again, the editor loads its
        // text from the cell, so the emptied field shows "old sign" once more.
        Description.Pop();
        Assert.True(_menu.IsOpen);
        Assert.Equal(Make("description"), Stored);

        _menu.SelectDescription();
        Assert.Equal("", Description.ErrorLabel.Text);
        Assert.Equal("old sign", Description.Input.Text);
    }

    [Fact]
    public void Remove_takes_the_override_away_in_one_undo_step_and_undo_brings_it_back()
    {
        Open(Make("offset"));
        int before = _context.ChangeIndex;
        _menu.Remove();
        Assert.Null(Stored);
        Assert.Equal(before + 1, _context.ChangeIndex);
        Assert.False(_menu.IsOpen);

        _context.RevertChange();
        Assert.Equal(Make("offset"), Stored);

        // On a cell without one, there is nothing to remove and no step is recorded.
        _context.RedoChange();
        Open(null);
        // Read again because the removal redone above has moved the index. That redo is also what
        // empties the cell, since Open(null) does not.
        before = _context.ChangeIndex;
        _menu.Remove();
        Assert.Equal(before, _context.ChangeIndex);
        Assert.True(_menu.IsOpen);
    }

    [Fact]
    public void Numbers_are_read_and_shown_in_the_users_number_format()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // In this culture the comma is the decimal sign, so "1,5", refused in the test of bad
            // input, is one and a half here. Z is left as shown and must read back as 0.25.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Open(Make("offset"));
            _menu.SelectOffset();
            Assert.Equal("1,5", Offset.InputX!.Text);
            Offset.InputY!.Text = "-3,25";
            Offset.Complete();
            Assert.Equal(new OffsetOverride(new Vec3(1.5f, -3.25f, 0.25f)), Stored);
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // parse numbers with a comma.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Opening_on_another_cell_while_an_editor_is_up_closes_it_and_edits_the_new_cell()
    {
        Open(Make("offset"));
        _menu.SelectDescription();
        Assert.True(Description.IsOpen);
        // Show is called directly, with no override for the new cell, while the description editor
        // of the first cell is still open. The edit that follows must land on (1, 1) and leave the
        // offset at (3, 7) alone.
        _menu.Show(new CellPoint(1, 1), null);
        Assert.False(Description.IsOpen);
        Assert.True(_menu.IsOpen);
        Assert.Equal("Override for (1, 1)", _menu.Title!.Text);
        _menu.SelectDescription();
        Description.Input!.Text = "elsewhere";
        Description.Complete();
        Assert.Equal(new DescriptionOverride("elsewhere"), _context.Get<IOverride?>(MapObjectType.Override, new CellPoint(1, 1)));
        Assert.Equal(Make("offset"), Stored);
    }
}
