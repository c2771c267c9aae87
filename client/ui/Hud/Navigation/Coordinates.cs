/*
 * Each late update floors the controlled entity's position to a tile and writes the label only
 * when that tile differs from the remembered one, so standing still costs no text work.
 */
using System.Globalization;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Navigation;

/// <summary>The player character's position in whole tiles, as "(x, y)".</summary>
public sealed class Coordinates : Behavior
{
    /// <summary>
    /// The tile last written to the label, or null while there is none; it is stored only when a
    /// label exists, so one assigned later still gets its text.
    /// </summary>
    private (int X, int Y)? _coordinates;

    public Label? Label { get; set; }

    public IHudWorld? World { get; set; }

    /// <summary>The floored position of the controlled entity, or none without one.</summary>
    public (int X, int Y)? GetCoordinates()
    {
        if (World?.Controlled is not { } controlled)
        {
            return null;
        }
        return Floor(controlled.Position.X, controlled.Position.Y);
    }

    /// <summary>
    /// A plain cast would truncate toward zero: x = -0.5 belongs to tile -1, not 0.
    /// </summary>
    public static (int X, int Y) Floor(float x, float y) => ((int)MathF.Floor(x), (int)MathF.Floor(y));

    public static string Format((int X, int Y) c) =>
        "(" + c.X.ToString(CultureInfo.InvariantCulture) + ", " + c.Y.ToString(CultureInfo.InvariantCulture) + ")";

    public void UpdateCoordinates()
    {
        if (GetCoordinates() is not { } c)
        {
            // Forgetting the tile brings the text back even if the next entity stands on the same
            // one.
            _coordinates = null;
            if (Label != null && Label.Text.Length != 0)
            {
                Label.Text = "";
            }
            return;
        }
        if (_coordinates == c || Label == null)
        {
            return;
        }
        _coordinates = c;
        // Written into the label's own buffer: a walk changes it at every tile.
        Span<char> text = stackalloc char[32];
        Label.SetText(Write(c, text));
    }

    /// <summary>
    /// Two ints of at most 11 characters and four of punctuation make 26, which fits the caller's
    /// 32.
    /// </summary>
    private static ReadOnlySpan<char> Write((int X, int Y) c, Span<char> into)
    {
        into[0] = '(';
        c.X.TryFormat(into[1..], out int x, default, CultureInfo.InvariantCulture);
        int n = 1 + x;
        into[n++] = ',';
        into[n++] = ' ';
        c.Y.TryFormat(into[n..], out int y, default, CultureInfo.InvariantCulture);
        n += y;
        into[n++] = ')';
        return into[..n];
    }

    protected override void OnLateUpdate() => UpdateCoordinates();
}
