using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Lighting;

/// <summary>The global shader inputs that darkness and lights feed, under the names the world's shaders read.</summary>
public static class LightingGlobals
{
    public const string LightTex = "_LightTex";
    public const string DarknessTex = "_DarknessTex";
    public const string DarknessRect = "_DarknessRect";
    public const string GlobalLight = "_GlobalLight";

    private static ShaderGlobals Globals => ClientServices.RequireRuntime().Graphics.Globals;

    public static void SetLightingTexture(Texture texture) => Globals.SetTexture(LightTex, texture);

    public static void SetDarknessTexture(Texture texture) => Globals.SetTexture(DarknessTex, texture);

    public static void SetDarknessRect(RectF rect) => Globals.SetVector(DarknessRect, new Vector4(rect.X, rect.Y, rect.Width, rect.Height));

    public static void SetGlobalLight(Rgba color) => Globals.SetColor(GlobalLight, color);
}
