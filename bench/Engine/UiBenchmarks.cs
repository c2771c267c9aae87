/*
 * Times layout and whole frames on two runtimes that hold the same generated menu, one shown and
 * one with its root inactive. Make builds each with its own clock, font and scene, so either can
 * be stepped alone. Setup checks the element count, picks the label to change and runs both past
 * their first frames. The layout benchmarks call the shown menu's canvas directly, without a
 * frame; the frame benchmarks step a clock and then run its runtime.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;

namespace Quarn.Bench.Engine;

/// <summary>
/// A menu of 500 elements with 200 labels (50 of them auto-sized): layout after one label changes, beside the whole
/// layout done again (what a layout without dirty tracking would do on any change); and the frame of the unchanged
/// menu, beside the frame of the same scene with the same menu built but hidden.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class UiBenchmarks
{
    /// <summary>
    /// Frames in one invocation, 10 simulated seconds at 1/60 s each; OperationsPerInvoke divides
    /// by the same constant, so results are per frame.
    /// </summary>
    private const int Frames = 600;
    private Runtime _menu = null!;
    private Runtime _empty = null!;
    private ManualClock _menuClock = null!;
    private ManualClock _emptyClock = null!;
    private Canvas _canvas = null!;
    private Label _changing = null!;
    private SceneObject _root = null!;
    private int _flip;

    /// <summary>
    /// Counts the object itself and everything below it, depth first; an object without a UiRect
    /// adds nothing, but its children are still visited.
    /// </summary>
    public static int CountElements(SceneObject o)
    {
        int n = o.Get<UiRect>() != null ? 1 : 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            n += CountElements(o.GetChild(i));
        }
        return n;
    }

    [GlobalSetup]
    public void Setup()
    {
        (_menu, _menuClock, _root) = Make();
        _canvas = _root.Get<Canvas>()!;
        SceneObject hidden;
        (_empty, _emptyClock, hidden) = Make();
        hidden.SetActive(false);
        int elements = CountElements(_root);
        // Timings compare only while the menu keeps its size, so a different element count stops
        // the run here. When Make changes, this number and the sum explained there must change
        // together.
        if (elements != 502)
        {
            throw new InvalidOperationException($"the menu has {elements} elements");
        }
        // Cell 2 lies outside the auto-sized column 3, so the label that changes is not itself
        // fitted. The lookup depends on the names given in Make.
        _changing = _menu.Scene.Find("row 25")!.FindChild("cell 2")!.FindChild("text")!.Get<Label>()!;
        // The first frames carry one-time work such as the first layout, which should stay out of
        // the timings.
        for (int i = 0; i < 10; i++)
        {
            _menuClock.Advance(1.0 / 60);
            _menu.RunFrame();
            _emptyClock.Advance(1.0 / 60);
            _empty.RunFrame();
        }
    }

    private static (Runtime, ManualClock, SceneObject) Make()
    {
        var clock = new ManualClock();
        var runtime = new Runtime(new RuntimeOptions { Clock = clock, Graphics = new RecordingBackend { Recording = false }, Log = NullLoggerFactory.Instance });
        var fonts = new FontFamily("fixed", Font.FixedMetric(runtime.Graphics, 16));
        var style = new UiStyle { Font = fonts, TextSize = 16 };
        var ui = UiBuilder.Canvas(runtime.Scene, "canvas", new Vector2(1280, 720), style);
        // 1 canvas + 1 list + 50 rows x (1 row + 1 icon + 4 labels + 4 backgrounds) = 502 elements, 200 labels.
        ui.Child("list", list =>
        {
            list.Stretch(20, 20, 20, 20).Panel().Column(2, 4);
            for (int r = 0; r < 50; r++)
            {
                string row = r.ToString(CultureInfo.InvariantCulture);
                list.Child("row " + row, rowB =>
                {
                    rowB.Prefer(height: 12).Row(4).Child("icon", i => i.Prefer(width: 12).Image(null));
                    for (int c = 0; c < 4; c++)
                    {
                        string col = c.ToString(CultureInfo.InvariantCulture);
                        rowB.Child("cell " + col, cell => cell.Prefer(width: 200, flexibleWidth: 1).Panel()
                            .Child("text", t => t.Stretch(2, 0, 2, 0).Label("<color=#FFCC00>Item</color> " + row + "." + col)));
                    }
                });
            }
        });
        // The last column sizes its text to fit, as menu captions do: fitting must not repeat while nothing changes.
        for (int r = 0; r < 50; r++)
        {
            var last = runtime.Scene.Find("row " + r.ToString(CultureInfo.InvariantCulture))!.FindChild("cell 3")!.FindChild("text")!.Get<Label>()!;
            last.AutoSize = true;
            last.MinAutoSize = 8;
            last.MaxAutoSize = 16;
        }
        return (runtime, clock, ui.Object);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Layout")]
    public int WholeLayoutAgain()
    {
        // Nothing has changed since the last call, so the full work has to be forced.
        _canvas.Layout(force: true);
        return _canvas.LayoutCount;
    }

    [Benchmark]
    [BenchmarkCategory("Layout")]
    public int LayoutAfterALabelChanged()
    {
        // Alternates two texts so that each call differs from the one before: an even counter
        // gives the short text, an odd one the text from Make. The low bit keeps alternating when
        // the counter wraps, and both strings are constants, so choosing one allocates nothing.
        _changing.Text = (_flip++ & 1) == 0 ? "changed" : "<color=#FFCC00>Item</color> 25.2";
        _canvas.Layout();
        return _canvas.LayoutCount;
    }

    /// <summary>
    /// A second baseline works because results are grouped by category, with one baseline in each.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    [BenchmarkCategory("Frame")]
    public void HiddenMenuFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            _emptyClock.Advance(1.0 / 60);
            _empty.RunFrame();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    [BenchmarkCategory("Frame")]
    public void UnchangedMenuFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            _menuClock.Advance(1.0 / 60);
            _menu.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _menu.Dispose();
        _empty.Dispose();
    }
}
