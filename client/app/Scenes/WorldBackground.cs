using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Overlays;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// The two scrolling layers behind the map: the picture and its details, drawn with the background materials,
/// whose textures each new map sets (the map's own background, or the default one).
/// </summary>
public sealed class WorldBackground : Behavior
{
    /// <summary>Under every tile and object.</summary>
    public const int SortingOrder = short.MinValue;

    public Background? Picture { get; set; }

    public Background? Details { get; set; }

    /// <summary>Builds both layers following the world camera; a layer whose material has no texture stays hidden.</summary>
    public static WorldBackground Build(Scene scene, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        var root = scene.CreateObject("Background");
        var picture = Layer(scene, root, "picture", camera, SortingOrder, parallax: 0.5f, Vector2.Zero);
        var details = Layer(scene, root, "details", camera, SortingOrder + 1, parallax: 0.75f, new Vector2(0.5f, 0.25f));
        var shown = root.Add(new WorldBackground { Picture = picture, Details = details });
        shown.ShowTextured();
        return shown;
    }

    private static Background Layer(Scene scene, SceneObject root, string name, Camera camera, int order, float parallax, Vector2 scroll)
    {
        var obj = scene.CreateObject(name);
        obj.SetParent(root);
        var layer = obj.Add<Background>();
        layer.GameCamera = camera;
        layer.Parallax = parallax;
        layer.ScrollSpeed = scroll;
        layer.Renderer.SortingOrder = order;
        return layer;
    }

    // The textures change with the map, so whether a layer shows is read every frame.
    protected override void OnLateUpdate() => ShowTextured();

    private void ShowTextured()
    {
        // The shipped materials may be published after the scene is built.
        var materials = Library.Material;
        Show(Picture, materials?.BackgroundMaterial);
        Show(Details, materials?.BackgroundDetailsMaterial);
    }

    private static void Show(Background? layer, Material? material)
    {
        if (layer != null)
        {
            if (!ReferenceEquals(layer.Renderer.Material, material))
            {
                layer.Renderer.Material = material;
            }
            bool textured = (layer.Renderer.Material?.MainTexture ?? layer.Renderer.Texture) != null;
            if (layer.Renderer.Enabled != textured)
            {
                layer.Renderer.Enabled = textured;
            }
        }
    }
}
