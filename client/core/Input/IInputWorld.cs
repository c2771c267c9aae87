using System.Numerics;
using Quarn.Client.Core.Cameras;

namespace Quarn.Client.Core.Input;

/// <summary>What the desktop inputs need of the world they steer in; the world view implements it.</summary>
public interface IInputWorld
{
    /// <summary>The world is a menu backdrop, where hotkeys of play do nothing.</summary>
    bool IsMenu { get; }

    /// <summary>The world's camera, for the world position under the mouse.</summary>
    WorldCamera? WorldCamera { get; }

    /// <summary>
    /// The controlled entity's position in the model and where it is drawn; false while the player controls nothing.
    /// </summary>
    bool TryGetControlledEntity(out Vector2 modelPosition, out Vector2 drawnPosition);
}
