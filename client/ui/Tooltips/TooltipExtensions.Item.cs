/*
 * Builds the tooltip of one item stack by adding rows to a TooltipBuilder from top to bottom, so
 * the order of the calls is the order on screen. BuildItem draws the picture, name, description
 * and stat changes, then hands item definitions to BuildItemBody, which adds the attack, ability
 * and modifier sections and ends with BuildItemFooter. The footer asks BuildThreadCap first and
 * runs BuildClassCheck only when that drew nothing. One string buffer taken in BuildItem is shared
 * by the helpers, so a helper has to consume its text before another appends.
 */
using System.Globalization;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Engine;
using Quarn.Model.Cache;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Modifiers;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

public static partial class TooltipExtensions
{
    /// <summary>Stacks at least this large show their count as a line of its own.</summary>
    public const long LargeStack = 100000;

    /// <summary>
    /// The tooltip of one item stack: picture, name and description, stat changes, weapon attack, rate of fire,
    /// use effects, ability, modifiers, stack count, wardrobe state, use hint, who can use it, tradability, slot
    /// type and rarity with the rarity's scroll, and honor bonus.
    /// </summary>
    public static void BuildItem(this TooltipBuilder builder, ItemValue itemValue, Func<StatType, int>? statGetter)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var flags = builder.Flags;
        // The same flag picks the picture's material and the name and description further down, so
        // the two always agree on whether the item is shown as a silhouette.
        bool silhouette = flags.HasFlag(TooltipFlags.Silouhette);
        builder.Width(Session.DeviceType == DeviceKind.Handheld ? HandheldWidth : DesktopWidth);
        float width = builder.CurrentWidth;
        // Get is paired with Complete on both ways out of this method below; a new early return
        // needs the same call.
        var buffer = StringBuilderCache.Get();
        var materials = Library.Material;
        // A missing material library passes on a null material instead of throwing. The offset
        // stops 14 short of the middle: a width of 200 gives 86.
        builder.Slot(s => s.Item(itemValue).Material(silhouette ? materials?.SilhouetteUIMaterial : materials?.ObjectUIMaterial).Offset(width * 0.5f - 14, 0));

        var definition = LibraryExtensions.GetDefinition(itemValue.Type);
        if (definition == null)
        {
            // A type this client does not know: its number, so a report can name it.
            builder.NewLine();
            // At least four hexadecimal digits, padded with zeros: type 1293 reads 0x050D.
            string unknown = "0x" + itemValue.Type.ToString("X4", CultureInfo.InvariantCulture);
            builder.Label(l => l.Text(unknown).Align(Alignment.Top).Size(8));
            StringBuilderCache.Complete(buffer);
            return;
        }
        var (name, description) = definition.GetNameAndDescription(silhouette);
        builder.NewLine();
        builder.Label(l => l.Text(name).RtlSupport(true, false).Align(Alignment.Top).Size(8));
        // A blank description gets no row, so no gap opens between the name and the stat changes.
        if (!string.IsNullOrWhiteSpace(description))
        {
            builder.NewLine();
            builder.Label(l => l.Text(description).RtlSupport(true, false).Align(Alignment.Top).Color(Sub).Size(6));
        }
        builder.BuildStatIncreases(definition, true);

        // Definitions of other kinds end here, with picture, name, description and stat changes
        // alone.
        if (definition is ItemDefinition item)
        {
            BuildItemBody(builder, itemValue, statGetter, buffer, definition, item, flags);
        }
        StringBuilderCache.Complete(buffer);
    }

    /// <summary>
    /// A weapon's pace: with the viewer's dexterity, the swings a second it gives them ("1.2/s"), since a rate of
    /// fire is scaled by dexterity into attacks and reads as nothing alone; without a viewer, its rate as a percentage.
    /// </summary>
    public static string RateOfFireText(System.Text.StringBuilder buffer, float rateOfFire, Func<StatType, int>? statGetter)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // No getter counts as dexterity 0, which leads to the percentage below.
        int dexterity = statGetter?.Invoke(StatType.Dexterity) ?? 0;
        // Both numbers must be above zero before a cooldown is worked out from them.
        if (dexterity <= 0 || rateOfFire <= 0)
        {
            return StringBuilderCache.Consume(buffer.AppendPercentage(rateOfFire));
        }
        // The cooldown is in milliseconds, so 1000 over it is swings a second: 250 gives "4/s" and
        // 1500 gives 0.667, shown as "0.7/s". A cooldown of 0 is shown as 0, since the division
        // would give infinity.
        uint cooldown = Quarn.Model.Functions.Stat.AttackCooldown(dexterity, rateOfFire, default);
        float perSecond = cooldown == 0 ? 0 : 1000f / cooldown;
        buffer.Append(perSecond.ToString("0.#", CultureInfo.InvariantCulture)).Append("/s");
        return StringBuilderCache.Consume(buffer);
    }

    /// <summary>
    /// The definition and item parameters are the same object under two static types, because some
    /// callees want the general one. Sections that do not apply add neither rows nor separators;
    /// the footer is always drawn.
    /// </summary>
    private static void BuildItemBody(TooltipBuilder builder, ItemValue itemValue, Func<StatType, int>? statGetter, System.Text.StringBuilder buffer,
        ObjectDefinition definition, ItemDefinition item, TooltipFlags flags)
    {
        // An exact type test: a class derived from BlessingDefinition is handled as an ordinary
        // item here.
        var blessing = definition.GetType() == typeof(BlessingDefinition) ? (BlessingDefinition)definition : null;
        if (item.BasicCycle.Length > 0 && item.SlotArchetype == SlotArchetype.Weapon)
        {
            builder.BuildBasicAttack(statGetter, buffer, definition, item);
        }
        // A rate of exactly 1 is the normal pace and gets no row.
        if (item.RateOfFire != 1f)
        {
            builder.NewLine(0.5f);
            string rate = LocalizationMethods.GetLocalString("tooltip.rateoffire", true) + ":";
            builder.Label(l => l.Text(rate).Size(6).Color(Sub).Offset(0, -1.5f));
            // The text is consumed inside RateOfFireText, so the buffer can serve the ability's
            // cooldown afterwards.
            string percent = RateOfFireText(buffer, item.RateOfFire, statGetter);
            builder.Label(l => l.Text(percent).Size(8));
        }
        if (item.Consumable.Enabled)
        {
            builder.BuildSeparator();
            builder.NewLine(0);
            builder.BuildGameActions(definition, item.Consumable.Actions, false, true, 1f, false, statGetter, false, 1f);
        }
        // The pattern also fails on a null ability, so the call below gets one that exists and is
        // enabled.
        if (item.Ability is { Enabled: true } ability)
        {
            BuildAbility(builder, statGetter, buffer, definition, item, ability, blessing);
        }
        // A blessing shows its style even with no modifiers. Other items need at least one, or the
        // separator would stand above nothing. Charge 0 makes each modifier read at its base
        // count.
        if (blessing != null)
        {
            builder.BuildSeparator();
            string style = LocalizationMethods.GetLocalEnumString(blessing.AbilityStyle);
            var colour = GetStyleColor(blessing.AbilityStyle);
            builder.Label(l => l.Text(style).Size(8).Align(Alignment.Top).Color(colour));
            builder.BuildModifiers(blessing, blessing.Modifiers, 0f);
        }
        else if (item.Modifiers.Length > 0)
        {
            builder.BuildSeparator();
            builder.BuildModifiers(item, item.Modifiers, 0f);
        }
        builder.NewLine(5);
        // The limit itself counts as large: 100000 gets the row, 99999 does not.
        if (itemValue.Count >= LargeStack)
        {
            string count = "x" + itemValue.Count.ToString(PlayerCulture);
            builder.Label(l => l.Text(count).Size(6));
            builder.NewLine();
        }
        BuildItemFooter(builder, item, definition, flags);
    }

    /// <summary>
    /// Draws the style heading, a row with the name and the cooldown, the charges, then the
    /// actions. The buffer must come in empty, because whatever it holds would end up in front of
    /// the seconds.
    /// </summary>
    private static void BuildAbility(TooltipBuilder builder, Func<StatType, int>? statGetter, System.Text.StringBuilder buffer,
        ObjectDefinition definition, ItemDefinition item, Model.Classes.Ability ability, BlessingDefinition? blessing)
    {
        builder.BuildSeparator();
        // Without a style there is no heading, but a row is still started to take its place below
        // the separator.
        if (ability.Style != AbilityStyle.None)
        {
            string style = LocalizationMethods.GetLocalEnumString(ability.Style);
            var colour = GetStyleColor(ability.Style);
            builder.Label(l => l.Text(style).Size(8).Color(colour).Align(Alignment.Top));
        }
        else
        {
            builder.NewLine();
        }
        builder.NewLine(0);
        // Abilities read without a name of their own keep the model's placeholder, which is no text for the player.
        string abilityName = ability.Name == Model.Classes.Ability.New.Name ? "" : ability.Name;
        builder.Label(l => l.Text(abilityName).Size(6).Offset(0, -0.5f));
        // No new row is started between the name and the cooldown, so they share one, with the
        // cooldown aligned to the right.
        builder.Column(0);
        int cooldown = ability.Cooldown;
        // Only a world with a simulation can say how the viewer's cooldowns are changed; elsewhere
        // the ability's own number is shown.
        if (builder.World.HasSimulation)
        {
            // The increase is a percentage added to 100: 10000 ms with an increase of -20 becomes
            // 10000 * 80 / 100 = 8000, read as 8 s. Multiplying before dividing keeps the
            // precision of whole numbers: 1250 with +10 gives 1375.
            cooldown = unchecked(cooldown * (100 + builder.World.CooldownIncrease(item.SlotArchetype)) / 100);
        }
        buffer.AppendDecimal(cooldown / 1000f).Append('s');
        string seconds = StringBuilderCache.Consume(buffer);
        string cooldownText = string.Concat(LocalizationMethods.GetLocalString("tooltip.cooldown", true), ": <size=125%><color=",
            Colors.Soul.ToHexHtml(), ">", seconds, "</color></size>");
        builder.Label(l => l.Text(cooldownText).Size(6).Align(Alignment.TopRight).Color(Sub).Offset(0, 1));
        // A single charge is plain use and gets no row.
        if (ability.Charges > 1)
        {
            builder.NewLine();
            string charges = LocalizationMethods.GetLocalString("tooltip.abilitycharges", false).Replace("{0}", ability.Charges.ToString(PlayerCulture), StringComparison.Ordinal);
            builder.Label(l => l.Text(charges).Size(6).Color(Sub).Offset(0, 1));
        }
        builder.NewLine(0);
        builder.BuildGameActions(definition, ability.Actions, false, false, 1f, false, statGetter, false, 1f);
        if (blessing != null)
        {
            builder.NewLine(0);
            builder.BuildModifiers(blessing, blessing.Modifiers, 0f);
        }
    }

    /// <summary>
    /// Each optional line ends with its own NewLine, so the slot type and rarity land on a fresh
    /// row whichever lines were shown.
    /// </summary>
    private static void BuildItemFooter(TooltipBuilder builder, ItemDefinition item, ObjectDefinition definition, TooltipFlags flags)
    {
        // Within the wardrobe this line is left out; elsewhere only template hats have it, telling
        // whether the hat is unlocked or what saving it costs.
        if (!flags.HasFlag(TooltipFlags.Wardrobe) && definition is HatDefinition { Template: true } hat)
        {
            // A wardrobe that already is a list is used as it is; another collection is copied
            // into one for the lookup.
            var owned = Session.Wardrobe as List<ulong> ?? [.. Session.Wardrobe];
            string text = Wardrobe.IsUnlocked(hat.Type, owned)
                ? LocalizationMethods.GetLocalString("tooltip.inwardrobe", true)
                : LocalizationMethods.GetLocalString("tooltip.wardrobepermanent", true).Replace("{cost}", hat.SaveCost.ToString("n0", PlayerCulture), StringComparison.Ordinal);
            builder.Label(l => l.Text(text).Size(6));
            builder.NewLine();
        }
        // In the inventory the hint needs only a usable item; in the wardrobe a silhouette also
        // rules it out.
        if (item.Usable && (flags.HasFlag(TooltipFlags.Inventory) || (flags.HasFlag(TooltipFlags.Wardrobe) && !flags.HasFlag(TooltipFlags.Silouhette))))
        {
            string hint = LocalizationMethods.GetLocalString(Session.DeviceType == DeviceKind.Handheld ? "tooltip.doubletap" : "tooltip.doubleclick", true);
            builder.Label(l => l.Text(hint).RtlSupport(true, false).Size(6));
            builder.NewLine();
        }
        // One reason is enough: when the thread's cap already forbids the item, the class lines
        // are skipped.
        if (!BuildThreadCap(builder, item))
        {
            BuildClassCheck(builder, item);
        }
        if (!item.Tradable)
        {
            string text = LocalizationMethods.GetLocalString("tooltip.nottradable", true);
            builder.Label(l => l.Text(text).Size(6).Color(builder.RedColor));
            builder.NewLine();
        }
        string slotType = LocalizationMethods.GetLocalEnumString(item.SlotType);
        builder.Label(l => l.Text(slotType).Size(6).Color(Sub));
        var backgrounds = Library.Sprite?.RarityBackgrounds;
        if (backgrounds != null)
        {
            foreach (var entry in backgrounds)
            {
                // The first entry of the item's rarity ends the search, even when it has no
                // background to draw.
                if (entry.Type == item.Rarity)
                {
                    if (entry.Background != null)
                    {
                        builder.Background(entry);
                    }
                    break;
                }
            }
        }
        string rarity = LocalizationMethods.GetLocalEnumString(item.Rarity);
        var rarityColour = Colors.Rarity(item.Rarity);
        builder.Label(l => l.Text(rarity).Size(6).Color(rarityColour).Align(Alignment.TopRight));
        if (item.HonorBonus != 0)
        {
            builder.NewLine(0);
            string bonus = "+" + item.HonorBonus.ToString("n0", PlayerCulture) + "% <sprite name=\"honor\">";
            builder.Label(l => l.Text(bonus).Size(6).Align(Alignment.TopRight).Offset(0, 12));
        }
    }

    /// <summary>The "not usable on this thread" line when the item's rarity is above the thread's cap; true when shown.</summary>
    private static bool BuildThreadCap(TooltipBuilder builder, ItemDefinition item)
    {
        var world = builder.World;
        // Slot 0 of the blessings holds the thread. With no controlled character, an unknown
        // thread or a definition of another exact type there is no cap to apply.
        if (!world.HasControlled || LibraryExtensions.GetDefinition(world.ControlledBlessings.GetBlessing(0)) is not { } threadDefinition
            || threadDefinition.GetType() != typeof(BlessingDefinition))
        {
            return false;
        }
        var thread = (BlessingDefinition)threadDefinition;
        // A thread with no loot modifier caps at Exalted. With several, the last one in the list
        // decides.
        Rarity cap = Rarity.Exalted;
        foreach (var modifier in thread.Modifiers)
        {
            if (modifier is LootModifier loot)
            {
                cap = loot.Rarity;
            }
        }
        // A rarity equal to the cap is still usable. The comparison follows the numeric order of
        // the Rarity values, so reordering them changes what is refused.
        if (cap >= item.Rarity)
        {
            return false;
        }
        string text = LocalizationMethods.GetLocalString("tooltip.notusablethread", false);
        builder.Label(l => l.Text(text).Size(6).Color(builder.RedColor));
        builder.NewLine();
        return true;
    }

    /// <summary>For a class that cannot use the item: the "not usable" line and the portraits of every class that can.</summary>
    private static void BuildClassCheck(TooltipBuilder builder, ItemDefinition item)
    {
        // Without a viewer that is exactly a CharacterDefinition there is no class to judge, so
        // nothing is drawn.
        if (builder.World.ControlledDefinition is not { } viewer || viewer.GetType() != typeof(CharacterDefinition))
        {
            return;
        }
        if (((CharacterDefinition)viewer).CanUse(item))
        {
            return;
        }
        string notUsable = LocalizationMethods.GetLocalString("tooltip.notusable", true);
        builder.Label(l => l.Text(notUsable).Size(6).Color(builder.RedColor));
        builder.NewLine();
        string usable = LocalizationMethods.GetLocalString("tooltip.usable", true);
        builder.Label(l => l.Text(usable).Size(6));
        var all = Library.Definitions;
        // Walks all definitions and applies the same CanUse test as for the viewer, so the
        // portraits and the refusal cannot disagree.
        foreach (var candidate in all.All)
        {
            if (candidate.GetType() != typeof(CharacterDefinition) || !((CharacterDefinition)candidate).CanUse(item))
            {
                continue;
            }
            var portrait = candidate.GetPortraitSprite(System.Numerics.Vector2.Zero);
            // A class without a portrait is passed over. The offset follows the picture's height:
            // 20 high gives 15.
            if (portrait != null)
            {
                float height = portrait.Rect.Height;
                builder.Sprite(s => s.Sprite(portrait).Offset(0, height - 5));
            }
        }
        builder.NewLine();
    }
}
