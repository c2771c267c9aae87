/*
 * Tests the map info dialog and the colour dialog it opens. Light and background live in the
 * context's MapInfo as bytes and text, while the picker works in floats from 0 to 1, so many
 * checks are about the conversion between them. PickGlobalColor starts a task held in Picking, and
 * the light is settled only when that task has completed after Okay or Cancel. The background goes
 * back into the map when the menu closes. The last tests use the colour dialog alone, without a
 * map.
 */
using System.Numerics;
using MapEditor.Document;
using Quarn.Engine;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace MapEditor.Ui;

public sealed class MapInfoMenuTests : IDisposable
{
    private static readonly ColorValue s_orange = new(255, 128, 0, 255);
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorContext _context = new();

    /// <summary>
    /// Opens the menu on a map with the given info. The check at the end proves that setting and
    /// showing the info are not edits, so an Edited flag seen later comes from what the test did.
    /// </summary>
    private MapInfoMenu Open(ColorValue light, string background)
    {
        _context.New(10, 10);
        _context.MapInfo = new MapInfoChunk(light, background);
        var menu = MapInfoMenus.Build(_rt.Canvas, _context);
        menu.Show();
        _rt.Frame();
        Assert.False(_context.Edited);
        return menu;
    }

    /// <summary>
    /// Compares by component with a small tolerance, because byte / 255 has no exact float: 128 /
    /// 255 is about 0.50196.
    /// </summary>
    private static void AssertNear(Vector4 want, Vector4 got)
    {
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(want[i], got[i], 0.00001f);
        }
    }

    [Fact]
    public void A_stored_light_opens_the_picker_at_its_floats_and_confirmed_unchanged_stores_the_same_bytes()
    {
        var menu = Open(s_orange, "dusk");
        Assert.Equal(new Rgba(255, 128, 0, 255), menu.GlobalLightColor!.Color);
        menu.PickGlobalColor();
        var picker = menu.ColorPicker!;
        Assert.True(picker.IsOpen);
        AssertNear(new Vector4(1, 0.50196f, 0, 1), picker.PickerControl!.Color);
        Assert.Equal(["255", "128", "0", "255"], picker.PickerControl.Fields.Select(f => f!.Text));
        _rt.Frame();
        picker.Okay();
        _rt.FramesUntil(() => menu.Picking!.IsCompleted, "the pick");
        Assert.False(picker.IsOpen);
        Assert.True(menu.IsOpen);
        // The round trip must lose nothing: 128 becomes 0.50196, and times 255 that rounds to 128
        // again.
        Assert.Equal(s_orange, _context.MapInfo!.GlobalLight);
        // Okay marks the map edited even though the colour is the same.
        Assert.True(_context.Edited);
    }

    [Fact]
    public void The_swatch_follows_the_picker_live_and_a_cancel_puts_back_the_stored_light_yet_marks_the_map_edited()
    {
        var menu = Open(s_orange, "");
        menu.PickGlobalColor();
        var control = menu.ColorPicker!.PickerControl!;
        // Blue is set through its channel and red through its text field; both routes must update
        // swatch, slider and field alike.
        control.SetChannel(2, 1f);
        Assert.True(control.Submit(0, "64"));
        _rt.Frame();
        Assert.Equal(new Rgba(64, 128, 255, 255), menu.GlobalLightColor!.Color);
        Assert.Equal(new Rgba(64, 128, 255, 255), control.Swatch!.Color);
        Assert.Equal(64f / 255, control.Sliders[0]!.Value, 0.0001f);
        Assert.Equal("255", control.Fields[2]!.Text);
        Assert.Equal(1f, control.Sliders[2]!.Value);

        menu.ColorPicker.Cancel();
        // The stored light is put back by the code that awaits the dialog, so frames must run
        // before it can be checked.
        _rt.FramesUntil(() => menu.Picking!.IsCompleted, "the pick");
        Assert.Equal(new Rgba(255, 128, 0, 255), menu.GlobalLightColor.Color);
        Assert.Equal(s_orange, _context.MapInfo!.GlobalLight);
        Assert.True(_context.Edited);
        // Closed, the dialog no longer drives the swatch.
        control.SetChannel(1, 0);
        _rt.Frame();
        Assert.Equal(new Rgba(255, 128, 0, 255), menu.GlobalLightColor.Color);
    }

    [Fact]
    public void A_confirmed_change_is_stored_as_bytes_rounded_half_to_even()
    {
        var menu = Open(ColorValue.White, "");
        menu.PickGlobalColor();
        var control = menu.ColorPicker!.PickerControl!;
        // 0.5 × 255 = 127.5 goes to 128; 0.502 × 255 = 128.01 to 128; 0.1 × 255 = 25.5 to 26.
        control.SetChannel(0, 0.5f);
        control.SetChannel(1, 0.502f);
        control.SetChannel(2, 0.1f);
        // 2 lies above the range and is held at 1, so alpha is stored as 255.
        control.SetChannel(3, 2f);
        menu.ColorPicker.Okay();
        _rt.FramesUntil(() => menu.Picking!.IsCompleted, "the pick");
        Assert.Equal(new ColorValue(128, 128, 26, 255), _context.MapInfo!.GlobalLight);
        Assert.Equal(new Rgba(128, 128, 26, 255), menu.GlobalLightColor!.Color);
    }

    /// <summary>
    /// The second row differs only in case and still counts as a change.
    /// </summary>
    [Theory]
    [InlineData("dusk", "dusk", false)]
    [InlineData("dusk", "Dusk", true)]
    [InlineData("dusk", "", true)]
    [InlineData("", "caves", true)]
    public void Closing_marks_the_map_edited_only_when_the_background_changed(string stored, string typed, bool edited)
    {
        var menu = Open(s_orange, stored);
        Assert.Equal(stored, menu.BackgroundInput!.Text);
        // This changes the field alone; Close compares it with the stored text and writes it to
        // the map.
        menu.BackgroundInput.Text = typed;
        menu.Close();
        Assert.False(menu.IsOpen);
        Assert.Equal(edited, _context.Edited);
        Assert.Equal(typed, _context.MapInfo!.Background);
        Assert.Equal(s_orange, _context.MapInfo.GlobalLight);
    }

    [Fact]
    public void Opening_again_shows_the_info_of_the_map_now_loaded()
    {
        var menu = Open(s_orange, "dusk");
        menu.Close();
        // Replaced while the menu is closed: Show must read the info afresh, not keep what it
        // showed before.
        _context.MapInfo = new MapInfoChunk(new ColorValue(10, 20, 30, 40), "night");
        menu.Show();
        Assert.Equal("night", menu.BackgroundInput!.Text);
        Assert.Equal(new Rgba(10, 20, 30, 40), menu.GlobalLightColor!.Color);
    }

    [Fact]
    public async Task The_dialog_opens_at_opaque_red_without_a_start_colour_and_a_newer_request_replaces_the_pending_one()
    {
        var picker = MapInfoMenus.BuildColorPicker(_rt.Canvas);
        var seen = new List<Vector4>();
        // The first request is left pending on purpose. Its callback must not hear of colours that
        // belong to the second.
        var first = picker.GetColorAsync(new Vector4(0, 1, 0, 1), seen.Add);
        var second = picker.GetColorAsync(null, null);
        Assert.Equal(new Vector4(1, 0, 0, 1), picker.PickerControl!.Color);
        Assert.Equal(new Rgba(255, 0, 0, 255), picker.PickerControl.Swatch!.Color);
        _rt.Frame();
        Assert.Empty(seen);
        picker.PickerControl.SetChannel(3, 0.5f);
        picker.Okay();
        Assert.True(second.IsCompletedSuccessfully);
        AssertNear(new Vector4(1, 0, 0, 0.5f), (await second)!.Value);
        // The replaced request is neither cancelled nor completed, so code awaiting it does not go
        // on.
        Assert.False(first.IsCompleted);

        // Cancel completes with no colour; a button pressed with nothing pending only closes.
        var third = picker.GetColorAsync(Vector4.One, null);
        picker.Cancel();
        Assert.True(third.IsCompletedSuccessfully);
        Assert.Null(await third);
        // Shown directly, the dialog has no request to complete, and Okay must cope with that.
        picker.Show();
        picker.Okay();
        Assert.False(picker.IsOpen);
    }

    /// <summary>
    /// Each row fails for its own reason: letters, nothing, above 255, below 0, and a fraction.
    /// </summary>
    [Theory]
    [InlineData("abc", "Unable to parse abc")]
    [InlineData("", "Unable to parse ")]
    [InlineData("256", "Unable to parse 256")]
    [InlineData("-1", "Unable to parse -1")]
    [InlineData("1.5", "Unable to parse 1.5")]
    public void A_channel_field_refuses_what_is_not_a_byte_and_keeps_the_old_value(string typed, string message)
    {
        var picker = MapInfoMenus.BuildColorPicker(_rt.Canvas);
        _ = picker.GetColorAsync(new Vector4(0.2f, 0.4f, 0.6f, 0.8f), null);
        var control = picker.PickerControl!;
        var before = control.Color;
        control.Fields[1]!.Text = typed;
        Assert.False(control.Submit(1, typed));
        Assert.Equal(message, picker.ErrorLabel!.Text);
        Assert.Equal(before, control.Color);
        // The refused text is replaced by the value still in force: 0.4 × 255 = 102.
        Assert.Equal("102", control.Fields[1]!.Text);

        // Blanks around a number are accepted, and a good value clears the earlier message.
        Assert.True(control.Submit(1, " 7 "));
        Assert.Equal("", picker.ErrorLabel.Text);
        Assert.Equal(7f / 255, control.Color.Y, 0.00001f);
    }

    public void Dispose() => _rt.Dispose();
}
