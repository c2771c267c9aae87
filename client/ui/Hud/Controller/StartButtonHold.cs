namespace Quarn.Client.Ui.Hud.Controller;

/// <summary>What the start button asks for this frame.</summary>
public enum StartAction
{
    None,
    ToggleMap,
    Disconnect,
}

/// <summary>A short press of start toggles the map; holding it more than a second leaves the world, once per press.</summary>
public sealed class StartButtonHold
{
    /// <summary>How long start must be held, in seconds, to leave the world.</summary>
    public const float HoldSeconds = 1f;

    private float _startHeld;
    private bool _startActivated;
    private bool _wasDown;

    /// <summary>One frame: whether start is down and the game time in seconds.</summary>
    public StartAction Update(bool down, float time)
    {
        bool pressed = down && !_wasDown;
        bool released = !down && _wasDown;
        _wasDown = down;
        if (pressed)
        {
            _startHeld = time;
            _startActivated = false;
        }
        if (down)
        {
            if (!_startActivated && time - _startHeld > HoldSeconds)
            {
                _startActivated = true;
                return StartAction.Disconnect;
            }
            return StartAction.None;
        }
        return released && !_startActivated ? StartAction.ToggleMap : StartAction.None;
    }
}
