using Quarn.Client.Core.State;
using Quarn.Engine;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Debug;

/// <summary>
/// Device settings a developer may place in a scene to pretend another device. A released client honours none of
/// them: the component removes itself (not its object) as soon as it is made, and the session's device kind and
/// safe area never look at it.
/// </summary>
public sealed class SessionOverride : Behavior
{
    public bool OverrideDeviceType { get; set; }

    public DeviceKind DeviceType { get; set; }

    public bool OverrideSafeArea { get; set; }

    public RectF SafeArea { get; set; }

    protected override void OnCreated() => Destroy();
}
