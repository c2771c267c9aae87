/*
 * Holds shared materials and textures as nullable slots, so readers must allow for an unset one.
 * LibraryFactory publishes the instance to the current context's LibrarySet in part 0 and calls
 * Load in part 8. Load builds no lookup table, unlike that of MeshLibrary or MusicLibrary; it
 * hands over to MaterialFactory to set the background.
 */
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Libraries;

/// <summary>The materials the map, the objects and the interface share.</summary>
public sealed class MaterialLibrary
{
    public Material? BlendMaterial { get; set; }

    public Material? CeilingMaterial { get; set; }

    public Material? DarknessMaterial { get; set; }

    public Material? GroundMaterial { get; set; }

    public Material? Map3dMaterial { get; set; }

    public Material? Map3dGroundMaterial { get; set; }

    public Texture? DefaultLightTexture { get; set; }

    public Material? BackgroundMaterial { get; set; }

    public Material? BackgroundDetailsMaterial { get; set; }

    public Material? DiscoveryMaterial { get; set; }

    public Material? ObjectMaterial { get; set; }

    public Material? ObjectFlatMaterial { get; set; }

    public Material? SilhouetteUIMaterial { get; set; }

    public Material? ObjectUIMaterial { get; set; }

    public Texture? ClearDiscoveryTexture { get; set; }

    /// <summary>Shows the default background.</summary>
    public void Load() => Factories.MaterialFactory.SetBackground(string.Empty);
}
