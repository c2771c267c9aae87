namespace Quarn.Engine.Rendering;

// Passes whose picture cannot show: a camera with a floor colour draws only when something could rise above it.
public sealed partial class Graphics
{
    /// <summary>
    /// Whether the camera must draw this frame under <see cref="Camera.DrawsOnlyAbove"/>: its clear colour, a
    /// renderer on its layers, or the picture it drew last is brighter than <paramref name="floor"/> in a channel.
    /// A renderer whose output cannot be bounded (a material, or not a plain sprite) always makes it draw.
    /// </summary>
    private bool NeedsDrawing(Camera cam, Rgba floor)
    {
        uint mask = cam.CullingMask;
        Rgba peak = cam.ClearEnabled ? cam.ClearColor : cam.DrawnPeak;
        bool bounded = true;
        for (int i = 0; i < _renderables.Count && bounded; i++)
        {
            var r = _renderables[i];
            if ((mask & (1u << r.Object.Layer)) == 0)
            {
                continue;
            }
            if (r is SpriteRenderer { Material: null } sprite)
            {
                // A sprite's texels are at most one: blended by alpha, it gives at most its colour.
                peak = Brightest(peak, sprite.Color);
            }
            else
            {
                bounded = false;
            }
        }
        if (bounded && NotAbove(peak, floor) && NotAbove(cam.DrawnPeak, floor))
        {
            return false;
        }
        cam.DrawnPeak = bounded ? peak : Rgba.White;
        return true;
    }

    private static Rgba Brightest(Rgba a, Rgba b) => new(Math.Max(a.R, b.R), Math.Max(a.G, b.G), Math.Max(a.B, b.B));

    private static bool NotAbove(Rgba c, Rgba floor) => c.R <= floor.R && c.G <= floor.G && c.B <= floor.B;
}
