using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// The managers' work once per rendered frame, after every object's own update: going home, then the gamepad's
/// and the keys' uses; and the use manager hears when the window loses focus.
/// </summary>
public sealed class PlayerControl : Behavior
{
    public PlayerMovementManager? Movement { get; set; }

    public UseManager? Use { get; set; }

    protected override void OnLateUpdate()
    {
        Movement?.UpdateHomeInput();
        Use?.FrameUpdate();
    }

    protected override void OnFocusChanged(bool focused) => Use?.OnFocusChanged(focused);
}
