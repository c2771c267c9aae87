using System.Globalization;
using Ixen.Game.Shared;
using MapEditor.Document;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;

namespace MapEditor.Ui;

/// <summary>
/// The editor of one kind of override: its value is typed, checked, and written to the cell as one undoable
/// change, which closes the override dialog under it too.
/// </summary>
public abstract class OverrideSubMenu : Menu
{
    private Menu? _parentMenu;

    public MapEditorContext? Context { get; set; }

    public CellPoint Coordinates { get; set; }

    public IOverride? CurrentOverride { get; set; }

    public abstract IOverride GetOverride();

    /// <summary>What is wrong with the typed value, or null when it can be stored.</summary>
    public abstract string? GetValidationError();

    /// <summary>Fills the fields from the current override.</summary>
    public abstract void Layout();

    public void Setup(Menu parentMenu, MapEditorContext context, CellPoint coordinates, IOverride? currentOverride)
    {
        _parentMenu = parentMenu;
        Context = context;
        Coordinates = coordinates;
        CurrentOverride = currentOverride;
        if (ErrorLabel != null)
        {
            ErrorLabel.Text = "";
        }
        Layout();
    }

    /// <summary>The confirm button: refused with the message and left open, or stored and closed.</summary>
    public void Complete()
    {
        string? message = GetValidationError();
        if (message != null)
        {
            Error(message);
            return;
        }
        var context = Context ?? throw new InvalidOperationException("the override editor was not set up");
        context.Set<IOverride?>(MapObjectType.Override, Coordinates.X, Coordinates.Y, GetOverride());
        context.CommitChanges();
        if (_parentMenu != null)
        {
            _parentMenu.Pop();
        }
        else
        {
            Pop();
        }
    }
}

/// <summary>A text shown in place of the object's own description.</summary>
public sealed class DescriptionOverrideMenu : OverrideSubMenu
{
    public const string EmptyKey = "editor.override.emptydescription";

    public InputField? Input { get; set; }

    public string Description => Input?.Text ?? "";

    // Spaces alone are a description the map maker may mean.
    public override string? GetValidationError() => string.IsNullOrEmpty(Description) ? EditorText.Get(EmptyKey) : null;

    public override IOverride GetOverride() => new DescriptionOverride(Description);

    public override void Layout()
    {
        if (Input != null)
        {
            Input.Text = CurrentOverride is DescriptionOverride d ? d.Description ?? "" : "";
        }
    }
}

/// <summary>A shift of the object from its cell, in world units; an empty field is 0.</summary>
public sealed class OffsetOverrideMenu : OverrideSubMenu
{
    private float _x;
    private float _y;
    private float _z;

    public InputField? InputX { get; set; }

    public InputField? InputY { get; set; }

    public InputField? InputZ { get; set; }

    public string? StringX => InputX?.Text;

    public string? StringY => InputY?.Text;

    public string? StringZ => InputZ?.Text;

    public override string? GetValidationError()
    {
        if (!TryComponent(StringX, out _x))
        {
            return Unparsed("X");
        }
        if (!TryComponent(StringY, out _y))
        {
            return Unparsed("Y");
        }
        return TryComponent(StringZ, out _z) ? null : Unparsed("Z");
    }

    public override IOverride GetOverride() => new OffsetOverride(new Vec3(_x, _y, _z));

    public override void Layout()
    {
        bool has = CurrentOverride is OffsetOverride;
        Vec3 offset = CurrentOverride is OffsetOverride o ? o.Offset : default;
        SetText(InputX, has ? offset.X.ToString(CultureInfo.CurrentCulture) : "");
        SetText(InputY, has ? offset.Y.ToString(CultureInfo.CurrentCulture) : "");
        SetText(InputZ, has ? offset.Z.ToString(CultureInfo.CurrentCulture) : "");
    }

    /// <summary>Reads one component in the user's number format; NaN and infinities would put the object nowhere.</summary>
    public static bool TryComponent(string? text, out float value)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            value = 0;
            return true;
        }
        return float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value) && float.IsFinite(value);
    }

    private static string Unparsed(string component) => EditorText.Format(EditorText.UnableToParse, ("text", component));

    private static void SetText(InputField? field, string text)
    {
        if (field != null)
        {
            field.Text = text;
        }
    }
}
