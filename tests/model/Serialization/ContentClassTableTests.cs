/*
 * Guards the discovered class tables of six content families against silent change. For each
 * family a list of keys and classes is written out by hand, and the one test runs once per family
 * name. It picks the table and its list through a switch, looks up each listed key in two
 * spellings and then compares the row counts. A class that is added, removed or renamed therefore
 * needs the same change in its list here.
 */
using Quarn.Model.Definitions;
using Quarn.Model.GameActions;
using Quarn.Model.Merchant;
using Quarn.Model.Merchant.Costs;
using Quarn.Model.Modifiers;
using Quarn.Model.Quests;
using Quarn.Model.Quests.Requirements;
using Quarn.Model.Rewards;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Model.Tests.Serialization;

/// <summary>
/// Every content family's table holds exactly the game's classes under their keys: each listed key finds its
/// class, and the table holds no other row. A class that lost its default constructor, was made abstract or was
/// renamed drops out of discovery without any other sign.
/// </summary>
public class ContentClassTableTests
{
    /// <summary>
    /// A key is the class name in lower case without the family ending, so Environment3dDefinition
    /// becomes environment3d. The order of the rows does not matter, as the test looks the keys up
    /// and compares the count.
    /// </summary>
    private static readonly (string Key, Type Class)[] s_definitions =
    [
        ("blessing", typeof(BlessingDefinition)),
        ("ceiling", typeof(CeilingDefinition)),
        ("character", typeof(CharacterDefinition)),
        ("container", typeof(ContainerDefinition)),
        ("enemy", typeof(EnemyDefinition)),
        ("environment", typeof(EnvironmentDefinition)),
        ("environment3d", typeof(Environment3dDefinition)),
        ("ground", typeof(GroundDefinition)),
        ("hat", typeof(HatDefinition)),
        ("item", typeof(ItemDefinition)),
        ("npc", typeof(NpcDefinition)),
        ("object", typeof(ObjectDefinition)),
        ("portal", typeof(PortalDefinition)),
        ("quest", typeof(QuestDefinition)),
        ("shop", typeof(ShopDefinition)),
        ("spawner", typeof(SpawnerDefinition)),
        ("tutorial", typeof(TutorialDefinition)),
    ];

    /// <summary>
    /// Keys need to be unique only within a family: quest is also a key among the definitions and
    /// experience among the modifiers, where they lead to other classes.
    /// </summary>
    private static readonly (string Key, Type Class)[] s_gameActions =
    [
        ("attack", typeof(AttackGameAction)),
        ("blockattack", typeof(BlockAttackGameAction)),
        ("chargeblessing", typeof(ChargeBlessingGameAction)),
        ("damageovertime", typeof(DamageOverTimeGameAction)),
        ("delayed", typeof(DelayedGameAction)),
        ("experience", typeof(ExperienceGameAction)),
        ("force", typeof(ForceGameAction)),
        ("heal", typeof(HealGameAction)),
        ("hurt", typeof(HurtGameAction)),
        ("knockback", typeof(KnockbackGameAction)),
        ("move", typeof(MoveGameAction)),
        ("quest", typeof(QuestGameAction)),
        ("reducecooldowns", typeof(ReduceCooldownsGameAction)),
        ("spawn", typeof(SpawnGameAction)),
        ("statuseffect", typeof(StatusEffectGameAction)),
    ];

    private static readonly (string Key, Type Class)[] s_modifiers =
    [
        ("attackabsorb", typeof(AttackAbsorbModifier)),
        ("attackreflect", typeof(AttackReflectModifier)),
        ("avoiddamage", typeof(AvoidDamageModifier)),
        ("bank", typeof(BankModifier)),
        ("blockchance", typeof(BlockChanceModifier)),
        ("cooldown", typeof(CooldownModifier)),
        ("criticalstrike", typeof(CriticalStrikeModifier)),
        ("death", typeof(DeathModifier)),
        ("experience", typeof(ExperienceModifier)),
        ("groundforceimmunity", typeof(GroundForceImmunityModifier)),
        ("highhealth", typeof(HighHealthModifier)),
        ("honor", typeof(HonorModifier)),
        ("honorcap", typeof(HonorCapModifier)),
        ("immunity", typeof(ImmunityModifier)),
        ("increasebuffs", typeof(IncreaseBuffsModifier)),
        ("loot", typeof(LootModifier)),
        ("lowhealth", typeof(LowHealthModifier)),
        ("stat", typeof(StatModifier)),
        ("trade", typeof(TradeModifier)),
        ("trigger", typeof(TriggerModifier)),
        ("truedamage", typeof(TrueDamageModifier)),
    ];

    /// <summary>
    /// The family type is QuestRequirement, so that whole ending is cut and KillQuestRequirement
    /// becomes kill, not killquest.
    /// </summary>
    private static readonly (string Key, Type Class)[] s_requirements =
    [
        ("kill", typeof(KillQuestRequirement)),
    ];

    private static readonly (string Key, Type Class)[] s_rewards =
    [
        ("blessingslot", typeof(BlessingSlotReward)),
        ("item", typeof(ItemReward)),
        ("standardupgrade", typeof(StandardUpgradeReward)),
        ("threadchange", typeof(ThreadChangeReward)),
        ("threadend", typeof(ThreadEndReward)),
        ("wardrobe", typeof(WardrobeReward)),
    ];

    /// <summary>
    /// The ending cut here is MerchantCost. The keys item, threadchange and threadend also stand in
    /// the reward list, where they lead to reward classes.
    /// </summary>
    private static readonly (string Key, Type Class)[] s_merchantCosts =
    [
        ("item", typeof(ItemMerchantCost)),
        ("level", typeof(LevelMerchantCost)),
        ("threadchange", typeof(ThreadChangeMerchantCost)),
        ("threadend", typeof(ThreadEndMerchantCost)),
    ];

    /// <summary>
    /// The names must match the arms of the switch in the test: one without an arm throws
    /// ArgumentOutOfRangeException, and an arm not named here is not run.
    /// </summary>
    public static TheoryData<string> Families => ["definition", "gameaction", "modifier", "requirement", "reward", "merchantcost"];

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_family_table_holds_exactly_its_classes(string family)
    {
        (Func<string?, Type?> find, Func<int> count, (string Key, Type Class)[] rows) = family switch
        {
            "definition" => Table(ObjectDefinitionSerializer.Types, s_definitions),
            "gameaction" => Table(GameActionSerializer.Types, s_gameActions),
            "modifier" => Table(ModifierSerializer.Types, s_modifiers),
            "requirement" => Table(AbstractSerializer<QuestRequirement>.Types, s_requirements),
            "reward" => Table(AbstractSerializer<Reward>.Types, s_rewards),
            "merchantcost" => Table(AbstractSerializer<MerchantCost>.Types, s_merchantCosts),
            _ => throw new ArgumentOutOfRangeException(nameof(family)),
        };

        // The upper-case lookup shows that keys are found without regard to case. Assert.All goes
        // through the whole list before it fails, so one run reports each missing class.
        Assert.All(rows, row =>
        {
            Assert.Equal(row.Class, find(row.Key));
            Assert.Equal(row.Class, find(row.Key.ToUpperInvariant()));
        });
        // Every listed key found its own class, so an equal count leaves no room for another row.
        Assert.Equal(rows.Length, count());
    }

    /// <summary>
    /// Hides the type parameter behind delegates, so that tables of different families fit the one
    /// tuple type the switch returns. Count is wrapped in a lambda and so is read after the
    /// lookups, not when the tuple is made.
    /// </summary>
    private static (Func<string?, Type?>, Func<int>, (string Key, Type Class)[]) Table<T>(ClassTable<T> table, (string Key, Type Class)[] rows)
        where T : class
        => (table.Find, () => table.Count, rows);
}
