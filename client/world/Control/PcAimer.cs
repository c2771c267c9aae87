using Ixen.Game.Shared;

namespace Quarn.Client.WorldView.Control;

/// <summary>Aims at the world point under the mouse; the gizmos clamp their own drawing to their range.</summary>
public sealed class PcAimer : Aimer
{
    public override InputType InputType => InputType.Keyboard;

    public override Vec2 GetUseTarget(int slot)
    {
        if (Camera is not { } camera)
        {
            return World.GetControlledEntity()?.Position ?? default;
        }
        var mouse = camera.GetWorldPositionOfMouse();
        return new Vec2(mouse.X, mouse.Y);
    }
}
