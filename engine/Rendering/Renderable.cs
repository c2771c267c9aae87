using System.Numerics;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.Rendering;

/// <summary>
/// Something a camera draws, sorted by sorting layer, then order in layer, then distance along the camera's
/// sort axis (farther first), then creation.
/// </summary>
public abstract class Renderable : Behavior
{
    private string _layer = SortingLayers.Default;
    private int _layerOrder;
    private int _layerVersion = -1;

    internal int RegistryIndex = -1;

    public Material? Material { get; set; }

    public string SortingLayer
    {
        get => _layer;
        set
        {
            _layer = value;
            _layerVersion = -1;
        }
    }

    public int SortingOrder { get; set; }

    private SortingGroup? _group;
    private int _groupVersion = -1;

    /// <summary>The point used for distance sorting, in world space.</summary>
    public virtual Vector3 SortPosition => Object.WorldPosition;

    /// <summary>
    /// The world-space box of what this renderer draws, for culling; false when it has none (always drawn).
    /// </summary>
    public virtual bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        return false;
    }

    /// <summary>The box of a local rectangle (z = 0) under the object's world matrix.</summary>
    protected bool LocalRectBounds(Vector2 localMin, Vector2 localMax, out Vector3 min, out Vector3 max)
    {
        BoxBounds(new Vector3(localMin, 0), new Vector3(localMax, 0), Object.WorldMatrix, out min, out max);
        return true;
    }

    /// <summary>The world box around a local box under a matrix.</summary>
    internal static void BoxBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        Vector3 c = Vector3.Transform((localMin + localMax) * 0.5f, m);
        Vector3 e = (localMax - localMin) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(e.X * m.M11) + MathF.Abs(e.Y * m.M21) + MathF.Abs(e.Z * m.M31),
            MathF.Abs(e.X * m.M12) + MathF.Abs(e.Y * m.M22) + MathF.Abs(e.Z * m.M32),
            MathF.Abs(e.X * m.M13) + MathF.Abs(e.Y * m.M23) + MathF.Abs(e.Z * m.M33));
        min = c - ext;
        max = c + ext;
    }

    /// <summary>The outermost enabled sorting group above this renderer, looked up again only after hierarchy changes.</summary>
    internal SortingGroup? OutermostGroup(int hierarchyVersion)
    {
        if (_groupVersion == hierarchyVersion)
        {
            return _group;
        }
        SortingGroup? found = null;
        for (var o = Object; o != null; o = o.Parent)
        {
            var g = o.Get<SortingGroup>();
            if (g is { IsActiveAndEnabled: true })
            {
                found = g;
            }
        }
        _group = found;
        _groupVersion = hierarchyVersion;
        return found;
    }

    internal int LayerOrder(SortingLayers layers)
    {
        if (_layerVersion != layers.Version)
        {
            _layerOrder = layers.OrderOf(_layer);
            _layerVersion = layers.Version;
        }
        return _layerOrder;
    }

    /// <summary>
    /// Gives the one quad this renderer draws this frame, already in world space, so the camera's gather step can
    /// keep it in one contiguous array and the draw pass read it in order; false draws through <see cref="Draw"/>.
    /// </summary>
    /// <param name="quad">Filled when the answer is true.</param>
    /// <param name="boundsFresh">Whether <see cref="TryGetBounds"/> was asked this frame already (for culling).</param>
    internal virtual bool TryPack(ref PackedQuad quad, bool boundsFresh) => false;

    /// <summary>Emits the draw calls for one camera.</summary>
    protected abstract void Draw(DrawContext context);

    internal void DrawWith(DrawContext context) => Draw(context);

    protected sealed override void OnEnabled()
    {
        Runtime.Graphics.Register(this);
        OnRenderableEnabled();
    }

    protected sealed override void OnDisabled()
    {
        Runtime.Graphics.Unregister(this);
        OnRenderableDisabled();
    }

    protected virtual void OnRenderableEnabled()
    {
    }

    protected virtual void OnRenderableDisabled()
    {
    }
}

/// <summary>Keeps every renderer below its object together in the draw order, sorted as one at this group's place.</summary>
public sealed class SortingGroup : Behavior
{
    private string _layer = SortingLayers.Default;
    private int _layerOrder;
    private int _layerVersion = -1;

    public string SortingLayer
    {
        get => _layer;
        set
        {
            _layer = value;
            _layerVersion = -1;
        }
    }

    public int SortingOrder { get; set; }

    internal int LayerOrder(SortingLayers layers)
    {
        if (_layerVersion != layers.Version)
        {
            _layerOrder = layers.OrderOf(_layer);
            _layerVersion = layers.Version;
        }
        return _layerOrder;
    }

    protected override void OnEnabled() => Runtime.Graphics.HierarchyChanged();

    protected override void OnDisabled() => Runtime.Graphics.HierarchyChanged();
}
