using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;

namespace Quarn.Model.Definitions;

/// <summary>
/// The fixed content of one kind of world object, found by its 16-bit type number. Filled once from a data file,
/// shared and read-only afterwards. An entry of class "object" is a plain object definition.
/// </summary>
public class ObjectDefinition : IParsable
{
    /// <summary>The name of a definition that was never given one.</summary>
    public const string UnnamedName = "(unnamed)";

    /// <summary>Walkable for enemies and players, and passed through.</summary>
    protected const ObjectFlags StandardFlags = ObjectFlags.WalkableEnemy | ObjectFlags.WalkablePlayer | ObjectFlags.Passthrough;

    /// <summary>One shared definition with every field at its default.</summary>
    public static ObjectDefinition Empty { get; } = new();

    public ushort Type { get; private set; }

    /// <summary>Never null: every read keeps the previous name when no new one is given.</summary>
    public string Name { get; private set; } = UnnamedName;

    /// <summary>"name." followed by the name.</summary>
    public string NameKey { get; private set; } = string.Empty;

    public string Description { get; protected set; } = string.Empty;

    /// <summary>"desc." followed by the name.</summary>
    public string DescriptionKey { get; protected set; } = string.Empty;

    public Stats Stats { get; private set; }

    public Stats Multipliers { get; private set; }

    /// <summary>Texture names in file order; entries without text are left out.</summary>
    public string[] Textures { get; private set; } = [];

    /// <summary>Attack patterns, addressed by position.</summary>
    public AttackDescriptor[] Attacks { get; private set; } = [];

    public float OutlineColor { get; private set; }

    public string Sfx { get; private set; } = string.Empty;

    public InteractType InteractType { get; protected set; } = InteractType.None;

    public string InteractText { get; private set; } = "Activate";

    /// <summary>Status effects the object cannot receive, one bit per effect.</summary>
    public StatusEffects ImmunityMask { get; private set; }

    public float Size { get; private set; } = 1.5f;

    public float Radius { get; private set; } = 0.5f;

    /// <summary>Shared default instance unless the entry gives one; never change it through a definition.</summary>
    public Light Light { get; protected set; } = Light.New;

    /// <summary>0 for none.</summary>
    public int MusicLayer { get; protected set; }

    /// <summary>Shared default instance unless the entry gives one; never change it through a definition.</summary>
    public Shadow Shadow { get; protected set; } = Shadow.New;

    public byte Level { get; private set; }

    /// <summary>Flags removed from the final <see cref="Flags"/>, defaults included.</summary>
    public ObjectFlags DisableFlags { get; private set; }

    public ObjectFlags Flags { get; protected set; }

    /// <summary>Interaction radius of a sign.</summary>
    public float SignRadius { get; private set; } = 2.5f;

    /// <summary>Shared default instance unless the entry gives one; never change it through a definition.</summary>
    public Cost Cost { get; private set; } = Cost.New;

    public int Reward { get; private set; }

    public BiomeType Biome { get; private set; } = BiomeType.None;

    public Vec3 Offset { get; private set; } = Vec3.Zero;

    /// <summary>The sound set used when the entry gives no "Sfx".</summary>
    public virtual string DefaultSfx => string.Empty;

    /// <summary>Flags every definition of the class gets (unless disabled).</summary>
    public virtual ObjectFlags DefaultFlags => StandardFlags;

    /// <summary>The base value of one stat at a level; here the stat itself, whatever the level.</summary>
    public virtual int GetStatBase(StatType stat, int level) => Stats.Get(stat);

    /// <summary>The compact form: the node's own text is the name; nothing is derived.</summary>
    public void FromValue(IDataNode node)
    {
        Name = node.Value() ?? Name;
    }

    public virtual void Parse(IDataNode node)
    {
        Type = node.ValueUShort("Type") ?? Type;
        Name = node.Value("Name") ?? Name;
        Description = node.Value("Description") ?? Description;
        Stats = node.Value<Stats>("Stats");
        Multipliers = node.Value<Stats>("Multipliers");
        Textures = ReadTexts(node, "Textures");
        Attacks = node.Values<AttackDescriptor>("Attacks").ToArray();
        OutlineColor = node.ValueFloat("OutlineColor") ?? OutlineColor;
        Sfx = node.Value("Sfx") ?? DefaultSfx;
        InteractType = node.ValueEnum<InteractType>("InteractType") ?? InteractType;
        InteractText = node.Value("InteractText") ?? InteractText;
        Size = node.ValueFloat("Size") ?? Size;
        Radius = node.ValueFloat("Radius") ?? Size / 3f;
        Light = node.Value<Light>("Light") ?? Light;
        MusicLayer = node.ValueInt("MusicLayer") ?? MusicLayer;
        Shadow = node.Value<Shadow>("Shadow") ?? Shadow;
        Level = node.ValueByte("Level") ?? Level;
        SignRadius = node.ValueFloat("SignRadius") ?? SignRadius;
        Cost = node.Value<Cost>("Cost") ?? Cost;
        Reward = node.ValueInt("Reward") ?? Reward;
        Biome = node.ValueEnum<BiomeType>("Biome") ?? Biome;
        Offset = node.ValueVec3("Offset") ?? Offset;
        DisableFlags = (ObjectFlags)node.ValueFlags<ObjectFlags>("DisableFlags");

        ObjectFlags flags = Flags | (ObjectFlags)node.ValueFlags<ObjectFlags>("Flags");
        if (InteractType is not (InteractType.None or InteractType.Activate))
        {
            flags |= ObjectFlags.Sign;
        }

        Flags = (flags | DefaultFlags) & ~DisableFlags;

        var immunities = new List<StatusEffects>();
        foreach (IDataNode entry in node.Nodes("Immunity"))
        {
            if (entry.ValueEnum<StatusEffects>() is StatusEffects effect)
            {
                immunities.Add(effect);
            }
        }

        if ((Flags & ObjectFlags.Boss) != 0)
        {
            immunities.Add(StatusEffects.Stunned);
            immunities.Add(StatusEffects.Rooted);
            immunities.Add(StatusEffects.Slowed);
        }

        ImmunityMask = StatusEffect.CreateMask(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(immunities));
        NameKey = "name." + Name;
        DescriptionKey = "desc." + Name;
    }

    public override string ToString() => Name ?? base.ToString() ?? string.Empty;

    /// <summary>The text of every entry of a list, in order, leaving out entries without text.</summary>
    protected static string[] ReadTexts(IDataNode node, string name)
    {
        var texts = new List<string>();
        foreach (IDataNode entry in node.Nodes(name))
        {
            if (entry.Value() is { } text)
            {
                texts.Add(text);
            }
        }

        return texts.ToArray();
    }

    /// <summary>The integer of every entry of a list, in order; an unreadable entry counts as 0.</summary>
    protected static int[] ReadInts(IDataNode node, string name)
    {
        var values = new List<int>();
        foreach (IDataNode entry in node.Nodes(name))
        {
            values.Add(entry.ValueInt() ?? 0);
        }

        return values.ToArray();
    }
}
