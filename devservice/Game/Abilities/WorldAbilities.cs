using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game.Abilities;

/// <summary>
/// The players' own actions that their clients play ahead of the server: basic attacks, abilities and the use of a
/// consumable, decided by each player's <see cref="PlayerModel"/>, so that what a client predicted is what happens
/// here. The attacks they fire are entered into combat, where the hits the client reports land; heals, effects and
/// dashes reach the character; other players see the use.
/// </summary>
internal sealed class WorldAbilities(ServerWorld world) : WorldSystem(world)
{
    /// <summary>Actions the model refused that the client had played; for the log and the tests.</summary>
    public int Refused { get; private set; }

    /// <summary>The character entered with the random seed its client was sent: its model starts from the same.</summary>
    public void Enter(ServerEntity player, int seed)
    {
        player.Model?.Dispose();
        player.Model = new PlayerModel(World, player, seed, Time);
    }

    /// <summary>A basic attack toward <paramref name="target"/>: the weapon's next step, rolled as the client rolled it.</summary>
    public void Attack(ServerEntity player, Vec2 target)
    {
        if (player.Model is not { } model || player.Dead)
        {
            return;
        }

        int from = model.Attack(player, target, Time, out string refusal);
        if (from < 0)
        {
            Refuse(player, "attack", refusal);
            return;
        }

        Fire(player, model, from);
    }

    /// <summary>The ability of equipment slot <paramref name="slot"/> toward <paramref name="target"/>.</summary>
    public void Use(ServerEntity player, byte slot, Vec2 target)
    {
        if (player.Model is not { } model || slot >= Model.Structs.Inventory.ItemLength)
        {
            return;
        }

        ushort item = player.Equips[slot].Type;
        UseOutcome outcome = model.Use(player, slot, target, Time, out int from);
        if (!outcome.Used)
        {
            Refuse(player, "use", outcome.Refusal);
            return;
        }

        Fire(player, model, from);
        if (outcome.Healed > 0 && player.Health < player.MaxHealth)
        {
            int before = player.Health;
            player.Health = Math.Min(player.MaxHealth, player.Health + outcome.Healed);
            HealData heal = new((ushort)(player.Health - before));
            player.Data.PushEvent(Tick, ref heal);
            HealthData health = new(player.Health);
            player.Data.PushPersistent(Tick, ref health);
        }

        if (outcome.EffectsChanged)
        {
            StatusEffectsData effects = new(player.Effects);
            player.Data.PushPersistent(Tick, ref effects);
            if (player.Connection is { } connection)
            {
                ServerStatusEffectsData own = new(player.Effects);
                connection.Private.PushEvent(Tick, ref own);
            }
        }

        UsedData used = new(item);
        player.Data.PushEvent(Tick, ref used);
    }

    /// <summary>
    /// The player used up <paramref name="itemType"/>: its client plays the use from the record sent here, and the
    /// model plays it too, so that a consumable that fires draws its rolls where the client does.
    /// </summary>
    public void Consumed(ServerEntity player, ushort itemType, Vec2 target)
    {
        if (player.Connection is { } connection)
        {
            ConsumedData consumed = new(target, itemType);
            connection.Private.PushEvent(Tick, ref consumed);
        }

        if (player.Model is { } model)
        {
            Fire(player, model, model.Consumed(player, itemType, target, Time));
        }
    }

    /// <summary>A step of a player in a dash of its own: it goes where the model's move takes it.</summary>
    public bool Dash(ServerEntity player)
    {
        if (player.Model is not { } model || !model.InLockedMove)
        {
            return false;
        }

        model.Advance(Time);
        player.Position = model.Position;
        player.Stopped = false;
        PushPosition(player);
        return true;
    }

    private void Fire(ServerEntity player, PlayerModel model, int from)
    {
        List<(uint AttackId, AttackOutputData Data)> fired = model.Fired;
        for (int i = from; i < fired.Count; i++)
        {
            World.Systems.Combat.FirePlayerShot(player, fired[i].Data);
        }
    }

    private void Refuse(ServerEntity player, string what, string why)
    {
        Refused++;
        if (Logger.IsEnabled(Microsoft.Extensions.Logging.LogLevel.Debug))
        {
            Logger.LogDebug("Entity {Entity}'s {What} refused: {Why}", player.Id, what, why);
        }
    }
}
