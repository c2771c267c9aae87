using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Game;

// What a client reads of quests, prices, the wardrobe and the bank.
internal sealed partial class TestClient :
    IDataHandler<QuestData>,
    IDataHandler<QuestProgressData>,
    IDataHandler<QuestCompleteData>,
    IDataHandler<HatData>,
    IDataHandler<CurrencyData>,
    IDataHandler<PurchasedData>,
    IDataHandler<WardrobeUpdateData>,
    IDataHandler<BankInfoData>,
    IDataHandler<BankRowData>,
    IDataHandler<BankPurchaseResultData>
{
    /// <summary>The quest each giver in view offers.</summary>
    public Dictionary<uint, ushort> OfferedQuests { get; } = [];

    /// <summary>Every progress record in the order it came; the last is the server's state.</summary>
    public List<QuestProgressData> QuestProgress { get; } = [];

    public List<(uint Entity, QuestCompleteData Complete)> QuestsCompleted { get; } = [];

    /// <summary>The hat each character in view wears.</summary>
    public Dictionary<uint, HatData> Hats { get; } = [];

    public List<CurrencyData> CurrencyChanges { get; } = [];

    public List<PurchasedData> Purchases { get; } = [];

    public List<ushort> Unlocked { get; } = [];

    public List<BankInfoData> BankInfos { get; } = [];

    /// <summary>The last contents of each bank row.</summary>
    public Dictionary<int, BankRowData> BankRows { get; } = [];

    public int BankRowPurchases { get; private set; }

    public void HandleData(ref QuestData data) => OfferedQuests[_entity] = data.QuestType;

    public void HandleData(ref QuestProgressData data) => QuestProgress.Add(data);

    public void HandleData(ref QuestCompleteData data) => QuestsCompleted.Add((_entity, data));

    public void HandleData(ref HatData data) => Hats[_entity] = data;

    public void HandleData(ref CurrencyData data) => CurrencyChanges.Add(data);

    public void HandleData(ref PurchasedData data) => Purchases.Add(data);

    public void HandleData(ref WardrobeUpdateData data) => Unlocked.Add(data.UnlockedType);

    public void HandleData(ref BankInfoData data) => BankInfos.Add(data);

    public void HandleData(ref BankRowData data) => BankRows[data.Row] = data;

    public void HandleData(ref BankPurchaseResultData data) => BankRowPurchases++;

    /// <summary>The change of the currency's balance heard so far.</summary>
    public long Spent(CurrencyType currency) => -CurrencyChanges.Where(c => c.Type == currency).Sum(c => (long)c.Change);
}
