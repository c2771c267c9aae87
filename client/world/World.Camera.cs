using Quarn.Client.WorldView.Life;

namespace Quarn.Client.WorldView;

// The camera the world places every frame; callers reach it directly.
public sealed partial class World
{
    /// <summary>The camera of every frame: lead, zone fit, glide or jump, reveal, area music and danger level.</summary>
    public CameraPlacement CameraSystem { get; }
}
