using System.Numerics;
using System.Runtime.CompilerServices;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Overlays;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>The arrow under the controlled character that shows where the move input points.</summary>
public static class MovementArrow
{
    /// <summary>The ring at the input's reach.</summary>
    public const string CircleSprite = "world-ui-aoe";

    /// <summary>The shaft's thickness in world units; its length is the input's reach.</summary>
    public const float ShaftThickness = 0.125f;

    public static readonly Rgba Tint = new(255, 255, 255, 160);

    /// <summary>Builds the arrow, hidden until a character is controlled, and hands it to the UI manager.</summary>
    public static MovementAngleIndicator Build(Scene scene, ControlManager control, Camera camera, UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(control);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(ui);
        var root = scene.CreateObject("Movement Arrow");
        var shaft = scene.CreateObject("shaft");
        shaft.SetParent(root);
        var line = shaft.Add<SpriteRenderer>();
        // One texel a world unit wide: the indicator scales the shaft's x to the reach.
        line.Sprite = new Sprite(WhiteTexel(scene.Runtime.Graphics), new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f, default, "movement-shaft");
        line.Color = Tint;
        line.SortingLayer = WorldView.Presentation.WorldSortingLayers.Markings;
        shaft.LocalScale = new Vector3(1, ShaftThickness, 1);
        var circle = scene.CreateObject("circle");
        circle.SetParent(root);
        var ring = circle.Add<SpriteRenderer>();
        ring.Sprite = line.Sprite;
        ring.Color = Tint;
        ring.SortingLayer = WorldView.Presentation.WorldSortingLayers.Markings;
        var arrow = root.Add<MovementAngleIndicator>();
        arrow.ControlManager = control;
        arrow.Shaft = shaft;
        arrow.Circle = circle;
        arrow.Camera = camera;
        // The shipped sprites may be published after the scene is built: the ring is looked up when shown.
        root.Add(new RingSprite { Ring = ring });
        arrow.SetTarget(null);
        ui.MovementArrow = arrow;
        return arrow;
    }

    private static readonly ConditionalWeakTable<Graphics, Texture> s_texels = new();

    private static Texture WhiteTexel(Graphics graphics) =>
        s_texels.GetValue(graphics, static g => g.CreateTexture(1, 1, TextureFormat.Rgba32, [255, 255, 255, 255], "movement-shaft"));

    private sealed class RingSprite : Behavior
    {
        public SpriteRenderer? Ring { get; set; }

        protected override void OnEnabled() => Find();

        protected override void OnLateUpdate() => Find();

        private void Find()
        {
            if (Ring != null && Ring.Sprite?.Name != CircleSprite && Library.Sprite?.Get(CircleSprite) is { } sprite)
            {
                Ring.Sprite = sprite;
            }
        }
    }
}
