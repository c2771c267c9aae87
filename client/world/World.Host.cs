using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView;

/// <summary>Runs the world's frame step on the world object, after every object's own per-frame work.</summary>
public sealed class WorldHost : Behavior
{
    public World? World { get; set; }

    protected override void OnLateUpdate() => World?.FrameUpdate();
}
