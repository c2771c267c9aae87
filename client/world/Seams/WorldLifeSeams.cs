using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Seams;

/// <summary>A camera zone as the map gives it: an id to compare and its bounds in tiles, maxima exclusive.</summary>
public readonly record struct CameraZoneBounds(int Id, int XMin, int YMin, int XMax, int YMax);

/// <summary>The map's answers that attacks, movement, the camera and discovery ask; the map view implements it.</summary>
public interface IWorldMap
{
    /// <summary>Forgets the current map and starts an empty one of this size.</summary>
    void NewMap(Int2 size);

    /// <summary>The tile at the cell; false outside the map.</summary>
    bool TryGetTile(int x, int y, out Tile tile);

    bool CanWalk(int x, int y);

    bool BlockAttack(int x, int y);

    void SetTile(in CoordTile tile);

    void SetOverride(in CoordOverride tileOverride);

    void SetViewPosition(Vec2 position, Vec2 viewSize);

    void SetRevealPosition(Vec2 position, bool force);

    /// <summary>The camera zone that holds the tile; false on a no-camera point or outside every zone.</summary>
    bool TryGetCameraZone(Int2 tile, out CameraZoneBounds zone);

    AreaZoneChunk? GetAreaZone(Int2 tile);

    /// <summary>The area zones of a major label; none when the map knows no such label.</summary>
    IReadOnlyList<AreaZoneChunk>? GetAreaZones(string majorLabel);

    IEnumerable<(ushort Type, Int2 Tile)> GetTravelLocations();

    /// <summary>The map objects shown now; a map that shows none has none.</summary>
    IEnumerable<WorldObject> GetObjects() => [];
}

/// <summary>A map with no tiles: every tile is outside, nothing blocks and nothing can be walked on.
/// A stand-in that answers a few questions otherwise derives from it.</summary>
public class NullWorldMap : IWorldMap
{
    public static NullWorldMap Instance { get; } = new();

    protected NullWorldMap()
    {
    }

    public void NewMap(Int2 size)
    {
    }

    public virtual bool TryGetTile(int x, int y, out Tile tile)
    {
        tile = default;
        return false;
    }

    public virtual bool CanWalk(int x, int y) => false;

    public bool BlockAttack(int x, int y) => false;

    public void SetTile(in CoordTile tile)
    {
    }

    public void SetOverride(in CoordOverride tileOverride)
    {
    }

    public void SetViewPosition(Vec2 position, Vec2 viewSize)
    {
    }

    public void SetRevealPosition(Vec2 position, bool force)
    {
    }

    public bool TryGetCameraZone(Int2 tile, out CameraZoneBounds zone)
    {
        zone = default;
        return false;
    }

    public AreaZoneChunk? GetAreaZone(Int2 tile) => null;

    public IReadOnlyList<AreaZoneChunk>? GetAreaZones(string majorLabel) => null;

    public IEnumerable<(ushort Type, Int2 Tile)> GetTravelLocations() => [];
}

/// <summary>An attack's view, pooled by attack type; it follows the attack the world hands it each step and frame.</summary>
public interface IWorldAttackRepresentation : IAttackRepresentation
{
    void Setup(in Attack attack, World world, bool playSfx, float opacity, bool enemyOwner);

    void Follow(in Attack attack);
}

/// <summary>The pools of attack views.</summary>
public interface IAttackRepresentations
{
    /// <summary>A pooled view for the attack type, or none for a type that has no view (a laser).</summary>
    IWorldAttackRepresentation? Get(AttackType type);
}

/// <summary>A pooled weather effect on screen.</summary>
public interface IWeatherDisplay
{
    WeatherType WeatherType { get; }

    /// <summary>The factor this weather puts on the global light.</summary>
    float GlobalLightIntensity { get; }

    void SetIntensity(float intensity);

    /// <summary>Back to its pool.</summary>
    void Return();
}

/// <summary>The pools of weather effects.</summary>
public interface IWeatherEffects
{
    /// <summary>An effect for the type, following the world camera in its two screen axes; none for a type without one.</summary>
    IWeatherDisplay? Get(WeatherType type, World world);
}

/// <summary>Area music and the danger layer.</summary>
public interface IWorldMusic
{
    /// <summary>Plays the set; not immediately means after the controller's transition.</summary>
    void Play(string set, bool immediately);

    void UpdateDangerLevel(int level, bool immediately);
}

/// <summary>One chat line for the chat display.</summary>
public readonly record struct ChatEntry(
    ChatType Type,
    string Message,
    BadgeType Badge,
    int? Prestige,
    Model.Data.ChatOwnerData? Owner,
    Model.Data.ChatIdData? Id,
    RankType Rank);

/// <summary>The displays and menus that interaction, chat and discovery reach.</summary>
public interface IWorldLifeUi
{
    void AddChat(in ChatEntry chat);

    /// <summary>The pickup slots show these containers; the sequence is read whenever the slots need it.</summary>
    void SetPickupItems(IEnumerable<IPickupContainer> containers);

    /// <summary>The minimaps centre on this point.</summary>
    void SetFocus(Vec2 position);

    /// <summary>The minimap's pixel of a tile.</summary>
    void SetTile(in CoordTile tile);

    void ShowTutorialMenu();

    void ShowTravelMenu(uint entityId);

    void ToggleBankMenu(WorldObject bank);

    void SetupWardrobeMenu(WorldObject wardrobe);

    void ShowMerchantMenu(Entity merchant);

    void CloseMerchantMenu();

    void ShowNotification(ushort iconType, int durationMs, ushort sfxId, string message);

    void ReloadTextures();
}

/// <summary>The front end's alert as the world reaches it.</summary>
public interface IWorldAlerts
{
    bool Showing { get; }

    void Show(string title, string message);

    /// <summary>Asks with a cancel button (index 0) and an orange continue button (index 1); gives the pressed index.</summary>
    Task<int> AskAsync(string title, string message, string cancel, string proceed);
}

/// <summary>What the signed-in account says about paying and ignoring.</summary>
public interface IWorldAccount
{
    /// <summary>The account's balance of the currency; false without a signed-in account.</summary>
    bool TryGetBalance(CurrencyType currency, out long balance);

    /// <summary>Whether the id is on the account's ignore list, which holds players' ids and the chat ids of their messages alike.</summary>
    bool IsIgnored(long chatId);
}

/// <summary>The client's data files, asset libraries, pools and background as world entries and reloads reach them.</summary>
public interface IWorldAssets
{
    /// <summary>Downloads the data files that changed; whether anything changed is not reported.</summary>
    Task UpdateDataAsync();

    /// <summary>Downloads changed data files and reads the game's definitions from them again.</summary>
    Task ReloadDataAsync();

    /// <summary>Loads the asset libraries again for the data files now on the device.</summary>
    Task LoadLibrariesAsync();

    /// <summary>The pools of scene objects take the configuration kept for this map file's name; the empty name is the default.</summary>
    void SetPoolConfiguration(string mapName);

    /// <summary>Shows the background of the key; the empty key shows none until a map file names one.</summary>
    void SetBackground(string key);

    /// <summary>A world entry has finished under the cover: the last map's views and objects are let go, the new map stands.</summary>
    void WorldEntered()
    {
    }
}

/// <summary>The loading cover that stays on top while a task runs.</summary>
public interface IWorldLoading
{
    /// <summary>Covers the screen with the text until the task ends, logging its failure; false when no cover can be shown.</summary>
    bool Show(Task task, string text);
}

/// <summary>
/// Stand-ins that show, play and ask nothing; the account has nothing and ignores no one; assets load nothing and
/// no loading cover is shown.
/// </summary>
public sealed class NullWorldLife : IAttackRepresentations, IWeatherEffects, IWorldMusic, IWorldLifeUi, IWorldAlerts, IWorldAccount, IWorldAssets, IWorldLoading
{
    public static NullWorldLife Instance { get; } = new();

    public bool Showing => false;

    public IWorldAttackRepresentation? Get(AttackType type) => null;

    public IWeatherDisplay? Get(WeatherType type, World world) => null;

    public void Play(string set, bool immediately)
    {
    }

    public void UpdateDangerLevel(int level, bool immediately)
    {
    }

    public void AddChat(in ChatEntry chat)
    {
    }

    public void SetPickupItems(IEnumerable<IPickupContainer> containers)
    {
    }

    public void SetFocus(Vec2 position)
    {
    }

    public void SetTile(in CoordTile tile)
    {
    }

    public void ShowTutorialMenu()
    {
    }

    public void ShowTravelMenu(uint entityId)
    {
    }

    public void ToggleBankMenu(WorldObject bank)
    {
    }

    public void SetupWardrobeMenu(WorldObject wardrobe)
    {
    }

    public void ShowMerchantMenu(Entity merchant)
    {
    }

    public void CloseMerchantMenu()
    {
    }

    public void ShowNotification(ushort iconType, int durationMs, ushort sfxId, string message)
    {
    }

    public void ReloadTextures()
    {
    }

    public void Show(string title, string message)
    {
    }

    public Task<int> AskAsync(string title, string message, string cancel, string proceed) => Task.FromResult(0);

    public bool TryGetBalance(CurrencyType currency, out long balance)
    {
        balance = 0;
        return false;
    }

    public bool IsIgnored(long chatId) => false;

    public Task UpdateDataAsync() => Task.CompletedTask;

    public Task ReloadDataAsync() => Task.CompletedTask;

    public Task LoadLibrariesAsync() => Task.CompletedTask;

    public void SetPoolConfiguration(string mapName)
    {
    }

    public void SetBackground(string key)
    {
    }

    public bool Show(Task task, string text) => false;
}
