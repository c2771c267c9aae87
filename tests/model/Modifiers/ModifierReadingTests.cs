/*
 * Checks how modifiers are created from JSON and XML and which values they hold afterwards.
 * ModifierSerializer chooses the class from the class key, ValueModifiers does so for a whole
 * list, and Forms.Parse skips that choice to test one known type directly. Several cases feed
 * values that are out of range or unknown, to fix whether they are kept, dropped or replaced by
 * the default. Modifiers that carry actions use the same action lists as the game actions,
 * including their sorting.
 */
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Modifiers;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Tests.GameActions;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Modifiers;

public class ModifierReadingTests
{
    public static TheoryData<string> Both => Forms.Both;

    /// <summary>
    /// Keep this table in step with the serializer: each new modifier needs a row, and the count
    /// test below needs the new total.
    /// </summary>
    public static TheoryData<string, Type> Classes => new()
    {
        { "attackabsorb", typeof(AttackAbsorbModifier) },
        { "attackreflect", typeof(AttackReflectModifier) },
        { "avoiddamage", typeof(AvoidDamageModifier) },
        { "bank", typeof(BankModifier) },
        { "blockchance", typeof(BlockChanceModifier) },
        { "cooldown", typeof(CooldownModifier) },
        { "criticalstrike", typeof(CriticalStrikeModifier) },
        { "death", typeof(DeathModifier) },
        { "experience", typeof(ExperienceModifier) },
        { "groundforceimmunity", typeof(GroundForceImmunityModifier) },
        { "highhealth", typeof(HighHealthModifier) },
        { "honorcap", typeof(HonorCapModifier) },
        { "honor", typeof(HonorModifier) },
        { "immunity", typeof(ImmunityModifier) },
        { "increasebuffs", typeof(IncreaseBuffsModifier) },
        { "loot", typeof(LootModifier) },
        { "lowhealth", typeof(LowHealthModifier) },
        { "stat", typeof(StatModifier) },
        { "trade", typeof(TradeModifier) },
        { "trigger", typeof(TriggerModifier) },
        { "truedamage", typeof(TrueDamageModifier) },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_modifier_class_is_created_by_its_type_name(string key, Type type)
    {
        Modifier? fromJson = ModifierSerializer.Parse(NodeFixtures.Json($$"""{"class": "{{key}}"}"""));
        Assert.IsType(type, fromJson);
        // Both counts default to 1, whichever class is created.
        Assert.Equal((1, 1), (fromJson.BaseCount, fromJson.MaxCount));
        // The element is named M, so the type can only come from the class attribute. Its upper
        // case shows that the lookup ignores case.
        Assert.IsType(type, ModifierSerializer.Parse(NodeFixtures.Xml($"<M class=\"{key.ToUpperInvariant()}\"/>")));
    }

    [Fact]
    public void The_table_holds_exactly_the_21_classes() => Assert.Equal(21, ModifierSerializer.Types.Count);

    /// <summary>
    /// The unknown entry stays as null in the middle, so positions match the document. Action lists
    /// behave differently: they are sorted and their nulls go to the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void A_list_keeps_unknown_entries_empty(string form)
    {
        Modifier?[] modifiers = Forms.Node(form,
            """{"Modifiers": [{"class": "CriticalStrike", "Chance": 50}, {"class": "nosuch"}, {"class": "stat"}]}""",
            "<Item><Modifiers class=\"CriticalStrike\"><Chance>50</Chance></Modifiers><Modifiers class=\"nosuch\"/><Modifiers class=\"stat\"/></Item>")
            .ValueModifiers("Modifiers");
        Assert.Equal(3, modifiers.Length);
        Assert.Equal(50, Assert.IsType<CriticalStrikeModifier>(modifiers[0]).Chance);
        Assert.Null(modifiers[1]);
        Assert.IsType<StatModifier>(modifiers[2]);
    }

    /// <summary>
    /// These objects are built without parsing, so the defaults must come from the types themselves
    /// and not from the readers.
    /// </summary>
    [Fact]
    public void Defaults()
    {
        Assert.Equal(0, new CriticalStrikeModifier().Chance);
        Assert.Equal(DeathType.ThreadEnd, new DeathModifier().Type);
        Assert.Equal(StatType.MaxHealth, new StatModifier().Type);
        Assert.Equal(1.0f, new ExperienceModifier().Multiplier);
        Assert.Equal(1.0f, new HonorModifier().Multiplier);
        Assert.False(new TradeModifier().Enabled);
        var avoid = new AvoidDamageModifier();
        Assert.Equal((100, true), (avoid.Duration, avoid.Constant));
        Assert.Empty(avoid.Actions);
        Assert.Equal(Rarity.Common, new LootModifier().Rarity);
        Assert.Equal(BankAccess.None, new BankModifier().Access);
    }

    /// <summary>
    /// The two counts are independent: BaseCount 2 leaves MaxCount at 1, with no clamping either
    /// way. Chance 150 is likewise kept and not cut to 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Base_count_alone_keeps_max_count(string form)
    {
        var m = Forms.Parse<BlockChanceModifier>(form, """{"BaseCount": 2, "Chance": 150}""", "<M><BaseCount>2</BaseCount><Chance>150</Chance></M>");
        Assert.Equal((2, 1, 150), (m.BaseCount, m.MaxCount, m.Chance));
    }

    /// <summary>
    /// "Flying" isn't a known event and "None" is filtered out, so five names leave three. Order
    /// and the repeated Jump are kept, which means the result is a list and not a set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Trigger_events_drop_none_and_unknown_names(string form)
    {
        var m = Forms.Parse<TriggerModifier>(form,
            """{"Events": ["Jump", "Flying", "None", "Land", "Jump"], "Actions": [{"class": "heal"}, {"class": "attack"}]}""",
            "<M><Events>Jump</Events><Events>Flying</Events><Events>None</Events><Events>Land</Events><Events>Jump</Events><Actions class=\"heal\"/><Actions class=\"attack\"/></M>");
        Assert.Equal([TriggerEvent.Jump, TriggerEvent.Land, TriggerEvent.Jump], m.Events);
        // The document lists heal first; attack comes out ahead because the action list is sorted
        // by kind when read.
        Assert.IsType<AttackGameAction>(m.Actions[0]);
        Assert.IsType<HealGameAction>(m.Actions[1]);
        Assert.Empty(Forms.Parse<TriggerModifier>(form, "{}", "<M/>").Events);
    }

    /// <summary>
    /// The flags may come as an array or as one comma-separated string, and both are combined with
    /// OR. With the key missing the access is None. Only JSON is covered, and Forms doesn't parse
    /// the XML argument for that form.
    /// </summary>
    [Theory]
    [InlineData("""{"Access": ["Store", "Take"]}""", BankAccess.Store | BankAccess.Take)]
    [InlineData("""{"Access": "Store, Take"}""", BankAccess.Store | BankAccess.Take)]
    [InlineData("""{"Access": "Take"}""", BankAccess.Take)]
    [InlineData("""{}""", BankAccess.None)]
    public void Bank_access_is_a_flag_list(string json, BankAccess expected)
        => Assert.Equal(expected, Forms.Parse<BankModifier>("json", json, "").Access);

    /// <summary>
    /// Percent must fit -128 to 127. A value of 200 falls back to 0 instead of wrapping to -56. The
    /// XML row also shows that enum names match in any case.
    /// </summary>
    [Theory]
    [InlineData("json", """{"Archetype": "Ability", "Percent": -50}""", SlotArchetype.Ability, -50)]
    [InlineData("json", """{"Percent": 200}""", SlotArchetype.None, 0)]
    [InlineData("xml", "<M><Archetype>ability</Archetype><Percent>-50</Percent></M>", SlotArchetype.Ability, -50)]
    public void Cooldown_percent_is_a_signed_byte(string form, string text, SlotArchetype archetype, int percent)
    {
        // The same text fills both arguments because Forms parses only the one that matches the
        // form.
        var m = Forms.Parse<CooldownModifier>(form, text, text);
        Assert.Equal(archetype, m.Archetype);
        Assert.Equal((sbyte)percent, m.Percent);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Every_remaining_key_is_read(string form)
    {
        // 300 doesn't fit in a byte and gives 0; plain truncation would have given 44.
        Assert.Equal(0, Forms.Parse<ImmunityModifier>(form, """{"Immunity": 300}""", "<M><Immunity>300</Immunity></M>").Immunity);
        var immunity = Forms.Parse<ImmunityModifier>(form, """{"Type": "Stunned", "Immunity": 40}""", "<M><Type>Stunned</Type><Immunity>40</Immunity></M>");
        Assert.Equal((StatusEffects.Stunned, (byte)40), (immunity.Type, immunity.Immunity));
        var stat = Forms.Parse<StatModifier>(form, """{"Type": "Defense", "Percent": -10, "Amount": 4}""", "<M><Type>Defense</Type><Percent>-10</Percent><Amount>4</Amount></M>");
        Assert.Equal((StatType.Defense, -10, 4), (stat.Type, stat.Percent, stat.Amount));
        // An unknown enum name leaves the default in place and doesn't throw.
        Assert.Equal(DeathType.ThreadEnd, Forms.Parse<DeathModifier>(form, """{"Type": "nonsense"}""", "<M><Type>nonsense</Type></M>").Type);
        Assert.Equal(0.5f, Forms.Parse<ExperienceModifier>(form, """{"Multiplier": 0.5}""", "<M><Multiplier>0.5</Multiplier></M>").Multiplier);
        Assert.Equal(2f, Forms.Parse<HonorModifier>(form, """{"Multiplier": 2}""", "<M><Multiplier>2</Multiplier></M>").Multiplier);
        Assert.Equal(-5, Forms.Parse<HonorCapModifier>(form, """{"Amount": -5}""", "<M><Amount>-5</Amount></M>").Amount);
        Assert.True(Forms.Parse<TradeModifier>(form, """{"Enabled": true}""", "<M><Enabled>true</Enabled></M>").Enabled);
        Assert.Equal(Rarity.Epic, Forms.Parse<LootModifier>(form, """{"Rarity": "Epic"}""", "<M><Rarity>Epic</Rarity></M>").Rarity);
        Assert.Equal(750u, Forms.Parse<IncreaseBuffsModifier>(form, """{"Duration": 750}""", "<M><Duration>750</Duration></M>").Duration);
        Assert.Equal((byte)30, Forms.Parse<GroundForceImmunityModifier>(form, """{"Immunity": 30}""", "<M><Immunity>30</Immunity></M>").Immunity);
        Assert.Equal(250, Forms.Parse<AttackAbsorbModifier>(form, """{"Chance": 250}""", "<M><Chance>250</Chance></M>").Chance);
        // Percentages on this modifier aren't limited to 100, and the Chance of -1 below is kept
        // too.
        Assert.Equal(1000, Forms.Parse<AttackReflectModifier>(form, """{"Percent": 1000}""", "<M><Percent>1000</Percent></M>").Percent);
        Assert.Equal(-1, Forms.Parse<TrueDamageModifier>(form, """{"Chance": -1}""", "<M><Chance>-1</Chance></M>").Chance);
        // In the JSON, Actions is a single object and not an array, and it must still give a list
        // of one. Constant is set to false because it defaults to true.
        var avoid = Forms.Parse<AvoidDamageModifier>(form, """{"Duration": 3000, "Constant": false, "Actions": {"class": "heal"}}""", "<M><Duration>3000</Duration><Constant>false</Constant><Actions class=\"heal\"/></M>");
        Assert.Equal((3000, false), (avoid.Duration, avoid.Constant));
        Assert.IsType<HealGameAction>(Assert.Single(avoid.Actions));
        var low = Forms.Parse<LowHealthModifier>(form, """{"Percentage": 25, "Actions": [{"class": "heal"}]}""", "<M><Percentage>25</Percentage><Actions class=\"heal\"/></M>");
        Assert.Equal((byte)25, low.Percentage);
        Assert.Single(low.Actions);
        // MaxCount can be set without BaseCount, the reverse of the block chance test. With no
        // Actions key the list is empty, not null.
        var high = Forms.Parse<HighHealthModifier>(form, """{"Percentage": 90, "MaxCount": 3}""", "<M><Percentage>90</Percentage><MaxCount>3</MaxCount></M>");
        Assert.Equal(((byte)90, 3), (high.Percentage, high.MaxCount));
        Assert.Empty(high.Actions);
    }

    /// <summary>
    /// The value names a real StatType on purpose: Type must still stay MaxHealth, which shows that
    /// FromValue ignores even input that could be parsed.
    /// </summary>
    [Fact]
    public void From_value_changes_nothing()
    {
        var m = new StatModifier();
        m.FromValue(NodeFixtures.Json("\"Defense\""));
        Assert.Equal((StatType.MaxHealth, 0, 1, 1), (m.Type, m.Percent, m.BaseCount, m.MaxCount));
    }
}
