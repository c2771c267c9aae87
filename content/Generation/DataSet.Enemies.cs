using System.Globalization;
using System.Text.Json.Nodes;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using P = Quarn.Content.Generation.Palette;
using Phase = Quarn.Model.Files.Animation.AnimationPhase;

namespace Quarn.Content.Generation;

internal sealed partial class DataSet
{
    // ---- Enemies and NPCs -------------------------------------------------------------------------------------

    /// <summary>
    /// The enemies, weakest first. Levels rise with the distance of the zones they live in from the wilds' spawn
    /// point; the damage is the attack's own, which the enemy's strength then scales to its level.
    /// </summary>
    public static readonly (string Name, int Level, int Shape, int Ramp, int Health, int Damage, string Effect, string Projectile, string Archetype)[] Enemies =
    [
        ("Green Slime", 1, 0, P.LimeRamp, 40, 18, "Slowed", "proj-orb-green", "Minion"),
        ("Ember Slime", 3, 0, P.OrangeRamp, 60, 27, "Burning", "proj-orb-orange", "Minion"),
        ("Cave Bat", 5, 1, P.PurpleRamp, 30, 15, "", "proj-orb-purple", "Mob"),
        ("Blood Bat", 7, 1, P.RedRamp, 45, 24, "Bleeding", "proj-orb-red", "Mob"),
        ("Grey Wolf", 9, 2, P.GreyRamp, 80, 30, "", "proj-slash", "Mob"),
        ("Wild Boar", 11, 2, P.BrownRamp, 110, 36, "Knockback", "proj-slash", "Mob"),
        ("Bone Walker", 13, 3, P.SandRamp, 90, 33, "Vulnerable", "proj-arrow", "Mob"),
        ("Grave Knight", 15, 3, P.TealRamp, 160, 45, "Stunned", "proj-slash", "CampLeader"),
        ("Web Spider", 17, 4, P.GreyRamp, 55, 21, "Rooted", "proj-orb-green", "Mob"),
        ("Venom Spider", 19, 4, P.GreenRamp, 70, 27, "Poisoned", "proj-orb-green", "Mob"),
        ("Stone Golem", 20, 5, P.GreyRamp, 400, 60, "Dazed", "proj-rock", "CampLeader"),
        ("Ancient Golem", 23, 5, P.GoldRamp, 1500, 90, "Stunned", "proj-rock", "Encounter"),
    ];

    /// <summary>Seconds a lone enemy takes to bring down the sturdiest class of its level standing in that level's armour.</summary>
    public const float LoneFightSeconds = 60f;

    /// <summary>
    /// Dexterity by body (slimes are slow, golems quick), and the strength that makes one shot of the attack's damage
    /// end the sturdiest character of the enemy's level in <see cref="LoneFightSeconds"/> (three times that for a minion),
    /// through the model's damage and armour rules.
    /// </summary>
    public static (int Strength, int Dexterity) EnemyPower(int level, int shape, int damage, string archetype)
    {
        int dexterity = 40 + (shape * 8);
        float cooldown = Quarn.Model.Functions.Stat.AttackCooldown(dexterity, 1f, default) / 1000f;
        (int health, int defense) = SturdiestAt(level);
        // Minions come in numbers by the door: each alone takes three times as long.
        float seconds = archetype == "Minion" ? LoneFightSeconds * 3 : LoneFightSeconds;
        int perHit = (int)MathF.Ceiling(health / (seconds / cooldown));
        float scalar = (perHit + defense) / (float)damage;
        int strength = (int)MathF.Ceiling((scalar - 0.25f) / 0.015f);
        return (Math.Max(0, strength), dexterity);
    }

    /// <summary>The most health and the most armour any class has at the level, in the armour and boots of that level's tier.</summary>
    public static (int Health, int Defense) SturdiestAt(int level)
    {
        int tier = Math.Clamp(level / 5, 0, 6);
        int health = 0, defense = 0;
        for (int i = 0; i < Classes.Length; i++)
        {
            var b = ClassBase(i);
            health = Math.Max(health, Grown(b.Health, ClassMax.Health, level) + ArmorHealth(tier));
            defense = Math.Max(defense, Grown(b.Defense, ClassMax.Defense, level) + ArmorDefense(tier) + BootDefense(tier));
        }
        return (health, defense);
    }

    private static int Grown(int at0, int top, int level) => at0 + ((top - at0) * level / TopLevel);

    private static int ArmorDefense(int tier) => 2 + (tier * 3);

    private static int ArmorHealth(int tier) => 10 * tier;

    private static int BootDefense(int tier) => tier;

    /// <summary>Damage from which an enemy's shot is heavy.</summary>
    public const int HeavyShotDamage = 36;

    /// <summary>Milliseconds a heavy shot's lane is shown before it flies.</summary>
    public const int HeavyShotWarning = 400;

    /// <summary>Milliseconds a golem's smash is shown on the ground before it lands.</summary>
    public const int SmashWarning = 600;

    private void BuildEnemiesAndNpcs()
    {
        _atlas.NewShelf();
        (string Name, int Kind, int Ramp)[] projectiles =
        [
            ("proj-orb-green", 0, P.GreenRamp), ("proj-orb-orange", 0, P.OrangeRamp), ("proj-orb-purple", 0, P.PurpleRamp),
            ("proj-orb-red", 0, P.RedRamp), ("proj-arrow", 1, P.BrownRamp), ("proj-slash", 2, P.GreyRamp), ("proj-rock", 0, P.GreyRamp),
        ];
        foreach (var p in projectiles)
        {
            Still(p.Name, 8, 8, 4, 4, (c, x, y) => Art.Projectile(c, x, y, p.Kind, Ramp(p.Ramp)));
        }
        _atlas.NewShelf();

        for (int i = 0; i < Enemies.Length; i++)
        {
            var e = Enemies[i];
            byte[] ramp = Ramp(e.Ramp);
            string tex = "enemy-" + e.Name.ToLowerInvariant().Replace(' ', '-');
            AnimationFrame F(int pose, int ms) => _atlas.Frame(16, 16, 8, 0, ms, (c, x, y) => Art.Creature(c, x, y, e.Shape, ramp, pose),
                new AnimationData([new AnimationComponentData(-4, 4, 1, false, 0, AnimationComponentType.Portrait)]));
            _atlas.Add("objects.anim", tex,
                Atlas.Loop(Phase.Still, F(0, 400), F(1, 400)),
                Atlas.Loop(Phase.Running, F(1, 150), F(2, 150)),
                Atlas.Loop(Phase.Attack, F(3, 200), F(0, 100)),
                Atlas.Loop(Phase.Dead, F(4, 0)));

            JsonObject o = Def("enemies.json", "enemy", 0x0600 + i, e.Name, "");
            o["Textures"] = Json.Texts(tex);
            o["Archetype"] = e.Archetype;
            o["Level"] = e.Level;
            // A level takes 120 × (level + 1): the first comes after four or five kills of the first band.
            o["Exp"] = e.Health * 3 / 2;
            (int strength, int dexterity) = EnemyPower(e.Level, e.Shape, e.Damage, e.Archetype);
            o["Stats"] = new JsonObject
            {
                ["MaxHealth"] = e.Health, ["Strength"] = strength, ["Defense"] = i / 2, ["Speed"] = 6 + (e.Shape == 1 ? 4 : 0), ["Dexterity"] = dexterity,
            };
            o["SfxDeath"] = "enemy-death";
            o["Sfx"] = "enemy-hit";
            // A heavy shot (a leader's or one that hits hard) flies slower and is warned of by its lane first.
            bool heavy = e.Shape != 5 && (e.Damage >= HeavyShotDamage || e.Archetype == "CampLeader");
            int count = e.Archetype == "Encounter" ? 8 : e.Shape == 4 ? 3 : 1;
            var attack = new JsonObject
            {
                ["Type"] = e.Shape == 5 ? "Aoe" : "Projectile",
                ["Damage"] = e.Damage,
                ["Lifetime"] = 900,
                ["Speed"] = heavy ? 5 : 7,
                ["Radius"] = e.Shape == 5 ? 1.5 : 0.3,
                ["Count"] = count,
                ["Textures"] = Json.Texts(e.Projectile),
                ["Sfx"] = "enemy-shot",
            };
            if (count > 1)
            {
                // Degrees between neighbouring shots of the fan (the arc a slash covers is another member).
                attack["Gap"] = e.Archetype == "Encounter" ? 45 : 20;
            }
            if (heavy)
            {
                attack["Delay"] = HeavyShotWarning;
                attack["Indicator"] = true;
            }
            if (e.Shape == 5)
            {
                // The smash's circles show only while it winds up.
                attack["Effect"] = "stone-smash";
                attack["Delay"] = SmashWarning;
                attack["Indicator"] = true;
            }
            if (e.Effect == "Knockback")
            {
                attack["OnHit"] = Json.Array(new JsonObject { ["class"] = "Knockback", ["Magnitude"] = 3 });
            }
            else if (e.Effect.Length > 0)
            {
                attack["OnHit"] = Json.Array(new JsonObject { ["class"] = "StatusEffect", ["Type"] = e.Effect, ["Duration"] = 1500 });
            }
            o["Attacks"] = Json.Array(attack);
            if (e.Archetype is "CampLeader" or "Encounter")
            {
                o["Flags"] = Json.Texts("Boss", "Named");
                o["Taunts"] = new JsonObject
                {
                    ["Closed"] = Json.Texts("None shall pass!", "The ground shakes!"),
                    ["Death"] = Json.Texts("Crumbles to dust..."),
                    ["Transfer"] = Json.Texts("You will not escape me!"),
                };
            }
        }

        // NPCs: rigged people dressed from the item set.
        (int Type, string Name, ushort Armor, ushort Weapon, int Head, int Ramp, string Desc)[] npcs =
        [
            (0x0400, "Merchant", ItemType(SlotType.Robe, 2), ItemType(SlotType.Tool, 1), 3, P.GoldRamp, "Buys cheap, sells dear."),
            (0x0401, "Elder", ItemType(SlotType.Robe, 4), ItemType(SlotType.Staff, 3), 1, P.BlueRamp, "Knows every story of the wilds."),
            (0x0402, "Guard", ItemType(SlotType.Armor, 3), ItemType(SlotType.Sword, 2), 0, P.GreyRamp, "Keeps the village safe."),
        ];
        foreach (var n in npcs)
        {
            string tex = "npc-" + n.Name.ToLowerInvariant();
            byte[] ramp = Ramp(n.Ramp);
            int head = n.Head;
            // As a class's: the rig wears the head (still and equip), the whole figure is the icon and portrait (slot).
            AnimationFrame figure = _atlas.Frame(16, 16, 8, 0, 0, (c, x, y) =>
            {
                Art.RigBody(c, x, y, 0);
                Art.Torso(c, x + 4, y + 4, ramp, true, false);
                Art.Head(c, x + 4, y - 1, head, ramp);
            }, new AnimationData([new AnimationComponentData(-4, 8, 1, false, 0, AnimationComponentType.Portrait)]));
            AnimationFrame face = _atlas.Frame(8, 8, 4, 0, 0, (c, x, y) => Art.Head(c, x, y, head, ramp));
            _atlas.Add("objects.anim", tex, Atlas.Loop(Phase.Still, face), Atlas.Loop(Phase.Slot, figure), Atlas.Loop(Phase.Equip, face));
            JsonObject o = Def("npcs.json", "npc", n.Type, n.Name, n.Desc);
            o["Textures"] = Json.Texts(tex);
            o["Armor"] = n.Armor;
            o["Weapon"] = n.Weapon;
            o["Rig"] = true;
            o["WeaponType"] = n.Name == "Guard" ? "Sword" : n.Name == "Elder" ? "Staff" : "Tool";
            if (n.Name == "Merchant")
            {
                o["InteractType"] = "Shop";
                o["InteractText"] = "Trade";
                (int Item, int Cost)[] wares =
                [
                    (TutorialPotion, 10), (0x0D29, 25), (0x0D31, 5), (ItemType(SlotType.Sword, 1), 60), (ItemType(SlotType.Armor, 1), 60),
                ];
                // What the merchant buys, and for how much gold.
                (int Item, int Gold)[] buys = [(0x0D30, 5), (TutorialPotion, 4), (0x0D40, 3)];
                o["Shop"] = Json.Array([.. wares.Select(w => new JsonObject { ["Item"] = w.Item, ["Cost"] = w.Cost })]);
                // Every trade is an offer the server settles from the bag: the bounty swap first, then each ware
                // for its price in gold, then each thing the merchant buys.
                JsonArray offers = [Offer(0x0D40, 5, 0x0D29, 2)];
                foreach (var w in wares)
                {
                    offers.Add(Offer(GoldItem, w.Cost, w.Item, 1));
                }
                foreach (var b in buys)
                {
                    offers.Add(Offer(b.Item, 1, GoldItem, b.Gold));
                }
                o["Offers"] = offers;
            }
            else if (n.Name == "Elder")
            {
                o["InteractType"] = "Activate";
                o["InteractText"] = "Talk";
                o["Flags"] = Json.Texts("Quest");
            }
        }
    }

    /// <summary>An offer of one item cost for one item reward.</summary>
    private static JsonObject Offer(int paid, int paidCount, int got, int gotCount) => new()
    {
        ["Costs"] = Json.Array(new JsonObject { ["class"] = "item", ["Item"] = new JsonObject { ["Type"] = paid, ["Count"] = paidCount } }),
        ["Rewards"] = Json.Array(new JsonObject { ["class"] = "item", ["Item"] = new JsonObject { ["Type"] = got, ["Count"] = gotCount } }),
    };
}
