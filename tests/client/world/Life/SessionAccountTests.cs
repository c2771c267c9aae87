/*
 * Checks how SessionWorldAccount answers balance and ignore questions from whatever response its
 * Account delegate returns, including a null response, null stats and a null ignore list.
 */
using Quarn.Api.Model.Account;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Life;

public sealed class SessionAccountTests
{
    /// <summary>
    /// With stats false the Stats object is null and the ignored argument is dropped, so a caller
    /// can pass [42] and still expect 42 not to be ignored.
    /// </summary>
    private static GetAccountResponse Account(long honor, long medallions, IReadOnlyList<long>? ignored, bool stats = true) => new()
    {
        Honor = honor,
        Medallions = medallions,
        Stats = stats ? new GetAccountStatsResponse { IgnoreIds = ignored } : null,
    };

    [Fact]
    public void The_session_account_gives_its_balances_and_ignores_only_the_ids_on_its_list()
    {
        // 9_000_000_000 does not fit in 32 bits, so the list covers an id that needs a long.
        var signedIn = new SessionWorldAccount { Account = () => Account(100, 7, [42, 9_000_000_000]) };
        Assert.True(signedIn.TryGetBalance(CurrencyType.Honor, out long honor));
        Assert.Equal(100, honor);
        Assert.True(signedIn.TryGetBalance(CurrencyType.Medallions, out long medallions));
        Assert.Equal(7, medallions);
        Assert.True(signedIn.IsIgnored(42));
        Assert.True(signedIn.IsIgnored(9_000_000_000));
        Assert.False(signedIn.IsIgnored(43));

        // No account, no stats or no list: nothing is known and no one is ignored.
        SessionWorldAccount[] empty =
        [
            new() { Account = () => null },
            new() { Account = () => Account(5, 5, [42], stats: false) },
            new() { Account = () => Account(5, 5, null) },
        ];
        // Only the first is asked for a balance, because the other two still carry an account with
        // Honor 5.
        Assert.False(empty[0].TryGetBalance(CurrencyType.Honor, out _));
        Assert.All(empty, account => Assert.False(account.IsIgnored(42)));
    }
}
