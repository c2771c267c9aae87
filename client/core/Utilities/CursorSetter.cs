using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Utilities;

/// <summary>Keeps the mouse cursor on the picture the cursor option chooses, drawn by the engine's software cursor.</summary>
public sealed class CursorSetter : Behavior
{
    private Option? _cursorOption;

    protected override void OnCreated()
    {
        _cursorOption = Options.GetOption(OptionType.Cursor);
        _cursorOption.OnChange += Apply;
        Apply(_cursorOption);
    }

    protected override void OnDestroyed()
    {
        if (_cursorOption != null)
        {
            _cursorOption.OnChange -= Apply;
        }
    }

    private void Apply(Option option)
    {
        // Through the clamped look-up: a stored value out of range picks the nearest cursor instead of crashing.
        if (Library.Cursor is not { Cursors.Count: > 0 } cursors)
        {
            return;
        }
        var cursor = cursors.Get(option.ValueInt());
        var soft = Runtime.Graphics.Cursor;
        soft.Texture = cursor.Texture;
        soft.Hotspot = cursor.Hotspot;
        soft.Visible = true;
    }
}
