using System.Globalization;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Core.Utilities;

/// <summary>
/// The world-generation test menu: its buttons and the fields' change handler copy the two fields into the
/// generator's point count and land value.
/// </summary>
public sealed class GenerationMenu : Behavior
{
    public Generator? Generator { get; set; }

    public InputField? PointCountInput { get; set; }

    public InputField? LandValueInput { get; set; }

    public void Generate() => Apply();

    public void Relax() => Apply();

    public void OnChange() => Apply();

    /// <summary>The field's whole number, or the default when it is not one.</summary>
    public static int ParsePointCount(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) ? count : Generator.DefaultPointCount;

    /// <summary>The field's number, or the default when it is not a finite one.</summary>
    public static float ParseLandValue(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : Generator.DefaultLandValue;

    private void Apply()
    {
        if (Generator == null)
        {
            return;
        }
        Generator.PointCount = ParsePointCount(PointCountInput?.Text);
        Generator.LandValue = ParseLandValue(LandValueInput?.Text);
    }
}
