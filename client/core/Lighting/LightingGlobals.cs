using Quarn.Client.Core.Factories;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Lighting;

/// <summary>
/// The global shader inputs that darkness and lights feed, under the names the world's shaders read. They go
/// through the material factory, the one place that sets global shader inputs.
/// </summary>
public static class LightingGlobals
{
    public const string LightTex = MaterialFactory.LightTex;
    public const string DarknessTex = MaterialFactory.DarknessTex;
    public const string DarknessRect = MaterialFactory.DarknessRect;
    public const string GlobalLight = MaterialFactory.GlobalLight;
    public const string LightFlat = MaterialFactory.LightFlat;
    public const string DarknessClear = MaterialFactory.DarknessClear;

    public static void SetLightingTexture(Texture texture) => MaterialFactory.SetLightingTexture(texture);

    public static void SetDarknessTexture(Texture texture) => MaterialFactory.SetDarknessTexture(texture);

    public static bool IsDarknessTexture(Texture texture) => MaterialFactory.IsDarknessTexture(texture);

    public static void SetDarknessClear(bool clear) => MaterialFactory.SetDarknessClear(clear);

    public static void SetLightFlat(bool flat) => MaterialFactory.SetLightFlat(flat);

    public static void SetDarknessRect(RectF rect) => MaterialFactory.SetDarknessRect(rect.X, rect.Y, rect.Width, rect.Height);

    public static void SetGlobalLight(Rgba color) => MaterialFactory.SetGlobalLight(color);
}
