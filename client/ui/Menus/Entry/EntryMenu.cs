using Brindlecraft.Common.Model;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Input;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// What the screens on the way into the game share: texts of the "Game" table, and field navigation by the
/// gamepad's d-pad even from a text input (where the engine leaves the arrows to the caret), so a controller alone
/// can reach every field and button.
/// </summary>
public abstract class EntryMenu : Menu
{
    /// <summary>The text of <paramref name="key"/> in the selected language.</summary>
    protected static string L(string key) => LocalizationMethods.GetLocalString(key, false);

    /// <summary>A response carrying only <paramref name="statusCode"/>: the general message for the code is shown, not the service's text.</summary>
    protected static ServiceResponse Bare(int statusCode) => new(statusCode);

    /// <summary>Every field the menu may show; <see cref="KeepShownFields"/> narrows the fields to those active.</summary>
    public Selectable[] AllFields { get; set; } = [];

    /// <summary>Tab and the d-pad skip controls hidden on this entering; the first shown one is selected.</summary>
    protected void KeepShownFields()
    {
        var shown = new List<Selectable>(AllFields.Length);
        foreach (var field in AllFields)
        {
            if (field != null && field.Object.ActiveSelf)
            {
                shown.Add(field);
            }
        }
        Fields = [.. shown];
        if (SelectFirstFieldOnEnter && Fields.Length > 0)
        {
            SelectObject(Fields[0].Object);
        }
        FitRows();
    }

    /// <summary>The height of a panel's title and margins around its rows, and of one row with its gap.</summary>
    public const float PanelChrome = 42, RowPitch = 22;

    /// <summary>A panel as tall as the rows it shows now, so hidden controls leave no gap.</summary>
    protected void FitRows()
    {
        if (Object.FindChild("rows") is not { } rows)
        {
            return;
        }
        int shown = 0;
        for (int i = 0; i < rows.ChildCount; i++)
        {
            shown += rows.GetChild(i).ActiveSelf ? 1 : 0;
        }
        var rect = OwnRect;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, PanelChrome + (shown * RowPitch));
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        StepPadFields(Runtime.Input);
    }

    private void StepPadFields(InputState input)
    {
        if (Fields.Length == 0 || !input.Gamepad.Connected || !Runtime.Ui.IsTypingInput)
        {
            return;
        }
        int step = input.GetGamepadButtonDown(GamepadButtons.DpadDown) ? 1 : input.GetGamepadButtonDown(GamepadButtons.DpadUp) ? -1 : 0;
        int at = GetSelectedIndex();
        if (step == 0 || at < 0)
        {
            return;
        }
        int n = Fields.Length;
        SelectObject(Fields[(at + step + n) % n].Object);
    }

    /// <summary>Text of an input, or none when it is not wired.</summary>
    protected static string? TextOf(InputField? input) => input?.Text;

    /// <summary>
    /// The input's text for a per-frame read: built again only after an edit (reading the text builds a string), so
    /// a frame without typing allocates nothing.
    /// </summary>
    protected sealed class InputText
    {
        private InputField? _input;
        private int _version = -1;
        private string _text = "";

        public string Read(InputField? input)
        {
            if (input == null)
            {
                return "";
            }
            if (!ReferenceEquals(input, _input) || input.Version != _version)
            {
                _input = input;
                _version = input.Version;
                _text = input.Text;
            }
            return _text;
        }
    }
}
