using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Quests;
using Quarn.Model.Quests.Requirements;
using Quarn.Model.Rewards;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

// Quests: a giver of the map offers one quest; activating the giver within reach takes it. Kills of the current
// phase's enemies count for every player who hurt the enemy; once a phase's counts are full the client collects it,
// its item rewards go into the bag, its hats into the account's wardrobe, and the next phase begins, or the quest ends. Every answer that changes nothing
// sends the server's progress again, so the client never keeps a state of its own.
internal sealed class WorldQuests(ServerWorld world) : WorldSystem(world)
{
    public void Place()
    {
        foreach (MapGiver giver in Map.Givers)
        {
            if (GetDefinition(giver.Type) is not { } definition || GetDefinition(giver.Quest) is not QuestDefinition)
            {
                Logger.LogWarning("Quest giver {Type} with quest {Quest} has no definition; left out", giver.Type, giver.Quest);
                continue;
            }

            ServerEntity entity = new(NextId(), EntityKind.Giver, definition, giver.Position, Cache)
            {
                OfferedQuest = giver.Quest,
            };
            ObjectTypeData type = new(definition.Type);
            QuestData quest = new(giver.Quest);
            entity.Data.PushPersistent(Tick, ref type);
            if (giver.Name is { } shown)
            {
                NameData name = new(shown);
                entity.Data.PushPersistent(Tick, ref name);
            }

            PushPosition(entity);
            entity.Data.PushPersistent(Tick, ref quest);
            Add(entity);
        }
    }

    /// <summary>The player takes the giver's quest; a player already on a quest keeps it and hears why.</summary>
    public void Accept(ServerEntity player, ServerEntity giver)
    {
        if (player.Connection is not { } connection || GetDefinition(giver.OfferedQuest) is not QuestDefinition quest || quest.Phases.Length == 0)
        {
            return;
        }

        if (player.Quest.Type != 0)
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, player.Quest.Type == quest.Type ? "You are already on this quest" : "Finish or abandon your quest first");
            Push(player);
            return;
        }

        player.Quest = new QuestProgressData { Type = quest.Type };
        Push(player);
        World.Systems.Chat.SendLine(connection, ChatType.Success, "Quest accepted");
    }

    /// <summary>A stored quest the content still has, in a phase it still has; none otherwise.</summary>
    public QuestProgressData Known(in QuestProgressData progress) =>
        GetDefinition(progress.Type) is QuestDefinition quest && progress.Phase < quest.Phases.Length ? progress : default;

    /// <summary>The quest giver nearest the player within reach; none when there is none.</summary>
    public ServerEntity? NearestGiver(ServerEntity player)
    {
        ServerEntity? nearest = null;
        foreach (ServerEntity entity in Entities)
        {
            if (entity.Kind == EntityKind.Giver && (entity.Position - player.Position).SqrMagnitude <= ServerWorld.ReachSqr
                && (nearest is null || (entity.Position - player.Position).SqrMagnitude < (nearest.Position - player.Position).SqrMagnitude))
            {
                nearest = entity;
            }
        }

        return nearest;
    }

    /// <summary>Collects the current phase (its counts full) or abandons the quest.</summary>
    public void Action(ServerEntity player, QuestAction action)
    {
        if (player.Dead || player.Connection is not { } connection)
        {
            return;
        }

        if (player.Quest.Type == 0 || GetDefinition(player.Quest.Type) is not QuestDefinition quest || player.Quest.Phase >= quest.Phases.Length)
        {
            // Nothing to act on: the client hears that there is no quest.
            player.Quest = default;
            Push(player);
            return;
        }

        switch (action)
        {
            case Model.Enums.QuestAction.Cancel:
                player.Quest = default;
                Push(player);
                World.Systems.Chat.SendLine(connection, ChatType.Information, "Quest abandoned");
                break;
            case Model.Enums.QuestAction.Complete:
                CompletePhase(player, connection, quest);
                break;
            default:
                Push(player);
                break;
        }
    }

    private void CompletePhase(ServerEntity player, ClientConnection connection, QuestDefinition quest)
    {
        byte phaseIndex = player.Quest.Phase;
        QuestPhase phase = quest.Phases[phaseIndex];
        if (!PhaseDone(phase, player.Quest))
        {
            World.Systems.Chat.SendLine(connection, ChatType.Error, "The quest is not done yet");
            Push(player);
            return;
        }

        // The rewards go into a copy of the bag: when one does not fit nothing is given and the phase stays to collect.
        // A hat the account has already gives its fallback item instead.
        Inventory bag = player.Bag;
        List<ushort> hats = [];
        IReadOnlyList<ulong> wardrobe = player.Profile is { } profile ? Options.Characters.Wardrobe(profile.AccountId) : [];
        foreach (Reward? reward in phase.Rewards)
        {
            ItemValue item = reward switch
            {
                ItemReward given => given.Item,
                WardrobeReward { Hat: var hat } when World.Systems.Wardrobe.IsWardrobeHat(hat, out _) && !Model.Functions.Wardrobe.IsUnlocked(hat, [.. wardrobe]) && !hats.Contains(hat) => AddHat(hats, hat),
                WardrobeReward unlock => unlock.Fallback,
                _ => default,
            };
            if (item is { Type: not 0, Count: > 0 } && GetDefinition(item.Type) is ItemDefinition && !Bags.Put(ref bag, item))
            {
                World.Systems.Chat.SendLine(connection, ChatType.Error, "error.inventoryfull");
                Push(player);
                return;
            }
        }

        foreach (ushort hat in hats)
        {
            if (player.Profile is { } owner && Options.Characters.SaveHat(owner.AccountId, hat, 0))
            {
                WardrobeUpdateData unlocked = new(hat);
                connection.Private.PushEvent(Tick, ref unlocked);
            }
        }

        player.Bag = bag;
        World.Systems.Items.PushBag(player);
        World.Systems.Trades.BagChanged(player);
        WorldSaves.SaveSoon(player);
        QuestCompleteData complete = new(quest.Type, phaseIndex);
        connection.Private.PushEvent(Tick, ref complete);
        player.Quest = phaseIndex + 1 < quest.Phases.Length ? new QuestProgressData { Type = quest.Type, Phase = (byte)(phaseIndex + 1) } : default;
        Push(player);
    }

    private static ItemValue AddHat(List<ushort> hats, ushort hat)
    {
        hats.Add(hat);
        return default;
    }

    /// <summary>Every requirement the server counts is met; one of a kind it cannot count never holds a phase back.</summary>
    private static bool PhaseDone(QuestPhase phase, in QuestProgressData progress)
    {
        int n = Math.Min(phase.Requirements.Length, QuestProgressData.ProgressLength);
        for (int i = 0; i < n; i++)
        {
            if (phase.Requirements[i] is KillQuestRequirement kill && !kill.IsComplete(progress[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A slain enemy counts toward the current phase of every player who hurt it, up to each requirement's count.</summary>
    public void CountKill(ServerEntity enemy)
    {
        ushort type = enemy.Definition.Type;
        foreach (uint id in enemy.Damagers)
        {
            if (Find(id) is not { IsPlayer: true, Dead: false } player || player.Quest.Type == 0
                || GetDefinition(player.Quest.Type) is not QuestDefinition quest || player.Quest.Phase >= quest.Phases.Length)
            {
                continue;
            }

            QuestRequirement?[] requirements = quest.Phases[player.Quest.Phase].Requirements;
            bool changed = false;
            QuestProgressData progress = player.Quest;
            for (int i = 0; i < Math.Min(requirements.Length, QuestProgressData.ProgressLength); i++)
            {
                if (requirements[i] is KillQuestRequirement kill && kill.Type == type && progress[i] < kill.Count)
                {
                    progress[i]++;
                    changed = true;
                }
            }

            if (changed)
            {
                player.Quest = progress;
                Push(player);
            }
        }
    }

    public void Push(ServerEntity player)
    {
        if (player.Connection is { } connection)
        {
            QuestProgressData progress = player.Quest;
            connection.Private.PushEvent(Tick, ref progress);
        }
    }
}

/// <summary>A quest giver of a map: the cell it stands on, its character type, the quest it offers and the name it shows (its definition's when none).</summary>
public readonly record struct MapGiver(Int2 Cell, ushort Type, ushort Quest, string? Name = null)
{
    /// <summary>Drawn on the map's own cell too: the entity stands where the client draws that one, on the cell's corner.</summary>
    public bool OnCell { get; init; }

    public Vec2 Position => OnCell ? new Vec2(Cell.X, Cell.Y) : new Vec2(Cell.X + 0.5f, Cell.Y + 0.5f);
}

/// <summary>A quest's progress as the ledger keeps it: type, phase, then the five counts; empty for none.</summary>
internal static class QuestRecord
{
    public static int[] Write(in QuestProgressData progress)
    {
        if (progress.Type == 0)
        {
            return [];
        }

        int[] values = new int[2 + QuestProgressData.ProgressLength];
        values[0] = progress.Type;
        values[1] = progress.Phase;
        for (int i = 0; i < QuestProgressData.ProgressLength; i++)
        {
            values[2 + i] = progress[i];
        }

        return values;
    }

    /// <summary>The stored progress; none for a list that is empty, cut short or out of range.</summary>
    public static QuestProgressData Read(IReadOnlyList<int> values)
    {
        if (values.Count != 2 + QuestProgressData.ProgressLength || values[0] is <= 0 or > ushort.MaxValue || values[1] is < 0 or > byte.MaxValue)
        {
            return default;
        }

        QuestProgressData progress = new() { Type = (ushort)values[0], Phase = (byte)values[1] };
        for (int i = 0; i < QuestProgressData.ProgressLength; i++)
        {
            progress[i] = Math.Max(0, values[2 + i]);
        }

        return progress;
    }
}
