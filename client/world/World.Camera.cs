using Ixen.Game.Shared;
using Quarn.Client.WorldView.Life;

namespace Quarn.Client.WorldView;

// The world's entry points to the camera it places every frame.
public sealed partial class World
{
    /// <summary>The camera of every frame: lead, zone fit, glide or jump, reveal, area music and danger level.</summary>
    public CameraPlacement CameraSystem { get; }

    public CameraView CameraView => CameraSystem.CameraView;

    /// <summary>Places the camera for the followed position and the last movement.</summary>
    public void SetCameraPosition(Vec2 p, Vec2 facing) => CameraSystem.SetCameraPosition(p, facing);

    public static Vec2 ClampFit(Vec2 interval, Vec2 range) => CameraFit.ClampFit(interval, range);
}
