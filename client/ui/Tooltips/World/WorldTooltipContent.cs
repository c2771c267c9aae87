using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Tooltips.Quests;
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Merchant;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips.World;

/// <summary>What a world object's tooltip sends: the world passes these on to the game server.</summary>
public interface IObjectTooltipActions
{
    /// <summary>Accepts a merchant's offer (the world may ask the player to confirm first).</summary>
    void AcceptOffer(uint entityId, byte offerIndex, MerchantOffer offer);

    /// <summary>Activates the entity: buys at a stall, takes a quest, resets at a shrine.</summary>
    void Activate(uint entityId);
}

/// <summary>The world object a tooltip is about: its entity id when it is an entity, its stall when it is a shop.</summary>
public readonly record struct TooltipObject(uint? EntityId, ShopData? Shop);

/// <summary>The tooltips of objects near the player: items lying about, merchants' offers, shop stalls and reset shrines.</summary>
public static class WorldTooltipContent
{
    public const float OfferWidth = 84f;

    /// <summary>The level a reset asks for.</summary>
    public const int ResetLevel = 20;

    /// <summary>The reset adds two blessing slots while the character has at most this many.</summary>
    public const int ResetBlessingSlots = 8;

    /// <summary>Whether <see cref="BuildObject"/> draws anything for this definition and object.</summary>
    public static bool HasContent(ObjectDefinition? definition, TooltipObject target) => definition switch
    {
        null => false,
        CharacterDefinition => definition.GetType() == typeof(CharacterDefinition),
        ItemDefinition => true,
        NpcDefinition { Offers.Length: > 0 } npc => npc.GetType() == typeof(NpcDefinition),
        // A stall whose goods have not arrived yet shows nothing until they do.
        ShopDefinition => definition.GetType() == typeof(ShopDefinition) && target.Shop is { Item.Type: not 0 },
        _ => false,
    };

    /// <summary>The content for the object's definition; nothing for a kind that has no tooltip.</summary>
    public static TooltipBuilder BuildObject(this TooltipBuilder builder, ObjectDefinition? definition, TooltipObject target, IObjectTooltipActions actions)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(actions);
        switch (definition)
        {
            case null:
                break;
            // A class standing in the world (a statue of it) reads as the class's own card.
            case CharacterDefinition when definition.GetType() == typeof(CharacterDefinition):
                builder.BuildClass(definition);
                break;
            case ItemDefinition:
                builder.BuildItem(new ItemValue(definition.Type, 1), builder.WorldStats);
                break;
            case NpcDefinition { Offers.Length: > 0 } npc when npc.GetType() == typeof(NpcDefinition):
                // Only the first offer shows; its index goes with the acceptance.
                builder.BuildOffer(npc, target, npc.Offers[0], 0, actions);
                break;
            case ShopDefinition when definition.GetType() == typeof(ShopDefinition) && target.Shop is { Item.Type: not 0 } shop:
                builder.BuildShop(shop, target.EntityId, actions);
                break;
        }
        return builder;
    }

    /// <summary>A merchant's offer: its picture and name, what the player gives and gets, and accept while the rewards can be taken.</summary>
    public static TooltipBuilder BuildOffer(this TooltipBuilder builder, ObjectDefinition merchant, TooltipObject target, MerchantOffer offer, byte offerIndex,
        IObjectTooltipActions actions)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(merchant);
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentNullException.ThrowIfNull(actions);
        builder.Column(0.5f);
        builder.Texture(t => t.Texture(merchant).Pivot(new Vector2(0.5f, 0)).Offset(new Vector2(0, -4)).OffsetByTextureSize(new Vector2(0, -1)));
        builder.NewLine();
        Heading(builder, merchant);
        builder.BuildSeparator();
        string give = LocalizationMethods.GetLocalString("tooltip.resetgive", true);
        builder.Label(l => l.Text(give).RtlSupport(true, false).Align(Alignment.Top).Size(6));
        builder.BuildCosts(builder.World, offer.Costs);
        builder.NewLine(2);
        string get = LocalizationMethods.GetLocalString("tooltip.resetreward", true);
        builder.Label(l => l.Text(get).RtlSupport(true, false).Align(Alignment.Top).Size(6));
        builder.BuildRewards(builder.World, offer.Rewards, out bool canAccept);
        if (canAccept && target.EntityId is uint id)
        {
            builder.NewLine(5);
            string accept = QuestTooltipContent.AcceptText();
            builder.Button(b => b.OnClick(() => actions.AcceptOffer(id, offerIndex, offer)).Text(accept).Align(Alignment.Top).RtlSupport(true, false).Size(10));
        }
        return builder;
    }

    /// <summary>The stall's price text in its currency; empty for a currency this client does not know.</summary>
    public static string PriceText(int price, CurrencyType currency) => currency switch
    {
        CurrencyType.Honor => "<sprite name=\"honor\">" + price.ToString("n0", TooltipExtensions.PlayerCulture),
        CurrencyType.Medallions => "<sprite name=\"medallion\">" + price.ToString("n0", TooltipExtensions.PlayerCulture),
        _ => string.Empty,
    };

    /// <summary>A shop stall: the item it sells and a buy button with the price; no button for an unknown currency.</summary>
    public static TooltipBuilder BuildShop(this TooltipBuilder builder, ShopData shop, uint? entityId, IObjectTooltipActions actions)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(actions);
        builder.BuildItem(shop.Item, builder.WorldStats);
        string price = PriceText(shop.Price, shop.CurrencyType);
        if (price.Length == 0 || entityId is not uint id)
        {
            return builder;
        }
        builder.NewLine(3);
        builder.Button(b => b.OnClick(() => actions.Activate(id)).Text(price).Align(Alignment.Top).Size(10));
        return builder;
    }

    /// <summary>A reset shrine: below level 20 what it asks for; from 20 what it takes and gives, with accept.</summary>
    public static TooltipBuilder BuildReset(this TooltipBuilder builder, ObjectDefinition shrine, TooltipObject target, int? level, byte blessingSlots,
        IObjectTooltipActions actions)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(shrine);
        ArgumentNullException.ThrowIfNull(actions);
        builder.Column(0.5f);
        builder.Texture(t => t.Texture(shrine).Pivot(new Vector2(0.5f, 1)));
        builder.NewLine();
        Heading(builder, shrine);
        if (level is not int current || current < ResetLevel)
        {
            builder.NewLine(2);
            string required = LocalizationMethods.GetLocalString("tooltip.required", true);
            builder.Label(l => l.Text(required).RtlSupport(true, false).Align(Alignment.Top).Size(6));
            builder.NewLine();
            string needed = Format("menu.level", "{level}", ResetLevel.ToString(CultureInfo.InvariantCulture));
            builder.Label(l => l.Text(needed).RtlSupport(true, false).Align(Alignment.Top).Color(builder.RedColor).Size(6));
            return builder;
        }
        builder.NewLine(2);
        string give = LocalizationMethods.GetLocalString("tooltip.resetgive", true);
        builder.Label(l => l.Text(give).RtlSupport(true, false).Align(Alignment.Top).Size(6));
        builder.NewLine();
        string back = Format("tooltip.resetlevel", "{level}", "1");
        builder.Label(l => l.Text(back).Align(Alignment.Top).RtlSupport(true, false).Color(builder.RedColor).Size(6));
        builder.NewLine(2);
        string get = LocalizationMethods.GetLocalString("tooltip.resetreward", true);
        builder.Label(l => l.Text(get).RtlSupport(true, false).Align(Alignment.Top).Size(6));
        if (blessingSlots <= ResetBlessingSlots)
        {
            builder.NewLine();
            string more = Format("tooltip.resetblessings", "{count}", "+2");
            builder.Label(l => l.Text(more).RtlSupport(true, false).Align(Alignment.Top).Color(builder.GreenColor).Size(6));
        }
        if (target.EntityId is uint id)
        {
            builder.NewLine(5);
            string accept = QuestTooltipContent.AcceptText();
            builder.Button(b => b.OnClick(() => actions.Activate(id)).Text(accept).Align(Alignment.Top).RtlSupport(true, false).Size(10));
        }
        return builder;
    }

    private static void Heading(TooltipBuilder builder, ObjectDefinition definition)
    {
        var (name, description) = definition.GetNameAndDescription(false);
        builder.Width(OfferWidth);
        builder.Label(l => l.Text(name).RtlSupport(true, false).Align(Alignment.Top).Size(8).Offset(0, 0));
        if (!string.IsNullOrWhiteSpace(description))
        {
            builder.NewLine();
            builder.Label(l => l.Text(description).RtlSupport(true, false).Align(Alignment.Top).Color(TooltipExtensions.Sub).Size(6));
            builder.NewLine();
        }
    }

    private static string Format(string key, string token, string value) =>
        new System.Text.StringBuilder().AppendLocalFormat(LocalizationMethods.GetLocalString(key), token, value).ToString();
}
