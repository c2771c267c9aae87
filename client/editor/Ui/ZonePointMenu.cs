using System.Globalization;
using MapEditor.Document;
using MapEditor.Tools.Zones;
using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

/// <summary>
/// Edits one zone's label, music, location number and safe flag. OK changes the zone in place, so every cell of
/// it shows the change at once; it is not an undo step, but it marks the map edited. Closing any other way leaves
/// the zone as it was. A map file keeps only the label of a zone of the zone layer (an area zone keeps all four),
/// so for those the dialog offers the label alone rather than fields whose values a save would drop.
/// </summary>
public sealed class ZonePointMenu : Menu, IZonePointMenu
{
    public const string TitleKey = "editor.zone.title";

    /// <summary>The dialog's height in reference units with all four fields, and with the label alone.</summary>
    public const float FullHeight = 130, LabelOnlyHeight = 66;

    private ZonePointGroup? _currentZone;
    private bool _areaFields = true;

    public InputField? LabelInput { get; set; }

    public InputField? MusicInput { get; set; }

    public InputField? LocationIdInput { get; set; }

    public Toggle? SafeToggle { get; set; }

    public MapEditorContext? Context { get; set; }

    /// <summary>The zone being edited.</summary>
    public ZonePointGroup? CurrentZone => _currentZone;

    /// <summary>Whether music, location number and safe flag are offered: only for an area zone, whose file keeps them.</summary>
    public bool OffersAreaFields => _areaFields;

    /// <summary>Opens the dialog for a zone of <paramref name="layer"/> (the zone or the area zone layer).</summary>
    public void Show(ZonePointGroup group, MapObjectType layer)
    {
        ArgumentNullException.ThrowIfNull(group);
        _currentZone = group;
        _areaFields = layer == MapObjectType.AreaZone;
        foreach (Behavior? field in (ReadOnlySpan<Behavior?>)[MusicInput, LocationIdInput, SafeToggle])
        {
            // Each field sits in its own row with its caption; the row goes with it.
            SceneObject? row = field is InputField ? field.Object.Parent : field?.Object;
            row?.SetActive(_areaFields);
        }

        // The dialog fits its rows: without the three it is the label and the buttons.
        if (Object.Get<UiRect>() is { } rect)
        {
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, _areaFields ? FullHeight : LabelOnlyHeight);
        }

        UpdateValues();
        Show();
    }

    /// <summary>Fills the fields from the zone; a location number of 0 shows as empty.</summary>
    public void UpdateValues()
    {
        if (_currentZone is not { } zone)
        {
            return;
        }

        if (LabelInput != null)
        {
            LabelInput.Text = zone.Label;
        }

        if (MusicInput != null)
        {
            MusicInput.Text = zone.Music;
        }

        if (LocationIdInput != null)
        {
            LocationIdInput.Text = zone.LocationId == 0 ? string.Empty : zone.LocationId.ToString(CultureInfo.InvariantCulture);
        }

        SafeToggle?.SetSilently(zone.Safe);
    }

    /// <summary>
    /// The OK button: writes the fields into the zone and marks the map edited when anything changed. A location
    /// number that does not parse (letters, an empty field) is stored as 0, so it shows empty the next time.
    /// </summary>
    public void Okay()
    {
        if (_currentZone is { } zone)
        {
            int location = zone.LocationId;
            if (_areaFields && LocationIdInput != null && !TryParseLocation(LocationIdInput.Text, out location))
            {
                location = 0;
            }
            string label = LabelInput?.Text ?? zone.Label;
            string music = _areaFields ? MusicInput?.Text ?? zone.Music : zone.Music;
            bool safe = _areaFields ? SafeToggle?.IsOn ?? zone.Safe : zone.Safe;
            bool changed = label != zone.Label || music != zone.Music || location != zone.LocationId || safe != zone.Safe;
            zone.Label = label;
            zone.Music = music;
            zone.LocationId = location;
            zone.Safe = safe;
            // The zone is changed in place, outside the undo history, but it is unsaved work all the same.
            if (changed && Context != null)
            {
                Context.Edited = true;
            }
        }

        Pop();
    }

    /// <summary>A decimal 32-bit number, blanks around it and a sign allowed; an empty field is 0.</summary>
    public static bool TryParseLocation(string? text, out int value)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            value = 0;
            return true;
        }
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}

/// <summary>A zone's label editor for one cell. The editor keeps it, but no tool opens it.</summary>
public sealed class ZoneMenu : Menu
{
    public InputField? LabelInput { get; set; }

    public MapEditorContext? Context { get; set; }

    public SceneObject? RemoveButton { get; set; }

    public Label? Title { get; set; }

    public CellPoint Coordinates { get; private set; }

    public void Okay() => Pop();

    public void Remove() => Pop();

    public void SetTitle(CellPoint coordinates)
    {
        Coordinates = coordinates;
        if (Title == null)
        {
            ClientServices.Log.Error("Title has not been assigned");
            return;
        }

        Title.Text = string.Create(CultureInfo.InvariantCulture, $"Zone for ({coordinates.X}, {coordinates.Y})");
    }

    public void UpdateValues()
    {
    }
}
