using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.Localization;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Map;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Life;

/// <summary>
/// The world across maps: entering a map and the start handshake after it, reloads under the loading cover,
/// discovery, the weather, and leaving for the menus. The world owns one and calls it from its records and steps.
/// </summary>
public sealed class WorldLife : Manager
{
    /// <summary>Runs after the attacks and before the camera; the world calls its steps itself.</summary>
    public const int OrderPriority = -40;

    /// <summary>Texts of the loading cover while a reload runs.</summary>
    public const string ReloadingMapText = "Reloading map...";

    public const string ReloadingTexturesText = "Reloading textures...";

    public const string ReloadingDataText = "Reloading data...";

    private readonly World _world;
    private WeatherState _weather;
    private IDiscoveryRecord? _discoveryRecord;
    private DiscoverySaves? _discoverySaves;
    private int _worldGeneration;
    private bool _didLoad;
    private bool _didWaitAfterLoad;
    private bool _disconnected;

    internal WorldLife(World world)
    {
        _world = world;
        Priority = OrderPriority;
        _weather.Reset(world);
    }

    /// <summary>True until the start handshake after a map load completes.</summary>
    public bool Loading { get; private set; } = true;

    /// <summary>The current world's name, localized.</summary>
    public string WorldName { get; private set; } = "";

    /// <summary>The current map allows parties.</summary>
    public bool Parties { get; private set; }

    public bool Disconnecting { get; private set; }

    /// <summary>The world asked to leave for the menus.</summary>
    public bool Left { get; internal set; }

    /// <summary>Engine time in seconds when the leave request began.</summary>
    public float DisconnectTime { get; private set; }

    public ref WeatherState Weather => ref _weather;

    public IDiscoveryRecord? Discovery => _discoveryRecord;

    /// <summary>Makes the discovery record of a map; the client core's texture unless a test gives its own.</summary>
    public Func<string, Int2, IDiscoveryRecord> LoadDiscovery { get; set; } = DiscoveryTextureRecord.Load;

    /// <summary>Applies a read map file to the world (tiles, minimap, zones, the map's light and background).</summary>
    public Action<World, MapFile> ApplyMapFile { get; set; } = WorldMapExtensions.LoadMapFile;

    private DiscoverySaves DiscoverySaves => _discoverySaves ??= new DiscoverySaves(_world.Services.Log);

    /// <summary>The saves of discovery records started so far; tests wait for them.</summary>
    public Task DiscoverySavesDone => DiscoverySaves.WhenAll();

    private WorldLifeServices Life => _world.Life;

    private WorldServices Services => _world.Services;

    // Entering a map.

    internal void HandleMapInfo(MapInfoData info)
    {
        WorldName = LocalizationMethods.TryLocalize(info.WorldName.GetString());
        Services.Ui.SetConnecting(true);
        _world.Chat.Information(LocalizationMethods.TryLocalize("msg.joined").Replace("{0}", WorldName, StringComparison.Ordinal));
        Forget(NewWorldAsync(info), "entering a world");
    }

    /// <summary>
    /// Enters the world of the record: clears, reads the map file off the main thread, makes the new map and tells
    /// the managers. A later entry supersedes this one: its results are then dropped. A failure is logged and
    /// shown, and the player goes back to the menus.
    /// </summary>
    public async Task<MapFile?> NewWorldAsync(MapInfoData info)
    {
        int generation = ++_worldGeneration;
        _world.SetMapInfo(info);
        bool parties = (info.Flags & MapFlags.Parties) != 0;
        Loading = true;
        _world.ClearWorld();
        Services.Ui.SetConnecting(true);
        string name = info.FileName.GetString();
        MapFile? file = null;
        Int2 size = info.MapSize;
        try
        {
            if (name.Length != 0)
            {
                file = await ReadMapAsync(name);
                if (generation != _worldGeneration)
                {
                    return null;
                }
                size = file.Header?.ContentSize ?? size;
                if (size.X <= 0 || size.Y <= 0)
                {
                    throw new InvalidDataException("The map file " + name + " has no usable size");
                }
                // The town behind the menus is never explored: it keeps no record in the player's data.
                ReplaceDiscovery(_world.IsMenu ? null : LoadDiscovery(name, size), save: false);
            }
            Life.Assets.SetPoolConfiguration(name);
            info.SetMapSize(size);
            _world.SetMapInfo(info);
            Services.Map.NewMap(size);
            _world.NewWorld(ref info);
            // No background until the map file names one.
            Life.Assets.SetBackground("");
            if (file != null)
            {
                ApplyMapFile(_world, file);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException
            or UnauthorizedAccessException or EndOfStreamException or NotSupportedException)
        {
            if (generation == _worldGeneration)
            {
                FailEntry(name, e);
            }
            return null;
        }
        if (generation != _worldGeneration)
        {
            return null;
        }
        MarkLoaded();
        Parties = parties;
        Life.Assets.WorldEntered();
        return file;
    }

    /// <summary>A map has finished loading: the start handshake follows on the second frame after this.</summary>
    public void MarkLoaded()
    {
        _didLoad = true;
        Loading = true;
    }

    /// <summary>The frame's part of the load and the leaving: the start handshake on the second frame after a load, and the leave once the connection has ended.</summary>
    internal void FrameUpdate(IWorldSteps steps)
    {
        if (_didWaitAfterLoad)
        {
            _didWaitAfterLoad = false;
            _world.Push(default(StartData));
        }
        else if (_didLoad && Loading)
        {
            _didLoad = false;
            Loading = false;
            _didWaitAfterLoad = true;
        }
        if (_disconnected)
        {
            _disconnected = false;
            steps.TryDisconnect();
        }
    }

    private async Task<MapFile> ReadMapAsync(string name)
    {
        var stream = Life.OpenData(name) ?? throw new FileNotFoundException("The map file " + name + " is missing", name);
        await using (stream.ConfigureAwait(true))
        {
            // Parsing runs off the main thread; every change to the world comes back to it.
            return await Task.Run(() => MapFile.ReadAsync(stream)).ConfigureAwait(true);
        }
    }

    private void FailEntry(string name, Exception e)
    {
        _world.Log("Could not enter the world " + name + ": " + e.Message);
        Life.Alerts.Show(LocalizationMethods.TryLocalize("menu.error"), LocalizationMethods.TryLocalize("error.mapload"));
        Services.Steps.TryDisconnect();
    }

    /// <summary>The old record is saved (when asked) before it is let go, so a reload keeps what was discovered.</summary>
    private void ReplaceDiscovery(IDiscoveryRecord? next, bool save)
    {
        if (_discoveryRecord is { } old)
        {
            // A save writes the flags first and lets the texture go after; without one it goes at once.
            if (save)
            {
                _ = DiscoverySaves.Save(old);
            }
            else
            {
                old.Dispose();
            }
        }
        _discoveryRecord = next;
    }

    /// <summary>The world is cleared: no leave request runs, the weather goes, the discovery record is saved and let go, and the music stops.</summary>
    internal void Clear()
    {
        Disconnecting = false;
        _weather.Reset(_world);
        ReplaceDiscovery(null, save: true);
        Life.Music.Play("", immediately: true);
    }

    // Leaving.

    public void StartDisconnect()
    {
        if (Disconnecting)
        {
            return;
        }
        Disconnecting = true;
        DisconnectTime = (float)Services.Clock.Time;
        _world.Push(default(DisconnectStartData));
    }

    public void StopDisconnect()
    {
        Disconnecting = false;
        _world.Push(default(DisconnectCancelData));
    }

    /// <summary>The game connection has ended: the next frame leaves for the menus.</summary>
    public void Disconnect() => _disconnected = true;

    /// <summary>The world object is destroyed: the discovery record is saved at once.</summary>
    public void Destroy()
    {
        if (_discoveryRecord is { } record)
        {
            _discoveryRecord = null;
            try
            {
                record.Save();
            }
            catch (IOException e)
            {
                _world.Log("Discovery record " + record.FileName + " not saved: " + e.Message);
            }
        }
    }

    // Discovery.

    public void Discovered(in CoordTile tile)
    {
        Services.Map.SetTile(tile);
        Life.Ui.SetTile(tile);
    }

    public void Discovered(ReadOnlySpan<CoordTile> tiles)
    {
        foreach (ref readonly var tile in tiles)
        {
            Discovered(tile);
        }
    }

    public void Discovered(in CoordOverride tileOverride) => Services.Map.SetOverride(tileOverride);

    public void Discovered(ReadOnlySpan<CoordOverride> overrides)
    {
        foreach (ref readonly var item in overrides)
        {
            Services.Map.SetOverride(item);
        }
    }

    public void RevealMap(ref RevealMapData data)
    {
        var zones = Services.Map.GetAreaZones(data.MajorZone.GetString());
        if (zones == null)
        {
            return;
        }
        if (_discoveryRecord is { } record)
        {
            foreach (var zone in zones)
            {
                foreach (var point in zone.Points)
                {
                    record.Discovered(point.Coordinates.X, point.Coordinates.Y);
                }
            }
        }
        Life.Ui.CloseMerchantMenu();
        Life.Ui.ShowNotification(1281, 4000, 0, "The map has been revealed");
    }

    public IEnumerable<(ushort Type, Int2 Tile)> GetDiscoveredTravelLocations()
    {
        foreach (var location in Services.Map.GetTravelLocations())
        {
            if (Services.Map.GetAreaZone(location.Tile) is { LocationId: 0 })
            {
                yield return location;
            }
        }
    }

    // Weather, each record and each frame.

    internal void HandleWeather(in WeatherData data) => _weather.HandleData(data, Life.Weather);

    public void WeatherFrame() => _weather.Update(Services.Clock.FrameDelta);

    // Reloads of the data, the textures and the map under the loading cover, with the shown objects loaded again.

    internal void HandleReload(ReloadType type)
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
        foreach (var entity in _world.EntityValues)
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
        if (_world.GetDefinition(current.Type) is not { } definition)
        {
            _world.Log("No definition for object type " + current.Type.ToString(CultureInfo.InvariantCulture) + " after reloading; the old one stays");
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
        var info = _world.MapInfo;
        string name = info.FileName.GetString();
        if (name.Length == 0 || generation != _worldGeneration)
        {
            return;
        }
        var file = await ReadMapAsync(name);
        if (generation != _worldGeneration)
        {
            return;
        }
        var size = file.Header?.ContentSize ?? _world.MapInfo.MapSize;
        ReplaceDiscovery(_world.IsMenu ? null : LoadDiscovery(name, size), save: true);
        Services.Map.NewMap(size);
        ApplyMapFile(_world, file);
    }

    /// <summary>Runs the task without waiting; a failure is logged, never lost.</summary>
    internal void Forget(Task task, string what)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted)
            {
                _world.Log("Failed " + what + ": " + task.Exception!.GetBaseException().Message);
            }
            return;
        }
        task.ContinueWith(
            (done, state) => ((World)state!).Log("Failed " + what + ": " + done.Exception!.GetBaseException().Message),
            _world,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
