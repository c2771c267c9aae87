/*
 * Lays out attacks in tooltips, either one attack in detail or a weapon's whole basic attack
 * cycle. BuildAttack places a picture, then shifts damage, hit count and reach to suit the
 * picture's height, and finally lists the on-hit actions through BuildGameActions.
 * BuildBasicAttack condenses the cycle into one damage range and one longest reach, then passes
 * its non-attack actions to the same method. Reach, SlashHeight and SlashSpread are pure
 * calculations that feed both the pictures and the numbers. The layout depends on the builder's
 * cursor, so the calls must keep their order.
 */
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Engine;
using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;

namespace Quarn.Client.Ui.Tooltips;

public static partial class TooltipExtensions
{
    /// <summary>Height of a picture whose sprite is missing.</summary>
    private const float MissingHeight = 6f;

    /// <summary>How far an attack reaches: its radius plus the distance it travels (half of it for a boomerang).</summary>
    public static float Reach(AttackDescriptor attack)
    {
        ArgumentNullException.ThrowIfNull(attack);
        // Lifetime is in milliseconds. Speed 10 for 500 ms travels 5, so a radius of 1 gives a
        // reach of 6.
        float travel = attack.Speed * attack.Lifetime / 1000f;
        if (attack.Time == TimeType.Boomerang)
        {
            // Only the travel is halved, not the radius: the same attack as a boomerang reaches
            // 3.5.
            travel *= 0.5f;
        }
        return attack.Radius + travel;
    }

    /// <summary>
    /// The shown height of the slash picture for a spread: half the sprite up to 180°, all of it from 270°, and in
    /// between rising with the sine, so that it meets both ends.
    /// </summary>
    public static float SlashHeight(int spread, float spriteHeight)
    {
        // Expects a spread already normalized by SlashSpread; a negative value would end up here
        // as a half picture.
        if (spread <= 180)
        {
            return spriteHeight * 0.5f;
        }
        if (spread >= 270)
        {
            return spriteHeight;
        }
        // Between the limits the sine falls from 0 to -1, which raises the factor from 0.5 to 1.
        // At 210° the sine is -0.5, so a sprite 20 high shows 15.
        return (0.5f - (MathF.Sin(spread * MathF.PI / 180f) * 0.5f)) * spriteHeight;
    }

    /// <summary>A spread in (0, 360]: 0 and whole turns count as a full circle.</summary>
    public static int SlashSpread(int spread)
    {
        // The remainder keeps the sign of its left side in C#, so 360 is added and the remainder
        // taken again: -90 becomes 270 and 450 becomes 90.
        int s = ((spread % 360) + 360) % 360;
        return s == 0 ? 360 : s;
    }

    /// <summary>An attack: its picture, damage, hit count and reach or radius on one line, then what its hits do.</summary>
    public static TooltipBuilder BuildAttack(this TooltipBuilder builder, AttackDescriptor? attack, ObjectDefinition definition, bool range, bool centered,
        Func<StatType, int>? statGetter)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (attack == null)
        {
            // An index that names no attack of its owner shows nothing but its line break.
            return builder;
        }
        if (centered)
        {
            builder.Column(0.35f);
        }
        // Visible height of the picture. Each branch below must set it, because the text offsets
        // are worked out from it.
        float a;
        float yAdjust = -1.5f;
        var sprites = Library.Sprite;
        // A bomb with textures of its own skips this branch and is drawn from them further down.
        if (attack.Type == AttackType.Aoe || (attack.Type == AttackType.Bomb && attack.Textures.Length == 0))
        {
            var sprite = sprites?.Get(attack.Type == AttackType.Aoe ? "world-ui-aoe" : "world-ui-bomb");
            a = sprite?.Rect.Height ?? MissingHeight;
            // Pictures lower than 9 are offset by the difference: a height of 6 gives -3, while 9
            // or more gives 0. The slash and texture branches use the same rule.
            float y = MathF.Min(a - 9, 0);
            builder.Sprite(s => s.Sprite(sprite).Offset(0, y));
        }
        else if (attack.Type == AttackType.Slash)
        {
            var sprite = sprites?.Get("world-ui-slash");
            float c = sprite?.Rect.Height ?? MissingHeight;
            int spread = SlashSpread(attack.Spread);
            // The radial fill hides part of the sprite, so the layout uses the visible height and
            // not the full one.
            a = SlashHeight(spread, c);
            float y = MathF.Min(a - 9, 0);
            float fill = spread / 360f;
            builder.Sprite(s => s.Sprite(sprite).RadialFill(fill).Offset(0, y));
            // The hidden part of the sprite, less 1.5, is given back to the layout after the line
            // ends. A sprite 20 high showing 10 yields 8.5; a full circle yields -1.5, which is
            // later clamped to 0.
            yAdjust = c > a ? c - a - 1.5f : -1.5f;
        }
        else if (attack.Textures.Length > 0)
        {
            // This sprite is looked up only for its height; the builder's Texture element draws
            // the picture from the attack itself.
            var equip = TextureExtensions.GetAnimationOrMissing(attack.Textures[0]).GetDisplayLoop().GetEquipSprite();
            a = equip?.Rect.Height ?? MissingHeight;
            float y = MathF.Min(a - 9, 0);
            builder.Texture(t => t.Texture(attack).Offset(new Vector2(0, y)));
        }
        else
        {
            a = MissingHeight;
        }
        // Text moves only for pictures higher than 10: a height of 16 gives -6, and 6 gives 0.
        float damageY = MathF.Min(10 - a, 0);
        // A count set for the tooltip takes precedence over the attack's real count.
        int count = attack.TooltipCount ?? attack.Count;
        if (attack.MinDamage > 0)
        {
            string damage = attack.MinDamage.ToString(PlayerCulture);
            var colour = attack.TrueDamage ? Rgba.White : new Rgba(0, 0, 0);
            builder.Label(l => l.Text(damage).Size(11).Color(colour).Offset(0, damageY));
            BuildHitCount(builder, count, damageY - 4);
            builder.Column(0);
            // The cursor follows the damage offset, so that the reach text lines up with the
            // damage number.
            builder.MoveY(damageY - 2.5f);
            // Radial attacks show neither reach nor radius.
            if (attack.Position != PositionType.Radial)
            {
                // Slashes, bombs and area attacks stay where they land, so their radius is shown;
                // the rest show radius plus travel.
                bool travels = attack.Type is not (AttackType.Slash or AttackType.Bomb or AttackType.Aoe);
                float number = travels ? Reach(attack) : attack.Radius;
                string text = ReachText(travels ? "tooltip.range" : "tooltip.radius", number);
                builder.Label(l => l.Text(text).Size(6).Color(Sub).Align(Alignment.TopRight).Offset(0, -0.5f));
            }
        }
        else if (attack.Type is AttackType.Aoe or AttackType.Bomb)
        {
            builder.Label(l => l.Text("Party").Size(7).Offset(0, damageY - 2));
            BuildHitCount(builder, count, damageY - 4);
        }
        else
        {
            BuildHitCount(builder, count, damageY - 4);
        }
        // Ends the attack's line before the extent is corrected and before the on-hit actions open
        // lines of their own.
        builder.NewLine(0);
        // Only a partly shown slash gives a value above 0 here; every other picture passes 0.
        builder.MoveMax(new Vector2(0, MathF.Max(yAdjust, 0)));
        if (attack.OnHit is { Length: > 0 } onHit)
        {
            // On-hit actions start afresh: not centered, unscaled, and with onHit set so that
            // forces are worded as knock-ups. An attack among them leads back into BuildAttack.
            builder.BuildGameActions(definition, onHit, range, false, 1f, true, statGetter, false, 1f);
        }
        return builder;
    }

    /// <summary>
    /// A single hit needs no count, so 1 or less adds nothing; 3 shows "x3".
    /// </summary>
    private static void BuildHitCount(TooltipBuilder builder, int count, float y)
    {
        if (count > 1)
        {
            string text = "x" + count.ToString(PlayerCulture);
            builder.Label(l => l.Text(text).Size(6).Offset(0, y));
        }
    }

    private static string ReachText(string key, float number) =>
        string.Concat(LocalizationMethods.GetLocalString(key, true), ": <size=125%><color=#000000>", Number(number, "0.##"), "</color></size>");

    /// <summary>
    /// A weapon's basic attack: its damage range over the attacks of its cycle, their longest reach, and the other
    /// actions of the cycle once per kind, timed by the viewer's attack pace. Indices that name no attack are
    /// skipped; without a viewer (no stat getter, or no dexterity) the other actions are not rescaled.
    /// </summary>
    public static void BuildBasicAttack(this TooltipBuilder builder, Func<StatType, int>? statGetter, StringBuilder buffer, ObjectDefinition definition, ItemDefinition item)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(item);
        // Without a stat getter dexterity counts as 0, which leaves the time scalar at 1 further
        // down.
        int dexterity = statGetter?.Invoke(StatType.Dexterity) ?? 0;
        // One list for the whole cycle, so both passes below see the same actions in the same
        // order. Entries can be null.
        var flattened = new List<GameAction?>();
        foreach (var cycle in item.BasicCycle)
        {
            flattened.AddRange(cycle.Actions.Flatten());
        }
        // The minimum starts at the largest int so that the first damaging attack replaces it. It
        // is shown only if maxDamage rose above 0, which means that replacement has happened.
        int maxDamage = 0, minDamage = int.MaxValue;
        float reach = 0;
        foreach (var action in flattened)
        {
            // Null entries, other actions, unknown indices and attacks without damage all fail
            // this test, so they affect neither the damage range nor the reach.
            if (action is AttackGameAction attack && item.GetAttackDescriptor(attack.Index) is { MaxDamage: > 0 } descriptor)
            {
                maxDamage = Math.Max(maxDamage, descriptor.MaxDamage);
                minDamage = Math.Min(minDamage, descriptor.MinDamage);
                reach = MathF.Max(reach, Reach(descriptor));
            }
        }
        if (maxDamage > 0)
        {
            builder.NewLine();
            string label = LocalizationMethods.GetLocalString("tooltip.damage", true) + ":";
            builder.Label(l => l.Text(label).Size(6).Color(Sub).Offset(0, -3));
            // Text is appended to what the buffer already holds, so the caller must pass it in
            // empty. Attacks of 10 to 20 and 15 to 30 read "10-30".
            buffer.Append(minDamage.ToString(PlayerCulture));
            // Equal ends are written once, as a single number.
            if (minDamage != maxDamage)
            {
                buffer.Append('-').Append(maxDamage.ToString(PlayerCulture));
            }
            string damage = Quarn.Model.Cache.StringBuilderCache.Consume(buffer);
            builder.Label(l => l.Text(damage).Color(new Rgba(0, 0, 0)).Size(10));
        }
        string range = ReachText("tooltip.range", reach);
        builder.Label(l => l.Text(range).Size(6).Color(Sub).Align(Alignment.TopRight).Offset(0, -1.5f));
        float timeScalar = 1f;
        if (statGetter != null && dexterity > 0)
        {
            // The cooldown comes from dexterity and the weapon's rate of fire, with no status
            // effects counted: 400 gives a scalar of 0.4.
            timeScalar = Stat.AttackCooldown(dexterity, item.RateOfFire, StatusEffects.None) / 1000f;
        }
        // Keeps the first action of each exact runtime type in cycle order, so two moves with
        // different ranges show only the first.
        var others = new List<GameAction?>();
        foreach (var action in flattened)
        {
            if (action == null || action is AttackGameAction)
            {
                continue;
            }
            bool seen = false;
            foreach (var other in others)
            {
                // Nulls were skipped before anything was added, so the entry cannot be null here.
                if (other!.GetType() == action.GetType())
                {
                    seen = true;
                    break;
                }
            }
            if (!seen)
            {
                others.Add(action);
            }
        }
        // Attacks are already summed up above, so only the other kinds get lines. With onHit false
        // a force reads as the wielder's jump, and timeScalar sets the pace of moves.
        builder.BuildGameActions(definition, [.. others], false, false, 1f, false, statGetter, false, timeScalar);
    }
}
