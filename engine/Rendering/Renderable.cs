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

    /// <summary>The point used for distance sorting, in world space.</summary>
    public virtual Vector3 SortPosition => Object.WorldPosition;

    internal int LayerOrder(SortingLayers layers)
    {
        if (_layerVersion != layers.Version)
        {
            _layerOrder = layers.OrderOf(_layer);
            _layerVersion = layers.Version;
        }
        return _layerOrder;
    }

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
}
