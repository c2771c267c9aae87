using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Simulation.Interfaces;

namespace Quarn.Model.Simulation;

/// <summary>Turns the time since an attack became live into its position, height, expiry and wall collision.</summary>
public static class LiveAttackExtensions
{
    /// <summary>How far back the last position lies, in ms.</summary>
    private const uint LastPositionLag = 50;

    public static uint GetTimeDelta(this ref LiveAttack attack, uint currentTime) =>
        Combat.GetTimeDelta(currentTime, attack.StartTime, attack.Delay);

    public static bool IsLive(this ref LiveAttack attack, uint currentTime) =>
        Combat.IsLive(currentTime, attack.StartTime, attack.Delay);

    public static bool IsExpired(this ref LiveAttack attack, uint timeDelta) =>
        Combat.IsExpired(timeDelta, attack.AttackDescriptor);

    public static Vec2 GetCoordinates(this ref LiveAttack attack, uint timeDelta) =>
        Combat.GetPosition(attack.Coordinates, attack.EntityCoordinates, attack.AngleVec, attack.TargetCoordinates, timeDelta, attack.AttackDescriptor);

    /// <summary>The position 50 ms earlier; a laser's is always its start, so its wall test covers the whole beam.</summary>
    public static Vec2 GetLastCoordinates(this ref LiveAttack attack, uint timeDelta)
    {
        uint earlier = timeDelta > LastPositionLag && attack.AttackDescriptor.Type != AttackType.Laser
            ? timeDelta - LastPositionLag
            : 0;
        return attack.GetCoordinates(earlier);
    }

    public static float GetHeight(this ref LiveAttack attack, uint timeDelta) =>
        Combat.GetHeight(attack.Height, timeDelta, attack.AttackDescriptor);

    /// <summary>True when some tile between the last and the current position stops attacks.</summary>
    public static bool HasCollided(this ref LiveAttack attack, uint timeDelta, ISimulationBridge bridge)
    {
        if (!attack.AttackDescriptor.Collides)
        {
            return false;
        }

        Int2 current = attack.GetCoordinates(timeDelta).Int2;
        Int2 last = attack.GetLastCoordinates(timeDelta).Int2;
        return bridge.HasNoFlagsAlong(last, current, ObjectFlags.Passthrough);
    }
}
