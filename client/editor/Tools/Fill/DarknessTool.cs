using System.Numerics;
using MapEditor.Document;
using MapEditor.Ui;

namespace MapEditor.Tools.Fill;

/// <summary>
/// Keeps a darkness level that the size keys step (wrapping round) and shows it as the light it leaves; it does
/// not edit the map.
/// </summary>
public sealed class DarknessTool : MapEditorTool
{
    private byte _darkness;
    // None at first, so the first frame writes the text whatever the level is by then (a first step down wraps to 255).
    private byte? _syncedDarkness;

    public byte Darkness => _darkness;

    /// <summary>The decrease key darkens: less light.</summary>
    public override bool Decrease(int index)
    {
        if (index == 0)
        {
            _darkness++;
        }

        return true;
    }

    public override bool Increase(int index)
    {
        if (index == 0)
        {
            _darkness--;
        }

        return true;
    }

    public override void Update(Vector2 coordinates, MapEditorContext context) => UpdateIndicatorText();

    public override void UpdateInactive(Vector2 coordinates, MapEditorContext context) => UpdateIndicatorText();

    public void UpdateIndicatorText()
    {
        if (_syncedDarkness == _darkness)
        {
            return;
        }

        _syncedDarkness = _darkness;
        IndicatorText = ToolLabels.Light(_darkness);
    }
}
