using System.Numerics;
using Quarn.Engine;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Client.Core.Cameras;

/// <summary>
/// The world's camera: a whole-number pixel scale from the screen size and the player's world scale, an even-sized
/// viewport, and a projection sheared so that height in depth shows as height on screen.
/// </summary>
public sealed class WorldCamera : Behavior
{
    /// <summary>The global vector that carries the pixels lost to the even-sized viewport.</summary>
    public const string CameraOffsetGlobal = "_CameraOffset";

    private Camera? _camera;
    private Option? _worldScaleOption;

    /// <summary>Move the camera to <see cref="WorldPosition"/> every late frame.</summary>
    public bool SnapPosition { get; set; }

    public float PixelsPerUnit { get; set; } = 8f;

    /// <summary>Screen size at which the whole-number scale is 1.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(200, 200);

    /// <summary>Where the camera should be, in world units; the world writes it each frame.</summary>
    public Vector2 WorldPosition { get; set; }

    /// <summary>The engine camera on the same object.</summary>
    public Camera? Camera => _camera;

    protected override void OnCreated()
    {
        _camera = Object.Get<Camera>();
        _worldScaleOption = Options.GetOption(OptionType.WorldScale);
    }

    protected override void OnLateUpdate()
    {
        ApplyMatrix();
        Snap();
    }

    /// <summary>The whole-number screen pixels per sprite pixel for a screen size and a world scale.</summary>
    public static int PixelScale(int width, int height, Vector2 reference, RelativeScale scale)
    {
        // Halves go to the even neighbour.
        int s = (int)MathF.Round((width / reference.X + height / reference.Y) * 0.5f, MidpointRounding.ToEven);
        int k = Math.Max(s, 1);
        return scale switch
        {
            RelativeScale.Large => (int)MathF.Floor(MathF.Max(k * 0.8f, 1f)),
            RelativeScale.Small => (int)MathF.Ceiling(k * 1.3f),
            _ => k,
        };
    }

    public void ApplyMatrix()
    {
        var r = ReferenceResolution;
        if (_camera == null || r.X == 0f || r.Y == 0f || PixelsPerUnit == 0f)
        {
            return;
        }
        var graphics = Runtime.Graphics;
        var (w, h) = graphics.ScreenSize;
        int k = PixelScale(w, h, r, _worldScaleOption?.ValueEnum(RelativeScale.Normal) ?? RelativeScale.Normal);
        int evenW = w - (w % 2), evenH = h - (h % 2);
        var up = Object.Up;
        _camera.SortAxis = up;
        float size = evenH * 0.5f / (PixelsPerUnit * k);
        _camera.OrthographicSize = size;
        _camera.PixelViewport = new RectInt(0, 0, evenW, evenH);
        float aspect = evenH > 0 ? evenW / (float)evenH : 1f;
        _camera.CustomProjection = GenerateShearMatrix(-aspect * size, aspect * size, -size, size, _camera.Near, _camera.Far, Object.WorldPosition.Z);
        float f = graphics.RenderScale;
        graphics.Globals.SetVector(CameraOffsetGlobal, new Vector4((w - evenW) * f, (h - evenH) * f, 0f, 0f));
    }

    /// <summary>
    /// A centred orthographic projection whose clip height is (y + z − cameraZ) / top: each unit of depth toward the
    /// camera lifts a point one unit up the screen, and depth 0 lands where a plain orthographic camera puts it.
    /// Entry (r, c) is M{r+1}{c+1}, column-vector form.
    /// </summary>
    public static Matrix4x4 GenerateShearMatrix(float left, float right, float bottom, float top, float near, float far, float cameraZ)
    {
        var m = default(Matrix4x4);
        m.M11 = 2f / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M23 = 1f / top;
        m.M24 = -cameraZ / top;
        m.M33 = -2f / (far - near);
        m.M34 = -(far + near) / (far - near);
        m.M44 = 1f;
        return m;
    }

    /// <summary>The world position under the mouse, measured with the full screen height.</summary>
    public Vector2 GetWorldPositionOfMouse()
    {
        var (w, h) = Runtime.Graphics.ScreenSize;
        var mouse = Runtime.Input.MousePosition;
        float size = _camera?.OrthographicSize ?? 0f;
        float u = h > 0 ? size / (h * 0.5f) : 0f;
        var p = Object.WorldPosition;
        return new Vector2(p.X + u * (mouse.X - w * 0.5f), p.Y + u * (mouse.Y - h * 0.5f));
    }

    /// <summary>
    /// The window rectangle (pixels, top-left origin) that a box in an object's own space covers under this camera;
    /// false without a camera.
    /// </summary>
    public bool TryGetScreenRect(SceneObject obj, RectF localBox, out RectF rect)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_camera == null)
        {
            rect = default;
            return false;
        }
        var m = obj.WorldMatrix;
        int height = _camera.TargetSize.Height;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3((i & 1) == 0 ? localBox.X : localBox.XMax, (i & 2) == 0 ? localBox.Y : localBox.YMax, 0);
            var p = _camera.WorldToScreenPoint(Vector3.Transform(local, m));
            p.Y = height - p.Y;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        rect = RectF.FromMinMax(min, max);
        return true;
    }

    /// <summary>The window rectangle (pixels, top-left origin) of a world label's drawn text; false when nothing shows.</summary>
    public bool TryGetScreenRect(WorldLabel label, out RectF rect)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (label.Font == null || label.Text.Length == 0 || label.Alpha <= 0 || !label.Enabled || !label.Object.ActiveInHierarchy)
        {
            rect = default;
            return false;
        }
        return TryGetScreenRect(label.Object, label.TextBounds, out rect);
    }

    public void Snap()
    {
        if (SnapPosition)
        {
            Object.WorldPosition = new Vector3(WorldPosition.X, WorldPosition.Y, Object.WorldPosition.Z);
        }
    }
}
