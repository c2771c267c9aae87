using System.Globalization;
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

/// <summary>
/// Holds an RGBA colour (floats 0..1) edited by one slider and one number field per channel, with a swatch of
/// the result. The fields take whole numbers 0 to 255; text that does not parse is refused and the channel kept.
/// </summary>
public sealed class ColorPickerControl : Behavior
{
    public const string UnparsedKey = "editor.colour.unparsed";

    private Vector4 _color = new(1, 0, 0, 1);

    /// <summary>Red, green, blue and alpha, in that order.</summary>
    public Slider?[] Sliders { get; set; } = new Slider?[4];

    public InputField?[] Fields { get; set; } = new InputField?[4];

    public Image? Swatch { get; set; }

    /// <summary>Where a refused field says why.</summary>
    public Label? ErrorLabel { get; set; }

    public Vector4 Color
    {
        get => _color;
        set
        {
            _color = Vector4.Clamp(Sanitize(value), Vector4.Zero, Vector4.One);
            for (int i = 0; i < 4; i++)
            {
                Show(i);
            }
            ShowSwatch();
        }
    }

    /// <summary>One channel set, by its slider or by a caller: the slider and the field show it.</summary>
    public void SetChannel(int channel, float value)
    {
        if (channel is < 0 or > 3)
        {
            return;
        }
        float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
        _color = channel switch
        {
            0 => _color with { X = v },
            1 => _color with { Y = v },
            2 => _color with { Z = v },
            _ => _color with { W = v },
        };
        Show(channel);
        ShowSwatch();
    }

    /// <summary>A field's text confirmed: a whole number 0 to 255 sets its channel, anything else is refused.</summary>
    public bool Submit(int channel, string? text)
    {
        if (channel is < 0 or > 3)
        {
            return false;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out int value) || value is < 0 or > 255)
        {
            if (ErrorLabel != null)
            {
                ErrorLabel.Text = EditorText.Format(UnparsedKey, ("text", text ?? ""));
            }
            Show(channel);
            return false;
        }
        if (ErrorLabel != null)
        {
            ErrorLabel.Text = "";
        }
        SetChannel(channel, value / 255f);
        return true;
    }

    public float Channel(int channel) => channel switch
    {
        0 => _color.X,
        1 => _color.Y,
        2 => _color.Z,
        _ => _color.W,
    };

    /// <summary>The byte a channel is stored as, nearest with halves to even, as the map file keeps it.</summary>
    public static string ChannelText(float value) =>
        ((int)MathF.Round(Math.Clamp(value, 0, 1) * 255f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The float colour as the engine's bytes.</summary>
    public static Rgba ToRgba(Vector4 c) =>
        new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0, 1) * 255f, MidpointRounding.ToEven);

    private static Vector4 Sanitize(Vector4 v) =>
        new(float.IsNaN(v.X) ? 0 : v.X, float.IsNaN(v.Y) ? 0 : v.Y, float.IsNaN(v.Z) ? 0 : v.Z, float.IsNaN(v.W) ? 0 : v.W);

    private void Show(int channel)
    {
        Sliders[channel]?.SetValue(Channel(channel), notify: false);
        if (Fields[channel] is { } field)
        {
            field.Text = ChannelText(Channel(channel));
        }
    }

    private void ShowSwatch()
    {
        if (Swatch != null)
        {
            Swatch.Color = ToRgba(_color);
        }
    }
}

/// <summary>
/// The modal colour dialog: a caller awaits the chosen colour (none on Cancel) and may follow every change live
/// through a callback, called after each frame's updates while the dialog is open.
/// </summary>
public sealed class ColorPickerMenu : Menu
{
    public const string TitleKey = "editor.colour.title";

    private TaskCompletionSource<Vector4?>? _colorResponse;
    private Action<Vector4>? _colorCallback;

    public ColorPickerControl? PickerControl { get; set; }

    public static Vector4 DefaultColor { get; } = new(1, 0, 0, 1);

    public Task<Vector4?> GetColorAsync(Vector4? startColor, Action<Vector4>? colorCallback)
    {
        if (PickerControl != null)
        {
            PickerControl.Color = startColor ?? DefaultColor;
        }
        // An earlier request is dropped: its caller was replaced by this one.
        _colorResponse = new TaskCompletionSource<Vector4?>();
        _colorCallback = colorCallback;
        if (ErrorLabel != null)
        {
            ErrorLabel.Text = "";
        }
        Show();
        return _colorResponse.Task;
    }

    public void Okay()
    {
        var response = _colorResponse;
        _colorResponse = null;
        response?.TrySetResult(PickerControl?.Color ?? DefaultColor);
        Pop();
    }

    public void Cancel()
    {
        var response = _colorResponse;
        _colorResponse = null;
        response?.TrySetResult(null);
        Pop();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_colorCallback != null && PickerControl != null)
        {
            _colorCallback(PickerControl.Color);
        }
    }
}
