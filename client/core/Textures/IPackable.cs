using Quarn.Engine;

namespace Quarn.Client.Core.Textures;

/// <summary>Anything the rectangle packer can place: it needs the space of its rectangle's size.</summary>
public interface IPackable
{
    /// <summary>The space needed; only the width and height count.</summary>
    RectInt GetRect();

    /// <summary>Where the item was placed, or no value when it was not.</summary>
    void SetRect(RectInt? rect);
}
