using System.Buffers.Binary;
using System.Globalization;
using MapEditor.Document;
using Quarn.Client.Core;
using Quarn.Client.Core.Loading;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Imaging;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace MapEditor.Ui;

/// <summary>
/// The rasterize dialog: a PNG picture becomes a new map at the typed scale in percent, ground 4096 wherever the
/// picture is not fully transparent. The picture's bottom row is the map's row 0. A map over the editor's cell cap
/// is refused with a message, from the picture's header, before the picture or the map is allocated.
/// </summary>
public sealed class RasterizeMenu : Menu
{
    public const string DefaultScale = "100";
    public const int MaxScale = ushort.MaxValue;
    public const ushort Ground = 4096;

    private IFileDialog? _dialog;

    public InputField? ScaleInput { get; set; }

    public MapEditorContext? Context { get; set; }

    public IFileDialog Dialog
    {
        get => _dialog ??= FileDialogs.ForThisMachine();
        set => _dialog = value;
    }

    public Task? Running { get; private set; }

    /// <summary>Sets the scale before the field is selected, so that typing replaces it.</summary>
    public override void Show()
    {
        if (ScaleInput != null)
        {
            ScaleInput.Text = DefaultScale;
        }
        base.Show();
    }

    /// <summary>The typed percentage: '%' then blanks trimmed from both ends; 0 when it is not a whole number.</summary>
    public static int GetScale(string? text) =>
        int.TryParse((text ?? "").Trim('%').Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;

    public int GetScale() => GetScale(ScaleInput?.Text);

    /// <summary>The load button.</summary>
    public void Load() => Runtime.MainThread.Forget(LoadAsync(), "rasterize picture");

    public async Task LoadAsync()
    {
        if (Context is not { } context)
        {
            return;
        }
        int scale = GetScale();
        if (scale is < 1 or > MaxScale)
        {
            string text = ScaleInput?.Text ?? "";
            Error(GetScale(text) == 0 && text.Trim('%').Trim() != "0"
                ? EditorText.Format(EditorText.UnableToParse, ("text", text))
                : EditorText.Get(EditorText.ScaleInvalid), forceNoAlert: true);
            return;
        }
        string path = await Dialog.OpenFileAsync(EditorText.Get(EditorText.OpenTitle), "", PictureFilters).ConfigureAwait(true);
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
        {
            return;
        }
        var task = OpenAsync(context, path, scale / 100f);
        Running = task;
        Loading.Show()?.SetTask(task).SetText(EditorText.Get(EditorText.LoadingMap));
        Pop();
        await task.ConfigureAwait(true);
    }

    public static IReadOnlyList<FileFilter> PictureFilters { get; } = [new("PNG", ["png"])];

    /// <summary>Rasterizes the picture at the path; a picture that cannot be read or decoded is logged and leaves the map as it was.</summary>
    public static async Task OpenAsync(MapEditorContext context, string path, float scale)
    {
        ArgumentNullException.ThrowIfNull(context);
        try
        {
            byte[] bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(true);
            if (Refusal(bytes, scale, context.Settings) is { } why)
            {
                Quarn.Client.Ui.Frame.Alert.Show(EditorText.Get(EditorText.NotRasterizedTitle), why);
                return;
            }
            byte[] rgba = Png.Decode(bytes, out int pw, out int ph, bottomUp: true);
            Lay(context, rgba, pw, ph, (int)(scale * pw), (int)(scale * ph));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ClientServices.Log.Error("The picture " + path + " could not be rasterized: " + e);
        }
    }

    /// <summary>Why the picture's map cannot be made at this scale, read from the PNG header; none for a file that is no PNG (the decoder says why).</summary>
    public static string? Refusal(ReadOnlySpan<byte> png, float scale, MapEditorSettings settings)
    {
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature))
        {
            return null;
        }
        long pw = BinaryPrimitives.ReadUInt32BigEndian(png[16..]), ph = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        double width = Math.Floor(scale * (double)pw), height = Math.Floor(scale * (double)ph);
        return MapSizeInput.Refusal((int)Math.Min(width, int.MaxValue), (int)Math.Min(height, int.MaxValue), settings);
    }

    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Replaces the map by a width × height one holding ground where the bilinear sample of the picture (rows
    /// bottom-up, clamped at its edges) has any alpha; the new map has no undo history.
    /// </summary>
    public static void Lay(MapEditorContext context, ReadOnlySpan<byte> rgba, int pw, int ph, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.MapInfo = new MapInfoChunk(ColorValue.White, "");
        context.New(width, height);
        for (int i = 0; i < height; i++)
        {
            for (int j = 0; j < width; j++)
            {
                if (AlphaAt(rgba, pw, ph, (float)j / width, (float)i / height) > 0)
                {
                    context.Set(MapObjectType.Tile, j, i, Ground);
                }
            }
        }
        context.CommitChanges();
        context.ClearChangeHistory();
    }

    /// <summary>The bilinear alpha at (u, v), texel centres at (k + 0.5) / size, edges clamped.</summary>
    public static float AlphaAt(ReadOnlySpan<byte> rgba, int pw, int ph, float u, float v)
    {
        float x = (u * pw) - 0.5f, y = (v * ph) - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float a00 = Alpha(rgba, pw, ph, x0, y0), a10 = Alpha(rgba, pw, ph, x0 + 1, y0);
        float a01 = Alpha(rgba, pw, ph, x0, y0 + 1), a11 = Alpha(rgba, pw, ph, x0 + 1, y0 + 1);
        float bottom = a00 + ((a10 - a00) * fx), top = a01 + ((a11 - a01) * fx);
        return bottom + ((top - bottom) * fy);
    }

    private static float Alpha(ReadOnlySpan<byte> rgba, int pw, int ph, int x, int y) =>
        rgba[((Math.Clamp(y, 0, ph - 1) * pw) + Math.Clamp(x, 0, pw - 1)) * 4 + 3];
}
