/*
 * Compares frames of two scenes that place the same number of texts on the same grid, one with
 * plain texts and one with labels carrying an inline sprite. Each scene has its own runtime and
 * manual clock, and the clock is stepped by 1/60 s before a frame runs. Setup builds both and
 * warms them up through the benchmark methods themselves, which also moves the frame counter on.
 * The two label benchmarks share one runtime, and the changing one rewrites a label from a reused
 * character buffer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;

namespace Quarn.Bench.Engine;

/// <summary>
/// A frame with 200 world labels ("&lt;sprite name=rank&gt;Name 123" with a rank sprite), unchanged and with one
/// label's number changed per frame, against a frame of 200 plain world texts: 0 B per frame either way.
/// </summary>
[MemoryDiagnoser]
public class WorldLabelBenchmarks
{
    private const int Count = 200;
    private Runtime _plain = null!;
    private Runtime _labels = null!;
    private ManualClock _plainClock = null!;
    private ManualClock _labelClock = null!;
    private readonly WorldLabel[] _all = new WorldLabel[Count];
    private readonly char[] _text = new char[64];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _plainClock = new ManualClock();
        _labelClock = new ManualClock();
        _plain = Make(_plainClock);
        _labels = Make(_labelClock);
        var plainFont = Font.FixedMetric(_plain.Graphics, 16);
        var family = new FontFamily("fixed", Font.FixedMetric(_labels.Graphics, 16));
        var rank = _labels.Graphics.CreateTexture(8, 8, TextureFormat.Rgba32, name: "rank");
        var sheet = new SpriteSheet("ranks");
        // The key must match the name in the labels' sprite tag; 8 pixels at 8 per unit make the
        // sprite one world unit wide.
        sheet.Add("rank", new Sprite(rank, new RectF(0, 0, 8, 8), pixelsPerUnit: 8));
        for (int i = 0; i < Count; i++)
        {
            // 20 columns 6 apart and 10 rows 4 apart: i = 47 goes to x = 7 * 6 - 60 = -18 and y =
            // 2 * 4 - 20 = -12.
            var at = new Vector3((i % 20 * 6) - 60, (i / 20 * 4) - 20, 0);
            var p = _plain.Scene.CreateObject("plain");
            p.LocalPosition = at;
            var wt = p.Add<WorldText>();
            wt.Font = plainFont;
            wt.Text = "Name " + (100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var o = _labels.Scene.CreateObject("label");
            o.LocalPosition = at;
            var l = o.Add<WorldLabel>();
            l.Font = family;
            l.Sprites = sheet;
            l.Pivot = Alignment.Bottom;
            l.Text = "<sprite name=\"rank\">Name " + (100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _all[i] = l;
        }
        "<sprite name=\"rank\">Name ".CopyTo(_text);
        // More rounds than labels, so the rewriting has gone once round them all. Measured calls
        // start at frame 241, where label 41 goes from 141 to 341; each later turn moves a label's
        // number by 200 in a cycle of 900, so its text does change.
        for (int f = 0; f < 240; f++)
        {
            PlainWorldText();
            LabelsUnchanged();
            LabelsOneChangedPerFrame();
        }
    }

    private static Runtime Make(ManualClock clock)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            Graphics = new RecordingBackend { Recording = false },
            Platform = new HeadlessPlatform { ScreenWidth = 1280, ScreenHeight = 720 },
            Log = NullLoggerFactory.Instance,
            Clock = clock,
        });
        var cam = rt.Scene.CreateObject("camera");
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.Add<Camera>().OrthographicSize = 45;
        return rt;
    }

    [Benchmark(Baseline = true)]
    public void PlainWorldText()
    {
        _plainClock.Advance(1.0 / 60);
        _plain.RunFrame();
    }

    [Benchmark]
    public void LabelsUnchanged()
    {
        _labelClock.Advance(1.0 / 60);
        _labels.RunFrame();
    }

    [Benchmark]
    public void LabelsOneChangedPerFrame()
    {
        // A health number that ticks: one label a frame gets new digits, written into a buffer, no string.
        _frame++;
        // Length of the prefix Setup copied into the buffer; the digits go right after it, so the
        // two must change together. Numbers run from 100 to 999, so n is 3 and the text 28
        // characters.
        const int At = 25;
        (100 + (_frame % 900)).TryFormat(_text.AsSpan(At), out int n);
        _all[_frame % Count].SetText(_text.AsSpan(0, At + n));
        _labelClock.Advance(1.0 / 60);
        _labels.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _labels.Dispose();
    }
}
