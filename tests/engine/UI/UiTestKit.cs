/*
 * Sets up the scene that canvas tests share: a headless runtime that records drawing, one canvas,
 * and a builder whose fixed-metric font lets text widths be worked out by hand. A test adds
 * children through Root, runs Frame or Layout, then looks objects up by name. The kit owns the
 * runtime and disposes it.
 */
using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Engine.Tests.UI;

/// <summary>A headless runtime with one canvas and the fixed-metric font.</summary>
internal sealed class UiTestKit : IDisposable
{
    public UiTestKit(int width = 800, int height = 600, Vector2? reference = null)
    {
        T = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(width, height));
        Fonts = new FontFamily("fixed", Font.FixedMetric(null, 10));
        Style = new UiStyle { Font = Fonts, TextSize = 10 };
        var canvasObj = T.Runtime.Scene.CreateObject("canvas");
        Canvas = canvasObj.Add<Canvas>();
        // Without a reference size the canvas keeps its default scale mode.
        if (reference is { } r)
        {
            Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            Canvas.ReferenceResolution = r;
        }
        Root = new UiBuilder(canvasObj, Style);
    }

    public HeadlessRuntime T { get; }

    public Runtime Runtime => T.Runtime;

    public FontFamily Fonts { get; }

    public UiStyle Style { get; }

    public Canvas Canvas { get; }

    public UiBuilder Root { get; }

    public SceneObject Find(string name) => Runtime.Scene.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    public UiRect Rect(string name) => Find(name).Get<UiRect>()!;

    /// <summary>
    /// Forced, so a size changed by hand takes effect without drawing a frame.
    /// </summary>
    public void Layout() => Canvas.Layout(force: true);

    public void Frame(double seconds = 1.0 / 60) => T.Frame(seconds);

    public void Dispose() => T.Dispose();

    /// <summary>
    /// Compares each component within 0.001, since layout arithmetic leaves small float errors.
    /// </summary>
    public static void Near(RectF expected, RectF actual)
    {
        bool ok = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
                  MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
