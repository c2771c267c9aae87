using Quarn.Api.Model.Account;
using Quarn.Client.Core.State;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Life;

/// <summary>
/// The signed-in account of the session as the world asks it: its honour and medallions, and its ignore list,
/// which names players and the chat ids of their messages alike. Without an account nothing is known and no one
/// is ignored.
/// </summary>
public sealed class SessionWorldAccount : IWorldAccount
{
    public static SessionWorldAccount Instance { get; } = new();

    /// <summary>The account asked; the session's by default.</summary>
    public Func<GetAccountResponse?> Account { get; init; } = static () => Session.Account;

    public bool TryGetBalance(CurrencyType currency, out long balance)
    {
        balance = 0;
        if (Account() is not { } account)
        {
            return false;
        }
        switch (currency)
        {
            case CurrencyType.Honor:
                balance = account.Honor;
                return true;
            case CurrencyType.Medallions:
                balance = account.Medallions;
                return true;
            default:
                return false;
        }
    }

    public bool IsIgnored(long chatId)
    {
        if (Account()?.Stats?.IgnoreIds is not { } ignored)
        {
            return false;
        }
        // An indexed walk: the list is read for every chat line and character, and allocates nothing this way.
        for (int i = 0; i < ignored.Count; i++)
        {
            if (ignored[i] == chatId)
            {
                return true;
            }
        }
        return false;
    }
}
