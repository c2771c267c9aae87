using Ixen.Game.Shared;

namespace Quarn.Client.WorldView.Life;

/// <summary>Swings the camera of the world behind the menus between two points, one full swing every 2 ÷ speed seconds.</summary>
public sealed class WorldCameraLerper
{
    private Vec2 _from;
    private Vec2 _to;

    public World? World { get; set; }

    public float Speed { get; set; } = 1;

    public void SetLerp(Vec2 from, Vec2 to, double time)
    {
        _from = from;
        _to = to;
        UpdatePosition(time);
    }

    /// <summary>Every frame, after every per-frame update, with the engine time in seconds.</summary>
    public void UpdatePosition(double time) =>
        World?.CameraSystem.SetCameraPosition(GetCameraPosition(_from, _to, time * Speed), default);

    public static Vec2 GetCameraPosition(Vec2 from, Vec2 to, double time)
    {
        float s = Math.Clamp((float)((Math.Sin(time * Math.PI) + 1) * 0.5), 0, 1);
        return from + ((to - from) * s);
    }
}
