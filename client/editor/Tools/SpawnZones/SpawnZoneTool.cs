using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Core;
using Quarn.Engine.Input;
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace MapEditor.Tools.SpawnZones;

/// <summary>The editor of one spawn zone and of the template new zones start from.</summary>
public interface ISpawnZoneMenu
{
    /// <summary>The settings a newly placed zone takes.</summary>
    SpawnZone DefaultSpawnZone { get; }

    void Show(CellPoint coordinates, SpawnZone? currentSpawnZone);

    void ShowDefault();
}

/// <summary>
/// Places, drags and resizes spawn zones on the spawn-zone layer; a click opens the zone in the menu, and the
/// back-quote key between strokes opens the template new zones start from.
/// </summary>
public sealed class SpawnZoneTool : AreaTool<SpawnZone?>
{
    public ISpawnZoneMenu? Menu { get; set; }

    /// <summary>Whether the key that opens the template went down this frame; not while a field takes the keys.</summary>
    public Func<bool> DefaultKeyDown { get; set; } = static () =>
        ClientServices.Runtime is { } rt && !rt.Ui.IsTypingInput && rt.Input.GetKeyDown(KeyCode.BackQuote);

    public override void UpdateInactive(Vector2 coordinates, MapEditorContext context)
    {
        if (Menu != null && DefaultKeyDown())
        {
            Menu.ShowDefault();
        }
    }

    // The template's own size applies, not the pressed one.
    protected override SpawnZone? Create(int width, int height, MapEditorContext context) =>
        Copy(Menu?.DefaultSpawnZone ?? Defaults());

    protected override SpawnZone? Get(int x, int y, MapEditorContext context) => context.Get<SpawnZone?>(MapObjectType.SpawnZone, x, y);

    protected override CellRect GetRect(CellPoint coordinates, SpawnZone? value, MapEditorContext context) =>
        new(coordinates.X, coordinates.Y, value!.Value.Size.X, value.Value.Size.Y);

    protected override SpawnZone? Resize(CellPoint newSize, SpawnZone? value, MapEditorContext context)
    {
        SpawnZone z = value!.Value;
        return new SpawnZone(new Int2(newSize.X, newSize.Y), z.EntityTypes, z.MinRate, z.MaxRate, z.MaxCount, z.Flags);
    }

    protected override void Select(CellPoint coordinates, SpawnZone? value, MapEditorContext context) => Menu?.Show(coordinates, value);

    protected override void Set(int x, int y, SpawnZone? value, MapEditorContext context) => context.Set(MapObjectType.SpawnZone, x, y, value);

    /// <summary>The template of a fresh editor: 1 × 1, nothing spawned, one at a time every one to two seconds.</summary>
    public static SpawnZone Defaults() => new(new Int2(1, 1), [], 1000, 2000, 1, SpawnZoneFlags.None);

    /// <summary>A zone with its own copy of the entity list, so editing one never edits another.</summary>
    public static SpawnZone Copy(SpawnZone z) =>
        new(z.Size, z.EntityTypes is { } types ? [.. types] : null, z.MinRate, z.MaxRate, z.MaxCount, z.Flags);
}
