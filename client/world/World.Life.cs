using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView;

// The world's life across maps: entering, the start handshake, leaving, discovery and the weather.
public sealed partial class World
{
    /// <summary>What the life cycle, attacks and interaction reach outside the world.</summary>
    public WorldLifeServices Life { get; }

    /// <summary>Entering and leaving maps, reloads, discovery and the weather.</summary>
    public WorldLife LifeSystem { get; }

    /// <summary>The registered entities, for the systems that walk them without allocating.</summary>
    internal Dictionary<uint, Entity>.ValueCollection EntityValues => _entities.Values;

    internal void SetMapInfo(in MapInfoData info) => _mapInfo = info;

    /// <summary>Unless the scene gave its own, the world's attacks and steps are its own.</summary>
    private void AttachLife()
    {
        if (Services.Attacks is Seams.NullWorldServices)
        {
            Services.Attacks = AttackSystem;
        }
        if (Services.Steps is Seams.NullWorldServices)
        {
            Services.Steps = new WorldSteps(this);
        }
    }

    // Records.

    private void HandleMapInfo(MapInfoData info) => LifeSystem.HandleMapInfo(info);

    private void HandleReload(ReloadType type) => LifeSystem.HandleReload(type);

    /// <summary>The parts of clearing that attacks, interaction, the camera and the life cycle own.</summary>
    private void ClearLife()
    {
        AttackSystem.ClearHittables();
        MapGlobalLight = ColorValue.White;
        GlobalLight = null;
        CameraSystem.Clear();
        QuestProgress = default;
        ClearChatState();
        AttackSystem.ClearAttacks();
        LifeSystem.Clear();
    }

    bool IGameWorld.Disconnecting => LifeSystem.Disconnecting;

    void IGameWorld.Disconnect() => LifeSystem.Disconnect();

    void IGameWorld.RevealMap(ref RevealMapData data) => LifeSystem.RevealMap(ref data);

    /// <summary>Runs the task without waiting; a failure is logged, never lost.</summary>
    internal void Forget(Task task, string what) => LifeSystem.Forget(task, what);
}
