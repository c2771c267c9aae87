using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Seams;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Trade;

/// <summary>What the trade menu needs of the client's world: who the player is, the way out, and the slot selections.</summary>
public interface ITradeWorld
{
    /// <summary>The entity the player controls; 0 for none.</summary>
    uint ControlledId { get; }

    void Push(in TradeChangeData data);

    void Push(in TradeActionData data);

    /// <summary>Clears every slot selection of the inventory.</summary>
    void ClearSelections();

    /// <summary>Marks or unmarks the inventory slot as chosen.</summary>
    void SetSelection(byte slotIndex, bool selected);
}

/// <summary>
/// The face-to-face trade: both offers as the server last sent them, the player's choices turned into offer
/// changes, and an accept control that opens only after a countdown, longer while the other side has just
/// withdrawn something. The server owns the trade; the menu sends what the player asks with the state it showed.
/// </summary>
public sealed class TradeMenu : Menu, ITradeMenu
{
    private static readonly TradeOffer s_emptyOffer = new() { Length = 0 };

    private readonly List<TradeChange> _changedA = [];
    private readonly List<TradeChange> _changedB = [];
    private readonly List<ItemValue> _difference = [];
    private readonly Dictionary<byte, (byte Index, long Count)> _offers = [];
    private TradeStateData _tradeStateData;
    private TradeOffer _lastOfferA;
    private TradeOffer _lastOfferB;
    private bool _isA;
    private float _acceptTime;
    private float _acceptDelay = TradeRules.MinimumAcceptDelay;

    public TradeSlot[] Offers { get; set; } = [];

    public TradeSlot[] OtherOffers { get; set; } = [];

    public Label? OtherName { get; set; }

    public Slider? AcceptSlider { get; set; }

    public Button? AcceptButton { get; set; }

    public Label? Status { get; set; }

    public Image? StatusOutline { get; set; }

    public Rgba GreenColor { get; set; } = new(90, 200, 110);

    public Rgba RedColor { get; set; } = new(220, 80, 70);

    public ITradeWorld? World { get; set; }

    public uint TradeEntityId { get; private set; }

    public bool InTrade => Object.ActiveSelf;

    public bool CanAccept => _isA ? _tradeStateData.CanAcceptA : _tradeStateData.CanAcceptB;

    public bool Accepted => _isA ? _tradeStateData.AcceptedA : _tradeStateData.AcceptedB;

    public IReadOnlyList<TradeChange> Changed => _isA ? _changedA : _changedB;

    public bool OtherCanAccept => _isA ? _tradeStateData.CanAcceptB : _tradeStateData.CanAcceptA;

    public bool OtherAccepted => _isA ? _tradeStateData.AcceptedB : _tradeStateData.AcceptedA;

    public IReadOnlyList<TradeChange> OtherChanged => _isA ? _changedB : _changedA;

    /// <summary>The countdown's length as last started, in seconds.</summary>
    public float AcceptDelay => _acceptDelay;

    /// <summary>The inventory slots the player has put in the offer.</summary>
    public bool IsOffered(byte slotIndex) => _offers.ContainsKey(slotIndex);

    public void StartTrade(uint tradeEntityId, ref TradeParticipantsData data)
    {
        TradeEntityId = tradeEntityId;
        _isA = World != null && data.EntityIdA == World.ControlledId;
        World?.ClearSelections();
        Show();
        if (OtherName != null)
        {
            OtherName.Text = Engine.Text.RichText.Escape((_isA ? data.NameB : data.NameA).GetString());
        }
        _offers.Clear();
        _changedA.Clear();
        _changedB.Clear();
        _lastOfferA = s_emptyOffer;
        _lastOfferB = s_emptyOffer;
        var fresh = new TradeStateData(0, true, false, true, false, s_emptyOffer, s_emptyOffer);
        UpdateTrade(ref fresh);
    }

    public void UpdateTrade(ref TradeStateData data)
    {
        _tradeStateData = data;
        float now = Now;
        DetectChanges(data.OfferA, ref _lastOfferA, _changedA, now);
        DetectChanges(data.OfferB, ref _lastOfferB, _changedB, now);
        ShowOffer(Offers, _isA ? data.OfferA : data.OfferB);
        ShowOffer(OtherOffers, _isA ? data.OfferB : data.OfferA);
        ResetAcceptState();
    }

    public void EndTrade()
    {
        World?.ClearSelections();
        Exit();
    }

    /// <summary>Toggles an inventory slot in the player's offer; an empty slot sends nothing.</summary>
    public void Select(byte slotIndex, ItemValue item, long amount)
    {
        if (item.IsEmpty)
        {
            return;
        }
        if (_offers.Remove(slotIndex))
        {
            World?.SetSelection(slotIndex, false);
            World?.Push(new TradeChangeData(slotIndex, 0));
            return;
        }
        _offers[slotIndex] = (slotIndex, amount);
        World?.SetSelection(slotIndex, true);
        World?.Push(new TradeChangeData(slotIndex, amount));
    }

    /// <summary>Withdraws the slot when it is offered; returns whether it was.</summary>
    public bool Deselect(byte slotIndex)
    {
        if (!_offers.Remove(slotIndex))
        {
            return false;
        }
        World?.SetSelection(slotIndex, false);
        World?.Push(new TradeChangeData(slotIndex, 0));
        return true;
    }

    /// <summary>
    /// What choosing an inventory slot means during a trade: only the player's own plain slots up to index 14 with a
    /// tradable item are offered. A single item toggles at once; a larger stack is withdrawn when offered, otherwise
    /// the amount menu asks how many. Returns whether the trade took the choice.
    /// </summary>
    public bool ChooseSlot(byte slotIndex, ItemValue item, bool tradable, AmountMenu? amountMenu)
    {
        if (!InTrade || slotIndex >= TradeOffer.OfferItemLength || !tradable || item.IsEmpty)
        {
            return false;
        }
        if (item.Count < 2)
        {
            Select(slotIndex, item, item.Count);
        }
        else if (!Deselect(slotIndex))
        {
            amountMenu?.Show(slotIndex, item);
        }
        return true;
    }

    public void Accept() => World?.Push(new TradeActionData(TradeAction.Accept, _tradeStateData.Version));

    public void Cancel() => World?.Push(new TradeActionData(TradeAction.Cancel, _tradeStateData.Version));

    protected override void OnLateUpdate()
    {
        UpdateAcceptControls();
        float now = Now;
        UpdateChangeMarkers(Offers, _isA ? _changedA : _changedB, now);
        UpdateChangeMarkers(OtherOffers, _isA ? _changedB : _changedA, now);
    }

    private float Now => (float)Runtime.Time.Time;

    private void DetectChanges(in TradeOffer offer, ref TradeOffer last, List<TradeChange> changed, float now)
    {
        // An item offered again takes back its withdrawal, so it no longer holds the countdown.
        _difference.Clear();
        TradeRules.Difference(offer, last, _difference);
        for (int i = 0; i < _difference.Count; i++)
        {
            var added = _difference[i];
            for (int j = changed.Count - 1; j >= 0; j--)
            {
                if (changed[j].Item.Equals(added))
                {
                    changed.RemoveAt(j);
                }
            }
        }
        _difference.Clear();
        TradeRules.Difference(last, offer, _difference);
        for (int i = 0; i < _difference.Count; i++)
        {
            changed.Add(new TradeChange(_difference[i], now));
        }
        last = offer;
    }

    private static void ShowOffer(TradeSlot[] slots, in TradeOffer offer)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].SetItemValue(i < offer.Length ? offer[i] : ItemValue.Empty);
        }
    }

    private void ResetAcceptState()
    {
        float now = Now;
        _acceptTime = now;
        _acceptDelay = TradeRules.AcceptDelay(OtherChanged, now);
        UpdateAcceptControls();
        UpdateStatus();
    }

    private void UpdateAcceptControls()
    {
        float p = Math.Clamp((Now - _acceptTime) / _acceptDelay, 0f, 1f);
        bool mayAccept = CanAccept && !Accepted;
        if (AcceptSlider != null)
        {
            bool shown = p < 1f && mayAccept;
            if (AcceptSlider.Object.ActiveSelf != shown)
            {
                AcceptSlider.Object.SetActive(shown);
            }
            AcceptSlider.SetValue(Math.Clamp(1f - p, 0f, 1f), notify: false);
        }
        if (AcceptButton != null)
        {
            AcceptButton.Interactable = p >= 1f && mayAccept;
        }
    }

    private void UpdateStatus()
    {
        var status = TradeStatus.Of(CanAccept, OtherCanAccept, Accepted, OtherAccepted);
        bool shown = status.Key != null;
        Status?.Object.SetActive(shown);
        StatusOutline?.Object.SetActive(shown);
        if (status.Key == null)
        {
            return;
        }
        var color = status.Green ? GreenColor : RedColor;
        if (Status != null)
        {
            Status.Text = LocalizationMethods.GetLocalString(status.Key, false)
                .Replace("{player}", OtherName?.Text ?? "", StringComparison.Ordinal);
            Status.Color = color;
        }
        if (StatusOutline != null)
        {
            StatusOutline.Color = color;
        }
    }

    private static void UpdateChangeMarkers(TradeSlot[] slots, List<TradeChange> changed, float now)
    {
        TradeRules.Expire(changed, now);
        int emptyBefore = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            bool empty = slots[i].Item.IsEmpty;
            slots[i].ChangeEnabled = TradeRules.Blinks(empty, emptyBefore, changed.Count);
            if (empty)
            {
                emptyBefore++;
            }
        }
    }
}
