using Quarn.Engine.Scenes;

namespace Quarn.Engine;

public sealed partial class Runtime
{
    private Scene? _idleScene;
    private Func<bool>? _quiet;

    /// <summary>
    /// Lets a host leave frames out while the active scene shows nothing new: <paramref name="quiet"/> says whether
    /// the scene has anything changing by itself (a cover over a task, a blinking caret); null takes the leave back.
    /// The leave goes with the scene: the next scene runs every frame unless it asks too.
    /// </summary>
    public void AllowIdleFrames(Func<bool>? quiet)
    {
        _quiet = quiet;
        _idleScene = quiet == null ? null : Scenes.Active;
    }

    /// <summary>The active scene's word on being quiet, or null when it asked for every frame.</summary>
    internal Func<bool>? IdleGate => _quiet != null && ReferenceEquals(_idleScene, Scenes.Active) ? _quiet : null;

    /// <summary>Work the next frame has whatever the devices do: starts, continuations, delays, destroys, a scene load, sounds.</summary>
    internal bool HasPendingWork =>
        _pendingStart.Count > 0 || _destroyObjects.Count > 0 || _destroyBehaviors.Count > 0
        || MainThread.PendingCount > 0 || MainThread.PendingDelays > 0 || Scenes.Pending != null || Audio.PlayingCount > 0;
}
