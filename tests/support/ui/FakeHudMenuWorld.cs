/*
 * Stands in for the game behind the trade, merchant, split, party and selector menus with one
 * object that holds no state. Queries return fixed answers and commands have empty bodies, so
 * calls may come in any order or repeat, and no command changes a later answer. A test that must
 * check what a menu sent needs its own recording implementation.
 */
using System.Numerics;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Hud.Party;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Client.Ui.Party;
using Quarn.Model.Data;

namespace Quarn.Testing.Ui;

/// <summary>The world behind the HUD's menus, controlling character <see cref="Me"/>: it allows everything and records nothing.</summary>
public sealed class FakeHudMenuWorld : ITradeWorld, IMerchantWorld, ISplitWorld, IPartyDisplayWorld, ISelectorWorld
{
    public const uint Me = 3;

    public uint ControlledId => Me;

    public bool ControlledIsCharacter => true;

    public bool HasOpenSlot => true;

    public bool ControlledStandsStill => true;

    public void Push(in TradeChangeData data)
    {
    }

    public void Push(in TradeActionData data)
    {
    }

    public void Push(in SplitData data)
    {
    }

    public void ClearSelections()
    {
    }

    public void SetSelection(byte slotIndex, bool selected)
    {
    }

    public bool CanInteract(uint entityId) => true;

    public void AcceptOffer(uint entityId, byte index, Quarn.Model.Merchant.MerchantOffer offer)
    {
    }

    /// <summary>
    /// Zero for every item type, even after AcceptOffer, so the player never appears to own
    /// anything.
    /// </summary>
    public long CountOf(ushort itemType) => 0;

    /// <summary>
    /// Null even for Me, so callers must cope with a controlled id that has no character behind it.
    /// </summary>
    public IPartyCharacter? GetCharacter(uint entityId) => null;

    public void PushChat(string text)
    {
    }

    public void StartDisconnect()
    {
    }

    public void ToggleMap()
    {
    }

    public void CycleTabs()
    {
    }

    public void BeginDrag(ISelectorSlot slot, Vector2 at, Vector2 offset)
    {
    }

    public void Drag(Vector2 at, Vector2 offset)
    {
    }

    public void EndDrag(Vector2 at)
    {
    }

    public void CancelDrag()
    {
    }

    public void QuickUse(ISelectorSlot slot, bool useIfEmpty)
    {
    }

    /// <summary>
    /// With no tooltip handed out, a caller has nothing from here to pass to ReturnTooltip.
    /// </summary>
    public object? ShowTooltip(ISelectorSlot slot, Vector2 at) => null;

    public void ReturnTooltip(object tooltip)
    {
    }

    public void PlayHover()
    {
    }
}
