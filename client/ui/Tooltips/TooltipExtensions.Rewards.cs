/*
 * Draws what a merchant offer or quest gives and what it costs, as rows of a TooltipBuilder.
 * BuildRewards lays out item rewards first, using RewardPlace to centre them in rows, then sends
 * the rest through the same BuildReward switch; BuildCosts does the like through BuildCost. The
 * player's blessings, equipment and honor are read from the ITooltipWorld passed in, the wardrobe
 * from Session. A refusal travels by reference in canAccept, which starts true and is only ever
 * cleared, so one refused reward marks the whole offer.
 */
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Functions;
using Quarn.Model.Merchant;
using Quarn.Model.Merchant.Costs;
using Quarn.Model.Rewards;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

public static partial class TooltipExtensions
{
    /// <summary>The item whose slot shows a level (its count is the level).</summary>
    public const ushort LevelBadge = 1293;

    /// <summary>Distance between the centres of reward slots in a row.</summary>
    public const float RewardStep = 27f;

    /// <summary>
    /// What an offer gives: item rewards first, in centred rows, then the others in list order. Rewards the
    /// player cannot take say why in red and clear <paramref name="canAccept"/>.
    /// </summary>
    public static TooltipBuilder BuildRewards(this TooltipBuilder builder, ITooltipWorld world, Reward?[]? rewards, out bool canAccept)
    {
        ArgumentNullException.ThrowIfNull(builder);
        canAccept = true;
        if (rewards == null)
        {
            return builder;
        }
        // Centring needs the number of item rewards before the first is placed, hence a counting
        // pass of its own.
        int items = 0;
        foreach (var reward in rewards)
        {
            if (reward is ItemReward)
            {
                items++;
            }
        }
        // Counts item rewards alone, not positions in the list, so nulls and other rewards between
        // them leave no holes in the rows.
        int index = 0;
        foreach (var reward in rewards)
        {
            if (reward is ItemReward)
            {
                builder.BuildReward(world, reward, ref canAccept, index++, items);
            }
        }
        foreach (var reward in rewards)
        {
            if (reward is not null and not ItemReward)
            {
                // The zeros are unused here: only the item case reads the index and the count.
                builder.BuildReward(world, reward, ref canAccept, 0, 0);
            }
        }
        return builder;
    }

    /// <summary>
    /// Where the slot of item reward <paramref name="itemIndex"/> of <paramref name="itemCount"/> sits from the
    /// centre: rows of ⌊(width − 3) ÷ 27⌋ (at least one), each centred, the last one over its own items.
    /// </summary>
    public static (float Offset, int Column) RewardPlace(float width, int itemIndex, int itemCount)
    {
        // At least one per row keeps the divisions below from dividing by zero on widths under 30.
        // A width of 200 gives 197 / 27, cut to 7.
        int perRow = Math.Max(1, (int)((width - 3) / RewardStep));
        int row = itemIndex / perRow;
        int col = itemIndex - (row * perRow);
        // The count must be at least 1. With 9 items at 7 a row, the last row is 8 / 7 = 1.
        int lastRow = (itemCount - 1) / perRow;
        // Nine items at 7 a row: item 0 sits at 0 - 6 * 27 / 2 = -81. The last row holds two, so
        // items 7 and 8 sit at -13.5 and 13.5.
        float offset = row == lastRow
            ? (col * RewardStep) - (((itemCount - 1) - (lastRow * perRow)) * RewardStep / 2f)
            : (col * RewardStep) - ((perRow - 1) * RewardStep / 2f);
        return (offset, col);
    }

    /// <summary>
    /// Draws one reward by its kind. The index and count matter for item rewards alone, and
    /// canAccept is cleared but never set, so the caller must start it at true. A kind with no case
    /// draws nothing and leaves it as it was.
    /// </summary>
    public static TooltipBuilder BuildReward(this TooltipBuilder builder, ITooltipWorld world, Reward reward, ref bool canAccept, int itemIndex, int itemCount)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(world);
        float width = builder.CurrentWidth;
        bool player = world.HasControlled;
        switch (reward)
        {
            case ItemReward item:
                var (offset, col) = RewardPlace(width, itemIndex, itemCount);
                // Only the first column starts a row; the other slots join the one already open,
                // so items must come in index order.
                if (col == 0)
                {
                    builder.NewLine();
                }
                // Going back to column 0 makes each offset count from the same origin instead of
                // from the slot before.
                builder.Column(0);
                var value = item.Item;
                builder.Slot(s => s.Item(value).Tooltip(true).Offset(offset + (width * 0.5f) - 14, 0));
                break;
            case BlessingSlotReward slots:
                var blessings = world.ControlledBlessings;
                // Without a player or a known thread there is nothing to add slots to: no row is
                // drawn and the offer is not refused.
                if (!player || LibraryExtensions.GetDefinition(blessings.GetBlessing(0)) == null)
                {
                    break;
                }
                builder.NewLine();
                // A full set refuses the reward, with the red line saying why.
                if (blessings.SlotCount >= BlessingsData.MaxBlessingSlots)
                {
                    string maxed = LocalizationMethods.GetLocalString("error.threadmaxed", false);
                    RedLine(builder, maxed);
                    canAccept = false;
                    break;
                }
                string more = LocalizationMethods.GetLocalString("tooltip.resetblessings", false).Replace("{count}", "+" + slots.Amount.ToString(PlayerCulture), StringComparison.Ordinal);
                builder.Label(l => l.Text(more).RtlSupport(true, false).Align(Alignment.Top).Color(Sub).Size(6));
                builder.NewLine();
                // A preview made only for the picture: the thread itself plus the new slots, so an
                // amount of 2 gives 3. Clamping comes before the cast, which keeps the number
                // within what a byte and the slot limit allow.
                var shown = new BlessingsData((byte)Math.Clamp(slots.Amount + 1, 0, BlessingsData.MaxBlessingSlots), [blessings.GetBlessing(0)], [0]);
                // Each added slot moves the picture 4 to the left: an amount of 2 gives 6.
                float x = 14 - (4 * slots.Amount);
                builder.Thread(t => t.Blessings(shown).StartVisibility(false).Offset(x, 4));
                break;
            case StandardUpgradeReward upgrade:
                BuildUpgrade(builder, world, upgrade, ref canAccept, width);
                break;
            case ThreadChangeReward change:
                var now = world.ControlledBlessings;
                // The comparison has to come before SetBlessing, which would make the two equal.
                if (now.GetBlessing(0) != change.Type)
                {
                    now.SetBlessing(0, change.Type);
                    builder.NewLine();
                    builder.Column(0.5f);
                    // Shows the player's blessings with the new thread in slot 0, at 65% size.
                    builder.Thread(t => t.Blessings(now).Scale(new Vector2(0.65f)).Pivot(new Vector2(0.5f, 1)));
                }
                else
                {
                    builder.NewLine();
                    RedLine(builder, LocalizationMethods.GetLocalString("error.alreadyonthread", false));
                    canAccept = false;
                }
                break;
            case ThreadEndReward:
                BuildThreadEndReward(builder, world);
                break;
            case WardrobeReward wardrobe:
                var owned = Session.Wardrobe as List<ulong> ?? [.. Session.Wardrobe];
                builder.NewLine();
                // The fallback needs both a hat that is already unlocked and something to give
                // instead. An unlocked hat with an empty fallback is still shown as the hat.
                if (Wardrobe.IsUnlocked(wardrobe.Hat, owned) && !wardrobe.Fallback.IsEmpty)
                {
                    var fallback = wardrobe.Fallback;
                    builder.Slot(s => s.Item(fallback).Tooltip(true).Offset((width * 0.5f) - 14, 0));
                }
                else
                {
                    builder.Texture(t => t.Texture("lobby-wardrobe-open").Pivot(new Vector2(0.5f, 1)).Offset(new Vector2(width * 0.5f, 0)));
                    // Back to column 0, so the hat is placed from the row's start and lands over
                    // the wardrobe picture, not beside it.
                    builder.Column(0);
                    var hat = new ItemValue(wardrobe.Hat, 1);
                    builder.Slot(s =>
                    {
                        s.Item(hat).Tooltip(true).HideBackground().Offset((width * 0.5f) - 7, -4);
                        // Raises the hat above the texture that was added before it.
                        s.BringToFront();
                    });
                }
                break;
        }
        return builder;
    }

    /// <summary>
    /// The shared look of a refusal. It only draws; clearing canAccept is left to the caller.
    /// </summary>
    private static void RedLine(TooltipBuilder builder, string text) =>
        builder.Label(l => l.Text(text).RtlSupport(true, false).Align(Alignment.Top).Color(builder.RedColor).Size(6));

    /// <summary>
    /// Shows the old item, an arrow and the new item when the player has something to upgrade, and
    /// otherwise refuses.
    /// </summary>
    private static void BuildUpgrade(TooltipBuilder builder, ITooltipWorld world, StandardUpgradeReward upgrade, ref bool canAccept, float width)
    {
        if (world.HasControlled)
        {
            var (existing, upgraded) = Quarn.Model.Functions.Quests.GetStandardItemReward(world.ControlledEquips, upgrade.Tier, Library.Definitions, increment: true);
            // Both are needed: the item held now and the one it would become.
            if (existing != null && upgraded != null)
            {
                builder.NewLine();
                var from = new ItemValue(existing.Type, 1);
                var to = new ItemValue(upgraded.Type, 1);
                // Only this slot is placed from the middle, at 66 for a width of 200; the arrow
                // and the new item follow on the same row.
                builder.Slot(s => s.Item(from).Tooltip(true).Offset((width * 0.5f) - 34, 0));
                builder.Sprite(s => s.Sprite("world-ui-arrow-right").Color(Sub).Offset(0, -5));
                builder.Slot(s => s.Item(to).Tooltip(true).Offset(0, 0));
                return;
            }
        }
        // Reached without a controlled player as well as when no upgrade was found; both refuse
        // the reward.
        builder.NewLine();
        RedLine(builder, LocalizationMethods.GetLocalString("tooltip.noequimentupgrade", false));
        canAccept = false;
    }

    /// <summary>
    /// Shows the honor a player gets for ending the thread, with the equipment's bonus already
    /// added in.
    /// </summary>
    private static void BuildThreadEndReward(TooltipBuilder builder, ITooltipWorld world)
    {
        // The base comes from the world's private honor and is shown unchanged when there is no
        // controlled player.
        int honor = Honor.FromExp(world.PrivateHonor);
        if (world.HasControlled)
        {
            int bonus = 0;
            var equips = world.ControlledEquips;
            for (int i = 0; i < 5; i++)
            {
                // Reads the five equipment places, 0 to 4. The pattern fails on null and on
                // definitions that are not items, so an empty or unknown place adds nothing.
                if (LibraryExtensions.GetDefinition(equips.GetItemValue(i).Type) is ItemDefinition item)
                {
                    bonus += item.HonorBonus;
                }
            }
            if (bonus != 0)
            {
                builder.NewLine();
                string text = "+" + bonus.ToString(PlayerCulture) + "%";
                builder.Label(l => l.Text(text).Size(7).Color(Sub).Align(Alignment.Top));
                // Whole-number arithmetic, cut toward zero: 150 honor with 15% adds 2250 / 100 =
                // 22, giving 172.
                honor += honor * bonus / 100;
            }
        }
        builder.NewLine();
        string honorText = "<sprite name=\"honor\">" + honor.ToString("n0", PlayerCulture);
        builder.Label(l => l.Text(honorText).Size(10).Align(Alignment.Top));
    }

    /// <summary>What an offer asks for, cost by cost.</summary>
    public static TooltipBuilder BuildCosts(this TooltipBuilder builder, ITooltipWorld world, MerchantCost?[]? costs)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // No costs means no rows, and null entries are skipped the same way.
        if (costs == null)
        {
            return builder;
        }
        foreach (var cost in costs)
        {
            if (cost != null)
            {
                builder.BuildCost(world, cost);
            }
        }
        return builder;
    }

    /// <summary>
    /// Draws one cost by its kind; it never judges whether the player can pay. A kind with no case
    /// draws nothing.
    /// </summary>
    public static TooltipBuilder BuildCost(this TooltipBuilder builder, ITooltipWorld world, MerchantCost cost)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(world);
        float width = builder.CurrentWidth;
        switch (cost)
        {
            case LevelMerchantCost level:
                builder.NewLine();
                // The level travels as the badge's count, so the slot prints it as it would a
                // stack size. Unlike the item cost, this slot has no tooltip switched on.
                var badge = new ItemValue(LevelBadge, level.Amount);
                builder.Slot(s => s.Item(badge).Offset((width * 0.5f) - 14, 0));
                break;
            case ItemMerchantCost item:
                builder.NewLine();
                var value = item.Item;
                builder.Slot(s => s.Item(value).Tooltip(true).Offset((width * 0.5f) - 14, 0));
                break;
            case ThreadChangeMerchantCost:
                builder.NewLine();
                builder.Column(0.5f);
                // The cost is the present thread, so the player's blessings are shown unchanged.
                var blessings = world.ControlledBlessings;
                builder.Thread(t => t.Blessings(blessings).Scale(new Vector2(0.65f)).Pivot(new Vector2(0.5f, 1)));
                break;
            case ThreadEndMerchantCost:
                // The plain amount, without the equipment bonus that BuildThreadEndReward adds.
                int honor = Honor.FromExp(world.PrivateHonor);
                builder.NewLine();
                string honorText = "<sprite name=\"honor-c\">" + honor.ToString("n0", PlayerCulture);
                builder.Label(l => l.Text(honorText).Size(7).Color(Sub).Align(Alignment.Top));
                builder.NewLine();
                builder.Column(0.5f);
                var current = world.ControlledBlessings;
                builder.Thread(t => t.Blessings(current).Scale(new Vector2(0.65f)).Pivot(new Vector2(0.5f, 1)));
                builder.NewLine();
                // Last comes what is worn, places 0 to 4 on one row; an empty place still gets a
                // slot.
                var equips = world.ControlledEquips;
                for (int i = 0; i < 5; i++)
                {
                    var slot = equips.GetItemValue(i);
                    // The first slot is offset by 7 and the other four by -2.
                    float x = i == 0 ? 7 : -2;
                    builder.Slot(s => s.Item(slot).HideBackground().Offset(x, 0));
                }
                break;
        }
        return builder;
    }
}
