using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game.Blessings;

/// <summary>
/// A character's blessing strand: its slots with the blessings and their charges, kept with the character. The
/// first slot holds the birth thread and stays; the player may swap two of the later ones or remove one. Each
/// blessing adds its stats times its charge, as the client's simulation adds them.
/// </summary>
internal sealed class WorldBlessings(ServerWorld world) : WorldSystem(world)
{
    /// <summary>
    /// The strand the character enters with and the stats it gives, before its health is counted. Nothing is pushed
    /// yet: a record stored ahead of the entity's type would reach its viewers before the entity exists and be lost.
    /// </summary>
    public void Enter(ServerEntity player, CharacterProfile character)
    {
        player.Blessings = new BlessingsData(character.BlessingSlots, character.Blessings, character.BlessingCounts);
        player.BlessingStats = Count(player);
    }

    /// <summary>Shows the entered strand to the player and everyone who sees it, once its type is pushed.</summary>
    public void Show(ServerEntity player)
    {
        BlessingsData strand = player.Blessings;
        player.Data.PushPersistent(Tick, ref strand);
    }

    /// <summary>A swap of two later slots, or the removal of one; anything else (the thread's slot, a slot past the strand) changes nothing.</summary>
    public void Action(ServerEntity player, in BlessingActionData action)
    {
        int slots = Math.Min((int)player.Blessings.SlotCount, BlessingsData.MaxBlessingSlots);
        int a = action.IndexA;
        int b = action.IndexB;
        bool valid = !player.Dead && a >= 1 && a < slots && (action.Action switch
        {
            BlessingAction.Remove => player.Blessings[a] != 0,
            BlessingAction.Swap => b >= 1 && b < slots && a != b,
            _ => false,
        });
        if (!valid)
        {
            // The client rearranged its strand already: it is put back as the server holds it.
            BlessingsData kept = player.Blessings;
            player.Data.PushPersistent(Tick, ref kept);
            return;
        }

        ref BlessingsData strand = ref player.Blessings;
        if (action.Action == BlessingAction.Swap)
        {
            (ushort typeA, byte countA) = (strand[a], strand.GetCount(a));
            strand[a] = strand[b];
            strand.SetCount(a, strand.GetCount(b));
            strand[b] = typeA;
            strand.SetCount(b, countA);
        }
        else
        {
            strand[a] = 0;
            strand.SetCount(a, 0);
        }

        Changed(player, push: true);
        WorldSaves.SaveSoon(player);
    }

    /// <summary>The strand's types and charges slot by slot, as the character's store keeps them.</summary>
    public static (ushort[] Types, byte[] Counts) Stored(in BlessingsData strand)
    {
        int slots = Math.Min((int)strand.SlotCount, BlessingsData.MaxBlessingSlots);
        ushort[] types = new ushort[slots];
        byte[] counts = new byte[slots];
        for (int i = 0; i < slots; i++)
        {
            types[i] = strand[i];
            counts[i] = strand.GetCount(i);
        }

        return (types, counts);
    }

    // The stats the strand gives, the maximum health that follows them, and the record for the viewers.
    private void Changed(ServerEntity player, bool push)
    {
        player.BlessingStats = Count(player);
        int max = Math.Max(1, player.GetStat(StatType.MaxHealth));
        if (max != player.MaxHealth)
        {
            player.MaxHealth = max;
            player.Health = Math.Min(player.Health, max);
            PushHealth(player);
        }

        if (push)
        {
            Show(player);
        }
    }

    private Model.Structs.Stats Count(ServerEntity player)
    {
        Model.Structs.Stats stats = default;
        int slots = Math.Min((int)player.Blessings.SlotCount, BlessingsData.MaxBlessingSlots);
        for (int i = 0; i < slots; i++)
        {
            ushort type = player.Blessings[i];
            if (type != 0 && GetDefinition(type) is { } definition && definition.GetType() == typeof(BlessingDefinition))
            {
                stats.Add(definition.Stats, player.Blessings.GetCount(i));
            }
        }

        return stats;
    }
}
