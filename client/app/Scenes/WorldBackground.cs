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

    /// <summary>
    /// Whether the map's opaque ground covers a rectangle of the world (min, max): where it covers the camera's
    /// whole view, the layers could change no pixel and are not drawn.
    /// </summary>
    public Func<Vector2, Vector2, bool>? GroundCovers { get; set; }

    /// <summary>The camera whose view the layers cover.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Builds both layers following the world camera; a layer whose material has no texture stays hidden.</summary>
    public static WorldBackground Build(Scene scene, Camera camera, Func<Vector2, Vector2, bool>? groundCovers = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        var root = scene.CreateObject("Background");
        var picture = Layer(scene, root, "picture", camera, SortingOrder, parallax: 0.5f, Vector2.Zero);
        var details = Layer(scene, root, "details", camera, SortingOrder + 1, parallax: 0.75f, new Vector2(0.5f, 0.25f));
        var shown = root.Add(new WorldBackground { Picture = picture, Details = details, GroundCovers = groundCovers, Camera = camera });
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
        bool hidden = ViewCovered();
        Show(Picture, materials?.BackgroundMaterial, hidden);
        Show(Details, materials?.BackgroundDetailsMaterial, hidden);
    }

    private bool ViewCovered()
    {
        if (GroundCovers == null || Camera is not { Enabled: true } camera)
        {
            return false;
        }
        var at = camera.Object.WorldPosition;
        // The ground lies at depth 0, where the world camera's sheared projection places it as a plain orthographic
        // one would; a unit beyond the view on every side, as the layers themselves reach.
        var half = new Vector2((camera.OrthographicSize * camera.Aspect) + 1, camera.OrthographicSize + 1);
        var centre = new Vector2(at.X, at.Y);
        return GroundCovers(centre - half, centre + half);
    }

    private static void Show(Background? layer, Material? material, bool hidden)
    {
        if (layer != null)
        {
            if (!ReferenceEquals(layer.Renderer.Material, material))
            {
                layer.Renderer.Material = material;
            }
            bool shown = !hidden && (layer.Renderer.Material?.MainTexture ?? layer.Renderer.Texture) != null;
            if (layer.Renderer.Enabled != shown)
            {
                layer.Renderer.Enabled = shown;
            }
        }
    }
}
