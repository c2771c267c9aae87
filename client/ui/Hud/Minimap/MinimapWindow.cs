/*
 * Shows a square part of the map texture and keeps a marker container aligned with it. Focus
 * changes, zooms and drags all end in SetUV, which limits the window and stores its corner, size
 * and offset from the focus. OnLateUpdate reads key presses and the wheel, then LayoutContainer
 * turns the stored window into the container's scale and position; the gathered wheel and held
 * keys wait for the fixed step. NewWorld has to follow the MinimapTexture's own NewWorld, because
 * it takes over the texture and its dimensions.
 */
using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>
/// A square window on the map texture that follows a focus, pans with a drag, zooms with keys, the wheel and a
/// pinch, and lays its element container over the texture so children sit at world positions.
/// </summary>
public class MinimapWindow : Behavior
{
    /// <summary>
    /// Last known position of each tracked pointer, at most two; the first _pointerCount entries of
    /// _pointerOrder hold their ids.
    /// </summary>
    private readonly Dictionary<int, Vector2> _pointers = new(2);
    private readonly int[] _pointerOrder = new int[2];
    private int _pointerCount;
    private Vector2 _focus = new(-1, -1);
    private Vector2 _offset;
    private Vector2 _corner;
    private float _size;
    private float _scroll;
    private Option? _zoomIn;
    private Option? _zoomOut;
    private double _zoomInStartedAt = double.NegativeInfinity;
    private double _zoomOutStartedAt = double.NegativeInfinity;

    public RawImage? TextureImage { get; set; }

    public MinimapTexture? MapTexture { get; set; }

    /// <summary>Laid over the image; children are placed in world coordinates.</summary>
    public UiRect? MapElementContainer { get; set; }

    public float DefaultMapSize { get; set; } = 50;

    public float ZoomScalar { get; set; } = 1.3f;

    public float MinSize { get; set; } = 40;

    /// <summary>Whether the wheel may zoom now (false over elements that block it); always when unset.</summary>
    public Func<bool>? CanScrollMinimap { get; set; }

    public Vector2 Focus => _focus;

    public float Size => _size;

    public Vector2 Offset => _offset;

    /// <summary>The window's lower-left corner as a share of the texture.</summary>
    public Vector2 Corner => _corner;

    /// <summary>
    /// Falls back to 1 without a container or at scale 0, as callers divide by it.
    /// </summary>
    public float ContainerScale => MapElementContainer?.Object.LocalScale.X is { } s && s != 0 ? s : 1f;

    public float ElementScale => 1f / ContainerScale;

    public void NewWorld()
    {
        if (MapTexture == null)
        {
            return;
        }
        if (TextureImage != null)
        {
            TextureImage.Texture = MapTexture.Texture;
        }
        // Cleared first, because SetUV adds the old offset to the new focus.
        _offset = Vector2.Zero;
        SetUV(new Vector2(MapTexture.Width / 2f, MapTexture.Height / 2f), DefaultMapSize);
    }

    /// <summary>The greatest window side: 1.1 × the larger side of the texture.</summary>
    public static float MaxWindow(int width, int height) => 1.1f * Math.Max(width, height);

    public void SetFocus(Vector2 focus)
    {
        // An unchanged focus needs no new window; zooms and drags call SetUV themselves.
        if ((focus - _focus).Length() < 0.00001f)
        {
            return;
        }
        SetUV(focus, _size);
    }

    public void SetUV(Vector2 focus, float size)
    {
        if (MapTexture == null || MapTexture.Width == 0)
        {
            return;
        }
        float w = MapTexture.Width;
        float h = MapTexture.Height;
        float limit = MaxWindow(MapTexture.Width, MapTexture.Height);
        // The upper limit wins over MinSize: a texture 12 pixels wide and high allows 13.2, not
        // 40.
        float s = Math.Min(Math.Max(size, MinSize), limit);
        // The 1 skips the texture's margin pixel. With width 102, focus 50, no offset and size 50,
        // the left edge is pixel 50 + 1 - 25 = 26, a share of about 0.255.
        float cx = (focus.X + _offset.X + 1 - (s / 2)) / w;
        float cy = (focus.Y + _offset.Y + 1 - (s / 2)) / h;
        float lowX = (w - limit) / 2 / w;
        float lowY = (h - limit) / 2 / h;
        // At width 102 and limit 112.2 the low bound is -0.05, so the view may pass the edge by
        // 5.1 pixels. The inner Max keeps rounding from putting the upper bound below the lower,
        // which would make Clamp throw.
        cx = Math.Clamp(cx, lowX, Math.Max(lowX, 1 - lowX - (s / w)));
        cy = Math.Clamp(cy, lowY, Math.Max(lowY, 1 - lowY - (s / h)));
        _corner = new Vector2(cx, cy);
        // Recomputed from the clamped corner, so dragging against an edge builds up no hidden
        // distance to drag back.
        _offset = new Vector2((cx * w) + (s / 2) - 1 - focus.X, (cy * h) + (s / 2) - 1 - focus.Y);
        if (TextureImage != null)
        {
            TextureImage.UvRect = new RectF(cx, cy, s / w, s / h);
        }
        _focus = focus;
        _size = s;
    }

    public void ZoomIn() => SetUV(_focus, _size / ZoomScalar);

    public void ZoomOut() => SetUV(_focus, _size * ZoomScalar);

    /// <summary>Wheel movement of a frame: gathered, applied once at the next fixed step.</summary>
    public void AddScroll(float wheelY)
    {
        if (wheelY != 0 && (CanScrollMinimap?.Invoke() ?? true))
        {
            // The sign is turned over: a positive wheel gives a negative sum, which StepZoom takes
            // as a smaller window, thus zooming in.
            _scroll -= wheelY;
        }
    }

    /// <summary>The fixed step's zoom: the gathered wheel once, then held zoom keys.</summary>
    public void StepZoom(double now)
    {
        if (_scroll != 0)
        {
            // Only the sum's sign counts, so several wheel frames between two fixed steps still
            // make one zoom.
            SetUV(_focus, _size * (_scroll > 0 ? 1.5f : 0.75f));
            _scroll = 0;
        }
        // OnLateUpdate has already zoomed once at the press; after half a second of holding, each
        // fixed step zooms again.
        if (_zoomIn?.GetKey() == true && now - _zoomInStartedAt > 0.5)
        {
            ZoomIn();
        }
        if (_zoomOut?.GetKey() == true && now - _zoomOutStartedAt > 0.5)
        {
            ZoomOut();
        }
    }

    public void OnDragBegin(int pointerId, Vector2 position)
    {
        // A third pointer is not recorded, so its later drag and end calls do nothing.
        if (_pointerCount >= 2 || _pointers.ContainsKey(pointerId))
        {
            return;
        }
        _pointers[pointerId] = position;
        _pointerOrder[_pointerCount++] = pointerId;
    }

    public void OnDrag(int pointerId, Vector2 position, Vector2 delta)
    {
        if (!_pointers.ContainsKey(pointerId))
        {
            return;
        }
        Vector2 movement = delta;
        float zoom = 1f;
        if (_pointerCount == 2)
        {
            // The midpoint's movement pans and the change in distance zooms: fingers going from
            // 100 to 125 apart give 0.8, so size 50 becomes 40. The old midpoint and length must
            // be taken before the moved pointer's position is replaced.
            Vector2 a = _pointers[_pointerOrder[0]];
            Vector2 b = _pointers[_pointerOrder[1]];
            Vector2 oldMid = (a + b) / 2;
            float oldLength = (b - a).Length();
            _pointers[pointerId] = position;
            a = _pointers[_pointerOrder[0]];
            b = _pointers[_pointerOrder[1]];
            movement = ((a + b) / 2) - oldMid;
            float newLength = (b - a).Length();
            zoom = newLength > 0 ? oldLength / newLength : 1f;
        }
        else
        {
            _pointers[pointerId] = position;
        }
        // Turns screen movement into tiles: at container scale 4 and canvas scale 2, 16 pixels are
        // 2 tiles. It is subtracted because the window moves against the drag to make the map
        // follow the pointer.
        _offset -= movement / (ContainerScale * CanvasScale());
        SetUV(_focus, _size * zoom);
    }

    public void OnDragEnd(int pointerId)
    {
        if (!_pointers.Remove(pointerId))
        {
            return;
        }
        // The remaining pointer moves to slot 0, so the next one to begin can take slot 1.
        if (_pointerOrder[0] == pointerId && _pointerCount == 2)
        {
            _pointerOrder[0] = _pointerOrder[1];
        }
        _pointerCount--;
    }

    protected override void OnCreated()
    {
        _zoomIn = Options.GetOption(OptionType.MinimapZoomIn);
        _zoomOut = Options.GetOption(OptionType.MinimapZoomOut);
    }

    protected override void OnFixedStep() => StepZoom(Runtime.Time.Time);

    protected override void OnLateUpdate()
    {
        if (_zoomIn?.GetKeyDown() == true)
        {
            ZoomIn();
            _zoomInStartedAt = Runtime.Time.Time;
        }
        if (_zoomOut?.GetKeyDown() == true)
        {
            ZoomOut();
            _zoomOutStartedAt = Runtime.Time.Time;
        }
        AddScroll(Runtime.Input.Wheel.Y);
        // Comes after this frame's key zooms, and before MarkerMinimap places its markers with the
        // resulting ContainerScale.
        LayoutContainer();
    }

    protected override void OnDisabled()
    {
        if (_offset != Vector2.Zero)
        {
            _offset = Vector2.Zero;
            // Clearing the offset does not move the window; the changed focus gets the next
            // SetFocus past its early return to recompute it.
            _focus = new Vector2(-1, -1);
        }
    }

    /// <summary>Scales and moves the container so a child at world position p sits over texture point p + 1.</summary>
    public void LayoutContainer()
    {
        if (MapElementContainer == null || TextureImage == null || MapTexture == null || MapTexture.Height == 0 || _size == 0)
        {
            return;
        }
        // Container units per texture pixel, from the height alone: a 200-high image showing 50
        // pixels gives 4. With the corner at pixel 26, the container then moves to -(26 - 1) * 4 =
        // -100.
        float r = TextureImage.Rect.Size.Y / (TextureImage.UvRect.Height * MapTexture.Height);
        if (!float.IsFinite(r) || r <= 0)
        {
            return;
        }
        MapElementContainer.Object.LocalScale = new Vector3(r, r, 1);
        MapElementContainer.AnchoredPosition = new Vector2(((_corner.X * MapTexture.Width) - 1) * -r, ((_corner.Y * MapTexture.Height) - 1) * -r);
    }

    private float CanvasScale() => MapElementContainer?.Object.GetInParents<Canvas>()?.EffectiveScale is { } f && f > 0 ? f : 1f;
}
