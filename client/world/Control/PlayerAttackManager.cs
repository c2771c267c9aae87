using Ixen.Game.Shared;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// Decides once per network step whether the controlled character fires its weapon's basic attack, and where:
/// it picks and marks the closest or strongest hittable object in reach and fires while the attack input is
/// held, or whenever a target exists with attack-nearby on. The simulation keeps the rate of fire.
/// </summary>
public sealed class PlayerAttackManager : Manager
{
    private readonly Option _attackTargetingOption;
    private readonly Option _autoFireOption;
    private readonly List<(AttackGameAction Action, AttackDescriptor Descriptor)> _attacks = [];
    // Room for a crowd from the start: growing it on the frame a crowd first comes into reach is garbage.
    private readonly List<WorldObject> _candidates = new(64);
    private World? _world;
    private IWorldQueries? _queries;
    private ItemDefinition? _weapon;
    private float _reach;

    public PlayerAttackManager(World? world, ControlManager controlManager)
    {
        ArgumentNullException.ThrowIfNull(controlManager);
        _world = world;
        ControlManager = controlManager;
        _attackTargetingOption = Options.GetOption(OptionType.AttackTargeting);
        _autoFireOption = Options.GetOption(OptionType.AttackNearby);
    }

    /// <summary>The scene's world; set when the scene is built, once the world exists.</summary>
    public World World
    {
        get => _world ?? throw new InvalidOperationException("The manager has no world yet.");
        set => _world = value;
    }

    public ControlManager ControlManager { get; }

    /// <summary>The map's attack-blocking answers and the hittable objects.</summary>
    public IWorldQueries Queries
    {
        get => _queries ?? World.Queries;
        set => _queries = value;
    }

    public Func<bool> IsMainThread { get; set; } = static () => QuarnGameService.OnMainThread;

    /// <summary>The weapon's basic attacks, in cycle order, with their descriptors.</summary>
    public IReadOnlyList<(AttackGameAction Action, AttackDescriptor Descriptor)> Attacks => _attacks;

    /// <summary>How far the weapon reaches: the longest of its attacks; −∞ for a weapon without attacks.</summary>
    public float Reach => _reach;

    /// <summary>The angle (radians) and speed given to the attack animation of the last accepted attack.</summary>
    public (float Angle, float Speed) LastAnimation { get; private set; }

    public override void NetworkInputUpdate()
    {
        var world = World;
        var simulation = world.Simulation;
        if (simulation.ControlledId == 0 || !IsMainThread())
        {
            return;
        }
        if (world.GetDefinition(simulation.ControlledEntity.Appearance.WeaponType) is not ItemDefinition weapon
            || weapon.BasicCycle.Length == 0)
        {
            world.Targeted = null;
            return;
        }
        SetWeapon(weapon);
        // Aiming and facing are read off the character's scene object; until it is shown there is nothing to aim from.
        if (world.GetControlledEntity() is not { } entity)
        {
            return;
        }
        var (hasTarget, angle) = GetAttackAngle(entity);
        var input = ControlManager.CurrentAttackInput;
        if (input is not { Active: true } && !(hasTarget && _autoFireOption.ValueBool()))
        {
            return;
        }
        if (input != null && input.FullActive && input.Aiming)
        {
            angle = input.Angle;
        }
        var target = simulation.Controlled.Move.Coordinates + Angle.Vec2(angle);
        if (!simulation.Attack(target, out _))
        {
            return;
        }
        float speed = simulation.Controlled.AttackCooldown / 1000f;
        LastAnimation = (angle, speed);
        entity.Animation?.SetAttackIndex(0, angle, speed);
        world.Push(new AttackInputData(target));
    }

    /// <summary>How far one attack of the weapon reaches, in tiles.</summary>
    public static float GetReach(AttackGameAction action, AttackDescriptor descriptor)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(descriptor);
        return descriptor.Type switch
        {
            AttackType.Bomb => descriptor.Radius + action.MinRange,
            // A boomerang goes out and back within its lifetime, so it reaches half as far.
            AttackType.Projectile => descriptor.Radius + descriptor.Lifetime / (descriptor.Time == TimeType.Boomerang ? 2000f : 1000f) * descriptor.Speed,
            _ => descriptor.Radius,
        };
    }

    /// <summary>
    /// Whether an attack of so much reach touches an object whose centre is so far away: as the hit test has it,
    /// the reach and the object's radius together. A tile more of slack would mark (and, by strength, aim every
    /// swing at) an enemy the sweep cannot touch while one beside the character goes unhit.
    /// </summary>
    public static bool InReach(float distance, float radius, float reach) => distance - radius <= reach;

    /// <summary>Chooses and marks the target: whether one was found, and the angle to it or along the facing.</summary>
    public (bool HasTarget, float Angle) GetAttackAngle(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var world = World;
        var position = entity.ScenePosition;
        var from = new Vec2(position.X, position.Y);
        var fromTile = from.Int2;
        var hittables = Queries.GetHittables(entity.TargetMask);
        _candidates.Clear();
        for (int i = 0; i < hittables.Count; i++)
        {
            var x = hittables[i];
            var hit = x.HitPosition;
            if (Queries.BlockAttack(fromTile, hit.Int2))
            {
                continue;
            }
            if (InReach((hit - from).Magnitude, x.GetRadius(), _reach))
            {
                _candidates.Add(x);
            }
        }
        WorldObject? target;
        switch (_attackTargetingOption.ValueEnum(AttackTargetingStyle.Closest))
        {
            case AttackTargetingStyle.Strongest:
                target = GetTargetStrongest(from, _candidates);
                world.Targeted = target;
                break;
            case AttackTargetingStyle.Manual:
                target = GetTargetClosest(from, _candidates);
                break;
            default:
                target = GetTargetClosest(from, _candidates);
                world.Targeted = target;
                break;
        }
        if (target == null)
        {
            var facing = entity.Facing;
            return (false, (float)Math.Atan2(facing.Y, facing.X));
        }
        var at = target.HitPosition;
        return (true, (float)Math.Atan2(at.Y - from.Y, at.X - from.X));
    }

    /// <summary>The nearest candidate; a vulnerable one displaces an invulnerable best when the walk reaches it.</summary>
    public static WorldObject? GetTargetClosest(Vec2 from, IReadOnlyList<WorldObject> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        WorldObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var x = candidates[i];
            float distance = (x.HitPosition - from).Magnitude;
            if (distance < bestDistance || (best != null && Invulnerable(best) && !Invulnerable(x)))
            {
                best = x;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The candidate of highest maximum health; the nearer of equals; a vulnerable one over an invulnerable best.</summary>
    public static WorldObject? GetTargetStrongest(Vec2 from, IReadOnlyList<WorldObject> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        WorldObject? best = null;
        int bestHealth = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var x = candidates[i];
            int health = x.Definition?.GetStatBase(StatType.MaxHealth, x.Level) ?? 0;
            float distance = (x.HitPosition - from).SqrMagnitude;
            if (health > bestHealth || best == null
                || (distance < bestDistance && health == bestHealth)
                || (Invulnerable(best) && !Invulnerable(x)))
            {
                best = x;
                bestHealth = health;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static bool Invulnerable(WorldObject x) => x.StatusEffects.Has(StatusEffects.Invulnerable);

    /// <summary>Reads the weapon's attacks and reach once for each weapon the character takes up.</summary>
    private void SetWeapon(ItemDefinition weapon)
    {
        if (ReferenceEquals(weapon, _weapon))
        {
            return;
        }
        _weapon = weapon;
        _attacks.Clear();
        for (int i = 0; i < weapon.BasicCycle.Length; i++)
        {
            AddAttacks(weapon, weapon.BasicCycle[i].Actions);
        }
        _reach = float.NegativeInfinity;
        foreach (var (action, descriptor) in _attacks)
        {
            _reach = MathF.Max(_reach, GetReach(action, descriptor));
        }
    }

    private void AddAttacks(ItemDefinition weapon, GameAction?[] actions)
    {
        foreach (var action in actions)
        {
            if (action is DelayedGameAction delayed)
            {
                AddAttacks(weapon, delayed.Actions);
            }
            else if (action is AttackGameAction attack && weapon.GetAttackDescriptor(attack.Index) is { } descriptor)
            {
                _attacks.Add((attack, descriptor));
            }
        }
    }
}
