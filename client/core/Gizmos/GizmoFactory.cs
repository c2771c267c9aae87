using System.Collections.Immutable;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Utilities;
using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;

namespace Quarn.Client.Core.Gizmos;

/// <summary>Turns an item's use actions into the gizmos that preview them while the player aims. Main thread only.</summary>
public static class GizmoFactory
{
    private const float DegreesToRadians = 0.017453292f;

    // The component kind that shows each gizmo type, as the object factory knows it; index 0 is no type.
    private static readonly ImmutableArray<string> s_kindNames = ["", "ForceGizmo", "MoveGizmo", "ProjectileGizmo", "AoeGizmo", "SlashGizmo"];

    /// <summary>The component kind name that shows the type ("ForceGizmo" for <see cref="GizmoType.Force"/>), or none.</summary>
    public static string? KindName(GizmoType type) => (uint)type is >= 1 and <= 5 ? s_kindNames[(int)type] : null;

    /// <summary>
    /// A gizmo from the object factory's pool of the type's component kind (registered by the object library);
    /// none while no such kind is registered.
    /// </summary>
    public static Gizmo? FromObjectFactory(GizmoType type) =>
        KindName(type) is { } name && ObjectFactory.FindKind(name) is { } kind ? ObjectFactory.Get<Gizmo>(kind) : null;

    /// <summary>Replaces where the gizmos of a kind come from; none puts the object factory back.</summary>
    public static void Register(GizmoType type, Func<GizmoType, Gizmo?>? source)
    {
        if ((uint)type is >= 1 and <= 5)
        {
            ClientContext.Current.Factories.GizmoSources[(int)type] = source;
        }
    }

    /// <summary>A gizmo of the kind, or none for a type outside 1 to 5 or a kind nobody supplies.</summary>
    public static Gizmo? GetGizmo(GizmoType type) =>
        (uint)type is >= 1 and <= 5 ? (ClientContext.Current.Factories.GizmoSources[(int)type] ?? FromObjectFactory)(type) : null;

    /// <summary>
    /// The gizmos that preview the item's use actions, in a list from the shared list cache; the caller hands the
    /// list back with <see cref="CacheHelper.ReturnGizmoList"/>.
    /// </summary>
    public static List<Gizmo> GetGizmoList(ItemDefinition item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var list = CacheHelper.GetGizmoList();
        var actions = item.UseActions.Actions;
        byte magnitude = TotalMagnitude(actions);
        foreach (var (action, time) in FlattenWithTime(actions, item.Attacks))
        {
            if (action is not { Gizmo: true })
            {
                continue;
            }
            var definition = GetGizmoType(action, time, item);
            if (definition.Type == GizmoType.None)
            {
                continue;
            }
            foreach (var gizmo in GetGizmos(definition, magnitude))
            {
                list.Add(gizmo);
            }
        }
        return list;
    }

    /// <summary>The sum of the force actions' magnitudes, in eight bits as the gizmos take it.</summary>
    public static byte TotalMagnitude(IReadOnlyList<GameAction?> actions)
    {
        int sum = 0;
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is ForceGameAction force)
            {
                sum += force.Magnitude;
            }
        }
        return unchecked((byte)sum);
    }

    public static IEnumerable<(GameAction? Action, uint Time)> FlattenWithTime(IReadOnlyList<GameAction?> actions, ObjectDefinition definition) =>
        FlattenWithTime(actions, definition.Attacks);

    /// <summary>Each action with the time it starts: delays add up through nesting, attacks start after their descriptor's delay.</summary>
    public static IEnumerable<(GameAction? Action, uint Time)> FlattenWithTime(IReadOnlyList<GameAction?> actions, IReadOnlyList<AttackDescriptor> attacks)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action is DelayedGameAction delayed)
            {
                foreach (var (inner, t) in FlattenWithTime(delayed.Actions, attacks))
                {
                    yield return (inner, t + delayed.Duration);
                }
            }
            else if (action is AttackGameAction attack && attack.Index < attacks.Count)
            {
                yield return (action, attacks[attack.Index].Delay);
            }
            else
            {
                yield return (action, 0u);
            }
        }
    }

    public static GizmoDefinition GetGizmoType(GameAction? action, uint time, ObjectDefinition definition) => action switch
    {
        AttackGameAction attack => GetGizmoTypeAttack(attack, time, definition),
        ForceGameAction force => GizmoDefinition.None with { Type = GizmoType.Force, Size = force.Magnitude / 10f, Time = time },
        MoveGameAction move => new GizmoDefinition(GizmoType.Move, move.Duration, 0.8f, 0f, move.MinRange, move.MaxRange, 1, 0f,
            move.AngleOffset, time, move.Duration, move.Collides),
        _ => GizmoDefinition.None,
    };

    public static GizmoDefinition GetGizmoTypeAttack(AttackGameAction attack, uint time, ObjectDefinition definition)
    {
        var owner = definition;
        if (attack.ReferenceType is { } reference && LibraryExtensions.GetDefinition(reference) is { } referenced)
        {
            owner = referenced;
        }
        return owner.GetAttackDescriptor(attack.Index) is { } descriptor ? GetGizmoTypeAttack(attack, time, descriptor) : GizmoDefinition.None;
    }

    /// <summary>The preview of one attack descriptor fired by the action.</summary>
    public static GizmoDefinition GetGizmoTypeAttack(RangedGameAction attack, uint time, AttackDescriptor descriptor)
    {
        switch (descriptor.Type)
        {
            case AttackType.Projectile:
                // A boomerang goes out and comes back in its lifetime, so it reaches half as far.
                float range = descriptor.Lifetime / (descriptor.Time == TimeType.Boomerang ? 2000f : 1000f) * descriptor.Speed;
                return new GizmoDefinition(GizmoType.Projectile, descriptor.Lifetime, 2f * descriptor.Radius, 0f, range, range,
                    descriptor.Count, descriptor.Gap, attack.AngleOffset, time, 0, true);
            case AttackType.Bomb:
            case AttackType.Aoe:
                return Area(GizmoType.Aoe, descriptor.Lifetime + descriptor.Delay, 0f);
            case AttackType.Slash:
                return Area(GizmoType.Slash, descriptor.Lifetime, descriptor.Spread);
            default:
                return GizmoDefinition.None;
        }

        GizmoDefinition Area(GizmoType type, uint duration, float spread) =>
            new(type, duration, descriptor.Radius, spread, attack.MinRange, attack.MaxRange, descriptor.Count, descriptor.Gap,
                attack.AngleOffset, time, 0, true);
    }

    /// <summary>One gizmo, or a fan of <c>Count</c> gizmos <c>Gap</c> degrees apart centred on the aim.</summary>
    public static IEnumerable<Gizmo> GetGizmos(GizmoDefinition definition, byte magnitude)
    {
        foreach (var d in FanOf(definition))
        {
            if (GetGizmo(d.Type) is { } gizmo)
            {
                gizmo.Setup(d, magnitude);
                yield return gizmo;
            }
        }
    }

    /// <summary>The definitions of the fan, each turned by its share of the spread.</summary>
    public static IEnumerable<GizmoDefinition> FanOf(GizmoDefinition definition)
    {
        if (definition.Count < 2)
        {
            yield return definition;
            yield break;
        }
        float angle = definition.Gap * (definition.Count - 1) * -0.5f;
        for (int i = 0; i < definition.Count; i++)
        {
            yield return definition.WithAddedAngle(angle * DegreesToRadians);
            angle += definition.Gap;
        }
    }
}
