using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>An enemy: its role sets flags, light and lifetimes before the common reading.</summary>
public sealed class EnemyDefinition : EntityDefinition
{
    public ushort EncounterType { get; private set; }

    public int MinionRequirement { get; private set; }

    /// <summary>Not read from data.</summary>
    public int MinionReduction { get; private set; }

    /// <summary>Maximum armor.</summary>
    public int Armor { get; private set; }

    public ushort Exp { get; private set; }

    /// <summary>How long a defeated enemy remains, in milliseconds.</summary>
    public int DeadLifetime { get; private set; } = 10000;

    public float ScalingFactor { get; private set; } = 0.4f;

    public EnemyArchetype Archetype { get; private set; } = EnemyArchetype.None;

    /// <summary>Shared default instance unless the entry gives one.</summary>
    public Taunts Taunts { get; private set; } = Taunts.Instance;

    /// <summary>Biomes listed as the enemy's events; an unreadable entry counts as none.</summary>
    public BiomeType[] Events { get; private set; } = [];

    public override void Parse(IDataNode node)
    {
        Archetype = node.ValueEnum<EnemyArchetype>("Archetype") ?? Archetype;
        SetupArchetype();
        base.Parse(node);
        EncounterType = node.ValueUShort("EncounterType") ?? EncounterType;
        MinionRequirement = node.ValueInt("MinionRequirement") ?? MinionRequirement;
        Armor = node.ValueInt("Armor") ?? Armor;
        Exp = node.ValueUShort("Exp") ?? Exp;
        DeadLifetime = node.ValueInt("DeadLifetime") ?? DeadLifetime;
        ScalingFactor = node.ValueFloat("ScalingFactor") ?? ScalingFactor;
        Taunts = node.Value<Taunts>("Taunts") ?? Taunts;

        var events = new List<BiomeType>();
        foreach (IDataNode entry in node.Nodes("Events"))
        {
            events.Add(entry.ValueEnum<BiomeType>() ?? BiomeType.None);
        }

        Events = events.ToArray();
    }

    /// <summary>Flags, light and lifetimes of the enemy's role; the common reading may still replace them.</summary>
    private void SetupArchetype()
    {
        switch (Archetype)
        {
            case EnemyArchetype.CampLeader:
                Flags |= ObjectFlags.Named | ObjectFlags.Quest;
                Light = new Light("candle");
                break;
            case EnemyArchetype.Encounter:
                Flags |= ObjectFlags.Boss | ObjectFlags.Named | ObjectFlags.AlwaysActive | ObjectFlags.Scaling;
                Light = new Light("fire");
                MusicLayer = 1;
                break;
            case EnemyArchetype.EncounterMinion:
                Flags |= ObjectFlags.AlwaysActive | ObjectFlags.Scaling;
                break;
            case EnemyArchetype.Avatar:
                Flags |= ObjectFlags.Boss | ObjectFlags.Named | ObjectFlags.NoFlip | ObjectFlags.AlwaysActive | ObjectFlags.Scaling | ObjectFlags.Avatar;
                Light = new Light("fire");
                DeadLifetime = 120000;
                break;
            case EnemyArchetype.AvatarPiece:
                Flags |= ObjectFlags.Boss | ObjectFlags.NoFlip | ObjectFlags.AlwaysActive | ObjectFlags.Scaling;
                break;
        }
    }
}
