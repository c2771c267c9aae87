/*
 * Keeps the map's spawn zones stocked with enemies and drives each enemy step by step. Spawn tops
 * up the zones, while Update removes a dead enemy when its time is up or lets a living one walk
 * and attack. The two ends meet in _zoneCounts, which SpawnEnemy raises and Left lowers, so a zone
 * refills only if Left is called for the enemies it loses. Times are uint milliseconds that may
 * wrap, so they are compared by the sign of their difference. Targets come from the View system's
 * player index, which must be filled before Update runs, and shots go through the Combat system.
 */
using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation;
using Quarn.Model.Structs;
using Ixen.Game.Shared;

namespace Quarn.DevService.Game;

// Enemies: wander about their spawn point, chase the nearest player in sight and attack it with their definition's
// attack descriptors in turn.
internal sealed class WorldEnemies(ServerWorld world) : WorldSystem(world)
{
    /// <summary>Distance in tiles at which an enemy notices a player.</summary>
    private const float SightRange = 9f;

    /// <summary>How far from home an enemy wanders, in tiles.</summary>
    private const float WanderRange = 3f;

    /// <summary>Milliseconds between the attacks of an enemy whose definition gives no dexterity.</summary>
    private const uint EnemyAttackPeriod = 1500;

    /// <summary>Full-speed magnitude of a move input.</summary>
    private const byte FullSpeed = 7;

    /// <summary>
    /// Indexed like Map.SpawnZones and sized once at construction; Spawn loops over this length, so
    /// a zone added to the map later would not be visited.
    /// </summary>
    private readonly int[] _zoneCounts = new int[world.Map.SpawnZones.Count];
    /// <summary>
    /// The time from which a zone may spawn again; 0 means it has not opened yet, and Spawn then
    /// fills it whole.
    /// </summary>
    private readonly uint[] _zoneNextSpawn = new uint[world.Map.SpawnZones.Count];

    /// <summary>An entity left the world: an enemy of a zone makes room for the next.</summary>
    public void Left(ServerEntity entity)
    {
        // Enemies made with a negative zone index, and entities without a mind, were not counted
        // by SpawnEnemy and so must not be subtracted here.
        if (entity.Mind is { SpawnZone: >= 0 } mind)
        {
            _zoneCounts[mind.SpawnZone]--;
        }
    }

    public void Spawn()
    {
        for (int zoneIndex = 0; zoneIndex < _zoneCounts.Length; zoneIndex++)
        {
            CoordSpawnZone zone = Map.SpawnZones[zoneIndex];
            SpawnZone spawn = zone.SpawnZone;
            // A full zone leaves its timer alone, so if the deadline passes meanwhile, the next
            // loss is replaced on the following call.
            if (spawn.EntityTypes is not { Length: > 0 } types || _zoneCounts[zoneIndex] >= spawn.MaxCount)
            {
                continue;
            }

            // A zone fills up at once when the world opens, then refills at its own rate.
            if (_zoneNextSpawn[zoneIndex] != 0 && unchecked((int)(Time - _zoneNextSpawn[zoneIndex])) < 0)
            {
                continue;
            }

            bool opening = _zoneNextSpawn[zoneIndex] == 0;
            // Worked out before the loop because SpawnEnemy raises the count as it goes: a maximum
            // of 5 with 2 present gives 3 at the opening, and 1 at a later refill.
            int wanted = opening ? spawn.MaxCount - _zoneCounts[zoneIndex] : 1;
            for (int n = 0; n < wanted; n++)
            {
                ushort type = types[Random.Get(0, types.Length - 1)];
                // A type that is no enemy, or a zone where no cell was found, uses up its turn, so
                // a zone can open with fewer than its maximum.
                if (GetDefinition(type) is not EnemyDefinition enemy || !TryFindSpawnCell(zone, out Vec2 position))
                {
                    continue;
                }

                SpawnEnemy(enemy, position, zoneIndex);
            }

            int min = Math.Max(0, spawn.MinRate);
            int max = Math.Max(min, spawn.MaxRate);
            // Set even when nothing was spawned, which also ends the opening. Rates are put in
            // order first, so 500 and 200 become 500 and 500, and the wait is at least one step.
            _zoneNextSpawn[zoneIndex] = unchecked(Time + (uint)Math.Max(ServerWorld.StepMs, Random.Get(min, max)));
        }
    }

    /// <summary>
    /// Takes the position as given, without a walkability check. A negative zoneIndex makes an
    /// enemy that belongs to no zone and counts toward no maximum.
    /// </summary>
    public ServerEntity SpawnEnemy(EnemyDefinition definition, Vec2 position, int zoneIndex)
    {
        ServerEntity enemy = new(NextId(), EntityKind.Enemy, definition, position, Cache)
        {
            Level = definition.Level,
            Mind = new EnemyMind(zoneIndex, position, Time),
        };
        // Read from the built entity, since GetStat needs one; the floor of 1 keeps an enemy with
        // no health stat from starting at zero.
        enemy.MaxHealth = Math.Max(1, enemy.GetStat(StatType.MaxHealth));
        enemy.Health = enemy.MaxHealth;
        if (zoneIndex >= 0)
        {
            _zoneCounts[zoneIndex]++;
        }

        // Type, health and position are pushed before Add, so the entity enters the world with its
        // first state already recorded.
        ObjectTypeData type = new(definition.Type);
        enemy.Data.PushPersistent(Tick, ref type);
        PushHealth(enemy);
        PushPosition(enemy);
        return Add(enemy);
    }

    /// <summary>
    /// Tries 16 random tiles and then gives up, so a zone with few walkable tiles can fail although
    /// it has one.
    /// </summary>
    private bool TryFindSpawnCell(CoordSpawnZone zone, out Vec2 position)
    {
        Int2 size = zone.SpawnZone.Size;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            // A width of 4 at X 10 keeps x between 10 and 13; a size of 0 or less counts as one
            // tile.
            int x = zone.Coordinates.X + Random.Get(0, Math.Max(0, size.X - 1));
            int y = zone.Coordinates.Y + Random.Get(0, Math.Max(0, size.Y - 1));
            if ((World.GetFlags(new Int2(x, y)) & ObjectFlags.WalkableEnemy) != 0)
            {
                // Half a tile is added to stand the enemy in the middle of the cell rather than on
                // its corner.
                position = new Vec2(x + 0.5f, y + 0.5f);
                return true;
            }
        }

        position = default;
        return false;
    }

    public void Update(ServerEntity enemy)
    {
        if (enemy.Dead)
        {
            // The signed difference survives the wrap: Time 5 against a RemoveAt of 4294967290
            // gives 11, so the moment has passed although 5 is the smaller number.
            if (unchecked((int)(Time - enemy.RemoveAt)) >= 0)
            {
                Remove(enemy);
            }

            return;
        }

        if (enemy.Mind is not { } mind)
        {
            return;
        }

        // Chosen afresh on each call, so an enemy changes target as soon as another player is
        // nearer.
        ServerEntity? target = NearestPlayer(enemy.Position, SightRange);
        bool moved;
        if (target is not null)
        {
            float range = AttackRange(enemy);
            float distance = (target.Position - enemy.Position).Magnitude;
            // Closes in to 70% of its range so that a target stepping back stays within reach:
            // with a range of 5 it walks beyond 3.5 and attacks up to 5, doing both in between.
            moved = distance > range * 0.7f && Walk(enemy, mind, target.Position, FullSpeed);
            if (distance <= range)
            {
                EnemyAttack(enemy, mind, target);
            }
        }
        else
        {
            if (unchecked((int)(Time - mind.NextWanderTime)) >= 0)
            {
                float angle = Random.GetValue() * MathF.Tau;
                float length = Random.GetValue() * WanderRange;
                // Measured from Home and not from the current position, so repeated wandering
                // cannot drift away.
                mind.WanderTarget = mind.Home + new Vec2(MathF.Cos(angle) * length, MathF.Sin(angle) * length);
                mind.NextWanderTime = unchecked(Time + (uint)Random.Get(2000, 5000));
            }

            // 0.04 is the square of 0.2 tiles, near enough to count as arrived; the integer
            // halving gives a magnitude of 3.
            moved = (mind.WanderTarget - enemy.Position).SqrMagnitude > 0.04f && Walk(enemy, mind, mind.WanderTarget, FullSpeed / 2);
        }

        // An enemy that halts is pushed once more with Stopped set, then stays silent until it
        // moves again.
        if (moved || !enemy.Stopped)
        {
            enemy.Stopped = !moved;
            PushPosition(enemy);
        }
    }

    /// <summary>One step toward <paramref name="goal"/> by the walking rules; false when nothing moved.</summary>
    private bool Walk(ServerEntity enemy, EnemyMind mind, Vec2 goal, byte magnitude)
    {
        Vec2 offset = goal - enemy.Position;
        float distance = offset.Magnitude;
        float speed = Stat.MoveSpeed(enemy.GetStat(StatType.Speed), enemy.Effects);
        if (distance < 0.01f || speed <= 0f)
        {
            return false;
        }

        int angleIndex = (int)MathF.Round(offset.Angle / Movement.AngleRadStep);
        // The remainder keeps the sign in C#, so the count is added and the remainder taken again:
        // -1 becomes the last step, and the count itself becomes 0.
        angleIndex = ((angleIndex % Movement.AngleStepCount) + Movement.AngleStepCount) % Movement.AngleStepCount;
        Vec2 next = Movement.InputPosition(enemy.Position, ServerWorld.StepMs, speed, new MoveIntent((byte)angleIndex, magnitude), Vec2.Zero);
        // A step longer than the way left would overshoot and make the enemy swing about its goal,
        // so it lands on the goal instead.
        if ((next - enemy.Position).SqrMagnitude > distance * distance)
        {
            next = goal;
        }

        if (World.HasNoFlagsAlong(enemy.Position, next, ObjectFlags.WalkableEnemy))
        {
            // Blocked: try another way home next time.
            mind.WanderTarget = mind.Home;
            return false;
        }

        enemy.Position = next;
        return true;
    }

    private void EnemyAttack(ServerEntity enemy, EnemyMind mind, ServerEntity target)
    {
        AttackDescriptor[] attacks = enemy.Definition.Attacks;
        // Returning here leaves both the attack index and the timer untouched, so the enemy keeps
        // its turn.
        if (attacks.Length == 0 || unchecked((int)(Time - enemy.NextAttackTime)) < 0 || !StatusEffect.CanAttack(enemy.Effects))
        {
            return;
        }

        // Content gives most enemies no dexterity; they attack at the server's own pace rather than never.
        int dexterity = enemy.GetStat(StatType.Dexterity);
        uint cooldown = dexterity > 0 ? Stat.AttackCooldown(dexterity, 1f, enemy.Effects) : EnemyAttackPeriod;
        if (cooldown > WorldCombat.MaxCooldown)
        {
            return;
        }

        // Attacks rotate, three of them going 0, 1, 2, 0; the remainder on reading keeps any
        // stored index inside the array.
        byte index = (byte)(mind.NextAttackIndex % attacks.Length);
        mind.NextAttackIndex = (byte)((index + 1) % attacks.Length);
        AttackDescriptor descriptor = attacks[index];
        ushort raw = Random.GetDamage(descriptor.MinDamage, Math.Max(descriptor.MinDamage, descriptor.MaxDamage));
        ushort damage = Stat.DamageGiven(raw, enemy.GetStat(StatType.Strength), enemy.Effects, 1f);
        World.Systems.Combat.FireAtPlayers(enemy, index, descriptor, damage, target.Position);
        // Counted from now and not from the old deadline, so an enemy that was long out of reach
        // does not catch up with a burst.
        enemy.NextAttackTime = unchecked(Time + cooldown);
    }

    /// <summary>How far the enemy's first attack reaches, in tiles.</summary>
    private static float AttackRange(ServerEntity enemy)
    {
        if (enemy.Definition.Attacks.Length == 0)
        {
            return 1f;
        }

        AttackDescriptor first = enemy.Definition.Attacks[0];
        // A shot at speed 8 living 500 ms flies 4 tiles; the larger of that and the radius counts,
        // with 1 tile as the least.
        float reach = Math.Max(first.Radius, first.Speed * first.Lifetime / 1000f);
        return Math.Max(1f, reach);
    }

    private ServerEntity? NearestPlayer(Vec2 position, float range)
    {
        ServerEntity? nearest = null;
        // Starts at the squared range, so it serves as both the limit and the best so far; a
        // player exactly at the range still counts.
        float best = range * range;
        // The index was filled at the start of the step; players walked a little since.
        foreach (int i in World.Systems.View.PlayersNear(position, range + WorldView.MoveSlack))
        {
            // The index may be older than the player list, so an entry can point past its end or
            // at a connection without a living player.
            if (i >= Players.Count || Players[i].Player is not { Dead: false } player || StatusEffect.IsHidden(player.Effects))
            {
                continue;
            }

            float distance = (player.Position - position).SqrMagnitude;
            if (distance <= best)
            {
                best = distance;
                nearest = player;
            }
        }

        return nearest;
    }
}
