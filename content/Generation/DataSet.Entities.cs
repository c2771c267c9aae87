/*
 * Builds the definitions and pictures of the character classes, items, blessings, hats and prices.
 * For all but the prices, the path is the same: frames are drawn into the shared atlas, a switch
 * is registered under a texture name, and the JSON object that Def returns is filled in with that
 * name under Textures. Several ids are a base plus a position in a table, so the order of those
 * tables is part of the data. The class stats and the armour and boot figures also feed
 * SturdiestAt, so a change of balance here moves the enemies' strength too.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using P = Quarn.Content.Generation.Palette;
using Phase = Quarn.Model.Files.Animation.AnimationPhase;

namespace Quarn.Content.Generation;

internal sealed partial class DataSet
{
    /// <summary>Item 3368: the potion the tutorial explains.</summary>
    public const ushort TutorialPotion = 3368;

    /// <summary>The gold item, whose stacks merchants take and give.</summary>
    public const ushort GoldItem = 1280;

    /// <summary>Blessing 40978: the blessing the tutorial explains.</summary>
    public const ushort TutorialBlessing = 40978;

    /// <summary>
    /// The id of Thread of Tides in the blessings table, one of the four threads whose style is
    /// Birth.
    /// </summary>
    public const ushort BirthBlessing = 40962;

    /// <summary>The birth thread whose characters' deaths continue their lineage.</summary>
    public const ushort ThornsThread = 40963;

    /// <summary>A plain weapon's rate of fire; the class's dexterity ÷ 100 scales it into attacks per second.</summary>
    public const double WeaponRateOfFire = 8;

    /// <summary>The arc of a melee weapon's swing, in degrees.</summary>
    public const int MeleeSpread = 120;

    /// <summary>
    /// The parameters stand in the same order as the tuples of ClassBase and ClassMax. They are all
    /// plain integers, so two swapped arguments would compile and quietly give a class the wrong
    /// stats.
    /// </summary>
    private static JsonObject StatsOf(int health, int strength, int defense, int speed, int dexterity, int vigor) => new()
    {
        ["MaxHealth"] = health, ["Strength"] = strength, ["Defense"] = defense, ["Speed"] = speed, ["Dexterity"] = dexterity, ["Vigor"] = vigor,
    };

    // ---- Character classes ---------------------------------------------------------------------------------

    public static readonly (string Name, SlotType Weapon, SlotType Armor, SlotType Boots, int HeadStyle, int Ramp, string Description)[] Classes =
    [
        ("Warrior", SlotType.Sword, SlotType.Armor, SlotType.Boots, 0, P.GreyRamp, "Steel and stubbornness: strikes hard up close."),
        ("Ranger", SlotType.Bow, SlotType.Armor, SlotType.Boots, 1, P.GreenRamp, "Looses arrows from afar and never stands still."),
        ("Mage", SlotType.Staff, SlotType.Robe, SlotType.Boots, 2, P.PurpleRamp, "Bends fire and frost to the staff's will."),
        ("Rogue", SlotType.Dagger, SlotType.Armor, SlotType.Tabi, 3, P.RedRamp, "Quick blades and quicker feet."),
    ];

    /// <summary>Each class's ability style: class abilities must match it.</summary>
    public static readonly AbilityStyle[] ClassStyles = [AbilityStyle.Power, AbilityStyle.Agility, AbilityStyle.Focus, AbilityStyle.Finesse];

    /// <summary>
    /// Runs parallel to Classes, as ClassStyles does: entry i names the ability of class i. A class
    /// added without an entry in both arrays stops the build with an index out of range.
    /// </summary>
    private static readonly string[] s_starterNames = ["War Cry", "Hunter's Mark", "Frost Nova", "Smoke Step"];

    /// <summary>A class's stats at level 0; the warrior is the sturdiest, the others each lead in one stat.</summary>
    public static (int Health, int Strength, int Defense, int Speed, int Dexterity, int Vigor) ClassBase(int i)
        => (100 + (i == 0 ? 40 : 0), 10 + (i == 0 ? 4 : 0), 2 + (i == 0 ? 3 : 0), 10 + (i == 3 ? 3 : 0), 10 + (i == 1 ? 4 : 0), 10 + (i == 2 ? 4 : 0));

    /// <summary>Every class's stats at the top level, which its stats grow toward evenly.</summary>
    public static readonly (int Health, int Strength, int Defense, int Speed, int Dexterity, int Vigor) ClassMax = (700, 60, 40, 50, 60, 60);

    /// <summary>The level at which a class's stats reach their top.</summary>
    public const int TopLevel = 20;

    /// <summary>The class's own first ability, outside the tier table (limited rarity has no tier).</summary>
    public static int StarterAbility(int classIndex) => 0x08F8 + classIndex;

    /// <summary>
    /// Makes, for each class, its figure and head, its character definition and its first ability.
    /// The index i ties all the tables together: the Mage is 2, so it gets id 0x0302, the Focus
    /// style, the ability id 0x08FA and the name Frost Nova. Reordering Classes therefore changes
    /// ids and hands abilities to other classes unless the parallel tables and the checks on i move
    /// with it.
    /// </summary>
    private void BuildCharacters()
    {
        _atlas.NewShelf();
        for (int i = 0; i < Classes.Length; i++)
        {
            var k = Classes[i];
            byte[] ramp = Ramp(k.Ramp);
            string tex = "class-" + k.Name.ToLowerInvariant();
            // The head alone is what a rig wears on its head anchor, in the world (still) and in the menus' pictures
            // (equip); the whole figure is the class's icon and portrait (slot).
            void Figure(PixelCanvas c, int x, int y)
            {
                // The parts are painted in this order onto the same cell, body first and weapon
                // last, so moving a call changes what covers what where they overlap.
                Art.RigBody(c, x, y, 0);
                Art.Torso(c, x + 4, y + 4, ramp, k.Armor == SlotType.Robe, false);
                Art.Head(c, x + 4, y - 1, k.HeadStyle, ramp);
                Art.Boot(c, x + 4, y + 12, Ramp(P.BrownRamp), 0);
                Art.Boot(c, x + 8, y + 12, Ramp(P.BrownRamp), 0);
                Art.Held(c, x + 10, y + 4, k.Weapon.ToString(), Ramp(P.GreyRamp), 0);
            }
            // Only the whole figure carries the portrait component; the head frame has no data,
            // and so no Data key in the animation file.
            var portrait = new AnimationData([new AnimationComponentData(-4, 8, 1, false, 0, AnimationComponentType.Portrait)]);
            AnimationFrame figure = _atlas.Frame(16, 16, 8, 0, 0, Figure, portrait);
            AnimationFrame head = _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Head(c, x, y, k.HeadStyle, ramp));
            // The head frame is used by two loops but was drawn once, so both phases cut the same
            // cell.
            _atlas.Add("objects.anim", tex, Atlas.Loop(Phase.Still, head), Atlas.Loop(Phase.Slot, figure), Atlas.Loop(Phase.Equip, head));

            JsonObject o = Def("characters.json", "character", 0x0300 + i, k.Name, k.Description);
            o["Textures"] = Json.Texts(tex);
            o["WeaponType"] = k.Weapon.ToString();
            o["Style"] = ClassStyles[i].ToString();
            // The slots are listed in the order that DefaultItems follows on the next line:
            // weapon, armour, ability, boots. Accessory comes last and has no starting item, which
            // is why there are five slots but four items.
            o["SlotTypes"] = Json.Texts(k.Weapon.ToString(), k.Armor.ToString(), SlotType.Ability.ToString(), k.Boots.ToString(), SlotType.Accessory.ToString());
            o["DefaultItems"] = Json.Ints(ItemType(k.Weapon, 0), ItemType(k.Armor, 0), StarterAbility(i), ItemType(k.Boots, 0));
            var b = ClassBase(i);
            // Stats holds the values at level 0 and Max those at TopLevel, with an even rise
            // between them. A Warrior's health at level 10 is 140 + (700 - 140) × 10 / 20 = 420,
            // which is also how SturdiestAt reckons it when enemies are tuned.
            o["Stats"] = StatsOf(b.Health, b.Strength, b.Defense, b.Speed, b.Dexterity, b.Vigor);
            o["Max"] = StatsOf(ClassMax.Health, ClassMax.Strength, ClassMax.Defense, ClassMax.Speed, ClassMax.Dexterity, ClassMax.Vigor);
            o["Order"] = i;
            o["SfxDeath"] = "death";

            string abilityTex = "ability-" + k.Name.ToLowerInvariant();
            // The icon takes the class's own colour ramp, so the four first abilities share one
            // shape and differ in colour.
            _atlas.Add("objects.anim", abilityTex, Atlas.Loop(Phase.Slot, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Icon(c, x, y, "Ability", ramp))));
            JsonObject a = Def("items.json", "item", StarterAbility(i), s_starterNames[i], $"The {k.Name.ToLowerInvariant()}'s first ability.");
            a["Textures"] = Json.Texts(abilityTex);
            a["SlotType"] = "Ability";
            a["Rarity"] = "Limited";
            a["Tradable"] = false;
            // The actions are chosen by class index: the Warrior, Ranger and Rogue put a status
            // effect in place, while the Mage's action is an attack. The last arm takes index 3
            // and anything above, so a further class would become Invisible here unless it gets an
            // arm of its own.
            a["Ability"] = new JsonObject
            {
                ["Cooldown"] = 6000,
                ["Style"] = ClassStyles[i].ToString(),
                ["Sfx"] = i == 2 ? "magic-cast" : "heal",
                ["Actions"] = i switch
                {
                    0 => Json.Array(new JsonObject { ["class"] = "StatusEffect", ["Type"] = "Empowered", ["Duration"] = 4000 }),
                    1 => Json.Array(new JsonObject { ["class"] = "StatusEffect", ["Type"] = "Speedy", ["Duration"] = 4000 }),
                    2 => Json.Array(AimedAttack()),
                    _ => Json.Array(new JsonObject { ["class"] = "StatusEffect", ["Type"] = "Invisible", ["Duration"] = 2000 }),
                },
            };
            // AimedAttack names its attack by index 0, so the Mage's item needs an Attacks list
            // with that entry; the other three abilities refer to no attack and get none.
            if (i == 2)
            {
                a["Attacks"] = Json.Array(new JsonObject
                {
                    ["Type"] = "Aoe", ["Damage"] = 20, ["Radius"] = 2.5, ["Lifetime"] = 300, ["Textures"] = Json.Texts("proj-orb-purple"),
                    ["Effect"] = "aoe", ["OnHit"] = Json.Array(new JsonObject { ["class"] = "StatusEffect", ["Type"] = "Slowed", ["Duration"] = 2000 }),
                });
            }
        }
    }

    // ---- Items ----------------------------------------------------------------------------------------------

    private static string IconOf(SlotType slot) => slot == SlotType.Tool ? "Tool" : slot.ToString();

    /// <summary>
    /// Builds seven tiers of gear for each tiered slot, then gold, the map reveal and the spirit,
    /// and last a table of consumables, bounties and general items. For the gear, the slot's
    /// archetype is consulted twice: once for the loops the picture needs and once for the fields
    /// the definition carries. A new archetype needs a look at both switches, as the second has no
    /// default and would leave the item without stats or ability.
    /// </summary>
    private void BuildItems()
    {
        _atlas.NewShelf();
        foreach (SlotType slot in TieredSlots)
        {
            // The tier indexes s_tierRamps and TierNames, so both must hold at least seven
            // entries.
            for (int tier = 0; tier < 7; tier++)
            {
                byte[] ramp = Ramp(s_tierRamps[tier]);
                string name = ItemName(slot, tier);
                // The texture name joins slot and tier, as in "item-sword-3", which keeps it
                // unique in the atlas; a repeated name would make Add throw.
                string tex = "item-" + slot.ToString().ToLowerInvariant() + "-" + tier.ToString(CultureInfo.InvariantCulture);
                string icon = IconOf(slot);
                SlotArchetype archetype = Quarn.Model.SlotTypeExtensions.GetArchetype(slot);
                // This is the inventory picture. Its frame is drawn here, before the switch,
                // because creating a frame paints it straight away.
                AnimationLoop slotLoop = Atlas.Loop(Phase.Slot, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Icon(c, x, y, icon, ramp)));
                switch (archetype)
                {
                    case SlotArchetype.Weapon:
                        // A weapon is held in pose 0 while still and passes through poses 1 and 2
                        // in an attack. Those last 100 + 150 = 250 ms, the same as the Lifetime
                        // WeaponAttack gives a slash, so a change to one calls for a look at the
                        // other.
                        _atlas.Add("objects.anim", tex, slotLoop,
                            Atlas.Loop(Phase.Still, _atlas.Frame(8, 8, 1, 1, 0, (c, x, y) => Art.Held(c, x, y, icon, ramp, 0))),
                            Atlas.Loop(Phase.Attack,
                                _atlas.Frame(8, 8, 1, 1, 100, (c, x, y) => Art.Held(c, x, y, icon, ramp, 1)),
                                _atlas.Frame(8, 8, 1, 1, 150, (c, x, y) => Art.Held(c, x, y, icon, ramp, 2))));
                        break;
                    case SlotArchetype.Armor:
                        // Armour is only seen worn, so it has an Equip loop and neither Still nor
                        // Attack. A robe uses the same torso drawing with its robe flag set.
                        _atlas.Add("objects.anim", tex, slotLoop,
                            Atlas.Loop(Phase.Equip, _atlas.Frame(8, 8, 4, 4, 0, (c, x, y) => Art.Torso(c, x, y, ramp, slot == SlotType.Robe, false))));
                        break;
                    case SlotArchetype.Boot:
                        _atlas.Add("objects.anim", tex, BootLoops(ramp, withSlot: true, icon));
                        break;
                    default:
                        _atlas.Add("objects.anim", tex, slotLoop);
                        break;
                }

                // Levels run 0, 5, 10 and so on to 30. SturdiestAt goes the other way with level /
                // 5, so an enemy of level 13 is measured against tier 2 armour, which has level
                // 10.
                int level = tier * 5;
                JsonObject o = Def("items.json", "item", ItemType(slot, tier), name, $"A {TierNames[tier].ToLowerInvariant()} {SlotWord(slot).ToLowerInvariant()}.");
                o["Textures"] = Json.Texts(tex);
                o["SlotType"] = slot.ToString();
                // The tier follows from the level (level ÷ 5) for common, uncommon and epic items.
                o["Level"] = level;
                // The highest tier is tested first: tier 6 is Epic, 4 and 5 are Uncommon, and 0 to
                // 3 are Common.
                o["Rarity"] = tier >= 6 ? "Epic" : tier >= 4 ? "Uncommon" : "Common";
                // Tier 0 holds the gear the classes start with through DefaultItems, and none of
                // it can be traded.
                if (tier == 0)
                {
                    o["Tradable"] = false;
                }
                switch (archetype)
                {
                    // The slot changes the rate before dexterity does: daggers, kunai and tekko
                    // get 8 × 1.5 = 12, hammers 8 × 0.7 = 5.6, and the rest 8. At dexterity 10
                    // that is 1.2, 0.56 and 0.8 attacks a second.
                    case SlotArchetype.Weapon:
                        // Attacks per second at dexterity 100: a starting class's 10 to 14 dexterity swings about once a second.
                        o["RateOfFire"] = WeaponRateOfFire * (slot is SlotType.Dagger or SlotType.Kunai or SlotType.Tekko ? 1.5 : slot == SlotType.Hammer ? 0.7 : 1);
                        // The list has one attack, and both the basic cycle and the ability below
                        // reach it by index 0. An attack put in front of it would change what both
                        // of them do.
                        o["Attacks"] = Json.Array(WeaponAttack(slot, tier));
                        // AimedAttack is called anew here and again for the ability because a JSON
                        // node can have only one parent; adding one shared object in both places
                        // would throw.
                        o["BasicCycle"] = Json.Array(new JsonObject { ["RateOfFire"] = 1, ["Actions"] = Json.Array(AimedAttack()) });
                        // The rig name keeps the slot's capital letter, as in "rig-Sword", unlike
                        // the texture names, which are in lower case.
                        o["Ability"] = new JsonObject
                        {
                            ["Cooldown"] = 4000,
                            ["Style"] = "Power",
                            ["Rig"] = "rig-" + slot.ToString(),
                            ["Actions"] = Json.Array(AimedAttack()),
                        };
                        break;
                    case SlotArchetype.Armor:
                        // The figures come from the helpers that SturdiestAt also uses, so enemies
                        // are tuned against the armour players really get. Tier 0 gives 2 defense
                        // and no health, tier 6 gives 20 and 60.
                        o["Stats"] = new JsonObject { ["Defense"] = ArmorDefense(tier), ["MaxHealth"] = ArmorHealth(tier) };
                        break;
                    case SlotArchetype.Boot:
                        // Speed rises from 1 to 7 over the tiers. Defense equals the tier and goes
                        // through BootDefense, since the enemy tuning counts boots as well as
                        // armour.
                        o["Stats"] = new JsonObject { ["Speed"] = 1 + tier, ["Defense"] = BootDefense(tier) };
                        // The boots' ability is a short move whose range grows by half a tile's
                        // worth of the same unit per tier, from 3 at tier 0 to 6 at tier 6, while
                        // its duration stays the same, so better boots also move faster.
                        o["Ability"] = new JsonObject
                        {
                            ["Cooldown"] = 3000,
                            ["Style"] = "Agility",
                            ["Actions"] = Json.Array(new JsonObject { ["class"] = "Move", ["Range"] = 3 + (tier * 0.5), ["Duration"] = 200, ["Priority"] = 1 }),
                        };
                        break;
                    case SlotArchetype.Accessory:
                        o["Stats"] = new JsonObject { ["Vigor"] = 1 + tier, ["Dexterity"] = 1 + tier };
                        // The chance is 5 × (tier - 2), which would be zero at tier 2, so the
                        // modifier starts at tier 3 with 5 and reaches 20 at tier 6.
                        if (tier >= 3)
                        {
                            o["Modifiers"] = Json.Array(new JsonObject { ["class"] = "CriticalStrike", ["Chance"] = 5 * (tier - 2) });
                        }
                        break;
                    case SlotArchetype.Ability:
                        // Higher tiers heal more and recover sooner: the amount goes from 20 to
                        // 110 and the cooldown from 8000 to 5000. Charges use whole division, so
                        // tiers 0 to 2 have one, 3 to 5 have two, and tier 6 has three.
                        o["Ability"] = new JsonObject
                        {
                            ["Cooldown"] = 8000 - (tier * 500),
                            ["Style"] = "Support",
                            ["Charges"] = 1 + (tier / 3),
                            ["Sfx"] = "heal",
                            ["Actions"] = Json.Array(
                                new JsonObject { ["class"] = "Heal", ["Amount"] = 20 + (tier * 15) },
                                new JsonObject { ["class"] = "StatusEffect", ["Type"] = "Speedy", ["Duration"] = 2000 }),
                        };
                        break;
                }
            }
            // Each slot ends its shelf, so the next slot's pictures begin at the left edge of a
            // fresh row.
            _atlas.NewShelf();
        }

        // Stackable and single items the game names, and consumables.
        string goldTex0 = Still("gold-0", 8, 8, 4, 0, (c, x, y) => Art.Icon(c, x, y, "Coin", Ramp(P.GoldRamp)));
        // The three gold pictures show one, two and three coins, each further coin painted after
        // the one before at a small offset.
        string goldTex1 = Still("gold-1", 8, 8, 4, 0, (c, x, y) =>
        {
            Art.Icon(c, x, y + 1, "Coin", Ramp(P.GoldRamp));
            Art.Icon(c, x - 2, y - 1, "Coin", Ramp(P.GoldRamp));
        });
        string goldTex2 = Still("gold-2", 8, 8, 4, 0, (c, x, y) =>
        {
            Art.Icon(c, x, y + 1, "Coin", Ramp(P.GoldRamp));
            Art.Icon(c, x - 2, y - 1, "Coin", Ramp(P.GoldRamp));
            Art.Icon(c, x + 2, y - 2, "Coin", Ramp(P.GoldRamp));
        });
        JsonObject gold = Def("items.json", "item", GoldItem, "Gold", "Coins of the realm.");
        gold["Textures"] = Json.Texts(goldTex0, goldTex1, goldTex2);
        // Two thresholds part three textures, so the list must stay one shorter than Textures and
        // in rising order.
        gold["CountSwitch"] = Json.Ints(10, 100);
        gold["MaxCount"] = 1000000;

        JsonObject reveal = Def("items.json", "item", 1281, "Map Reveal", "Reveals the whole map when read.");
        reveal["Textures"] = Json.Texts(Still("item-map-reveal", 8, 8, 4, 0, (c, x, y) => Art.Icon(c, x, y, "Scroll", Ramp(P.SandRamp))));
        reveal["SlotType"] = "Scroll";
        // The action list is empty but present, which still marks the item as a consumable.
        reveal["Consumable"] = new JsonObject { ["Sfx"] = "scroll", ["Actions"] = Json.Array() };

        JsonObject spirit = Def("items.json", "item", 1293, "Spirit", "The essence a fallen foe leaves behind.");
        spirit["Textures"] = Json.Texts(Still("item-spirit", 8, 8, 4, 0, (c, x, y) => Art.Badge(c, x, y, 8, Ramp(P.TealRamp), null)));
        spirit["MaxCount"] = 100000;

        (int Type, string Name, string Slot, int Ramp, string Desc, JsonNode? Actions)[] consumables =
        [
            (TutorialPotion, "Minor Healing Potion", "Potion", P.RedRamp, "Restores 50 health.", Json.Array(new JsonObject { ["class"] = "Heal", ["Amount"] = 50 })),
            (0x0D29, "Healing Potion", "Potion", P.PinkRamp, "Restores 150 health.", Json.Array(new JsonObject { ["class"] = "Heal", ["Amount"] = 150 })),
            (0x0D2A, "Swiftness Potion", "Potion", P.BlueRamp, "Quickens the feet for a while.", Json.Array(new JsonObject { ["class"] = "StatusEffect", ["Type"] = "Speedy2", ["Duration"] = 8000 })),
            (0x0D30, "Apple", "Food", P.RedRamp, "Crisp and sweet.", Json.Array(new JsonObject { ["class"] = "Heal", ["Amount"] = 20 })),
            (0x0D31, "Bread", "Food", P.SandRamp, "Baked this morning.", Json.Array(new JsonObject { ["class"] = "Heal", ["Amount"] = 35 })),
            (0x0D32, "Stew", "Food", P.OrangeRamp, "Warm and filling.", Json.Array(new JsonObject { ["class"] = "Heal", ["Percent"] = 30 })),
            (0x0D38, "Scroll of Return", "Scroll", P.BlueRamp, "Reading it takes you home.", Json.Array()),
            (0x0D40, "Slime Bounty", "Bounty", P.GreenRamp, "Proof of slimes defeated.", null),
            (0x0D41, "Bat Bounty", "Bounty", P.PurpleRamp, "Proof of bats defeated.", null),
            (0x0D48, "Old Key", "General", P.GoldRamp, "It must open something.", null),
            (0x0D49, "Torn Page", "General", P.SandRamp, "Part of a longer story.", null),
        ];
        // Each row becomes one definition with a picture named after the item, so "Old Key" gives
        // "item-old-key". The merchant's wares and offers name several of these ids as numbers,
        // 0x0D29 and 0x0D40 among them, so an id changed here must be changed there too.
        foreach (var k in consumables)
        {
            string tex = "item-" + k.Name.ToLowerInvariant().Replace(' ', '-');
            JsonObject o = Def("items.json", "item", k.Type, k.Name, k.Desc);
            int ramp = k.Ramp;
            string icon = k.Slot;
            o["Textures"] = Json.Texts(Still(tex, 8, 8, 4, 0, (c, x, y) => Art.Icon(c, x, y, icon, Ramp(ramp))));
            o["SlotType"] = k.Slot;
            // Only potions and food get a stack limit in this table; for the other kinds the field
            // is left out.
            if (k.Slot is "Potion" or "Food")
            {
                o["MaxCount"] = 10;
            }
            // Null and empty mean different things in the table: null gives no Consumable at all,
            // as for the Old Key, while an empty array gives one without actions, as for the
            // Scroll of Return.
            if (k.Actions is not null)
            {
                // The action node moves from the table into the definition and has its parent from
                // then on. That works because the table is built afresh in each call and each row
                // is used once; a static table would throw on a second run.
                o["Consumable"] = new JsonObject { ["Sfx"] = k.Slot == "Food" ? "eat" : "drink", ["Actions"] = k.Actions };
            }
            if (k.Slot == "Bounty")
            {
                o["BountyTier"] = 1;
            }
        }
    }

    /// <summary>
    /// The weapon's first attack toward the aimed point. An attack action without a range band clamps its aim to the
    /// wielder's own point, which turns every shot to angle 0; the band keeps the aim's direction.
    /// </summary>
    private static JsonObject AimedAttack() => new() { ["class"] = "Attack", ["Index"] = 0, ["MinRange"] = 1, ["MaxRange"] = AimRange };

    /// <summary>The farthest an aimed attack's point lies from its wielder, in tiles.</summary>
    public const int AimRange = 8;

    /// <summary>
    /// Gives the single attack of a weapon. Damage starts at 18 and gains 10 a tier, and the spread
    /// between least and most widens by one each time: 18 to 24 at tier 0, 78 to 90 at tier 6.
    /// </summary>
    private static JsonObject WeaponAttack(SlotType slot, int tier)
    {
        // Strength turns a weapon's damage into a third to a half of it early on: a starting sword still ends a
        // slime of its band in four or five swings, before the slime's friends end the character.
        int damage = 18 + (tier * 10);
        // This flag decides type, lifetime, speed, radius, picture and sound together. Any slot
        // not named here counts as melee, so a new ranged weapon must be added or it will slash.
        // Among the ranged ones only the staff has its own orb and sound; the kunai shares the
        // bow's.
        bool ranged = slot is SlotType.Bow or SlotType.Staff or SlotType.Kunai;
        var a = new JsonObject
        {
            ["Type"] = ranged ? "Projectile" : "Slash",
            ["MinDamage"] = damage,
            ["MaxDamage"] = damage + 6 + tier,
            ["Lifetime"] = ranged ? 700 : 250,
            // A blade's sweep stays on its wielder: a moving arc would turn its back on what it passed.
            ["Speed"] = ranged ? 12 : 0,
            ["Radius"] = ranged ? 0.3 : 1.8,
            ["Textures"] = Json.Texts(ranged ? slot == SlotType.Staff ? "proj-orb-purple" : "proj-arrow" : "proj-slash"),
            ["Sfx"] = ranged ? slot == SlotType.Staff ? "magic-cast" : "bow-shot" : "sword-swing",
        };
        if (!ranged)
        {
            // A blade sweeps the third of a circle toward its aim, and is drawn so; no spread would be a full ring.
            a["Spread"] = MeleeSpread;
        }
        // The staff and the hammer both write OnHit, and since a weapon has one slot, at most one
        // of the two applies. A slot that matched both would keep only the later effect. The
        // staff's burn grows with the tier in damage alone, from 2 to 8, with the ticks unchanged.
        if (slot == SlotType.Staff)
        {
            a["OnHit"] = Json.Array(new JsonObject { ["class"] = "DamageOverTime", ["Damage"] = 2 + tier, ["Ticks"] = 3, ["TickRate"] = 500, ["StatusEffect"] = "Burning" });
        }
        if (slot == SlotType.Hammer)
        {
            a["OnHit"] = Json.Array(new JsonObject { ["class"] = "Knockback", ["Magnitude"] = 2 });
        }
        return a;
    }

    // ---- Blessings, hats, prices ------------------------------------------------------------------------------

    private void BuildBlessingsHatsAndPrices()
    {
        // Everything drawn in this method is 8 × 8, so it starts on a shelf of its own rather than
        // beside cells of another height.
        _atlas.NewShelf();
        (int Type, string Name, string Style, string Color, string Ability, int Ramp, string Desc)[] blessings =
        [
            (40960, "Thread of Dawn", "Birth", "Yellow", "Support", P.GoldRamp, "The first thread every hero is born with."),
            (40961, "Thread of Ember", "Birth", "Orange", "Power", P.OrangeRamp, "Born of fire: strikes grow stronger."),
            (BirthBlessing, "Thread of Tides", "Birth", "Blue", "Focus", P.BlueRamp, "Born of the sea: calm and steady."),
            (ThornsThread, "Thread of Thorns", "Birth", "Green", "Defense", P.GreenRamp, "Born of the forest: hard to fell. Its lineage goes on after a death."),
            (40976, "Blessing of Might", "Standard", "Red", "Power", P.RedRamp, "Strength for a while."),
            (40977, "Blessing of Haste", "Standard", "Green", "Agility", P.TealRamp, "Speed for a while."),
            (TutorialBlessing, "Blessing of Insight", "Standard", "Purple", "Finesse", P.PurpleRamp, "Sharper eyes for a while."),
            (40992, "Divine Spark", "Divine", "White", "Support", P.GreyRamp, "A gift from beyond the sky."),
        ];
        // The ids are written out in the table, so blessings can be reordered freely, unlike the
        // hats below.
        foreach (var b in blessings)
        {
            string tex = "blessing-" + b.Name.ToLowerInvariant().Replace(' ', '-');
            int ramp = b.Ramp;
            JsonObject o = Def("blessings.json", "blessing", b.Type, b.Name, b.Desc);
            o["Textures"] = Json.Texts(Still(tex, 8, 8, 4, 0, (c, x, y) => Art.Icon(c, x, y, "Blessing", Ramp(ramp))));
            o["SlotType"] = "Blessing";
            o["BlessingStyle"] = b.Style;
            o["Color"] = b.Color;
            o["AbilityStyle"] = b.Ability;
            o["MaxCharge"] = 10;
            // Each blessing gives 3 points in one stat picked by its ability style: Power gives
            // Strength, Agility gives Speed and Defense gives Defense. Support, Focus and Finesse
            // all fall through to Vigor, as would a misspelt style.
            o["Stats"] = new JsonObject { [b.Ability is "Power" ? "Strength" : b.Ability is "Agility" ? "Speed" : b.Ability is "Defense" ? "Defense" : "Vigor"] = 3 };
            // Only the Thread of Dawn carries a cost; the other blessings have no Cost key.
            if (b.Type == 40960)
            {
                o["Cost"] = new JsonObject { ["Honor"] = 500, ["Medallions"] = 5 };
            }
            if (b.Style == "Birth")
            {
                o["Leaderboard"] = true;
            }
            if (b.Type == ThornsThread)
            {
                // The one thread a death does not end, so a slot's lineage can grow.
                o["Modifiers"] = new JsonArray { new JsonObject { ["class"] = "Death", ["Type"] = "Continuable" } };
            }
        }

        (string Name, int Ramp, bool HideHead, string Rarity)[] hats =
        [
            ("Straw Hat", P.SandRamp, false, "Common"),
            ("Wizard Hat", P.PurpleRamp, false, "Uncommon"),
            ("Iron Helm", P.GreyRamp, true, "Common"),
            ("Crown", P.GoldRamp, false, "Limited"),
            ("Flower Crown", P.PinkRamp, false, "Uncommon"),
            ("Admin Cap", P.RedRamp, false, "Admin"),
        ];
        // A hat's id is 0xB000 plus its row, so the Crown is 0xB003. New hats belong at the end of
        // the table, because a row put in the middle shifts every id after it.
        for (int i = 0; i < hats.Length; i++)
        {
            var h = hats[i];
            string tex = "hat-" + h.Name.ToLowerInvariant().Replace(' ', '-');
            int ramp = h.Ramp;
            // The same icon is drawn into two cells, and the frames differ in their pivot: one for
            // the inventory slot, one for wearing.
            _atlas.Add("objects.anim", tex,
                Atlas.Loop(Phase.Slot, _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Icon(c, x, y, "Hat", Ramp(ramp)))),
                // Worn, the cell stands three rows above the head anchor, so the brim lies on the brow and the crown over the head.
                Atlas.Loop(Phase.Equip, _atlas.Frame(8, 8, 4, -3, 0, (c, x, y) => Art.Icon(c, x, y, "Hat", Ramp(ramp)))));
            JsonObject o = Def("hats.json", "hat", 0xB000 + i, h.Name, "");
            o["Textures"] = Json.Texts(tex);
            o["SlotType"] = "General";
            o["Rarity"] = h.Rarity;
            o["HideHead"] = h.HideHead;
        }
        // Hats are defined with an empty description, and this one shared text is taken from the
        // model's constant so that the table and the model agree.
        _strings["desc.defaulthat"] = Quarn.Model.Definitions.HatDefinition.DefaultDescription;

        // Prices read from definitions: character slots, bank rows and class unlocks, one per purchase.
        int[] honors = [200, 400, 800, 1600];
        // Four price steps for three kinds of purchase give twelve definitions, numbered from 1 in
        // their names though i starts at 0.
        for (int i = 0; i < honors.Length; i++)
        {
            // The id bases lie 16 apart, so each kind has room for 16 steps before its ids would
            // run into the next kind's.
            foreach ((int baseType, string what) in new[] { (0xC000, "Character Slot"), (0xC010, "Bank Row"), (0xC020, "Class Unlock") })
            {
                JsonObject o = Def("prices.json", "object", baseType + i, $"{what} Price {i + 1}", "");
                // Bank rows cost half of what the others do: 100, 200, 400 and 800 honor. At i = 2
                // the id is 0xC012, the name "Bank Row Price 3" and the cost 800 / 2 = 400.
                o["Cost"] = new JsonObject { ["Honor"] = honors[i] / (baseType == 0xC010 ? 2 : 1) };
            }
        }
    }
}
