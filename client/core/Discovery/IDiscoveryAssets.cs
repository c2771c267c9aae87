using Quarn.Client.Core.Libraries;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Discovery;

/// <summary>What the discovery texture needs of the asset library: the material that samples it and the clear texture.</summary>
public interface IDiscoveryAssets
{
    /// <summary>The world's discovery material, or none when the library has not loaded it.</summary>
    Material? DiscoveryMaterial { get; }

    /// <summary>The texture that shows every cell as discovered, used while discovery is switched off.</summary>
    Texture? ClearDiscoveryTexture { get; }
}

/// <summary>Discovery assets given as plain values; by default every discovery texture uses the library's materials.</summary>
public sealed class DiscoveryAssets : IDiscoveryAssets
{
    /// <summary>The assets a discovery texture binds to when it is given none: the loaded material library's.</summary>
    public static IDiscoveryAssets Current => ClientContext.Current.DiscoveryAssets;

    public Material? DiscoveryMaterial { get; set; }

    public Texture? ClearDiscoveryTexture { get; set; }

    /// <summary>The loaded material library's assets, read when asked.</summary>
    public static IDiscoveryAssets OfLibrary { get; } = new LibraryAssets();

    private sealed class LibraryAssets : IDiscoveryAssets
    {
        public Material? DiscoveryMaterial => Library.Material?.DiscoveryMaterial;

        public Texture? ClearDiscoveryTexture => Library.Material?.ClearDiscoveryTexture;
    }
}
