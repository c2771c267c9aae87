using Quarn.Model.Classes;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A tutorial marker: the message of its step and whether the player is stopped.</summary>
public sealed class TutorialDefinition : EnvironmentDefinition
{
    /// <summary>Shared default instance unless the entry gives one.</summary>
    public Notification Notification { get; private set; } = Notification.Instance;

    /// <summary>Shared default instance unless the entry gives one.</summary>
    public PlatformBool StopPlayer { get; private set; } = PlatformBool.Instance;

    public string Step { get; private set; } = string.Empty;

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Notification = node.Value<Notification>("Notification") ?? Notification;
        StopPlayer = node.Value<PlatformBool>("StopPlayer") ?? StopPlayer;
        Step = node.Value("Step") ?? Step;
    }
}
