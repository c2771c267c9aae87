using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.WorldView.Rigs;

/// <summary>Shows each frame as the mesh the mesh library keeps for the frame's sprite; colour, facing and layer do not apply.</summary>
public sealed class MeshRig : Behavior, IAnimatedObject
{
    private MeshRenderer? _renderer;

    public MeshRenderer? MeshRenderer
    {
        get => _renderer ??= Object.Get<MeshRenderer>();
        set => _renderer = value;
    }

    /// <summary>Lies on the ground (set in the asset).</summary>
    public bool Flat { get; set; }

    public void SetColor(Vector4 color)
    {
    }

    public void SetFlipped(bool flipped)
    {
    }

    public void SetLayer(int layer)
    {
    }

    public void SetSprite(AnimationFrame frame)
    {
        if (MeshRenderer is not { } r)
        {
            return;
        }
        var sprite = frame.GetSprite();
        r.Mesh = Library.Mesh?.Get(sprite);
        // The mesh's texture coordinates cover the sprite; a material without its own texture draws the sprite's.
        r.Texture = sprite?.Texture;
    }

    protected override void OnEnabled()
    {
        if (MeshRenderer is { } r)
        {
            var materials = Library.Material;
            r.Material = Flat ? materials?.Map3dGroundMaterial : materials?.Map3dMaterial;
        }
    }
}
