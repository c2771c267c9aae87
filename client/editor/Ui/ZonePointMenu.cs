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
/// it shows the change at once; it is not an undo step. Closing any other way leaves the zone as it was.
/// </summary>
public sealed class ZonePointMenu : Menu, IZonePointMenu
{
    public const string TitleKey = "editor.zone.title";

    private ZonePointGroup? _currentZone;

    public InputField? LabelInput { get; set; }

    public InputField? MusicInput { get; set; }

    public InputField? LocationIdInput { get; set; }

    public Toggle? SafeToggle { get; set; }

    public MapEditorContext? Context { get; set; }

    /// <summary>The zone being edited.</summary>
    public ZonePointGroup? CurrentZone => _currentZone;

    public void Show(ZonePointGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _currentZone = group;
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

    /// <summary>The OK button: writes the fields into the zone; a location number that does not parse is 0.</summary>
    public void Okay()
    {
        if (_currentZone is { } zone)
        {
            zone.Label = LabelInput?.Text ?? zone.Label;
            zone.Music = MusicInput?.Text ?? zone.Music;
            if (LocationIdInput != null)
            {
                zone.LocationId = ParseLocation(LocationIdInput.Text);
            }

            if (SafeToggle != null)
            {
                zone.Safe = SafeToggle.IsOn;
            }
        }

        Pop();
    }

    /// <summary>A decimal 32-bit number, blanks around it and a sign allowed; 0 for anything else.</summary>
    public static int ParseLocation(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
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
