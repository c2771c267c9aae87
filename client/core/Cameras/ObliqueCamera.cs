using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Cameras;

/// <summary>Gives an orthographic camera an oblique projection, applied again after the screen or its size changes.</summary>
public sealed class ObliqueCamera : Behavior
{
    private const float DegreesToRadians = 0.017453292f;

    private Camera? _mainCamera;
    private int _applied;
    private Vector2 _syncedScreenSize;
    private float _syncedOrtho;

    /// <summary>Direction of the shift, in degrees.</summary>
    public float Angle { get; set; } = 45f;

    /// <summary>Shift per unit of depth.</summary>
    public float ZScale { get; set; } = 0.5f;

    /// <summary>Depth at which the shift vanishes.</summary>
    public float ZOffset { get; set; }

    /// <summary>How often the projection was applied since the component was last enabled.</summary>
    public int Applied => _applied;

    protected override void OnCreated()
    {
        _mainCamera = Object.Get<Camera>();
        if (_mainCamera != null)
        {
            _mainCamera.SortAxis = Object.Up;
        }
    }

    protected override void OnEnabled()
    {
        ApplyOblique();
        _applied = 0;
    }

    protected override void OnLateUpdate()
    {
        var (w, h) = Runtime.Graphics.ScreenSize;
        var screen = new Vector2(w, h);
        float ortho = _mainCamera?.OrthographicSize ?? 0f;
        if (_applied > 1 && Vector2.DistanceSquared(screen, _syncedScreenSize) < 1e-10f && ortho == _syncedOrtho)
        {
            return;
        }
        _applied++;
        _syncedScreenSize = screen;
        _syncedOrtho = ortho;
        ApplyOblique();
    }

    public void ApplyOblique()
    {
        if (_mainCamera == null)
        {
            return;
        }
        _mainCamera.CustomProjection = null;
        float s = _mainCamera.OrthographicSize, a = _mainCamera.Aspect;
        var m = Mat.Orthographic(-s * a, s * a, -s, s, _mainCamera.Near, _mainCamera.Far);
        float theta = Angle * -DegreesToRadians;
        m.M13 = ZScale / s * MathF.Sin(theta);
        m.M23 = -(ZScale / s) * MathF.Cos(theta);
        m.M14 = m.M13 * -ZOffset;
        m.M24 = m.M23 * -ZOffset;
        _mainCamera.CustomProjection = m;
    }
}
