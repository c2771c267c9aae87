using Quarn.Engine;

namespace Quarn.Client.Core.Tweens;

/// <summary>The tween runner of one client and the engine it is made in; kept by its context.</summary>
public sealed class TweenState
{
    internal AnimateInstance? Runner { get; set; }

    internal Runtime? Runtime { get; set; }
}
