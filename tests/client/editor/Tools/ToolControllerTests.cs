using System.Numerics;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Engine.Input;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace MapEditor.Tools;

/// <summary>
/// xUnit makes a new instance for each test case, so the runtime, the call list and the chosen
/// tools start afresh each time.
/// </summary>
public sealed class ToolControllerTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorContext _context = new();
    private readonly List<string> _calls = [];
    private readonly BarRecord _bar = new();
    private readonly MapEditorToolController _controller;
    private readonly MapEditorToolKeyControls _keys;

    public ToolControllerTests()
    {
        _context.New(20, 20);
        var o = _rt.NewObject("tools");
        _controller = o.Add(new MapEditorToolController
        {
            Context = _context,
            ToolBar = _bar,
            // One screen pixel is a tenth of a cell.
            ScreenToMap = p => p / 10,
            CreateTool = t => t switch
            {
                MapEditorToolType.Pencil => new PencilLike(t, _calls),
                MapEditorToolType.Translate => new PanLike(t, _calls),
                MapEditorToolType.Erase => new EraseLike(t, _calls),
                MapEditorToolType.WeatherZone => null,
                _ => new OtherTool(t, _calls),
            },
        });
        _keys = o.Add(new MapEditorToolKeyControls { ToolControl = _controller });
        // The controller picks its first two tools in this frame. The calls it causes are dropped,
        // but the bar's record is kept, so later counts on the bar start at 2.
        _rt.Frame();
        _calls.Clear();
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Starts_with_the_pencil_and_the_pan_tool_and_keys_choose_tools()
    {
        Assert.Equal((MapEditorToolType.Pencil, MapEditorToolType.Translate), (_controller.ToolType, _controller.AltToolType));
        Assert.Equal(["Pencil", "Translate"], _bar.Selected.Select(s => s.ToString()));

        Press(KeyCode.H);
        Assert.Equal(MapEditorToolType.Translate, _controller.ToolType);

        // With Alt held, a tool key chooses the alternate tool and leaves the primary one as it
        // is.
        _rt.Input.Hold(KeyCode.LeftAlt);
        Press(KeyCode.B);
        _rt.Input.Release(KeyCode.LeftAlt);
        Assert.Equal((MapEditorToolType.Translate, MapEditorToolType.Pencil), (_controller.ToolType, _controller.AltToolType));

        // Two keys in one frame: the first of the table wins (B before E).
        _rt.Input.Hold(KeyCode.E).Hold(KeyCode.B);
        _rt.Frame();
        _rt.Input.Release(KeyCode.E).Release(KeyCode.B);
        _rt.Frame();
        Assert.Equal(MapEditorToolType.Pencil, _controller.ToolType);
        // Both handlers hold the same pencil object.
        Assert.Same(_controller.Tool, _controller.AltTool);
    }

    [Fact]
    public void Control_or_a_focused_text_field_keeps_the_tool()
    {
        _rt.Input.Hold(KeyCode.LeftControl);
        Press(KeyCode.E);
        _rt.Input.Release(KeyCode.LeftControl);
        Assert.Equal(MapEditorToolType.Pencil, _controller.ToolType);

        // A focused text field must swallow tool keys, or typing an E would switch to the eraser.
        var field = _rt.Canvas.Child("field", f => f.Center(100, 20).InputField("", limit: 8)).Object.FindChild("field")!;
        _rt.Runtime.Ui.Select(field);
        Assert.True(_rt.Runtime.Ui.IsTypingInput);
        Press(KeyCode.E);
        Assert.Equal(MapEditorToolType.Pencil, _controller.ToolType);
    }

    [Fact]
    public void Strokes_follow_the_buttons_and_a_change_of_tool_cancels_only_for_another_class()
    {
        _rt.Input.MoveMouse(35, 47);
        _rt.Frame();
        _calls.Clear();
        // Pointer -1 works the primary tool and -2 the alternate one. The tool hears
        // CancelInactive before Begin, so what it showed while hovering is dropped before the
        // stroke starts.
        _controller.PointerDown(-1);
        Assert.Equal(["Pencil.CancelInactive", "Pencil.Begin (3.5, 4.7)"], _calls);
        // A second press during the stroke does not begin it again, and pointer -3 has no tool, so
        // the list stays at two calls.
        _controller.PointerDown(-1);
        _controller.PointerDown(-3);
        Assert.Equal(2, _calls.Count);

        _rt.Frame();
        // In one frame the tool in the stroke gets Update and the other gets UpdateInactive.
        Assert.Equal(["Pencil.Update (3.5, 4.7)", "Translate.UpdateInactive (3.5, 4.7)"], _calls.Skip(2));
        _calls.Clear();

        // The same type again goes on with the stroke; another type cancels it.
        _controller.SetTool(MapEditorToolType.Pencil);
        Assert.True(_controller.InStroke);
        _controller.SetTool(MapEditorToolType.Erase);
        Assert.Equal(["Pencil.Cancel"], _calls);
        Assert.False(_controller.InStroke);
        // The stroke ended with the cancel, so this release reaches no tool: the eraser must not
        // get an End without a Begin.
        _controller.PointerUp(-1);
        Assert.Equal(["Pencil.Cancel"], _calls);

        // Replaced between strokes, a tool hears CancelInactive.
        _controller.PointerDown(-2);
        _controller.PointerUp(-2);
        _controller.SetAltTool(MapEditorToolType.Move);
        // The skipped entry is the earlier Pencil.Cancel. The last CancelInactive comes from the
        // replacement, since Translate had finished its stroke by then.
        Assert.Equal(["Translate.CancelInactive", "Translate.Begin (3.5, 4.7)", "Translate.End (3.5, 4.7)", "Translate.CancelInactive"], _calls.Skip(1));
    }

    [Fact]
    public void A_type_without_a_tool_is_logged_and_changes_nothing()
    {
        _controller.SetTool(MapEditorToolType.WeatherZone);
        // The two refusals differ. The factory returns null for WeatherZone, but it would build an
        // OtherTool for 99, so that value has to be refused by the controller itself.
        _controller.SetAltTool((MapEditorToolType)99);
        Assert.Equal((MapEditorToolType.Pencil, MapEditorToolType.Translate), (_controller.ToolType, _controller.AltToolType));
        Assert.Equal(2, _bar.Selected.Count);
        Assert.Contains(_rt.Log.Entries, e => e.Message.Contains("No tool for type: 15", StringComparison.Ordinal));
        Assert.Contains(_rt.Log.Entries, e => e.Message.Contains("No tool for type: 99", StringComparison.Ordinal));
        // The refusal must come before the current tool is told anything, otherwise a
        // CancelInactive would be listed here.
        Assert.Empty(_calls);
    }

    [Fact]
    public void Size_keys_reach_only_the_primary_tool_and_its_text_reaches_the_bar()
    {
        var bar = _rt.NewObject("bar").Add(new MapEditorIndicatorBar { ToolLabel = _rt.Canvas.Child("l", l => l.Label("")).Object.FindChild("l")!.Get<Label>() });
        _controller.IndicatorBar = bar;
        // The alternate tool gets a class of its own, so a size key that reached it would be
        // recorded under the name Erase.
        _controller.SetAltTool(MapEditorToolType.Erase);
        ((RecordingTool)_controller.Tool!).Text = "None 1x1";
        _rt.Input.Hold(KeyCode.RightBracket).Hold(KeyCode.Digit9);
        _rt.Frame();
        _rt.Input.ReleaseAll();
        _rt.Frame();
        // The bracket raises the value at index 0 and the 9 lowers the one at index 1. The filter
        // matches both Increase and Decrease and leaves out the hover updates.
        Assert.Equal(["Pencil.Increase 0", "Pencil.Decrease 1"], _calls.Where(c => c.Contains("crease", StringComparison.Ordinal)));
        Assert.Equal("None 1x1", bar.ToolLabel!.Text);
    }

    [Fact]
    public void Held_keys_act_at_once_then_repeat_after_the_delay()
    {
        var button = new MapEditorToolController.HoldableButton(KeyCode.RightBracket);
        // (time, went down, held, fires)
        (double Time, bool Down, bool Held, bool Fires)[] frames =
        [
            (0.0, true, true, true),
            (0.2, false, true, false),
            (0.37, false, true, false),
            (0.38, false, true, true),
            (0.40, false, true, false),
            (0.41, false, true, true),
            // Frames slower than the interval repeat every frame.
            (0.5, false, true, true),
            (0.6, false, true, true),
            (0.7, false, false, false),
            (0.8, true, true, true),
            (0.9, false, true, false),
        ];
        foreach (var f in frames)
        {
            Assert.True(f.Fires == button.Activated(f.Down, f.Held, f.Time), "at " + f.Time);
        }
    }

    [Fact]
    public void Presses_on_the_map_area_work_the_tools_and_the_bars_keep_theirs()
    {
        _rt.Canvas.Child("map area", a => a.Stretch(0, 0, 0, 40).Image(null, Quarn.Engine.Rgba.Clear)
            .Do(o => o.Add(new MapEditorToolArea { ToolControl = _controller })));
        _rt.Canvas.Child("bar", b => b.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 40).Image(null, Quarn.Engine.Rgba.Black));
        _rt.Frame();
        _calls.Clear();

        Click(KeyCode.MouseLeft, 100, 100);
        Click(KeyCode.MouseRight, 100, 100);
        Click(KeyCode.MouseMiddle, 100, 100);
        // This click lands on the bar, so it must add no second pencil stroke to the list. The
        // middle button before it adds none either.
        Click(KeyCode.MouseLeft, 100, 715);
        var strokes = _calls.Where(c => !c.Contains("Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["Pencil.CancelInactive", "Pencil.Begin (10, 10)", "Pencil.End (10, 10)", "Translate.CancelInactive", "Translate.Begin (10, 10)", "Translate.End (10, 10)"],
            strokes);
    }

    private void Click(KeyCode button, float x, float y)
    {
        _rt.Input.MoveMouse(x, y).Hold(button);
        _rt.Frame();
        _rt.Input.Release(button);
        _rt.Frame();
    }

    /// <summary>
    /// The second frame lets the runtime see the key as up, so that a later press of the same key
    /// counts as new.
    /// </summary>
    private void Press(KeyCode key)
    {
        _rt.Input.Hold(key);
        _rt.Frame();
        _rt.Input.Release(key);
        _rt.Frame();
    }

    /// <summary>
    /// Both methods write to one list, which keeps the order of primary and alternate choices but
    /// not which of the two a name came from.
    /// </summary>
    private sealed class BarRecord : IMapEditorToolBar
    {
        public List<string> Selected { get; } = [];

        public void Select(MapEditorToolType type) => Selected.Add(type.ToString());

        public void SelectAlt(MapEditorToolType type) => Selected.Add(type.ToString());
    }

    // A class per tool, as the editor's tools have: a handler keeps a tool of the same class.
    private sealed class PencilLike(MapEditorToolType type, List<string> calls) : RecordingTool(type, calls);

    private sealed class PanLike(MapEditorToolType type, List<string> calls) : RecordingTool(type, calls);

    private sealed class EraseLike(MapEditorToolType type, List<string> calls) : RecordingTool(type, calls);

    private sealed class OtherTool(MapEditorToolType type, List<string> calls) : RecordingTool(type, calls);

    /// <summary>
    /// Records calls as text, led by the tool type. The list belongs to the test and is shared by
    /// its tools, so it must be cleared rather than replaced.
    /// </summary>
    private abstract class RecordingTool(MapEditorToolType type, List<string> calls) : MapEditorTool
    {
        public string Text
        {
            set => IndicatorText = value;
        }

        public override void Begin(Vector2 coordinates, MapEditorContext context) => Add("Begin", coordinates);

        public override void Cancel(MapEditorContext context) => calls.Add(type + ".Cancel");

        public override void CancelInactive(MapEditorContext context) => calls.Add(type + ".CancelInactive");

        public override bool Decrease(int index)
        {
            calls.Add(type + ".Decrease " + index);
            return true;
        }

        public override void End(Vector2 coordinates, MapEditorContext context) => Add("End", coordinates);

        public override bool Increase(int index)
        {
            calls.Add(type + ".Increase " + index);
            return true;
        }

        public override void Update(Vector2 coordinates, MapEditorContext context) => Add("Update", coordinates);

        public override void UpdateInactive(Vector2 coordinates, MapEditorContext context) => Add("UpdateInactive", coordinates);

        /// <summary>
        /// The invariant culture keeps the decimal point on machines that write a comma, and the
        /// format drops a zero fraction, so 10 is written as 10 and not 10.0.
        /// </summary>
        private void Add(string what, Vector2 p) =>
            calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{type}.{what} ({p.X:0.#}, {p.Y:0.#})"));
    }
}
