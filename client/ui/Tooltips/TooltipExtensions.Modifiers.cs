/*
 * Turns modifiers into tooltip rows, one call of BuildModifier for each entry that is not null. A
 * charge is first turned into a strength by Strength, and the cases that grow with it multiply
 * their numbers by that strength and round before formatting. Death and trigger modifiers have
 * helpers of their own, and those that carry actions pass them on to BuildGameActions below their
 * text. BuildModifier takes a string buffer, lets one case fill it through Format or BuildTrigger,
 * and completes it after the switch.
 */
using System.Text;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Localization;
using Quarn.Engine;
using Quarn.Model.Cache;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Modifiers;

namespace Quarn.Client.Ui.Tooltips;

public static partial class TooltipExtensions
{
    /// <summary>One line per modifier; a blessing's numbers grow with its charge (0 for items and threads).</summary>
    public static TooltipBuilder BuildModifiers(this TooltipBuilder builder, ObjectDefinition definition, Modifier?[]? modifiers, float charge)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // A missing list draws nothing, and null entries inside one are skipped, so callers need
        // not filter.
        if (modifiers == null)
        {
            return builder;
        }
        foreach (var modifier in modifiers)
        {
            if (modifier != null)
            {
                builder.BuildModifier(definition, modifier, charge);
            }
        }
        return builder;
    }

    /// <summary>A blessing's charge: its count over its largest charge, 0 when it has none to fill.</summary>
    public static float BlessingCharge(int count, int maxCharge) => maxCharge > 0 ? count / (float)maxCharge : 0f;

    /// <summary>How strong a modifier is at a charge: from its base count to its largest count.</summary>
    public static float Strength(Modifier modifier, float charge)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        // A straight line between the two counts: base 1 and largest 3 give 1 at charge 0, 2 at
        // 0.5 and 3 at 1. The charge is not clamped, so one above 1 goes past the largest count.
        return ((modifier.MaxCount - modifier.BaseCount) * charge) + modifier.BaseCount;
    }

    /// <summary>s × value rounded half to even.</summary>
    private static int Rounded(float s, float value) => (int)Math.Round(s * value, MidpointRounding.ToEven);

    /// <summary>A per-mille chance as a percentage: 125 at strength 1 reads +12.5%.</summary>
    public static string PerMilleText(float s, int perMille) => Number(Rounded(s, perMille) / 10f, "+0.##") + "%";

    /// <summary>
    /// Picks the text by the modifier's exact type. Each case tests the type again after the
    /// pattern, so a derived class does not borrow its parent's wording; a new modifier class needs
    /// a case of its own or no text is drawn for it.
    /// </summary>
    public static TooltipBuilder BuildModifier(this TooltipBuilder builder, ObjectDefinition definition, Modifier modifier, float charge)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentNullException.ThrowIfNull(modifier);
        float s = Strength(modifier, charge);
        // The row is started before the switch, so cases only fill it and must not start it
        // themselves.
        builder.NewLine();
        var buffer = StringBuilderCache.Get();
        var type = modifier.GetType();
        switch (modifier)
        {
            case AvoidDamageModifier avoid when type == typeof(AvoidDamageModifier):
                // The duration is scaled by the strength and rounded to a whole number before
                // Seconds turns it into text.
                string avoidText = Format(buffer, "modifier.avoiddamage", "{seconds}", Seconds(Rounded(s, avoid.Duration)));
                builder.Label(l => l.Text(avoidText).RtlSupport(true, false).Align(Alignment.Top));
                // Only the duration above follows the strength; the actions are passed 1 where
                // BuildTrigger passes its strength.
                builder.BuildGameActions(definition, avoid.Actions, false, true, 1f, false, null, true, 1f);
                break;
            case AttackAbsorbModifier absorb when type == typeof(AttackAbsorbModifier):
                builder.Sprite(sp => sp.Sprite(StatType.MaxHealth));
                // PerMilleText scales and rounds in per mille, then divides by ten. A chance of
                // 125 at strength 1.5 is 187.5, rounded to 188 and read as +18.8%; at 0.5 it is
                // 62.5, which goes to the even 62 and reads +6.2%.
                TopLabel(builder, Format(buffer, "tooltip.attackabsorb", "{percent}", Rtl(PerMilleText(s, absorb.Chance))));
                break;
            case AttackReflectModifier reflect when type == typeof(AttackReflectModifier):
                builder.Sprite(sp => sp.Sprite("world-ui-attack-reflect"));
                TopLabel(builder, Format(buffer, "tooltip.attackreflect", "{percent}", Rtl(PerMilleText(s, reflect.Percent))));
                break;
            case BankModifier bank when type == typeof(BankModifier):
                // An access value other than None or Store reads as full banking, including one
                // added later.
                string bankKey = bank.Access switch
                {
                    BankAccess.None => "modifier.bankingnone",
                    BankAccess.Store => "modifier.bankingdeposit",
                    _ => "modifier.bankingfull",
                };
                string bankText = LocalizationMethods.GetLocalString(bankKey, false);
                builder.Label(l => l.Text(bankText).Align(Alignment.Top).Size(7).Color(Sub));
                break;
            case BlockChanceModifier block when type == typeof(BlockChanceModifier):
                TopLabel(builder, Format(buffer, "modifier.blockchance", "{percent}", Rtl(PerMilleText(s, block.Chance))));
                break;
            case CooldownModifier cooldown when type == typeof(CooldownModifier):
                // This number is a whole percentage, not per mille: 5 at strength 1.5 is 7.5,
                // shown as 8%. No plus sign is added, so a negative number shows its own minus.
                string percent = Rtl(Rounded(s, cooldown.Percent).ToString(PlayerCulture) + "%");
                TopLabel(builder, Format(buffer, "modifier.cooldown", "{percent}", percent, "{archetype}", LocalizationMethods.GetLocalEnumString(cooldown.Archetype)));
                break;
            case CriticalStrikeModifier critical when type == typeof(CriticalStrikeModifier):
                TopLabel(builder, Format(buffer, "modifier.criticalstrike", "{percent}", Rtl(PerMilleText(s, critical.Chance))));
                break;
            case DeathModifier death when type == typeof(DeathModifier):
                // Takes no strength: the outcome of a death is the same at each charge.
                BuildDeath(builder, death);
                break;
            case ExperienceModifier experience when type == typeof(ExperienceModifier):
                // The multiplier is shown as it stands, whatever the charge. The wording is fixed
                // English, not looked up.
                string expText = "Gain " + Number(experience.Multiplier, "0.##") + "x experience";
                builder.Label(l => l.Text(expText).Align(Alignment.Top).Size(7));
                break;
            case GroundForceImmunityModifier ground when type == typeof(GroundForceImmunityModifier):
                // The rounded number has to lie within 0 to 255 to keep its value through the cast
                // to byte.
                string groundPercent = Rtl(((byte)Rounded(s, ground.Immunity)).ToString(PlayerCulture) + "%");
                TopLabel(builder, Format(buffer, "modifier.groundforceimmunity", "{percent}", groundPercent));
                break;
            // High and low health share a base class, so one case serves both and the exact type
            // only picks the wording. Another class derived from the base gets no text.
            case HealthThresholdModifier threshold when type == typeof(HighHealthModifier) || type == typeof(LowHealthModifier):
                string thresholdPercent = Rtl(Rounded(s, threshold.Percentage).ToString(PlayerCulture) + "%");
                string thresholdText = Format(buffer, type == typeof(HighHealthModifier) ? "modifier.highhealth" : "modifier.lowhealth", "{percent}", thresholdPercent);
                builder.Label(l => l.Text(thresholdText).RtlSupport(true, false).Align(Alignment.Top));
                builder.BuildGameActions(definition, threshold.Actions, false, true, 1f, false, null, true, 1f);
                break;
            case HonorModifier honor when type == typeof(HonorModifier):
                string honorText = "Gain " + Number(honor.Multiplier, "0.##") + "x honor";
                builder.Label(l => l.Text(honorText).Align(Alignment.Top).Size(7));
                break;
            case HonorCapModifier cap when type == typeof(HonorCapModifier):
                // The amount is not scaled by the strength. The sprite tag is part of the
                // replacement, so the icon sits wherever the language puts {honor}.
                string capText = Format(buffer, "modifier.honorcap", "{honor}", "<sprite name=\"honor-c\">" + cap.Amount.ToString("n0", PlayerCulture));
                builder.Label(l => l.Text(capText).Align(Alignment.Top).Size(7).Color(Sub));
                break;
            case ImmunityModifier immunity when type == typeof(ImmunityModifier):
                // A local copy of the status, used for the icon and for its name in the text.
                var effect = immunity.Type;
                builder.Sprite(sp => sp.Sprite(Core.Libraries.Library.Sprite?.Get(effect)));
                // The minus is written here, in front of a number that is stored as positive: 50
                // at strength 1 reads -50%. As above, the cast needs a result of 0 to 255.
                string immunityPercent = Rtl("-" + ((byte)Rounded(s, immunity.Immunity)).ToString(PlayerCulture) + "%");
                string immunityText = Format(buffer, "modifier.immunity", "{percent}", immunityPercent, "{status}", LocalizationMethods.GetLocalEnumString(effect));
                builder.Column(0);
                TopLabel(builder, immunityText);
                break;
            case IncreaseBuffsModifier buffs when type == typeof(IncreaseBuffsModifier):
                // Dividing by 1000.0 keeps the fraction: 1500 ms reads +1.5s. The duration is not
                // scaled by the strength, and this line turns right-to-left support off.
                TopLabel(builder, Format(buffer, "modifier.increasebuffs", "{amount}", "+" + Number(buffs.Duration / 1000.0, "0.##") + "s"), rtl: false);
                break;
            case LootModifier loot when type == typeof(LootModifier):
                string rarityName = LocalizationMethods.GetLocalEnumString(loot.Rarity);
                // The rarity's name goes in already wrapped in its colour, so the rest of the
                // sentence keeps the label's colour.
                string rarityText = string.Concat("<color=", Colors.Rarity(loot.Rarity).ToHexHtml(), ">", rarityName, "</color>");
                TopLabel(builder, Format(buffer, "modifier.maxloot", "{rarity}", rarityText));
                break;
            case StatModifier stat when type == typeof(StatModifier):
                // The icon and number are placed from the middle of the row, the icon shifted 12
                // to the left, and so do not use TopLabel.
                builder.Column(0.5f);
                var statType = stat.Type;
                builder.Sprite(sp => sp.Sprite(statType).Offset(-12, 0));
                // A percentage that is not 0 wins, and the flat amount is then not shown. Nothing
                // is rounded here: an amount of 5 at strength 1.5 reads +7.5.
                string statText = stat.Percent != 0
                    ? "+" + (s * stat.Percent).ToString(PlayerCulture) + "%"
                    : "+" + (s * stat.Amount).ToString(PlayerCulture);
                builder.Label(l => l.Text(statText));
                break;
            case TradeModifier trade when type == typeof(TradeModifier):
                // Only a ban on trading has text; a modifier that allows it adds none.
                if (!trade.Enabled)
                {
                    string tradeText = LocalizationMethods.GetLocalString("modifier.tradingnone", false);
                    builder.Label(l => l.Text(tradeText).Align(Alignment.Top).Size(7).Color(Sub));
                }
                break;
            case TriggerModifier trigger when type == typeof(TriggerModifier):
                BuildTrigger(builder, buffer, definition, trigger, s);
                break;
            case TrueDamageModifier trueDamage when type == typeof(TrueDamageModifier):
                TopLabel(builder, Format(buffer, "modifier.truedamage", "{percent}", Rtl(PerMilleText(s, trueDamage.Chance))));
                break;
        }
        // Reached by each case, since they leave the switch by break; a return inside a case would
        // skip it.
        StringBuilderCache.Complete(buffer);
        return builder;
    }

    /// <summary>The common modifier line: top-centred, right-to-left where the language is, size 7.</summary>
    private static void TopLabel(TooltipBuilder builder, string text, bool rtl = true) =>
        builder.Label(l => l.Text(text).Align(Alignment.Top).RtlSupport(rtl, false).Size(7));

    /// <summary>
    /// Outcomes that cost the player are red, the one that lets them go on is green. A type not
    /// listed draws no text.
    /// </summary>
    private static void BuildDeath(TooltipBuilder builder, DeathModifier death)
    {
        switch (death.Type)
        {
            case DeathType.LoseItems:
                builder.Label(l => l.Text("Lose items on death").Align(Alignment.Top).Size(7).Color(builder.RedColor));
                break;
            case DeathType.ThreadEnd:
                string end = LocalizationMethods.GetLocalString("modifier.deaththreadend", false);
                builder.Label(l => l.Text(end).Align(Alignment.Top).Size(7).Color(builder.RedColor));
                break;
            case DeathType.Continuable:
                string go = LocalizationMethods.GetLocalString("modifier.deathcontinuable", false);
                builder.Label(l => l.Text(go).Align(Alignment.Top).Size(7).Color(builder.GreenColor));
                break;
        }
    }

    /// <summary>
    /// Joins the events into one sentence and draws the actions under it. The buffer must be empty
    /// on entry, as it is when BuildModifier has just taken it.
    /// </summary>
    private static void BuildTrigger(TooltipBuilder builder, StringBuilder buffer, ObjectDefinition definition, TriggerModifier trigger, float s)
    {
        for (int i = 0; i < trigger.Events.Length; i++)
        {
            if (i > 0)
            {
                buffer.Append(' ');
            }
            // The first event opens the sentence and later ones use the appending form, parted by
            // a space. Two events give the opening text, a space and one appended text.
            buffer.AppendLocalFormat(LocalizationMethods.GetLocalString(i == 0 ? "modifier.trigger" : "modifier.trigger.append", false));
            // Replace works on the whole buffer, so each placeholder has to be filled before the
            // next piece is appended; otherwise one event's verb would land in several places.
            buffer.Replace("{trigger}", "<size=130%>" + TriggerVerb(trigger.Events[i]) + "</size>");
        }
        string text = StringBuilderCache.Consume(buffer);
        builder.Label(l => l.Text(text).RtlSupport(true, false).Size(6).Align(Alignment.Top));
        // Here the strength is handed on, so the numbers of the actions can follow the blessing's
        // charge.
        builder.BuildGameActions(definition, trigger.Actions, false, true, s, false, null, false, 1f);
    }

    /// <summary>Events 1 to 33 carry the status effects' names and numbers and read as them; the others as themselves.</summary>
    public static string TriggerVerb(TriggerEvent e)
    {
        int n = (int)e;
        // Both ends are included: 1 and 33 read as status effects, 0 and 34 by the event's own
        // name. The range relies on the two enums keeping equal numbers, so renumbering either one
        // breaks the texts.
        return n is >= 1 and <= 33
            ? LocalizationMethods.GetLocalEnumString((StatusEffects)(ulong)n)
            : LocalizationMethods.GetLocalEnumString(e);
    }
}
