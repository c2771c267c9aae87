using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Extensions;

/// <summary>Look-ups in the loaded asset libraries by the game's own types.</summary>
public static class StaticExtensions
{
    /// <summary>
    /// The colour library's colour for the type. Opaque white before the colour library is loaded, as for a type
    /// beyond the colours it holds.
    /// </summary>
    public static Vector4 GetColor(this ColorType type) => Library.Color?.Get(type) ?? ColorLibrary.White;
}
