using System.Numerics;
using Quarn.Engine;

namespace Quarn.Client.WorldView.Objects;

/// <summary>A floating message over a world object, as it is to be shown.</summary>
public record struct WorldMessageDescription(
    string Message,
    string? Sfx,
    float Alpha,
    float Scale,
    Rgba Color,
    Vector3 Offset,
    bool Important);
