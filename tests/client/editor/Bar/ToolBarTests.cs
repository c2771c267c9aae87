/*
 * Checks that the tool bar's button faces and the indicator's icon follow the primary and
 * alternate tools held by the tool controller. Tests change tools either by simulated mouse clicks
 * or by calling SetTool and SetAltTool, then compare Faces, read from the buttons, with Expect,
 * built from the wanted marks. Context, controller, indicator and bar are wired together in the
 * constructor.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Tools;
using MapEditor.Ui;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace MapEditor.Bar;

public sealed class ToolBarTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorContext _context = new();
    private readonly MapEditorToolController _tools;
    private readonly MapEditorIndicatorBar _indicator;
    private readonly MapEditorToolBar _bar;

    /// <summary>
    /// The order matters: the indicator needs the icon image, and the bar needs both the controller
    /// and the indicator. The Do callback stores the image while the child is being built, so it is
    /// set by the time the indicator takes it. The icon starts at 1 × 1, which lets a test see that
    /// its size was changed.
    /// </summary>
    public ToolBarTests()
    {
        _context.New(20, 20);
        var root = _rt.NewObject("editor");
        _tools = root.Add(new MapEditorToolController { Context = _context, CreateTool = t => new NamedTool(t) });
        Image? icon = null;
        _rt.Canvas.Child("indicators", b => b.Center(200, 20).Child("icon", i => i.Size(1, 1).Image(null).Do(o => icon = o.Get<Image>())));
        _indicator = root.Add(new MapEditorIndicatorBar { Context = _context, ToolIcon = icon });
        _bar = MapEditorBars.BuildToolBar(_rt.Canvas, _tools, _indicator, 20, 14);
        _rt.Frame();
    }

    public void Dispose() => _rt.Dispose();

    private Sprite Default => BarSprites.Default(_rt.Runtime.Graphics);

    private Sprite Selected => BarSprites.Selected(_rt.Runtime.Graphics);

    private Sprite SelectedAlt => BarSprites.SelectedAlt(_rt.Runtime.Graphics);

    /// <summary>
    /// Single throws when a type has no button or more than one, so a wrong row fails at once.
    /// </summary>
    private MapEditorButton ButtonOf(MapEditorToolType type) => _bar.ToolButtons.Single(b => b.Type == type);

    /// <summary>Each button's face, keyed by the faces' roles: 'P' primary, 'A' alternate, '.' neither.</summary>
    private string Faces() => string.Concat(_bar.ToolButtons.Select(b =>
        ReferenceEquals(b.Image!.Sprite, Selected) ? 'P' : ReferenceEquals(b.Image.Sprite, SelectedAlt) ? 'A' : ReferenceEquals(b.Image.Sprite, Default) ? '.' : '?'));

    /// <summary>
    /// Goes through the tools in bar order and writes '.' for each one not listed. FirstOrDefault
    /// gives a tuple with face '\0' when nothing matches, which the pattern turns away. Faces must
    /// have the same order and length to be equal, and its '?' for an unknown face can never match,
    /// as no test asks for it.
    /// </summary>
    private string Expect(params (MapEditorToolType Type, char Face)[] marked) =>
        string.Concat(MapEditorBars.ToolOrder.Select(t => marked.FirstOrDefault(m => m.Type == t) is { Face: not '\0' } m ? m.Face : '.'));

    private void ClickWith(KeyCode mouse, MapEditorToolType type)
    {
        // Aims at the middle of the button: X 10 and width 20 give 20. Moving, holding and
        // releasing each get a frame of their own, so the interface sees them as separate steps of
        // a click.
        RectF r = ButtonOf(type).Object.Get<UiRect>()!.ScreenRect;
        _rt.Input.MoveMouse(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        _rt.Frame();
        _rt.Input.Hold(mouse);
        _rt.Frame();
        _rt.Input.Release(mouse);
        _rt.Frame();
    }

    [Fact]
    public void The_start_marks_the_pencil_and_the_pan_tool_and_shows_the_pencils_icon_at_its_pixel_size()
    {
        // No tool has been chosen by the test, so these are the marks the fixture starts with.
        Assert.Equal(Expect((MapEditorToolType.Pencil, 'P'), (MapEditorToolType.Translate, 'A')), Faces());
        var pencilIcon = BarSprites.Icon(_rt.Runtime.Graphics, MapEditorToolType.Pencil);
        Assert.Same(pencilIcon, _indicator.ToolIcon!.Sprite);
        Assert.Equal(new Vector2(pencilIcon.Rect.Width, pencilIcon.Rect.Height), _indicator.ToolIcon.Object.Get<UiRect>()!.Size);
    }

    [Fact]
    public void Clicks_on_the_buttons_choose_tools_and_move_the_marks()
    {
        // A right click makes fill the alternate tool; the pan button goes back to its plain face.
        ClickWith(KeyCode.MouseRight, MapEditorToolType.Fill);
        // The right button changes only the alternate role and leaves the pencil primary.
        Assert.Equal((MapEditorToolType.Pencil, MapEditorToolType.Fill), (_tools.ToolType, _tools.AltToolType));
        Assert.Equal(Expect((MapEditorToolType.Pencil, 'P'), (MapEditorToolType.Fill, 'A')), Faces());

        // A left click makes the eraser primary and its icon goes to the indicator bar.
        ClickWith(KeyCode.MouseLeft, MapEditorToolType.Erase);
        Assert.Equal((MapEditorToolType.Erase, MapEditorToolType.Fill), (_tools.ToolType, _tools.AltToolType));
        Assert.Equal(Expect((MapEditorToolType.Erase, 'P'), (MapEditorToolType.Fill, 'A')), Faces());
        Assert.Same(BarSprites.Icon(_rt.Runtime.Graphics, MapEditorToolType.Erase), _indicator.ToolIcon!.Sprite);

        // The UI selecting the clicked button keeps its face.
        Assert.True(ButtonOf(MapEditorToolType.Erase).Button!.IsSelected);
        Assert.Same(Selected, ButtonOf(MapEditorToolType.Erase).Image!.Sprite);
    }

    [Fact]
    public void One_button_holding_both_roles_shows_the_later_choice_until_a_role_moves_away()
    {
        _tools.SetTool(MapEditorToolType.Fill);
        _tools.SetAltTool(MapEditorToolType.Fill);
        // A button has one face for two roles, so the last call decides: 'A' after SetAltTool, and
        // 'P' again after SetTool, even though fill was already the primary tool.
        Assert.Equal(Expect((MapEditorToolType.Fill, 'A')), Faces());
        _tools.SetTool(MapEditorToolType.Fill);
        Assert.Equal(Expect((MapEditorToolType.Fill, 'P')), Faces());

        // The alternate role leaves: the button it left shows its plain face though it is still primary.
        _tools.SetAltTool(MapEditorToolType.Sample);
        Assert.Equal(Expect((MapEditorToolType.Sample, 'A')), Faces());
    }

    [Fact]
    public void A_tool_without_a_button_leaves_no_button_marked_for_its_role()
    {
        // Takes the sample button out of the bar's list, so choosing that tool finds nothing to
        // mark.
        _bar.ToolButtons = [.. _bar.ToolButtons.Where(b => b.Type != MapEditorToolType.Sample)];
        _tools.SetAltTool(MapEditorToolType.Sample);
        Assert.Null(_bar.SelectedAltButton);
        // The button that held the alternate role is still cleared, and the primary mark is
        // untouched.
        Assert.Same(Default, ButtonOf(MapEditorToolType.Translate).Image!.Sprite);
        Assert.Same(Selected, ButtonOf(MapEditorToolType.Pencil).Image!.Sprite);
    }

    /// <summary>
    /// A minimal tool for the controller's CreateTool, with the type's name as its indicator text,
    /// such as "Fill".
    /// </summary>
    private sealed class NamedTool : MapEditorTool
    {
        public NamedTool(MapEditorToolType type) => IndicatorText = type.ToString();
    }
}
