using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Libraries;

/// <summary>A label font and the material it is drawn with (none for the plain one).</summary>
public readonly record struct FontPair(string Font, Material? Material);

/// <summary>The four fonts of the rich-text labels.</summary>
public sealed class FontLibrary
{
    public FontPair Scroll { get; set; }

    public FontPair ScrollOutline { get; set; }

    public FontPair Main { get; set; }

    public FontPair MainOutline { get; set; }
}
