/*
 * Checks the text and pictures of single tooltip lines: modifiers, game actions, one attack, and a
 * weapon's basic attack cycle. Owners are parsed from small JSON texts, the lines are built on the
 * stage's builder, and Texts gives back the labels. Sentences expected through Key and Replace
 * come from the same string table, so they pin the template chosen and the values filled in, not
 * the wording. The TooltipExtensions helpers for strength, charge, reach and slash height are also
 * called directly.
 */
using System.Numerics;
using System.Text.Json;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine.UI;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Modifiers;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Client.Ui.Tests.Tooltips;

/// <summary>The modifier, game-action and attack lines, read from the labels and pictures they place.</summary>
public sealed class TooltipLinesTests : IDisposable
{
    private readonly TooltipStage _s = new(content: true);
    private readonly ObjectDefinition _owner = Parse("""{"class": "item", "Type": 2990, "Name": "Probe", "SlotType": "Sword"}""");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so the node does not depend on the
    /// document's memory. The ! only silences the compiler: a null from the serializer would be
    /// passed on.
    /// </summary>
    internal static ObjectDefinition Parse(string json) =>
        ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;

    private static string Key(string key) => LocalizationMethods.GetLocalString(key);

    private List<string> Modifier(Modifier modifier, float charge = 0f) =>
        _s.Texts(_s.BuildNow(b => b.BuildModifier(_owner, modifier, charge)));

    /// <summary>
    /// The defaults describe a plain action at strength 1, not centred and not on a hit, so a test
    /// names only what it varies.
    /// </summary>
    private List<string> Action(GameAction action, bool centered = false, float scalar = 1f, bool onHit = false) =>
        _s.Texts(_s.BuildNow(b => b.BuildGameAction(_owner, action, false, centered, scalar, onHit, null, false, 1f)));

    [Fact]
    public void A_blessings_modifier_grows_from_its_base_to_its_maximum_with_the_charge()
    {
        // Strength runs from BaseCount to MaxCount with the charge: 2 + (6 - 2) × 0.5 = 4, times
        // an amount of 1, gives +4. The speed line has strength 1 + (2 - 1) × 0.5 = 1.5, times 5
        // percent, which is 7.5.
        var stat = new StatModifier { Type = StatType.Strength, Amount = 1, BaseCount = 2, MaxCount = 6 };
        Assert.Equal(4f, TooltipExtensions.Strength(stat, 0.5f));
        Assert.Equal(["+4"], Modifier(stat, 0.5f));
        Assert.Equal(["+7.5%"], Modifier(new StatModifier { Type = StatType.Speed, Percent = 5, BaseCount = 1, MaxCount = 2 }, 0.5f));
        // No charge to fill: no division by zero, the base count holds.
        Assert.Equal(0f, TooltipExtensions.BlessingCharge(3, 0));
        Assert.Equal(0.3f, TooltipExtensions.BlessingCharge(3, 10), 5);
    }

    /// <summary>
    /// The chance is multiplied by the count and divided by 10: 125 × 2 / 10 = 25 percent.
    /// </summary>
    [Theory]
    [InlineData(125, 1, "+12.5%")]
    [InlineData(100, 1, "+10%")]
    [InlineData(125, 2, "+25%")]
    [InlineData(5, 1, "+0.5%")]
    public void Per_mille_chances_read_as_percentages(int chance, int count, string expected)
    {
        Assert.Equal(expected, TooltipExtensions.PerMilleText(count, chance));
        var line = Assert.Single(Modifier(new CriticalStrikeModifier { Chance = chance, BaseCount = count, MaxCount = count }));
        Assert.Equal(Key("modifier.criticalstrike").Replace("{percent}", expected, StringComparison.Ordinal), line);
    }

    [Fact]
    public void Modifier_lines_fill_their_templates()
    {
        // No case sets a count, and the values show at strength 1. Units change on the way: 50 per
        // mille reads +5%, 1500 milliseconds +1.5s, 12000 gets a thousands separator, and an
        // immunity of 30 shows as -30%, with its sign reversed.
        var cases = new (Modifier Modifier, string Expected)[]
        {
            (new CooldownModifier { Archetype = SlotArchetype.Weapon, Percent = -10 }, Key("modifier.cooldown").Replace("{percent}", "-10%").Replace("{archetype}", Key("slotarchetype.weapon"))),
            (new BlockChanceModifier { Chance = 50 }, Key("modifier.blockchance").Replace("{percent}", "+5%")),
            (new BankModifier { Access = BankAccess.Store }, Key("modifier.bankingdeposit")),
            (new BankModifier { Access = BankAccess.Take }, Key("modifier.bankingfull")),
            (new DeathModifier { Type = DeathType.LoseItems }, "Lose items on death"),
            (new DeathModifier { Type = DeathType.Continuable }, Key("modifier.deathcontinuable")),
            (new ExperienceModifier { Multiplier = 1.25f }, "Gain 1.25x experience"),
            (new HonorCapModifier { Amount = 12000 }, Key("modifier.honorcap").Replace("{honor}", "<sprite name=\"honor-c\">12,000")),
            (new ImmunityModifier { Type = StatusEffects.Stunned, Immunity = 30 }, Key("modifier.immunity").Replace("{percent}", "-30%").Replace("{status}", Key("statuseffects.stunned"))),
            (new IncreaseBuffsModifier { Duration = 1500 }, Key("modifier.increasebuffs").Replace("{amount}", "+1.5s")),
            (new TradeModifier { Enabled = false }, Key("modifier.tradingnone")),
        };
        foreach (var (modifier, expected) in cases)
        {
            Assert.Equal([expected], Modifier(modifier));
        }
    }

    [Fact]
    public void Modifiers_without_a_line_leave_only_their_line_break()
    {
        foreach (var modifier in new Modifier[] { new TradeModifier { Enabled = true }, new DeathModifier { Type = DeathType.None } })
        {
            float lowest = float.NaN;
            var tooltip = _s.BuildNow(b =>
            {
                b.BuildModifier(_owner, modifier, 0);
                // Read inside the callback, while the cursor still belongs to this build.
                lowest = b.CurrentMaxPosition.Y;
            });
            Assert.Empty(_s.Texts(tooltip));
            // The line break moves down one spacing from 0 although no label was placed. An action
            // hidden by its Tooltip flag differs: it leaves the extent at 0.
            Assert.Equal(-_s.Builder.LineSpacing, lowest);
        }
    }

    [Fact]
    public void A_trigger_of_two_events_is_one_sentence_followed_by_its_centred_actions()
    {
        // The first event fills the opening template and the second the append template, joined by
        // a space in one label. Stunned takes its name from the status effects, KilledEnemy from
        // the trigger events. Equal counts fix the strength at 2.
        var trigger = new TriggerModifier
        {
            Events = [TriggerEvent.Stunned, TriggerEvent.KilledEnemy],
            Actions = [new HealGameAction { Amount = 10 }],
            BaseCount = 2,
            MaxCount = 2,
        };
        var texts = Modifier(trigger);
        string first = Key("modifier.trigger").Replace("{trigger}", "<size=130%>" + Key("statuseffects.stunned") + "</size>");
        string then = Key("modifier.trigger.append").Replace("{trigger}", "<size=130%>" + Key("triggerevent.killedenemy") + "</size>");
        Assert.Equal(first + " " + then, texts[0]);
        // The actions take the trigger's strength: a heal of 10 at strength 2.
        Assert.Equal(Key("tooltip.heal").Replace("{amount}", "20"), texts[1]);
        Assert.Equal(2, texts.Count);
    }

    [Fact]
    public void An_action_kept_out_of_tooltips_leaves_no_line()
    {
        float lowest = float.NaN;
        _s.BuildNow(b =>
        {
            b.BuildGameAction(_owner, new HealGameAction { Amount = 5, Tooltip = false }, false, false, 1, false, null, false, 1);
            lowest = b.CurrentMaxPosition.Y;
        });
        Assert.Equal(0, lowest);
    }

    [Fact]
    public void Action_sentences_pick_their_templates_by_sign_range_and_kind()
    {
        // A negative magnitude picks the pull template and shows 3 without its sign; 0 counts as a
        // knockback. For a move, a maximum of 0 means standing still even with a minimum of 3,
        // equal limits give one distance, a minimum of 0 gives "up to", and 1 to 4 gives a range.
        // A force shows a tenth of its magnitude, 25 as 2.5, and being on a hit decides its
        // template. Durations turn from milliseconds into seconds, 250 into 0.25s.
        var cases = new (GameAction Action, bool OnHit, string Expected)[]
        {
            (new KnockbackGameAction { Magnitude = -3, Normalized = true }, false, Key("tooltip.pull.normal").Replace("{range}", "3")),
            (new KnockbackGameAction { Magnitude = -3, Normalized = false }, false, Key("tooltip.pull").Replace("{range}", "3")),
            (new KnockbackGameAction { Magnitude = 2.5f, Normalized = true }, false, Key("tooltip.knockback.normal").Replace("{range}", "2.5")),
            (new KnockbackGameAction { Magnitude = 0, Normalized = false }, false, Key("tooltip.knockback").Replace("{range}", "0")),
            (new MoveGameAction { MinRange = 2, MaxRange = 2, Duration = 500 }, false, Key("tooltip.move").Replace("{maxrange}", "2").Replace("{seconds}", "0.5s")),
            (new MoveGameAction { MinRange = 3, MaxRange = 0, Duration = 1000 }, false, Key("tooltip.stationary").Replace("{seconds}", "1s")),
            (new MoveGameAction { MinRange = 0, MaxRange = 4, Duration = 250 }, false, Key("tooltip.moveupto").Replace("{maxrange}", "4").Replace("{seconds}", "0.25s")),
            (new MoveGameAction { MinRange = 1, MaxRange = 4, Duration = 250 }, false, Key("tooltip.movebetween").Replace("{minrange}", "1").Replace("{maxrange}", "4").Replace("{seconds}", "0.25s")),
            (new ForceGameAction { Magnitude = 25 }, false, Key("tooltip.jump").Replace("{range}", "2.5")),
            (new ForceGameAction { Magnitude = 25 }, true, Key("tooltip.knockup").Replace("{range}", "2.5")),
            (new ReduceCooldownsGameAction { Duration = 2000 }, false, Key("tooltip.reducecooldowns").Replace("{seconds}", "2s")),
            (new ExperienceGameAction { Amount = 1500 }, false, Key("tooltip.experience").Replace("{amount}", "1,500")),
            (new StatusEffectGameAction { Type = StatusEffects.Stunned, Duration = 1250 }, false, Key("tooltip.statuseffect").Replace("{status}", Key("statuseffects.stunned")).Replace("{seconds}", "1.25s")),
        };
        foreach (var (action, onHit, expected) in cases)
        {
            Assert.Equal([expected], Action(action, onHit: onHit));
        }
    }

    [Fact]
    public void A_heal_of_an_amount_and_a_share_writes_two_sentences_on_one_line()
    {
        var tooltip = _s.BuildNow(b => b.BuildGameAction(_owner, new HealGameAction { Amount = 20, Percent = 10 }, false, false, 1, false, null, false, 1));
        Assert.Equal([Key("tooltip.heal").Replace("{amount}", "20"), Key("tooltip.heal").Replace("{amount}", "10%")], _s.Texts(tooltip));
        // Equal heights prove that no line break was put between the two sentences.
        var labels = _s.Builder.ElementsOf(tooltip)!.Labels;
        Assert.Equal(labels[0].Get<UiRect>()!.AnchoredPosition.Y, labels[1].Get<UiRect>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void True_damage_over_time_is_white_and_other_damage_red()
    {
        // The coloured figure is the total, 5 damage × 4 ticks = 20, not the damage of one tick.
        var white = Assert.Single(Action(new DamageOverTimeGameAction { Damage = 5, Ticks = 4, Duration = 2000, TrueDamage = true }));
        Assert.Contains("<color=#FFFFFF>20</color>", white, StringComparison.Ordinal);
        var red = Assert.Single(Action(new DamageOverTimeGameAction { Damage = 5, Ticks = 4, Duration = 2000 }));
        Assert.Contains("<color=#FF0000>20</color>", red, StringComparison.Ordinal);
        Assert.Contains("2s", red, StringComparison.Ordinal);
    }

    /// <summary>
    /// Speed is per second and lifetime in milliseconds: 5 × 2000 / 1000 = 10 of travel. A
    /// boomerang counts half of it, 1.5 + 5 = 6.5, and without speed only the radius is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 2000u, TimeType.Linear, 10f)]
    [InlineData(1.5f, 5f, 2000u, TimeType.Linear, 11.5f)]
    [InlineData(1.5f, 5f, 2000u, TimeType.Boomerang, 6.5f)]
    [InlineData(2f, 0f, 900u, TimeType.Linear, 2f)]
    public void Reach_is_the_radius_plus_the_travel_halved_for_a_boomerang(float radius, float speed, uint lifetime, TimeType time, float expected) =>
        Assert.Equal(expected, TooltipExtensions.Reach(new AttackDescriptor { Radius = radius, Speed = speed, Lifetime = lifetime, Time = time }), 4);

    [Fact]
    public void The_slash_picture_fills_to_its_spread_and_its_height_rises_smoothly_between_half_and_full_turns()
    {
        // The fill is the remainder of the spread by 360, as a share of the circle: 450 leaves 90
        // and fills 0.25. A remainder of 0, from 0 or 360, means the full circle and not an empty
        // picture.
        var cases = new (int Spread, float Fill)[] { (90, 0.25f), (0, 1f), (360, 1f), (450, 0.25f), (225, 0.625f) };
        foreach (var (spread, fill) in cases)
        {
            var tooltip = _s.BuildNow(b => b.BuildAttack(new AttackDescriptor { Type = AttackType.Slash, Spread = spread, MinDamage = 5 }, _owner, false, false, null));
            var image = _s.Builder.ElementsOf(tooltip)!.Sprites[0].Get<Image>()!;
            Assert.Equal(ImageType.Filled, image.Type);
            Assert.Equal(fill, image.FillAmount, 4);
            _s.Builder.Return(tooltip);
        }
        // C is the height of a full turn. Up to 180 degrees the slash takes half of it, from 270
        // on the whole.
        const float C = 12f;
        Assert.Equal(C * 0.5f, TooltipExtensions.SlashHeight(90, C));
        Assert.Equal(C, TooltipExtensions.SlashHeight(360, C));
        // No jump at either end of the blend.
        Assert.Equal(C * 0.5f, TooltipExtensions.SlashHeight(181, C), 0.2);
        Assert.Equal(C, TooltipExtensions.SlashHeight(269, C), 0.2);
        float last = TooltipExtensions.SlashHeight(180, C);
        // Walks the blend degree by degree. An even rise would be 6 / 90, about 0.067 a degree, so
        // the limit of 0.2 leaves room for a steeper stretch but catches a jump, and the height
        // may not fall.
        for (int spread = 181; spread <= 270; spread++)
        {
            float h = TooltipExtensions.SlashHeight(spread, C);
            Assert.True(h >= last && h - last < 0.2f, "height jumps at " + spread);
            last = h;
        }
    }

    [Fact]
    public void An_attack_shows_its_damage_count_and_reach_and_a_textured_bomb_its_texture()
    {
        // A single attack shows its minimum damage, 12, and not the span 12-18. Its reach is 0.5 +
        // 8 × 500 / 1000 = 4.5.
        var shot = new AttackDescriptor { Type = AttackType.Projectile, MinDamage = 12, MaxDamage = 18, Count = 3, Radius = 0.5f, Speed = 8, Lifetime = 500 };
        var texts = _s.Texts(_s.BuildNow(b => b.BuildAttack(shot, _owner, false, false, null)));
        Assert.Equal("12", texts[0]);
        Assert.Equal("x3", texts[1]);
        Assert.Equal(Key("tooltip.range") + ": <size=125%><color=#000000>4.5</color></size>", texts[2]);

        // Without damage the bomb gets no damage label, and its texture takes the place of a
        // sprite.
        var bomb = new AttackDescriptor { Type = AttackType.Bomb, Textures = ["proj-slash"], MinDamage = 0 };
        var tooltip = _s.BuildNow(b => b.BuildAttack(bomb, _owner, false, false, null));
        Assert.Single(_s.Builder.ElementsOf(tooltip)!.Textures);
        Assert.Empty(_s.Builder.ElementsOf(tooltip)!.Sprites);
        Assert.Equal(["Party"], _s.Texts(tooltip));

        // A radial area has a sprite of its own, and its radius of 2.5 adds no range label.
        var area = new AttackDescriptor { Type = AttackType.Aoe, MinDamage = 7, Radius = 2.5f, Position = PositionType.Radial };
        tooltip = _s.BuildNow(b => b.BuildAttack(area, _owner, false, false, null));
        Assert.Equal(Library.Sprite!.Get("world-ui-aoe"), _s.Builder.ElementsOf(tooltip)!.Sprites[0].Get<Image>()!.Sprite);
        Assert.Equal(["7"], _s.Texts(tooltip));
    }

    [Fact]
    public void An_attack_action_whose_index_names_no_attack_shows_nothing_but_its_line_break()
    {
        // _owner lists no attacks, so index 9 finds nothing, and the build must go on without an
        // exception.
        var tooltip = _s.BuildNow(b => b.BuildGameAction(_owner, new AttackGameAction { Index = 9 }, false, false, 1, false, null, false, 1));
        Assert.Empty(_s.Texts(tooltip));
        Assert.Empty(_s.Builder.ElementsOf(tooltip)!.Sprites);
    }

    /// <summary>
    /// The two damaging attacks reach 0.5 + 10 × 0.5 = 5.5 and 0.5 + 10 × 1 = 10.5; the slash has
    /// by far the largest radius, 30, but no damage. Index 7 names no attack. The second attack,
    /// the slash and a shorter move sit inside a delayed action, so the expected range of 10.5
    /// comes out only if nested actions are read.
    /// </summary>
    private static ItemDefinition Weapon() => (ItemDefinition)Parse("""
        {"class": "item", "Type": 2991, "Name": "Probe Bow", "SlotType": "Bow", "RateOfFire": 1,
         "Attacks": [{"Type": "Projectile", "MinDamage": 12, "MaxDamage": 18, "Lifetime": 500, "Speed": 10, "Radius": 0.5},
                     {"Type": "Projectile", "MinDamage": 15, "MaxDamage": 15, "Lifetime": 1000, "Speed": 10, "Radius": 0.5},
                     {"Type": "Slash", "MinDamage": 0, "MaxDamage": 0, "Radius": 30}],
         "BasicCycle": [{"RateOfFire": 1, "Actions": [{"class": "Attack", "Index": 0}, {"class": "Attack", "Index": 7},
             {"class": "Delayed", "Duration": 100, "Actions": [{"class": "Attack", "Index": 1}, {"class": "Attack", "Index": 2},
                 {"class": "Move", "MinRange": 0, "MaxRange": 3, "Duration": 1000}]},
             {"class": "Move", "MinRange": 0, "MaxRange": 5, "Duration": 1000}]}]}
        """);

    [Fact]
    public void The_basic_attack_spans_its_cycles_damage_skips_unknown_attacks_and_lists_other_actions_once_per_kind()
    {
        var weapon = Weapon();
        var buffer = new System.Text.StringBuilder();
        var texts = _s.Texts(_s.BuildNow(b => b.BuildBasicAttack(null, buffer, weapon, weapon)));
        Assert.Equal(Key("tooltip.damage") + ":", texts[0]);
        // The span runs from the lowest minimum to the highest maximum of the counted attacks; the
        // second attack's 15 lies inside the first one's 12 to 18.
        Assert.Equal("12-18", texts[1]);
        // The farthest counted attack is the second, 0.5 + 10 tiles; the attack of no damage counts for nothing.
        Assert.Equal(Key("tooltip.range") + ": <size=125%><color=#000000>10.5</color></size>", texts[2]);
        // Only the first move of the cycle (lists are read moves before delayed actions), and without a viewer its
        // time is not rescaled.
        Assert.Equal([Key("tooltip.moveupto").Replace("{maxrange}", "5").Replace("{seconds}", "1s")], texts.Skip(3));
    }

    [Fact]
    public void The_basic_attack_times_its_other_actions_by_the_viewers_pace_and_ignores_a_viewer_without_dexterity()
    {
        var weapon = Weapon();
        // The move sentence is the last label, after damage and range.
        string Move(Func<StatType, int>? getter) =>
            _s.Texts(_s.BuildNow(b => b.BuildBasicAttack(getter, new System.Text.StringBuilder(), weapon, weapon))).Last();
        // The expected time comes from the model's own functions: the attack cooldown at 40
        // dexterity, taken in seconds, scales the move's 1000 milliseconds. The invariant culture
        // keeps the decimal point the same on any machine.
        uint cooldown = Quarn.Model.Functions.Stat.AttackCooldown(40, 1f, StatusEffects.None);
        uint scaled = Quarn.Model.Functions.Game.ScaleTime(1000, cooldown / 1000f);
        string expected = Key("tooltip.moveupto").Replace("{maxrange}", "5").Replace("{seconds}", (scaled / 1000.0).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "s");
        Assert.Equal(expected, Move(s => s == StatType.Dexterity ? 40 : 0));
        // A dexterity of 0 has to give the same line as no viewer at all, with the time left
        // unscaled.
        Assert.Equal(Move(null), Move(static _ => 0));
    }
}
