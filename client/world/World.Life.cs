using System.Runtime.CompilerServices;
using Ixen.Game.Shared;
using Quarn.Client.Core.Localization;
using Quarn.Client.World.Attacks;
using Quarn.Client.World.Life;
using Quarn.Client.World.Objects;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Structs;

namespace Quarn.Client.World;

// The world across maps: entering and clearing, leaving,
// discovery, the nearest living boss, the global light and the weather.
public sealed partial class World
{
    /// <summary>Squared reach of a boss fight's fading: 40 tiles.</summary>
    private const float BossFadeRangeSqr = 1600;

    private WeatherState _weather;
    private IDiscoveryRecord? _discoveryRecord;
    private DiscoverySaves? _discoverySaves;
    private int _worldGeneration;
    private bool _setCamera;

    /// <summary>What the life cycle, attacks and interaction reach outside the world.</summary>
    public WorldLifeServices Life { get; }

    public CameraView CameraView { get; } = new();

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

    /// <summary>Applies a read map file to this world (tiles, minimap, zones, the map's light and background).</summary>
    public Action<World, MapFile> ApplyMapFile { get; set; } = global::Quarn.Client.World.Map.WorldMapExtensions.LoadMapFile;

    private DiscoverySaves DiscoverySaves => _discoverySaves ??= new DiscoverySaves(Log);

    /// <summary>The saves of discovery records started so far; tests wait for them.</summary>
    public Task DiscoverySavesDone => DiscoverySaves.WhenAll();

    /// <summary>Unless the scene gave its own, the world's attacks and steps are its own.</summary>
    private void AttachLife()
    {
        _weather.Reset(this);
        if (Services.Attacks is Seams.NullWorldServices)
        {
            Services.Attacks = new WorldAttacks(this);
        }
        if (Services.Steps is Seams.NullWorldServices)
        {
            Services.Steps = new WorldSteps(this);
        }
    }

    // Records.

    private void HandleLifeData<T>(ref T data)
        where T : unmanaged
    {
        if (typeof(T) == typeof(MapInfoData))
        {
            HandleMapInfo(Unsafe.As<T, MapInfoData>(ref data));
        }
        else if (typeof(T) == typeof(ReloadData))
        {
            HandleReload(Unsafe.As<T, ReloadData>(ref data).Type);
        }
        else if (typeof(T) == typeof(TileData))
        {
            ref var tile = ref Unsafe.As<T, TileData>(ref data);
            Discovered(new CoordTile(new Int2(tile.X, tile.Y), tile.Tile));
        }
        else if (typeof(T) == typeof(WeatherData))
        {
            _weather.HandleData(Unsafe.As<T, WeatherData>(ref data), Life.Weather);
        }
        else
        {
            HandleInteractionData(ref data);
        }
    }

    private void HandleMapInfo(MapInfoData info)
    {
        WorldName = LocalizationMethods.TryLocalize(info.WorldName.GetString());
        Services.Ui.SetConnecting(true);
        Information(LocalizationMethods.TryLocalize("msg.joined").Replace("{0}", WorldName, StringComparison.Ordinal));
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
        _mapInfo = info;
        bool parties = (info.Flags & MapFlags.Parties) != 0;
        Loading = true;
        ClearWorld();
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
                ReplaceDiscovery(LoadDiscovery(name, size), save: false);
            }
            Life.Assets.SetPoolConfiguration(name);
            info.SetMapSize(size);
            _mapInfo = info;
            Services.Map.NewMap(size);
            NewWorld(ref info);
            // No background until the map file names one.
            Life.Assets.SetBackground("");
            if (file != null)
            {
                ApplyMapFile(this, file);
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
        return file;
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
        Log("Could not enter the world " + name + ": " + e.Message);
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

    /// <summary>The parts of clearing that attacks, interaction and the life cycle own.</summary>
    private void ClearLife()
    {
        Disconnecting = false;
        _environmentHittables.Clear();
        _hittables.Clear();
        MapGlobalLight = ColorValue.White;
        GlobalLight = null;
        _weather.Reset(this);
        _setCamera = false;
        QuestProgress = default;
        ClearChatState();
        ClearAttacks();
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
        Push(default(DisconnectStartData));
    }

    public void StopDisconnect()
    {
        Disconnecting = false;
        Push(default(DisconnectCancelData));
    }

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
                Log("Discovery record " + record.FileName + " not saved: " + e.Message);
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

    // The nearest living boss.

    /// <summary>Whether a living boss is near enough for the character at the position to fade, and which and how far.</summary>
    public bool GetOpacity(Vec2 position, out Entity? closestBoss, out float distance)
    {
        closestBoss = null;
        distance = float.MaxValue;
        if (_controlledEntity == null || (_controlledEntity.Position - position).SqrMagnitude > BossFadeRangeSqr)
        {
            return false;
        }
        float best = float.MaxValue;
        foreach (var boss in _bosses)
        {
            if (boss.Dead)
            {
                continue;
            }
            float d = (boss.Position - position).SqrMagnitude;
            if (d < best)
            {
                best = d;
                closestBoss = boss;
            }
        }
        if (closestBoss == null)
        {
            return false;
        }
        distance = MathF.Sqrt(best);
        return true;
    }

    /// <summary>
    /// A character's opacity while a boss fight is near: (distance − fade start) ÷ fading distance, at least the
    /// minimum and at most 1. A fading distance of 0 (or one that gives no number) is no fading at all.
    /// </summary>
    public static float FadeOpacity(float distance, float opacityDistance, float fadingDistance, float minimum)
    {
        float f = (distance - opacityDistance) / fadingDistance;
        if (fadingDistance <= 0 || !float.IsFinite(f))
        {
            return 1;
        }
        return f < minimum ? minimum : MathF.Min(f, 1);
    }

    // Light and weather, each frame.

    public void WeatherFrame() => _weather.Update(Services.Clock.FrameDelta);

    /// <summary>Runs the task without waiting; a failure is logged, never lost.</summary>
    private void Forget(Task task, string what)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted)
            {
                Log("Failed " + what + ": " + task.Exception!.GetBaseException().Message);
            }
            return;
        }
        task.ContinueWith(
            (done, state) => ((World)state!).Log("Failed " + what + ": " + done.Exception!.GetBaseException().Message),
            this,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
