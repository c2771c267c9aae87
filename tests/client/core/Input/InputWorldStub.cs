using System.Numerics;
using Quarn.Client.Core.Cameras;

namespace Quarn.Client.Core.Input;

/// <summary>A world with an optional controlled entity, for the desktop inputs.</summary>
internal sealed class InputWorldStub : IInputWorld
{
    public bool IsMenu { get; set; }

    public WorldCamera? WorldCamera { get; set; }

    public Vector2? Entity { get; set; }

    public bool TryGetControlledEntity(out Vector2 modelPosition, out Vector2 drawnPosition)
    {
        modelPosition = drawnPosition = Entity ?? default;
        return Entity.HasValue;
    }
}
