using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

/// <summary>
/// Players' walks: each step moves a player by its last input with the client's own rules, a walk into a wall is put
/// back, and health comes back by the regeneration rule.
/// </summary>
internal sealed class WorldMovement(ServerWorld world) : WorldSystem(world)
{
    /// <summary>One step of a player's walk, by its input, with the client's own rules; a walk into a wall is refused.</summary>
    public void Update(ServerEntity player)
    {
        if (player.Dead)
        {
            return;
        }

        if (player.Health < player.MaxHealth)
        {
            int regen = Stat.HealthRegen(player.GetStat(StatType.Vigor), player.Effects, Time - ServerWorld.StepMs, Time);
            if (regen > 0)
            {
                player.Health = Math.Min(player.MaxHealth, player.Health + regen);
                HealthData health = new(player.Health);
                player.Data.PushPersistent(Tick, ref health);
            }
        }

        // A dash of the character's own carries it as the client's model carries it; its walk waits.
        if (World.Systems.Abilities.Dash(player))
        {
            return;
        }

        MoveIntent intent = player.Intent;
        if (intent.MagnitudeIndex == 0)
        {
            if (!player.Stopped)
            {
                player.Stopped = true;
                PushPosition(player);
            }

            return;
        }

        float speed = Stat.MoveSpeed(player.GetStat(StatType.Speed), player.Effects);
        if (World.GetGround(player.Position.Int2) is { } ground)
        {
            speed *= ground.Speed;
        }

        Vec2 next = Movement.InputPosition(player.Position, ServerWorld.StepMs, speed, intent, Vec2.Zero);
        if (World.HasNoFlagsAlong(player.Position, next, ObjectFlags.WalkablePlayer))
        {
            // The client plays the same rule and stops too; an input that walks on anyway is put back.
            player.Intent = default;
            player.Stopped = true;
            PushPosition(player);
            Correct(player);
            return;
        }

        player.Position = next;
        player.Stopped = false;
        PushPosition(player);
    }

    /// <summary>Puts the player's own client back where the server has the character.</summary>
    private void Correct(ServerEntity player)
    {
        if (player.Connection is { } connection)
        {
            GotoData place = new(player.Position);
            connection.Private.PushEvent(Tick, ref place);
        }
    }

    /// <summary>The player's movement input; a magnitude beyond full speed is a cheat and is cut to full speed.</summary>
    public void Move(ServerEntity player, MoveData data)
    {
        const byte FullSpeed = 7;
        byte magnitude = data.MagnitudeIndex;
        byte angle = data.AngleIndex;
        if (magnitude > FullSpeed || angle >= Movement.AngleStepCount)
        {
            Logger.LogWarning("Entity {Entity} sent the move {Angle}/{Magnitude}; corrected", player.Id, angle, magnitude);
            magnitude = Math.Min(magnitude, FullSpeed);
            angle = (byte)(angle % Movement.AngleStepCount);
            Correct(player);
        }

        player.Intent = new MoveIntent(angle, magnitude);
    }
}
