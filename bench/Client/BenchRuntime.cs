using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;

namespace Quarn.Bench.Client;

/// <summary>The headless runtime and front-end canvas the client frame benchmarks measure on.</summary>
internal static class BenchRuntime
{
    /// <summary>
    /// Makes the bench's own client context current, as the client's composition root would make one, with a
    /// preference file under <paramref name="root"/> (by default a folder of this process under the temporary
    /// one): a benchmark never reads or writes the player's settings.
    /// </summary>
    public static ClientContext UseContext(string? root = null)
    {
        var context = new ClientContext();
        root ??= Path.Combine(Path.GetTempPath(), "quarn-bench-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        context.Prefs.Store = new Preferences(Path.Combine(root, "preferences.json"), NullLogger.Instance);
        ClientContext.Use(context);
        return context;
    }

    /// <summary>A 1280x720 headless runtime that does not render, on a clock the benchmark advances itself.</summary>
    public static (Runtime Runtime, ManualClock Clock) Headless(IInputSource? input = null)
    {
        var clock = new ManualClock();
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = clock,
            Input = input,
            Log = NullLoggerFactory.Instance,
            Platform = new HeadlessPlatform { ScreenWidth = 1280, ScreenHeight = 720 },
        });
        runtime.RenderEnabled = false;
        return (runtime, clock);
    }

    /// <summary>One frame of a sixtieth of a second; the frame count, so the work cannot be optimised away.</summary>
    public static long Frame(Runtime runtime, ManualClock clock)
    {
        clock.Advance(1.0 / 60);
        runtime.RunFrame();
        return runtime.Time.FrameCount;
    }

    /// <summary>The front-end style with a fixed-metric font.</summary>
    public static UiStyle Style(Runtime runtime) =>
        FrontEndStyle.Create(runtime.Graphics, new FontFamily("fixed", Font.FixedMetric(runtime.Graphics, 10)));

    /// <summary>A canvas at the front end's reference resolution in the runtime's scene, in the front-end style.</summary>
    public static UiBuilder Canvas(Runtime runtime, string name) =>
        UiBuilder.Canvas(runtime.Scene, name, FrontEndStyle.ReferenceResolution, Style(runtime));
}
