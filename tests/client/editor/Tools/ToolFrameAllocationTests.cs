/*
 * Measures the bytes allocated on the test's thread while the controller updates its tools a
 * hundred times with an unmoving pointer. Before each count the tool is set up and run ten times,
 * so that one-time costs such as compiling methods and growing lists are already paid. UpdateTools
 * is called directly, which keeps the runtime's own frame work out of the count.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Engine.Input;

namespace MapEditor.Tools;

/// <summary>The tools' frames in steady state build nothing: the controller, a held shape, a selection, a pan.</summary>
public sealed class ToolFrameAllocationTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData(MapEditorToolType.Square)]
    [InlineData(MapEditorToolType.Circle)]
    [InlineData(MapEditorToolType.Selection)]
    [InlineData(MapEditorToolType.Move)]
    [InlineData(MapEditorToolType.Translate)]
    public void A_stroke_held_still_allocates_nothing_per_frame(MapEditorToolType type)
    {
        var (context, _, _) = ToolTestMaps.New(64, 64);
        Vector2 pointer = new(10.5f, 10.5f);
        // The screen position is ignored and the captured variable returned, so assigning to
        // pointer moves the tool on the map.
        var controller = _rt.NewObject("tools").Add(new MapEditorToolController { Context = context, ScreenToMap = _ => pointer });
        _rt.Frame();
        controller.SetTool(type);
        controller.PointerDown(-1);
        pointer = new Vector2(30.5f, 22.5f);
        // The bracket key held too: its repeat runs in every frame.
        _rt.Input.Hold(KeyCode.RightBracket);
        _rt.Frame();
        for (int i = 0; i < 10; i++)
        {
            controller.UpdateTools();
        }

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            controller.UpdateTools();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this check the test could pass on a stroke that had ended or never begun.
        Assert.True(controller.InStroke);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(MapEditorToolType.Zone)]
    [InlineData(MapEditorToolType.WeatherZone)]
    public void A_zone_brush_hovering_or_held_still_allocates_nothing_per_frame(MapEditorToolType type)
    {
        var (context, _, _) = ToolTestMaps.New(64, 64);
        Vector2 pointer = new(10.5f, 10.5f);
        var controller = _rt.NewObject("tools").Add(new MapEditorToolController { Context = context, ScreenToMap = _ => pointer });
        _rt.Frame();
        controller.SetTool(type);
        controller.Tool!.Increase(0);
        controller.Tool.Increase(0);

        // Used once hovering and once in a stroke. It warms up each time, because the press and
        // the new pointer position can cause first-time work again.
        long Frames()
        {
            for (int i = 0; i < 10; i++)
            {
                controller.UpdateTools();
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                controller.UpdateTools();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, Frames());
        controller.PointerDown(-1);
        pointer = new Vector2(20.5f, 14.5f);
        Assert.Equal(0, Frames());
        Assert.True(controller.InStroke);
    }
}
