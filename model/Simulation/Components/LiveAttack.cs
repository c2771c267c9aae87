using Ixen.Game.Shared;
using Quarn.Model.Cache;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Model.Simulation.Components;

/// <summary>
/// One shot in flight, with its damage already rolled. Copies share one hit set, borrowed from the shared pool
/// and handed back by <see cref="Dispose"/>; after that no copy may use <see cref="Hits"/>.
/// </summary>
public struct LiveAttack : IDisposable
{
    public LiveAttack(
        uint id,
        uint ownerId,
        Vec2 coordinates,
        Vec2 targetCoordinates,
        Vec2 entityCoordinates,
        ushort damage,
        AttackDescriptor attackDescriptor,
        ObjectDefinition attackDescriptorOwner,
        uint startTime,
        uint delay,
        float height,
        bool received,
        AttackFlags flags)
    {
        Id = id;
        OwnerId = ownerId;
        Coordinates = coordinates;
        TargetCoordinates = targetCoordinates;
        EntityCoordinates = entityCoordinates;
        Damage = damage;
        AttackDescriptor = attackDescriptor;
        AttackDescriptorOwner = attackDescriptorOwner;
        StartTime = startTime;
        Delay = delay;
        Height = height;
        Received = received;
        Flags = flags;
        AngleVec = (targetCoordinates - coordinates).SetMagnitude(1f);
        Angle = AngleVec.Angle;
        Hits = ListCache.GetUintHashSet();
        Live = false;
        HitPhase = 0;
    }

    public uint Id { get; }

    /// <summary>Entity id of the shooter.</summary>
    public uint OwnerId { get; }

    /// <summary>Start point of the shot.</summary>
    public Vec2 Coordinates { get; }

    /// <summary>The point aimed at.</summary>
    public Vec2 TargetCoordinates { get; }

    /// <summary>Position of the shooter; attacks that follow their shooter have it updated while they wait.</summary>
    public Vec2 EntityCoordinates { get; set; }

    /// <summary>Direction of the shot in radians.</summary>
    public float Angle { get; }

    /// <summary>Unit vector from <see cref="Coordinates"/> toward <see cref="TargetCoordinates"/>.</summary>
    public Vec2 AngleVec { get; }

    public ushort Damage { get; }

    public AttackDescriptor AttackDescriptor { get; }

    /// <summary>The definition the descriptor belongs to.</summary>
    public ObjectDefinition AttackDescriptorOwner { get; }

    public uint StartTime { get; }

    /// <summary>Wait between firing and becoming live, in ms.</summary>
    public uint Delay { get; }

    /// <summary>Height at which the shot starts.</summary>
    public float Height { get; }

    /// <summary>The attack can hit the controlled character.</summary>
    public bool Received { get; }

    public AttackFlags Flags { get; }

    /// <summary>Entities this shot has hit in its current hit phase.</summary>
    public HashSet<uint> Hits { get; private set; }

    /// <summary>The simulation has seen the shot become live.</summary>
    public bool Live { get; set; }

    /// <summary>The last hit phase reached, for attacks that hit repeatedly.</summary>
    public byte HitPhase { get; set; }

    public readonly bool TrueDamage => (Flags & AttackFlags.TrueDamage) != 0 || AttackDescriptor.TrueDamage;

    public void Dispose()
    {
        ListCache.Return(Hits);
        Hits = null!;
    }
}
