/*
 * Presses the buttons of the map editor's layer row and checks that the view's visible layers and
 * the buttons' sprites agree. Shown reads the view and Marks reads the row, both as one character
 * a layer in the order of MapEditorVisibility.Layers, so the two strings can be compared directly.
 * The fixture is a view, a context with a map and a row built on one EditorRuntime.
 */
using MapEditor.Document;
using MapEditor.Ui;
using MapEditor.View;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Bar;

public sealed class LayerTogglesTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly MapEditorContext _context;
    private readonly MapEditorView _view;
    private readonly MapEditorVisibility _toggles;

    /// <summary>
    /// The context gets its view before New is called, and the row is built on a view that already
    /// has a map. The frame at the end lets the interface settle before a test reads it.
    /// </summary>
    public LayerTogglesTests()
    {
        var cameraObject = _rt.NewObject("camera");
        _view = cameraObject.Add(new MapEditorView { Camera = cameraObject.Add<Camera>() });
        _context = new MapEditorContext { View = _view };
        _context.New(30, 20);
        _toggles = MapEditorBars.BuildLayerToggles(_rt.Canvas, _view, 0, 0);
        _rt.Frame();
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Marks compares by reference, so this relies on BarSprites.On giving the same sprite for the
    /// same graphics.
    /// </summary>
    private Sprite On => BarSprites.On(_rt.Runtime.Graphics);

    /// <summary>'+' for a toggle showing on, '-' for off, in the row's order.</summary>
    private string Marks() => string.Concat(MapEditorVisibility.Layers.Select(l => ReferenceEquals(_toggles.ImageOf(l)!.Sprite, On) ? '+' : '-'));

    private string Shown() => string.Concat(MapEditorVisibility.Layers.Select(l => _view.ShowsLayer(l) ? '+' : '-'));

    /// <summary>
    /// The layer's image sits on a child of the button, hence the step to the parent. The press is
    /// made directly, without a pointer.
    /// </summary>
    private void Press(MapObjectType layer)
    {
        _toggles.ImageOf(layer)!.Object.Parent!.Get<Button>()!.Press();
        _rt.Frame();
    }

    [Fact]
    public void A_new_map_hides_darkness_and_area_zones_and_the_toggles_say_so()
    {
        // Row order: ground, objects, ceilings, darkness, regions, overrides, zones, area zones.
        Assert.Equal("+++-+++-", Shown());
        Assert.Equal(Shown(), Marks());
    }

    /// <summary>
    /// Each row differs from the starting "+++-+++-" in one place. Darkness and area zones start
    /// hidden, so their first press shows them: darkness gives "+++++++-".
    /// </summary>
    [Theory]
    [InlineData(MapObjectType.Tile, "-++-+++-")]
    [InlineData(MapObjectType.Object, "+-+-+++-")]
    [InlineData(MapObjectType.Ceiling, "++--+++-")]
    [InlineData(MapObjectType.Darkness, "+++++++-")]
    [InlineData(MapObjectType.Region, "+++--++-")]
    [InlineData(MapObjectType.Override, "+++-+-+-")]
    [InlineData(MapObjectType.Zone, "+++-++--")]
    [InlineData(MapObjectType.AreaZone, "+++-++++")]
    public void A_toggle_flips_its_own_layer_only_and_back(MapObjectType layer, string after)
    {
        Press(layer);
        Assert.Equal(after, Shown());
        Assert.Equal(after, Marks());
        Press(layer);
        Assert.Equal("+++-+++-", Shown());
        Assert.Equal("+++-+++-", Marks());
    }

    /// <summary>
    /// Blend edges have no button of their own and must follow the ground layer both ways.
    /// </summary>
    [Fact]
    public void The_ground_toggle_takes_the_blend_edges_along()
    {
        Press(MapObjectType.Tile);
        Assert.False(_view.GroundView!.Active);
        Assert.False(_view.BlendView!.Active);
        Press(MapObjectType.Tile);
        Assert.True(_view.BlendView.Active);
    }

    [Fact]
    public void Overrides_hidden_then_a_new_map_shows_the_override_toggle_on_again()
    {
        Press(MapObjectType.Override);
        Assert.NotSame(On, _toggles.OverrideImage!.Sprite);
        // The same view is kept, so the new map itself has to bring the override layer back and
        // the button has to follow without a press.
        _context.New(10, 10);
        _rt.Frame();
        Assert.True(_view.OverrideVisibility);
        Assert.Same(On, _toggles.OverrideImage.Sprite);
    }
}
