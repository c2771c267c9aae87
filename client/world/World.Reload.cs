using Quarn.Client.WorldView.Life;

namespace Quarn.Client.WorldView;

// The world's entry points to the reloads its life system runs under the loading cover.
public sealed partial class World
{
    /// <summary>Texts of the loading cover while a reload runs.</summary>
    public const string ReloadingMapText = WorldLife.ReloadingMapText;

    public const string ReloadingTexturesText = WorldLife.ReloadingTexturesText;

    public const string ReloadingDataText = WorldLife.ReloadingDataText;

    /// <inheritdoc cref="WorldLife.ReloadDataAsync"/>
    public Task ReloadDataAsync() => LifeSystem.ReloadDataAsync();

    /// <inheritdoc cref="WorldLife.ReloadTextureAsync"/>
    public Task ReloadTextureAsync() => LifeSystem.ReloadTextureAsync();

    /// <inheritdoc cref="WorldLife.ReloadObjects"/>
    public void ReloadObjects() => LifeSystem.ReloadObjects();

    /// <inheritdoc cref="WorldLife.ReloadMapAsync"/>
    public Task ReloadMapAsync() => LifeSystem.ReloadMapAsync();
}
