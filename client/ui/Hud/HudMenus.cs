using System.Numerics;
using Quarn.Client.Ui.Hud.Capture;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Client.Ui.Hud.Party;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Client.Ui.Party;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud;

/// <summary>What the HUD's menus reach of the world and the interface around them.</summary>
public sealed class HudMenuSeams
{
    public required ITradeWorld Trade { get; init; }

    public required IMerchantWorld Merchant { get; init; }

    public required ISplitWorld Split { get; init; }

    public required IPartyDisplayWorld Party { get; init; }

    public IContextActions? PartyOptions { get; init; }

    public IHomeWorld? Home { get; init; }

    public IAbilityUse? AbilityUse { get; init; }

    public IAbilitySlotPicture[] AbilitySlots { get; init; } = [];

    public ICaptureHost? Capture { get; init; }

    public ISelectorWorld? Selector { get; init; }

    /// <summary>A handheld device: the touch controls show.</summary>
    public bool Handheld { get; init; }
}

/// <summary>The HUD's menus and controls as built.</summary>
public sealed record HudMenuSet(
    PartyController Party,
    MobileControls Mobile,
    ConsumableTray Tray,
    TradeMenu Trade,
    AmountMenu Amount,
    MerchantMenus Merchant,
    CaptureMenus Capture,
    ControllerSlotSelector Selector);

/// <summary>Builds the HUD's menus, its touch controls, the gamepad selector and the connecting screen under one parent.</summary>
public static class HudMenus
{
    public static HudMenuSet Build(UiBuilder parent, HudMenuSeams seams)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(seams);
        // The party rows' pop-up lies on this canvas, over the party display (the HUD's own lies under every menu).
        var partyOptions = seams.PartyOptions ?? Layout.HudLayout.BuildContext(parent);
        var party = PartyDisplayBuilder.Build(parent, seams.Party, partyOptions);
        var mobile = MobileControlsBuilder.Build(parent, seams.Handheld, seams.Home, seams.AbilityUse, seams.AbilitySlots);
        ConsumableTray tray = null!;
        parent.Child("Consumable Tray", t => t.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Size(160, 30)
            .Row(4, 0, Alignment.Center).Do(o => tray = o.Add(new ConsumableTray { OpenY = 120, ClosedPcY = 40, ClosedMobileY = 8 })));
        var (trade, amount) = TradeMenuBuilder.Build(parent, seams.Trade);
        var merchant = MerchantMenuBuilder.Build(parent, seams.Merchant, seams.Split);
        ControllerSlotSelector selector = null!;
        parent.Child("Controller Selector", s => s.Size(26, 26).Image(null, new Rgba(240, 220, 140, 110)).Do(o =>
        {
            var highlight = o.Get<Image>()!;
            highlight.RaycastTarget = false;
            highlight.Enabled = false;
            selector = o.Add(new ControllerSlotSelector { Image = highlight, World = seams.Selector });
        }));
        if (partyOptions is Context.ContextActions popup)
        {
            popup.Object.MoveToLast();
        }
        // Last, so the connecting cover lies over everything else.
        var capture = CaptureMenuBuilder.Build(parent, seams.Capture);
        return new HudMenuSet(party, mobile, tray, trade, amount, merchant, capture, selector);
    }
}
