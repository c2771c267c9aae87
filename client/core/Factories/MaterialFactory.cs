using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Factories;

/// <summary>The global shader inputs (light, darkness, camera offset, resolution scale) and the shared map materials' textures.</summary>
public static class MaterialFactory
{
    public const string LightTex = "_LightTex";
    public const string DarknessTex = "_DarknessTex";
    public const string DarknessRect = "_DarknessRect";
    public const string GlobalLight = "_GlobalLight";
    public const string CameraOffset = "_CameraOffset";
    public const string ResolutionScale = "_ResolutionScale";

    /// <summary>1 while the light image holds nothing brighter than the global light: the shaders then skip reading it.</summary>
    public const string LightFlat = "_LightFlat";

    /// <summary>1 while no cell of the darkness texture is dark: the shaders then skip reading it.</summary>
    public const string DarknessClear = "_DarknessClear";

    private static ShaderGlobals Globals => ClientServices.RequireRuntime().Graphics.Globals;

    public static void SetLightingTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Globals.SetTexture(LightTex, texture);
    }

    public static void ResetLightingTexture()
    {
        // The default image says nothing of the light: it is read again.
        Globals.SetFloat(LightFlat, 0f);
        if (Library.Material?.DefaultLightTexture is { } texture)
        {
            Globals.SetTexture(LightTex, texture);
        }
        else
        {
            Globals.Remove(LightTex);
        }
    }

    public static void SetDarknessTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Globals.SetTexture(DarknessTex, texture);
    }

    /// <summary>Whether <paramref name="texture"/> is the darkness texture the shaders read.</summary>
    public static bool IsDarknessTexture(Texture texture) => ReferenceEquals(Globals.GetTexture(DarknessTex), texture);

    public static void SetDarknessClear(bool clear) => Globals.SetFloat(DarknessClear, clear ? 1f : 0f);

    public static void SetLightFlat(bool flat) => Globals.SetFloat(LightFlat, flat ? 1f : 0f);

    public static void SetDarknessRect(float x, float y, float width, float height) =>
        Globals.SetVector(DarknessRect, new Vector4(x, y, width, height));

    public static void SetCameraOffset(Vector2 offset) => Globals.SetVector(CameraOffset, new Vector4(offset.X, offset.Y, 0f, 0f));

    public static void SetGlobalLight(Rgba color) => Globals.SetColor(GlobalLight, color);

    public static void SetResolutionScale(float scale) => Globals.SetFloat(ResolutionScale, scale);

    public static void Set3dMaterial(Texture texture)
    {
        var materials = Library.Material;
        if (materials == null)
        {
            return;
        }
        if (materials.Map3dMaterial != null)
        {
            materials.Map3dMaterial.MainTexture = texture;
        }
        if (materials.Map3dGroundMaterial != null)
        {
            materials.Map3dGroundMaterial.MainTexture = texture;
        }
    }

    /// <summary>Shows the background of the key, or the first one.</summary>
    public static void SetBackground(string key)
    {
        var materials = Library.Material;
        var background = Library.Background?.Get(key);
        if (materials == null || background == null)
        {
            return;
        }
        if (materials.BackgroundMaterial != null)
        {
            materials.BackgroundMaterial.MainTexture = background.Background;
        }
        if (materials.BackgroundDetailsMaterial != null)
        {
            materials.BackgroundDetailsMaterial.MainTexture = background.BackgroundDetails;
        }
    }
}
