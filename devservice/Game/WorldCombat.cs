using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

// Attacks, hits, damage, status effects, deaths, experience and loot. The players' own hits are reported by their
// clients and checked here with the same combat functions the client used; enemies' hits are found here.
internal sealed class WorldCombat(ServerWorld world) : WorldSystem(world)
{
    /// <summary>A player's attacks kept for checking reports; older ones are dropped first.</summary>
    private const int MaxPlayerAttacks = 64;

    /// <summary>Players that share an enemy's experience.</summary>
    private const int MaxDamagers = 8;

    /// <summary>How long a dead enemy stays before it leaves the world, in ms, when its definition says nothing shorter.</summary>
    private const uint EnemyCorpseTime = 1000;

    /// <summary>How long a loot container stays, in ms.</summary>
    public const uint LootLifetime = 60_000;

    /// <summary>Longest attack cooldown taken as one, in ms; the model's "never" is far beyond it.</summary>
    public const uint MaxCooldown = 600_000;

    /// <summary>Steps of lag within which a reported hit is still checked against where things were.</summary>
    private const int HitLagSteps = ServerEntity.HistoryLength - 1;

    private readonly List<LiveAttack> _enemyAttacks = [];
    private uint _nextAttackId = 1;

    /// <summary>Reported hits the server could not confirm; for the log and the tests.</summary>
    public int RefusedHits { get; private set; }

    /// <summary>
    /// One attack a player's model fired, damage, criticals and true damage rolled as its client rolled them: one
    /// shot per shot of the descriptor from where the model aimed it, kept for the hits the client reports, and
    /// shown to everyone who sees the player.
    /// </summary>
    public void FirePlayerShot(ServerEntity player, in AttackOutputData data)
    {
        if (GetDefinition(data.AttackReference) is not { } owner || data.AttackIndex >= owner.Attacks.Length)
        {
            return;
        }

        AttackDescriptor descriptor = owner.Attacks[data.AttackIndex];
        int count = Math.Clamp(descriptor.Count, 0, 32);
        Span<Vec2> targets = stackalloc Vec2[32];
        targets = targets[..count];
        if (count > 0)
        {
            Combat.GetAttackTargets(data.Coordinates, data.TargetCoordinates, descriptor, targets);
        }

        for (int i = 0; i < count; i++)
        {
            uint delay = unchecked(descriptor.Delay + Combat.GetGapDelay(i, descriptor));
            player.Attacks.Add(new LiveAttack(
                _nextAttackId++, player.Id, data.Coordinates, targets[i], player.Position, data.Damage, descriptor, owner,
                Time, delay, descriptor.HeightOffset, false, data.Flags));
        }

        while (player.Attacks.Count > MaxPlayerAttacks)
        {
            player.Attacks[0].Dispose();
            player.Attacks.RemoveAt(0);
        }

        AttackOutputData output = data;
        player.Data.PushEvent(Tick, ref output);
    }

    /// <summary>
    /// The player's client says an attack of its own hit <paramref name="entityId"/>. Accepted when one of the
    /// player's attacks in flight touches where the entity was within the last steps, by the combat functions.
    /// </summary>
    public void ReportedHit(ServerEntity player, uint entityId)
    {
        if (Find(entityId) is not { IsEnemy: true, Dead: false } enemy)
        {
            RefusedHits++;
            return;
        }

        Span<LiveAttack> attacks = CollectionsMarshal.AsSpan(player.Attacks);
        for (int i = attacks.Length - 1; i >= 0; i--)
        {
            ref LiveAttack attack = ref attacks[i];
            if (attack.Hits.Contains(entityId) || (!attack.AttackDescriptor.Pierces && attack.Hits.Count != 0))
            {
                continue;
            }

            if (HitsWithinLag(ref attack, enemy))
            {
                attack.Hits.Add(entityId);
                Damage(enemy, player, attack.Damage, attack.TrueDamage, attack.AttackDescriptor);
                return;
            }
        }

        RefusedHits++;
        if (Logger.IsEnabled(Microsoft.Extensions.Logging.LogLevel.Debug))
        {
            Logger.LogDebug("Entity {Entity} reported a hit on {Target} that no attack of it makes", player.Id, entityId);
        }
    }

    private bool HitsWithinLag(ref LiveAttack attack, ServerEntity target)
    {
        for (int stepsAgo = 0; stepsAgo <= HitLagSteps; stepsAgo++)
        {
            uint time = unchecked(Time - ((uint)stepsAgo * ServerWorld.StepMs));
            if (!Combat.IsLive(time, attack.StartTime, attack.Delay) || unchecked((int)(time - attack.StartTime)) < 0)
            {
                continue;
            }

            uint delta = Combat.GetTimeDelta(time, attack.StartTime, attack.Delay);
            if (attack.IsExpired(delta))
            {
                continue;
            }

            if (IsHitAt(ref attack, delta, target.GetPositionAgo(stepsAgo), target))
            {
                return true;
            }
        }

        return false;
    }

    // The client's own test: a wall between attack and target stops it, then the geometric test.
    private bool IsHitAt(ref LiveAttack attack, uint delta, Vec2 targetPosition, ServerEntity target)
    {
        Vec2 position = attack.GetCoordinates(delta);
        if (!World.HasFlagsAlong(position.Int2, targetPosition.Int2, ObjectFlags.Passthrough))
        {
            return false;
        }

        AttackDescriptor descriptor = attack.AttackDescriptor;
        return Combat.Hit(
            Time,
            delta,
            targetPosition,
            0f,
            target.Definition.Size,
            target.Definition.Radius,
            position,
            attack.GetLastCoordinates(delta),
            attack.GetHeight(delta),
            attack.Angle,
            descriptor,
            target.Effects,
            descriptor.IsBeneficial);
    }

    /// <summary>An enemy's attack: its shots hit the players they touch, found here as they fly.</summary>
    public void FireAtPlayers(ServerEntity enemy, byte attackIndex, AttackDescriptor descriptor, ushort damage, Vec2 target) =>
        Fire(enemy, enemy.Definition, attackIndex, descriptor, damage, target, _enemyAttacks, true);

    /// <summary>Starts one attack per shot of the descriptor and shows it to everyone who sees the attacker.</summary>
    private void Fire(
        ServerEntity attacker, ObjectDefinition owner, byte attackIndex, AttackDescriptor descriptor, ushort damage, Vec2 target, List<LiveAttack> into, bool hitsPlayers)
    {
        int count = Math.Clamp(descriptor.Count, 0, 32);
        Span<Vec2> targets = stackalloc Vec2[32];
        targets = targets[..count];
        if (count > 0)
        {
            Combat.GetAttackTargets(attacker.Position, target, descriptor, targets);
        }

        for (int i = 0; i < count; i++)
        {
            uint delay = unchecked(descriptor.Delay + Combat.GetGapDelay(i, descriptor));
            into.Add(new LiveAttack(
                _nextAttackId++, attacker.Id, attacker.Position, targets[i], attacker.Position, damage, descriptor, owner,
                Time, delay, descriptor.HeightOffset, hitsPlayers, AttackFlags.None));
        }

        AttackOutputData output = new(damage, attacker.Position, target, owner.Type, attackIndex, AttackFlags.None);
        attacker.Data.PushEvent(Tick, ref output);
    }

    /// <summary>Enemies' attacks in flight: each player they touch is hit once; a wall ends them.</summary>
    public void UpdateAttacks()
    {
        // Every player has moved for this step: the index holds where they stand now.
        World.Systems.View.IndexPlayers();
        for (int i = 0; i < _enemyAttacks.Count; i++)
        {
            ref LiveAttack attack = ref CollectionsMarshal.AsSpan(_enemyAttacks)[i];
            bool ended = false;
            if (Combat.IsLive(Time, attack.StartTime, attack.Delay))
            {
                uint delta = Combat.GetTimeDelta(Time, attack.StartTime, attack.Delay);
                attack.Live = true;
                ended = attack.IsExpired(delta) || attack.HasCollided(delta, World);
                ReadOnlySpan<int> near = ended ? [] : World.Systems.View.PlayersNear(attack.GetCoordinates(delta), World.Systems.View.AttackReach(ref attack, delta));
                for (int n = 0; !ended && n < near.Length; n++)
                {
                    int p = near[n];
                    if (p >= Players.Count || Players[p].Player is not { Dead: false } player || attack.Hits.Contains(player.Id)
                        || !IsHitAt(ref attack, delta, player.Position, player))
                    {
                        continue;
                    }

                    attack.Hits.Add(player.Id);
                    ServerEntity? owner = Find(attack.OwnerId);
                    Damage(player, owner, attack.Damage, attack.TrueDamage, attack.AttackDescriptor);
                    ended = !attack.AttackDescriptor.Pierces;
                }
            }

            if (ended)
            {
                attack.Dispose();
                int last = _enemyAttacks.Count - 1;
                _enemyAttacks[i] = _enemyAttacks[last];
                _enemyAttacks.RemoveAt(last);
                i--;
            }
        }

        // A player's attacks are kept while a late report may still name them.
        for (int e = 0; e < Players.Count; e++)
        {
            if (Players[e].Player is not { } player)
            {
                continue;
            }

            List<LiveAttack> attacks = player.Attacks;
            uint keep = ServerWorld.StepMs * (HitLagSteps + 1);
            while (attacks.Count > 0)
            {
                LiveAttack oldest = attacks[0];
                uint age = Combat.GetTimeDelta(Time, oldest.StartTime, oldest.Delay);
                if (age <= oldest.AttackDescriptor.Lifetime + keep)
                {
                    break;
                }

                oldest.Dispose();
                attacks.RemoveAt(0);
            }
        }
    }

    /// <summary>Damage to <paramref name="target"/> by the defense rule, the attack's status effects, and death.</summary>
    private void Damage(ServerEntity target, ServerEntity? attacker, ushort damage, bool trueDamage, AttackDescriptor descriptor)
    {
        if (target.Dead || !StatusEffect.CanTakeDamage(target.Effects))
        {
            return;
        }

        ushort taken = Stat.DamageTaken(target.GetStat(StatType.Defense), damage, trueDamage, target.Effects);
        target.Health = Math.Max(0, target.Health - taken);
        // Viewers show true damage (also through vulnerability) in its own colour, as the hitter's client did.
        if (trueDamage || target.Effects.Has(StatusEffects.Vulnerable))
        {
            TrueDamageData shown = new(taken);
            target.Data.PushEvent(Tick, ref shown);
        }
        else
        {
            DamageData shown = new(taken);
            target.Data.PushEvent(Tick, ref shown);
        }

        HealthData health = new(target.Health);
        target.Data.PushPersistent(Tick, ref health);
        ApplyOnHit(target, descriptor);
        if (attacker is { IsPlayer: true })
        {
            World.Systems.BossShares.Hit(target, attacker, taken);
        }

        if (attacker is not null)
        {
            target.LastDamager = attacker;
            if (attacker.IsPlayer && target.IsEnemy && !target.Damagers.Contains(attacker.Id) && target.Damagers.Count < MaxDamagers)
            {
                target.Damagers.Add(attacker.Id);
            }
        }

        if (target.Health == 0)
        {
            Die(target, attacker);
        }
    }

    private void ApplyOnHit(ServerEntity target, AttackDescriptor descriptor)
    {
        if (descriptor.OnHit is not { Length: > 0 } actions)
        {
            return;
        }

        bool changed = false;
        foreach (GameAction? action in actions)
        {
            if (action is StatusEffectGameAction effect && effect.Type != StatusEffects.None
                && (target.Definition.ImmunityMask & effect.Type.GetMask()) == 0)
            {
                changed |= target.AddEffect(effect.Type, unchecked(Time + effect.Duration));
            }
        }

        if (!changed)
        {
            return;
        }

        StatusEffectsData effects = new(target.Effects);
        target.Data.PushPersistent(Tick, ref effects);
        if (target.Connection is { } connection)
        {
            ServerStatusEffectsData own = new(target.Effects);
            connection.Private.PushEvent(Tick, ref own);
        }
    }

    private void Die(ServerEntity entity, ServerEntity? killer)
    {
        entity.Dead = true;
        entity.Stopped = true;
        PushPosition(entity);
        DeadData dead = new(0, false);
        entity.Data.PushPersistent(Tick, ref dead);
        if (entity.IsEnemy)
        {
            EnemyDied(entity, killer);
        }
        else if (entity.IsPlayer)
        {
            PlayerDied(entity, killer);
        }
    }

    private void EnemyDied(ServerEntity enemy, ServerEntity? killer)
    {
        EnemyDefinition definition = (EnemyDefinition)enemy.Definition;
        enemy.RemoveAt = unchecked(Time + Math.Min(EnemyCorpseTime, (uint)Math.Max(0, definition.DeadLifetime)));
        foreach (uint id in enemy.Damagers)
        {
            if (Find(id) is { IsPlayer: true, Dead: false } player)
            {
                GainExperience(player, enemy, definition.Exp);
            }
        }

        if (killer is { IsPlayer: true, Connection: { } connection })
        {
            KilledEnemyData killed = new(enemy.Id);
            connection.Private.PushEvent(Tick, ref killed);
        }

        World.Systems.Quests.CountKill(enemy);
        DropLoot(enemy);
    }

    private void GainExperience(ServerEntity player, ServerEntity source, uint amount)
    {
        if (amount == 0 || player.Connection is not { } connection)
        {
            return;
        }

        ExpSourceData exp = new(source.Id, amount);
        connection.Private.PushEvent(Tick, ref exp);
        World.Systems.Honour.Earned(player, player.Level, player.Experience, amount);
        int gained = Experience.LevelsEarned(player.Level, player.Experience + amount, out ulong remaining);
        player.Experience = remaining;
        ExperienceData experience = new(player.Experience);
        player.Data.PushPersistent(Tick, ref experience);
        if (gained <= 0)
        {
            return;
        }

        player.Level = (byte)(player.Level + gained);
        player.MaxHealth = Math.Max(1, player.GetStat(StatType.MaxHealth));
        player.Health = player.MaxHealth;
        LevelData level = new(player.Level);
        player.Data.PushPersistent(Tick, ref level);
        PushHealth(player);
        World.Systems.Chat.LevelUp(connection, player);
        Notices.Notifications.LevelUp(connection, player, Tick);
        WorldSaves.SaveSoon(player);
    }

    /// <summary>A container at the enemy's place with an item or two of the content, when the content has containers.</summary>
    private void DropLoot(ServerEntity enemy)
    {
        ContainerDefinition? container = null;
        int items = 0;
        foreach (ObjectDefinition definition in Content.Definitions.All)
        {
            if (definition is ContainerDefinition found && (container is null || found.Type < container.Type))
            {
                container = found;
            }
            else if (definition is ItemDefinition)
            {
                items++;
            }
        }

        if (container is null || items == 0)
        {
            return;
        }

        Inventory loot = default;
        int drops = Random.Get(1, 2);
        for (int slot = 0; slot < drops; slot++)
        {
            int pick = Random.Get(0, items - 1);
            foreach (ObjectDefinition definition in Content.Definitions.All)
            {
                if (definition is ItemDefinition item && pick-- == 0)
                {
                    loot[slot] = new ItemValue(item.Type, 1);
                    break;
                }
            }
        }

        ServerEntity bag = new(NextId(), EntityKind.Container, container, enemy.Position, Cache)
        {
            RemoveAt = unchecked(Time + LootLifetime),
            Loot = loot,
        };
        ObjectTypeData type = new(container.Type);
        Inventory0Data contents = new(loot);
        LootData signal = default;
        bag.Data.PushPersistent(Tick, ref type);
        PushPosition(bag);
        bag.Data.PushPersistent(Tick, ref contents);
        bag.Data.PushEvent(Tick, ref signal);
        Add(bag);
    }

    private void PlayerDied(ServerEntity player, ServerEntity? killer)
    {
        if (player.Connection is not { } connection || player.Profile is not { } profile)
        {
            return;
        }

        string killerName = killer?.Definition.Name ?? string.Empty;
        ushort killerType = killer?.Definition.Type ?? 0;
        long seconds = unchecked(Time - player.JoinedAt) / 1000;
        // Stored before the client hears of it: a crash from here on cannot bring the character back.
        connection.KilledBy = (killerType, killerName);
        connection.DeathKind = DeathRule.Of(Content.Definitions, profile.Blessings, player.Equips);
        connection.DeathRecorded = World.Systems.Saves.SaveDeath(player, connection.DeathKind, killerType, killerName);
        DeathData death = new(killerType, killerName, player.Experience, player.Level, connection.DeathKind, seconds, 0, 0);
        connection.Private.PushEvent(Tick, ref death);
        connection.EndAt = unchecked(Time + DeathLinger);
        Logger.LogInformation("{Name} died to {Killer}", profile.Name, killerName);
    }

    /// <summary>
    /// How long a dead player's client keeps its connection at most, in ms: the death screen's note opens for writing
    /// only after its slide-in, so the connection waits for it; the note, or the client leaving, ends it sooner.
    /// </summary>
    public const uint DeathLinger = 60_000;
}
