using System.Globalization;
using MapEditor.Document;
using MapEditor.Tools.SpawnZones;
using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace MapEditor.Ui;

/// <summary>
/// Edits one spawn zone's entity types, rates (typed in seconds, stored in milliseconds), count and safe-respawn
/// flag; removes it; or gives every zone that shared its settings the new ones. Opened on the template instead,
/// it edits what new zones start from and leaves the map alone.
/// </summary>
public sealed class SpawnZoneMenu : Menu, ISpawnZoneMenu
{
    public const string TitleKey = "editor.spawnzone.title";
    public const string DefaultTitleKey = "editor.spawnzone.default";
    public const string NoTypesKey = "editor.spawnzone.none";
    public const string UnsetKey = "editor.spawnzone.unset";

    private CellPoint _coordinates = new(-1, -1);
    private SpawnZone _currentSpawnZone;
    private bool _editingDefault;
    private ushort[]? _types;

    public InputField? MinInput { get; set; }

    public InputField? MaxInput { get; set; }

    public InputField? CountInput { get; set; }

    /// <summary>On: players standing in the zone hold its spawns back.</summary>
    public Toggle? SafeRespawnToggle { get; set; }

    public Label? TypesLabel { get; set; }

    public Label? Title { get; set; }

    public SceneObject? RemoveButton { get; set; }

    public SceneObject? ApplyAllButton { get; set; }

    public MapEditorContext? Context { get; set; }

    public DefinitionSelectionMenu? DefinitionSelectionMenu { get; set; }

    /// <summary>The template of new zones; kept while the editor runs.</summary>
    public SpawnZone DefaultSpawnZone { get; set; } = SpawnZoneTool.Defaults();

    /// <summary>The entity types being edited.</summary>
    public IReadOnlyList<ushort> Types => _types ?? [];

    /// <summary>The last type pick started here, for whoever waits on it.</summary>
    public Task? Editing { get; private set; }

    public void Show(CellPoint coordinates, SpawnZone? currentSpawnZone)
    {
        _coordinates = coordinates;
        _currentSpawnZone = currentSpawnZone ?? CreateNewSpawnZone();
        _editingDefault = false;
        Setup(currentSpawnZone.HasValue);
    }

    public void ShowDefault()
    {
        _coordinates = new CellPoint(-1, -1);
        _currentSpawnZone = DefaultSpawnZone;
        _editingDefault = true;
        Setup(false);
    }

    public SpawnZone CreateNewSpawnZone() => SpawnZoneTool.Copy(DefaultSpawnZone);

    private void Setup(bool exists)
    {
        _types = _currentSpawnZone.EntityTypes;
        RemoveButton?.SetActive(exists);
        ApplyAllButton?.SetActive(exists);
        SetTitle(_coordinates);
        UpdateValues();
        Show();
    }

    private void SetTitle(CellPoint coordinates)
    {
        if (Title == null)
        {
            ClientServices.Log.Error("Title has not been assigned");
            return;
        }
        Title.Text = _editingDefault
            ? EditorText.Get(DefaultTitleKey)
            : EditorText.Format(TitleKey, ("x", coordinates.X), ("y", coordinates.Y));
    }

    private void UpdateValues()
    {
        SetText(MinInput, _currentSpawnZone.MinRate / 1000);
        SetText(MaxInput, _currentSpawnZone.MaxRate / 1000);
        SetText(CountInput, _currentSpawnZone.MaxCount);
        SafeRespawnToggle?.SetSilently((_currentSpawnZone.Flags & SpawnZoneFlags.IgnorePlayers) == 0);
        UpdateTypesLabel();
    }

    private static void SetText(InputField? field, int value)
    {
        if (field != null)
        {
            field.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UpdateTypesLabel()
    {
        if (TypesLabel == null)
        {
            return;
        }
        if (_types is not { Length: > 0 } types)
        {
            TypesLabel.Text = EditorText.Get(NoTypesKey);
            return;
        }
        var library = DefinitionSelectionMenu?.Definitions ?? CoreLibrary.Definitions;
        string unset = EditorText.Get(UnsetKey);
        TypesLabel.Text = string.Join('\n', types.Select(t => library.Get(t)?.Name is { Length: > 0 } name ? name : unset));
    }

    /// <summary>The field's whole number; 0 when it is not one.</summary>
    public static int IntValue(InputField? inputField) =>
        int.TryParse(inputField?.Text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;

    // Seconds typed beyond what milliseconds can hold stop at the largest rate rather than wrapping round.
    private static int Milliseconds(InputField? field) => (int)Math.Clamp(IntValue(field) * 1000L, int.MinValue, int.MaxValue);

    /// <summary>The zone as the fields hold it; its size is never changed here and no range is checked.</summary>
    public SpawnZone GetSpawnZone() => new(
        _currentSpawnZone.Size,
        _types,
        Milliseconds(MinInput),
        Milliseconds(MaxInput),
        IntValue(CountInput),
        SafeRespawnToggle?.IsOn != false ? SpawnZoneFlags.None : SpawnZoneFlags.IgnorePlayers);

    public void Okay()
    {
        SpawnZone z = GetSpawnZone();
        if (_editingDefault)
        {
            DefaultSpawnZone = z;
        }
        else if (Context != null)
        {
            Context.Set<SpawnZone?>(MapObjectType.SpawnZone, _coordinates, z);
            Context.CommitChanges();
        }
        Pop();
    }

    public void Remove()
    {
        if (Context != null && !_editingDefault)
        {
            Context.Set<SpawnZone?>(MapObjectType.SpawnZone, _coordinates, null);
            Context.CommitChanges();
        }
        Pop();
    }

    /// <summary>Every zone that had the opened zone's settings, whatever its size, takes the new ones; one undo step.</summary>
    public void ApplyAll()
    {
        if (Context is not { } context || _editingDefault)
        {
            Pop();
            return;
        }
        SpawnZone z = GetSpawnZone();
        CellRect rect = context.Rect;
        for (int y = rect.Y; y < rect.YMax; y++)
        {
            for (int x = rect.X; x < rect.XMax; x++)
            {
                if (context.Get<SpawnZone?>(MapObjectType.SpawnZone, x, y) is { } v && EqualsEnough(v, _currentSpawnZone))
                {
                    context.Set<SpawnZone?>(MapObjectType.SpawnZone, x, y, new SpawnZone(v.Size, z.EntityTypes, z.MinRate, z.MaxRate, z.MaxCount, z.Flags));
                }
            }
        }
        context.Set<SpawnZone?>(MapObjectType.SpawnZone, _coordinates, z);
        context.CommitChanges();
        Pop();
    }

    /// <summary>The same spawning settings; the size is not compared.</summary>
    public static bool EqualsEnough(SpawnZone a, SpawnZone b) =>
        (a.EntityTypes is null ? b.EntityTypes is null : b.EntityTypes is not null && a.EntityTypes.AsSpan().SequenceEqual(b.EntityTypes))
        && a.MinRate == b.MinRate && a.MaxRate == b.MaxRate && a.MaxCount == b.MaxCount && a.Flags == b.Flags;

    /// <summary>The types button; the pick runs on without being waited for.</summary>
    public void Edit()
    {
        Editing = EditAsync();
        Runtime.MainThread.Forget(Editing, "spawn zone types");
    }

    public async Task EditAsync()
    {
        try
        {
            if (DefinitionSelectionMenu is not { } picker)
            {
                return;
            }
            var library = picker.Definitions ?? CoreLibrary.Definitions;
            var current = new List<ObjectDefinition>();
            foreach (ushort t in Types)
            {
                current.Add(library.Get(t) ?? throw new InvalidOperationException("the zone spawns type " + t + ", which has no definition"));
            }
            // The picker opens over this dialog whatever order they were built in.
            picker.Object.MoveToLast();
            var (okay, chosen) = await picker.ShowAsync(current, static d => d is EntityDefinition or SpawnerDefinition).ConfigureAwait(true);
            if (okay)
            {
                _types = [.. chosen.Select(static d => d.Type)];
                UpdateTypesLabel();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ClientServices.Log.Error("The spawn zone's entity types could not be edited: " + e);
        }
    }
}
