using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Game;

// What the ledger keeps of each character: its progress every save interval, at once after a level-up, loot or a
// trade, and as it leaves; its death before the client is told of it, so that a crash never brings the dead back.
internal sealed class WorldSaves(ServerWorld world) : WorldSystem(world)
{
    public uint IntervalMs => (uint)Math.Clamp(Options.SaveInterval.TotalMilliseconds, ServerWorld.StepMs, uint.MaxValue / 4);

    /// <summary>The character's progress goes to the ledger at the end of this step.</summary>
    public static void SaveSoon(ServerEntity player) => player.SaveSoon = true;

    /// <summary>Living players whose save is due, or who asked for one this step, are written to the ledger.</summary>
    public void SaveDue()
    {
        for (int i = 0; i < Players.Count; i++)
        {
            ClientConnection connection = Players[i];
            if (connection.Player is { Dead: false } player && (player.SaveSoon || unchecked((int)(Time - player.NextSaveAt)) >= 0))
            {
                SaveProgress(player);
            }
        }
    }

    /// <summary>
    /// Writes the living character's level, experience, health, equipment, bag, consumables row and the play time since its last
    /// save; false when the ledger did not take it.
    /// </summary>
    public bool SaveProgress(ServerEntity player)
    {
        player.SaveSoon = false;
        player.NextSaveAt = unchecked(Time + IntervalMs);
        if (player.Profile is not { } profile)
        {
            return false;
        }

        // Whole seconds only; the rest counts toward the next save.
        long seconds = (unchecked(Time - player.JoinedAt) - player.SavedPlayMs) / 1000;
        ushort[] types = new ushort[Inventory.ItemLength];
        long[] counts = new long[Inventory.ItemLength];
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            types[i] = player.Equips[i].Type;
            counts[i] = player.Equips[i].Count;
        }

        (ushort[] blessings, byte[] charges) = Blessings.WorldBlessings.Stored(player.Blessings);
        try
        {
            bool stored = Options.Characters.RecordProgress(profile.CharacterId, new CharacterProgress(
                player.Level, player.Experience, (ushort)Math.Clamp(player.Health, 0, ushort.MaxValue), player.Honor, types, counts, seconds, BagItems(player), player.Hat, QuestRecord.Write(player.Quest),
                blessings, charges));
            player.SavedPlayMs += seconds * 1000;
            return stored;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The store's trouble must not take the world down; the next save tries again.
            Logger.LogError(e, "Could not save {Name}", profile.Name);
            return false;
        }
    }

    /// <summary>
    /// The death goes to the ledger now, with what the character had gained up to it; its last words follow when
    /// they come. False when the ledger did not take it: it is tried again as the connection ends.
    /// </summary>
    public bool SaveDeath(ServerEntity player, DeathType kind, ushort killerType, string killerName)
    {
        if (player.Profile is not { } profile)
        {
            return false;
        }

        SaveProgress(player);
        try
        {
            return Options.Characters.RecordDeath(profile.CharacterId, new CharacterDeath(
                kind, 0, killerType == 0 ? null : killerType, killerName.Length == 0 ? null : killerName, null));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(e, "Could not record the death of {Name}", profile.Name);
            return false;
        }
    }

    /// <summary>What the character leaves with goes to the ledger: its death's last words, or its progress while alive.</summary>
    public void Record(ClientConnection connection, ServerEntity player)
    {
        if (player.Profile is not { } profile)
        {
            return;
        }

        if (connection.KilledBy is not { } killer)
        {
            SaveProgress(player);
            return;
        }

        try
        {
            if (!connection.DeathRecorded)
            {
                Options.Characters.RecordDeath(profile.CharacterId, new CharacterDeath(
                    connection.DeathKind, 0, killer.Type == 0 ? null : killer.Type, killer.Name.Length == 0 ? null : killer.Name, connection.DeathNote));
            }
            else if (connection.DeathNote is { } note)
            {
                Options.Characters.RecordDeathNote(profile.CharacterId, note);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(e, "Could not record {Name} leaving", profile.Name);
        }
    }

    /// <summary>The profile with the player's level, experience, health, equipment and bag of this moment.</summary>
    public static CharacterProfile Carried(CharacterProfile character, ServerEntity player)
    {
        ushort[] equips = new ushort[Inventory.ItemLength];
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            equips[i] = player.Equips[i].Type;
        }

        return character with
        {
            Level = player.Level,
            Experience = player.Experience,
            Honor = player.Honor,
            Health = Math.Max(1, player.Health),
            Blessings = Blessings.WorldBlessings.Stored(player.Blessings).Types,
            BlessingCounts = Blessings.WorldBlessings.Stored(player.Blessings).Counts,
            Equips = equips,
            Items = BagItems(player),
            Quest = player.Quest,
            Hat = player.Hat,
        };
    }

    /// <summary>The bag's five slots, then the consumables row's.</summary>
    private static ItemValue[] BagItems(ServerEntity player)
    {
        var items = new ItemValue[2 * Inventory.ItemLength];
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            items[i] = player.Bag[i];
            items[Inventory.ItemLength + i] = player.Consumables[i];
        }

        return items;
    }
}
