using Quarn.Client.Core.Definitions;
using Ixen.Game.Shared;
using System.Numerics;
using Quarn.Client.WorldView.Objects;

namespace Quarn.Client.WorldView.Characters;

/// <summary>A floating blessing that bobs above its place.</summary>
public sealed class Blessing : Entity
{
    public override WorldObjectType Type => WorldObjectType.Blessing;

    // Between 0.25 below and 0.75 above its height, once every π seconds.
    protected override void SetTransformPosition(Vector3 position) =>
        base.SetTransformPosition(position with { Z = position.Z - (float)((Math.Sin(2 * EngineTime) + 0.5) * 0.5) });
}
