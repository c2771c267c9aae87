/*
 * Turns game actions into tooltip lines, and is meant to run inside a build action, while the
 * builder has a current tooltip. BuildGameActions walks a list and BuildGameAction opens a line
 * for each visible action, then picks picture and wording by the action's type. The calls nest: a
 * delayed action lists its inner actions, and BuildAttack sends an attack's on-hit actions back
 * through BuildGameActions. Elements land at the builder's cursor, so the order of the calls is
 * the order on the panel. Sentences come from localization keys whose placeholders are filled with
 * formatted numbers.
 */
using System.Text;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Engine;
using Quarn.Model;
using Quarn.Model.Cache;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;

namespace Quarn.Client.Ui.Tooltips;

public static partial class TooltipExtensions
{
    /// <summary>
    /// The scalar multiplies amounts such as healing, experience and effect duration; timeScalar
    /// reaches only the duration of moves. With onHit set, a force reads as a knock-up of the
    /// target instead of a jump, and constant drops the duration from status effects.
    /// </summary>
    public static TooltipBuilder BuildGameActions(this TooltipBuilder builder, ObjectDefinition definition, GameAction?[]? actions, bool range, bool centered,
        float scalar, bool onHit, Func<StatType, int>? statGetter, bool constant, float timeScalar)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // A missing list adds nothing, not even a line break, and returns before the definition is
        // needed.
        if (actions == null)
        {
            return builder;
        }
        // Entries may be null; BuildGameAction skips those.
        foreach (var action in actions)
        {
            builder.BuildGameAction(definition, action, range, centered, scalar, onHit, statGetter, constant, timeScalar);
        }
        return builder;
    }

    /// <summary>One game action as a line: an attack's picture with damage and reach, or one sentence with its numbers.</summary>
    public static TooltipBuilder BuildGameAction(this TooltipBuilder builder, ObjectDefinition definition, GameAction? action, bool range, bool centered,
        float scalar, bool onHit, Func<StatType, int>? statGetter, bool constant, float timeScalar)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(definition);
        // The pattern also fails for null. Leaving before NewLine keeps hidden actions from
        // producing blank lines.
        if (action is not { Tooltip: true })
        {
            return builder;
        }
        builder.NewLine();
        // Scratch buffer for the sentences below, handed back after the switch. A case therefore
        // has to end in break, because a return inside it would skip the hand-back.
        var buffer = StringBuilderCache.Get();
        var top = centered ? Alignment.Top : Alignment.TopLeft;
        // Cases guarded by an exact GetType comparison refuse subclasses, while attack, force,
        // move and status effect accept them. An action that matches no case leaves just the line
        // opened above.
        switch (action)
        {
            case AttackGameAction attack:
                // The attack index counts within its owner: the referenced definition if the
                // action names one that can be found, otherwise the definition passed in.
                // BuildAttack copes with an index that yields no attack.
                var owner = attack.ReferenceType is ushort reference && LibraryExtensions.GetDefinition(reference) is { } referenced ? referenced : definition;
                builder.BuildAttack(owner.GetAttackDescriptor(attack.Index), definition, range, centered, statGetter);
                break;
            case ChargeBlessingGameAction charge when charge.GetType() == typeof(ChargeBlessingGameAction):
                string chargeText = Format(buffer, "tooltip.chargesblessing", "{style}", GetStyleLabel(charge.Style));
                builder.Label(l => l.Text(chargeText).Size(6).Align(Alignment.Top));
                break;
            case DamageOverTimeGameAction dot when dot.GetType() == typeof(DamageOverTimeGameAction):
                BuildDamageOverTime(builder, buffer, dot, centered);
                break;
            case DelayedGameAction delayed when delayed.GetType() == typeof(DelayedGameAction):
                // The delay is turned into a finished string before the inner actions are built,
                // and its label is placed first so that it heads them.
                string delayText = Format(buffer, "tooltip.delayed", "{seconds}", Seconds(delayed.Duration));
                builder.Label(l => l.Text(delayText).Size(6).RtlSupport(true, false).Align(top));
                // Each inner action opens its own line. Amounts keep the outer scalar, but
                // constant is reset to false and timeScalar to 1, so inner effects show their
                // durations and inner moves their unscaled time.
                builder.BuildGameActions(definition, delayed.Actions, range, centered, scalar, onHit, statGetter, false, 1f);
                break;
            case ExperienceGameAction experience when experience.GetType() == typeof(ExperienceGameAction):
                builder.Sprite(s => s.Sprite("world-ui-experience"));
                // The cast drops the fraction after scaling, so 15 at a scalar of 0.5 shows 7. The
                // n0 format adds the digit grouping of the player's culture.
                string amount = Rtl(((ulong)(experience.Amount * scalar)).ToString("n0", PlayerCulture));
                string expText = Format(buffer, "tooltip.experience", "{amount}", amount);
                if (centered)
                {
                    builder.Column(0);
                }
                builder.Label(l => l.Text(expText).Size(6).RtlSupport(true, false).Color(Sub).Align(top).Offset(0, -1));
                break;
            case ForceGameAction force:
                // Magnitude is shown in tenths after scaling: 25 at a scalar of 1 reads 2.5.
                string forceRange = Rtl(Number(force.Magnitude * scalar / 10f, "0.##"));
                string forceText = Format(buffer, onHit ? "tooltip.knockup" : "tooltip.jump", "{range}", forceRange);
                builder.Label(l => l.Text(forceText).Size(6).RtlSupport(true, false).Color(Sub).Align(top));
                break;
            case HealGameAction heal when heal.GetType() == typeof(HealGameAction):
                BuildHeal(builder, buffer, heal, centered, scalar);
                break;
            case KnockbackGameAction knockback when knockback.GetType() == typeof(KnockbackGameAction):
                // The sign only selects the wording below, so the number is shown without it.
                string knockRange = Rtl(Number(MathF.Abs(knockback.Magnitude), "0.##"));
                // Zero counts as a push. A magnitude of -3 that is normalized picks
                // "tooltip.pull.normal" and shows 3.
                string knockKey = (knockback.Magnitude >= 0, knockback.Normalized) switch
                {
                    (true, false) => "tooltip.knockback",
                    (false, false) => "tooltip.pull",
                    (true, true) => "tooltip.knockback.normal",
                    (false, true) => "tooltip.pull.normal",
                };
                string knockText = Format(buffer, knockKey, "{range}", knockRange);
                builder.Label(l => l.Text(knockText).Size(6).RtlSupport(true, false).Color(Sub));
                break;
            case MoveGameAction move:
                BuildMove(builder, buffer, move, centered, timeScalar);
                break;
            case QuestGameAction quest when quest.GetType() == typeof(QuestGameAction):
                // Only a definition that is exactly a QuestDefinition gets the heading and its
                // rewards; for anything else the line stays empty.
                if (LibraryExtensions.GetDefinition(quest.Type) is { } questDefinition && questDefinition.GetType() == typeof(QuestDefinition))
                {
                    string rewards = LocalizationMethods.GetLocalString("tooltip.rewards", false);
                    builder.Label(l => l.Text(rewards).Align(Alignment.Top).RtlSupport(true, false).Size(6));
                    // Rewards are listed phase by phase under the single heading, read against the
                    // builder's World.
                    foreach (var phase in ((QuestDefinition)questDefinition).Phases)
                    {
                        builder.BuildRewards(builder.World, phase.Rewards, out _);
                    }
                }
                break;
            case ReduceCooldownsGameAction reduce when reduce.GetType() == typeof(ReduceCooldownsGameAction):
                string reduceText = Format(buffer, "tooltip.reducecooldowns", "{seconds}", Seconds(reduce.Duration));
                builder.Label(l => l.Text(reduceText).Size(6).RtlSupport(true, false).Color(Sub).Align(top));
                break;
            case StatusEffectGameAction status:
                // The scaled duration is cut to whole milliseconds: 2501 at a scalar of 0.5
                // becomes 1250, shown as 1.25s.
                builder.BuildStatusEffect(status.Type, (uint)MathF.Floor(status.Duration * scalar), centered, constant);
                break;
        }
        StringBuilderCache.Complete(buffer);
        return builder;
    }

    /// <summary>"{0:0.##}s" of a duration in milliseconds, reversed in right-to-left languages.</summary>
    internal static string Seconds(double milliseconds) => Rtl(Number(milliseconds / 1000.0, "0.##") + "s");

    /// <summary>
    /// Shows the total over the whole effect, not the damage of one tick.
    /// </summary>
    private static void BuildDamageOverTime(TooltipBuilder builder, StringBuilder buffer, DamageOverTimeGameAction dot, bool centered)
    {
        if (centered)
        {
            builder.Column(0.1f);
        }
        // The picture is optional; with None the sentence stands alone on the line.
        if (dot.StatusEffect != StatusEffects.None)
        {
            var effect = dot.StatusEffect;
            builder.Sprite(s => s.Sprite(Library.Sprite?.Get(effect)));
        }
        // Five ticks of 20 damage read as 100.
        string damage = Rtl((dot.Ticks * dot.Damage).ToString(PlayerCulture));
        // True damage is white; other damage takes the builder's configurable red.
        var colour = dot.TrueDamage ? Rgba.White : builder.RedColor;
        // The size is relative to the label, so 125% of the size 6 below gives 7.5 for the number
        // alone.
        string coloured = string.Concat("<size=125%><color=", colour.ToHexHtml(), ">", damage, "</color></size>");
        string text = Format(buffer, "tooltip.damageovertime", "{damage}", coloured, "{seconds}", Seconds(dot.Duration));
        builder.Label(l => l.Text(text).Size(6).Color(Sub).RtlSupport(true, false));
    }

    /// <summary>
    /// A flat amount and a percentage are independent parts, each with its own health picture and
    /// sentence. An action with both shows both, flat first, and one with neither adds no elements.
    /// </summary>
    private static void BuildHeal(TooltipBuilder builder, StringBuilder buffer, HealGameAction heal, bool centered, float scalar)
    {
        var top = centered ? Alignment.Top : Alignment.TopLeft;
        if (heal.Amount != 0)
        {
            builder.Sprite(s => s.Sprite(StatType.MaxHealth));
            // The scalar applies before formatting: 50 at 1.5 reads 75.
            string amount = Rtl(Number(heal.Amount * scalar, "0.##"));
            string text = Format(buffer, "tooltip.heal", "{amount}", amount);
            if (centered)
            {
                builder.Column(0);
            }
            builder.Label(l => l.Text(text).Size(6).RtlSupport(true, false).Color(Sub).Align(top).Offset(0, -1));
        }
        if (heal.Percent != 0)
        {
            builder.Sprite(s => s.Sprite(StatType.MaxHealth));
            // The percent sign is added after Rtl has run, so it follows the number in every
            // language. The sentence uses the same key as the flat amount.
            string amount = Rtl(Number(heal.Percent * scalar, "0.##")) + "%";
            string text = Format(buffer, "tooltip.heal", "{amount}", amount);
            if (centered)
            {
                builder.Column(0);
            }
            builder.Label(l => l.Text(text).Size(6).RtlSupport(true, false).Color(Sub).Align(top).Offset(0, -1));
        }
    }

    /// <summary>
    /// The only place where timeScalar takes effect: BuildBasicAttack passes the viewer's attack
    /// pace, so the move's time matches how fast that character attacks.
    /// </summary>
    private static void BuildMove(TooltipBuilder builder, StringBuilder buffer, MoveGameAction move, bool centered, float timeScalar)
    {
        string seconds = Seconds(Game.ScaleTime(move.Duration, timeScalar));
        string min = Rtl(move.MinRange.ToString(PlayerCulture));
        string max = Rtl(move.MaxRange.ToString(PlayerCulture));
        // The order of the tests matters. A maximum of 0 is caught first, so 0 to 0 is stationary
        // and not "up to 0". After that, 0 to 4 is "up to", 3 to 3 is a plain move, and 2 to 5 is
        // "between".
        string key = move.MaxRange == 0 ? "tooltip.stationary"
            : move.MinRange == 0 ? "tooltip.moveupto"
            : move.MinRange == move.MaxRange ? "tooltip.move"
            : "tooltip.movebetween";
        // All three values are supplied whichever key was chosen.
        string text = Format(buffer, key, "{seconds}", seconds, "{minrange}", min, "{maxrange}", max);
        builder.Label(l => l.Text(text).Size(6).RtlSupport(true, false).Align(centered ? Alignment.Top : Alignment.TopLeft).Color(Sub));
    }

    /// <summary>
    /// Places an effect's picture and sentence on the current line; it opens no line itself, so the
    /// caller does that first. The duration is in milliseconds.
    /// </summary>
    public static TooltipBuilder BuildStatusEffect(this TooltipBuilder builder, StatusEffects type, uint duration, bool centered, bool constant)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Sprite(s => s.Sprite(Library.Sprite?.Get(type)));
        string name = LocalizationMethods.GetLocalEnumString(type);
        string text;
        // A constant effect shows its bare name and the duration is ignored.
        if (constant)
        {
            text = name;
        }
        else
        {
            // A buffer of its own, since this method takes none from its caller; it is completed
            // once the text is a separate string.
            var buffer = StringBuilderCache.Get();
            text = Format(buffer, "tooltip.statuseffect", "{status}", name, "{seconds}", Seconds(duration));
            StringBuilderCache.Complete(buffer);
        }
        if (centered)
        {
            builder.Column(0);
        }
        builder.Label(l => l.Text(text).Size(6).Color(Sub).RtlSupport(true, false).Align(centered ? Alignment.Top : Alignment.TopLeft).Offset(0, -1));
        return builder;
    }
}
