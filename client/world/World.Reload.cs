using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.Localization;
using Quarn.Client.World.Life;
using Quarn.Client.World.Objects;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;

namespace Quarn.Client.World;

// Reloads of the data, the textures and the map under the loading cover, with the shown objects loaded again.
public sealed partial class World
{
    /// <summary>Texts of the loading cover while a reload runs.</summary>
    public const string ReloadingMapText = "Reloading map...";

    public const string ReloadingTexturesText = "Reloading textures...";

    public const string ReloadingDataText = "Reloading data...";

    private void HandleReload(ReloadType type)
    {
        switch (type)
        {
            case ReloadType.Map:
                ShowLoading(ReloadMapAsync(), ReloadingMapText, "reloading the map");
                break;
            case ReloadType.Texture:
                ShowLoading(ReloadTextureAsync(), ReloadingTexturesText, "reloading textures");
                break;
            case ReloadType.Data:
                ShowLoading(ReloadDataAsync(), ReloadingDataText, "reloading data");
                break;
        }
    }

    /// <summary>The cover stays until the task ends and logs its failure; without a cover the failure is logged here.</summary>
    private void ShowLoading(Task task, string text, string what)
    {
        if (!Life.Loading.Show(task, text))
        {
            Forget(task, what);
        }
    }

    /// <summary>Reads the game's definitions again and loads every shown object from them.</summary>
    public async Task ReloadDataAsync()
    {
        await Life.Assets.ReloadDataAsync().ConfigureAwait(true);
        ReloadObjects();
    }

    /// <summary>Fetches changed data files, loads the asset libraries again, then the shown objects and the displays' pictures.</summary>
    public async Task ReloadTextureAsync()
    {
        await Life.Assets.UpdateDataAsync().ConfigureAwait(true);
        await Life.Assets.LoadLibrariesAsync().ConfigureAwait(true);
        ReloadObjects();
        Life.Ui.ReloadTextures();
    }

    /// <summary>
    /// Loads every shown entity, then every shown map object, again from the current definition of its type.
    /// An object whose type no longer has a definition keeps the one it has.
    /// </summary>
    public void ReloadObjects()
    {
        foreach (var entity in _entities.Values)
        {
            ReloadObject(entity);
        }
        foreach (var mapObject in Services.Map.GetObjects())
        {
            ReloadObject(mapObject);
        }
    }

    private void ReloadObject(WorldObject entity)
    {
        if (entity.Definition is not { } current)
        {
            return;
        }
        if (GetDefinition(current.Type) is not { } definition)
        {
            Log("No definition for object type " + current.Type.ToString(CultureInfo.InvariantCulture) + " after reloading; the old one stays");
            return;
        }
        entity.Unload();
        entity.Load(definition);
    }

    /// <summary>Fetches changed data files, reads the current map file again and rebuilds the map; entities, managers and weather stay.</summary>
    public async Task ReloadMapAsync()
    {
        int generation = _worldGeneration;
        await Life.Assets.UpdateDataAsync().ConfigureAwait(true);
        string name = _mapInfo.FileName.GetString();
        if (name.Length == 0 || generation != _worldGeneration)
        {
            return;
        }
        var file = await ReadMapAsync(name);
        if (generation != _worldGeneration)
        {
            return;
        }
        var size = file.Header?.ContentSize ?? _mapInfo.MapSize;
        ReplaceDiscovery(LoadDiscovery(name, size), save: true);
        Services.Map.NewMap(size);
        ApplyMapFile(this, file);
    }
}
