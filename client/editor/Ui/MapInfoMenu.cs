using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.UI;
using Quarn.Model.Files.Map.Chunks;

namespace MapEditor.Ui;

/// <summary>
/// Edits the two map-wide settings of the map's info: the global light, picked in the colour dialog, and the
/// background name. Neither goes through the undo list; both mark the map edited.
/// </summary>
public sealed class MapInfoMenu : Menu
{
    public const string TitleKey = "editor.mapinfo.title";

    public MapEditorContext? Context { get; set; }

    public ColorPickerMenu? ColorPicker { get; set; }

    public InputField? BackgroundInput { get; set; }

    /// <summary>The swatch of the global light.</summary>
    public Image? GlobalLightColor { get; set; }

    /// <summary>The last colour pick started here, for whoever waits on it.</summary>
    public Task? Picking { get; private set; }

    private MapInfoChunk Info
    {
        get
        {
            var context = Context ?? throw new InvalidOperationException("the map info menu has no document");
            return context.MapInfo ??= new MapInfoChunk(Quarn.Model.Structs.ColorValue.White, "");
        }
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        if (Context == null)
        {
            return;
        }
        ShowSwatch(Info.GlobalLight.ToEngine());
        if (BackgroundInput != null)
        {
            BackgroundInput.Text = Info.Background ?? "";
        }
    }

    public void Close()
    {
        if (Context != null && BackgroundInput != null)
        {
            string text = BackgroundInput.Text;
            if (!string.Equals(text, Info.Background, StringComparison.Ordinal))
            {
                Context.Edited = true;
            }
            Info.Background = text;
        }
        ColorPicker?.Cancel();
        Pop();
    }

    /// <summary>The swatch's button; the pick runs on without being waited for.</summary>
    public void PickGlobalColor()
    {
        Picking = PickGlobalColorAsync();
        Runtime.MainThread.Forget(Picking, "global light colour");
    }

    public async Task PickGlobalColorAsync()
    {
        if (ColorPicker == null || Context == null)
        {
            return;
        }
        Vector4 start = Info.GlobalLight.ToEngine();
        Vector4? picked = await ColorPicker.GetColorAsync(start, ShowSwatch).ConfigureAwait(true);
        Vector4 final = picked ?? start;
        ShowSwatch(final);
        Info.GlobalLight = final.ToIxen();
        Context.Edited = true;
    }

    private void ShowSwatch(Vector4 color)
    {
        if (GlobalLightColor != null)
        {
            GlobalLightColor.Color = ColorPickerControl.ToRgba(color);
        }
    }
}
