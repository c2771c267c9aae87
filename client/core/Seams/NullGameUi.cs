/*
 * Accepts each call meant for the game's interface and drops it: the method bodies are empty, so
 * nothing is stored or shown and ref arguments come back unchanged. One object fills the sub-menu
 * roles by returning itself, so callers can go through Bank or Trade without a null check.
 */
using Quarn.Model.Data;

namespace Quarn.Client.Core.Seams;

/// <summary>A user interface that shows nothing: the stand-in until the HUD and menus of the game scene exist.</summary>
public sealed class NullGameUi : IGameUi, IBankMenu, IMaintenanceBanner, IPartyDisplay, IRequestList, ITradeMenu, IClockDisplay, IWardrobeMenu, INotificationManager
{
    /// <summary>
    /// One instance can serve several clients at once, since the class has no per-instance state to
    /// mix up.
    /// </summary>
    public static NullGameUi Instance { get; } = new();

    public IBankMenu Bank => this;

    public IMaintenanceBanner Maintenance => this;

    public IPartyDisplay Party => this;

    public IRequestList Requests => this;

    public ITradeMenu Trade => this;

    public IClockDisplay Clock => this;

    public IWardrobeMenu Wardrobe => this;

    public uint EntityId => 0;

    /// <summary>
    /// Stays 0 even after StartTrade, because the id passed there is not kept.
    /// </summary>
    public uint TradeEntityId => 0;

    public void SetConnecting(bool connecting)
    {
    }

    public void HandleData(ref BankInfoData data)
    {
    }

    public void HandleData(ref BankRowData data)
    {
    }

    public void HandleData(ref MaintenanceData data)
    {
    }

    public void HandleData(uint partyEntityId, ref PartyData data)
    {
    }

    public void Hide()
    {
    }

    public void AddPartyRequest(string fromName)
    {
    }

    public void AddTradeRequest(string fromName)
    {
    }

    public void StartTrade(uint tradeEntityId, ref TradeParticipantsData data)
    {
    }

    public void UpdateTrade(ref TradeStateData data)
    {
    }

    public void EndTrade()
    {
    }

    public void HandleData(ref TimeData data)
    {
    }

    public void Unlocked(ushort unlockedType)
    {
    }

    public void HandleData(ref NotificationData data)
    {
    }
}
