using Ixen.Game.Shared;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView;

// The world's entry points to its life across maps (entering, the start handshake, leaving, discovery and the
// weather), and the nearest living boss.
public sealed partial class World
{
    /// <summary>Squared reach of a boss fight's fading: 40 tiles.</summary>
    private const float BossFadeRangeSqr = 1600;

    /// <summary>What the life cycle, attacks and interaction reach outside the world.</summary>
    public WorldLifeServices Life { get; }

    /// <summary>Entering and leaving maps, reloads, discovery and the weather.</summary>
    public WorldLife LifeSystem { get; }

    /// <summary>The current world's name, localized.</summary>
    public string WorldName => LifeSystem.WorldName;

    /// <summary>The current map allows parties.</summary>
    public bool Parties => LifeSystem.Parties;

    public bool Disconnecting => LifeSystem.Disconnecting;

    /// <summary>The world asked to leave for the menus.</summary>
    public bool Left { get => LifeSystem.Left; internal set => LifeSystem.Left = value; }

    /// <summary>Engine time in seconds when the leave request began.</summary>
    public float DisconnectTime => LifeSystem.DisconnectTime;

    public ref WeatherState Weather => ref LifeSystem.Weather;

    public IDiscoveryRecord? Discovery => LifeSystem.Discovery;

    /// <summary>Makes the discovery record of a map; the client core's texture unless a test gives its own.</summary>
    public Func<string, Int2, IDiscoveryRecord> LoadDiscovery { get => LifeSystem.LoadDiscovery; set => LifeSystem.LoadDiscovery = value; }

    /// <summary>Applies a read map file to this world (tiles, minimap, zones, the map's light and background).</summary>
    public Action<World, MapFile> ApplyMapFile { get => LifeSystem.ApplyMapFile; set => LifeSystem.ApplyMapFile = value; }

    /// <summary>The saves of discovery records started so far; tests wait for them.</summary>
    public Task DiscoverySavesDone => LifeSystem.DiscoverySavesDone;

    /// <summary>The registered entities, for the systems that walk them without allocating.</summary>
    internal Dictionary<uint, Entity>.ValueCollection EntityValues => _entities.Values;

    internal void SetMapInfo(in MapInfoData info) => _mapInfo = info;

    /// <summary>Unless the scene gave its own, the world's attacks and steps are its own.</summary>
    private void AttachLife()
    {
        if (Services.Attacks is Seams.NullWorldServices)
        {
            Services.Attacks = AttackSystem;
        }
        if (Services.Steps is Seams.NullWorldServices)
        {
            Services.Steps = new WorldSteps(this);
        }
    }

    // Records.

    private void HandleMapInfo(MapInfoData info) => LifeSystem.HandleMapInfo(info);

    private void HandleReload(ReloadType type) => LifeSystem.HandleReload(type);

    /// <inheritdoc cref="WorldLife.NewWorldAsync"/>
    public Task<MapFile?> NewWorldAsync(MapInfoData info) => LifeSystem.NewWorldAsync(info);

    /// <summary>The parts of clearing that attacks, interaction, the camera and the life cycle own.</summary>
    private void ClearLife()
    {
        AttackSystem.ClearHittables();
        MapGlobalLight = ColorValue.White;
        GlobalLight = null;
        CameraSystem.Clear();
        QuestProgress = default;
        ClearChatState();
        AttackSystem.ClearAttacks();
        LifeSystem.Clear();
    }

    // Leaving.

    public void StartDisconnect() => LifeSystem.StartDisconnect();

    public void StopDisconnect() => LifeSystem.StopDisconnect();

    /// <summary>The world object is destroyed: the discovery record is saved at once.</summary>
    public void Destroy() => LifeSystem.Destroy();

    // Discovery.

    public void Discovered(in CoordTile tile) => LifeSystem.Discovered(tile);

    public void Discovered(ReadOnlySpan<CoordTile> tiles) => LifeSystem.Discovered(tiles);

    public void Discovered(in CoordOverride tileOverride) => LifeSystem.Discovered(tileOverride);

    public void Discovered(ReadOnlySpan<CoordOverride> overrides) => LifeSystem.Discovered(overrides);

    public void RevealMap(ref RevealMapData data) => LifeSystem.RevealMap(ref data);

    public IEnumerable<(ushort Type, Int2 Tile)> GetDiscoveredTravelLocations() => LifeSystem.GetDiscoveredTravelLocations();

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
        foreach (var boss in _interaction.Bosses)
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

    // Weather, each frame.

    public void WeatherFrame() => LifeSystem.WeatherFrame();

    /// <summary>Runs the task without waiting; a failure is logged, never lost.</summary>
    internal void Forget(Task task, string what) => LifeSystem.Forget(task, what);
}
