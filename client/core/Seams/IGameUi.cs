using Quarn.Model.Data;

namespace Quarn.Client.Core.Seams;

/// <summary>The world's user-interface manager: the displays and menus that received records update.</summary>
public interface IGameUi
{
    IBankMenu Bank { get; }

    IMaintenanceBanner Maintenance { get; }

    IPartyDisplay Party { get; }

    IRequestList Requests { get; }

    ITradeMenu Trade { get; }

    IClockDisplay Clock { get; }

    IWardrobeMenu Wardrobe { get; }

    /// <summary>Shows or hides the connecting state.</summary>
    void SetConnecting(bool connecting);
}

public interface IBankMenu
{
    void HandleData(ref BankInfoData data);

    void HandleData(ref BankRowData data);
}

public interface IMaintenanceBanner
{
    void HandleData(ref MaintenanceData data);
}

public interface IPartyDisplay
{
    /// <summary>The entity whose party is shown; 0 for none.</summary>
    uint EntityId { get; }

    void HandleData(uint partyEntityId, ref PartyData data);

    void Hide();
}

public interface IRequestList
{
    void AddPartyRequest(string fromName);

    void AddTradeRequest(string fromName);
}

public interface ITradeMenu
{
    /// <summary>The trade partner's entity; 0 for none.</summary>
    uint TradeEntityId { get; }

    void StartTrade(uint tradeEntityId, ref TradeParticipantsData data);

    void UpdateTrade(ref TradeStateData data);

    void EndTrade();
}

public interface IClockDisplay
{
    void HandleData(ref TimeData data);
}

public interface IWardrobeMenu
{
    void Unlocked(ushort unlockedType);
}

public interface INotificationManager
{
    void HandleData(ref NotificationData data);
}
