/*
 * Checks what Session reports about bundles, currencies, the wardrobe and the device. The tests
 * change state through ClientContext.Current, setting its account or runtime, and read the effect
 * back through Session, so both must look at the same current context. The currency and wardrobe
 * tests begin with no account set and assign one midway to compare the two cases.
 */
using Quarn.Api.Model.Account;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.State;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Core.State;

public sealed class SessionTests : CoreTestBase
{
    [Fact]
    public void The_built_in_bundles_are_the_five_offers()
    {
        // Sorted first, so the test does not depend on the order in which the keys are enumerated.
        Assert.Equal([1, 2, 3, 4, 5], Session.Bundles.Keys.Order());
        var first = Session.Bundles[1];
        Assert.Equal((2000, 2, 2), (first.Cost, first.CharacterSlots, first.BankRows));
        Assert.Equal([770, 771], first.Classes!);
        Assert.Empty(first.Wardrobe!);
        Assert.Equal((2100, 3, 0), (Session.Bundles[2].Cost, Session.Bundles[2].CharacterSlots, Session.Bundles[2].BankRows));
        Assert.Equal(7, Session.Bundles[3].BankRows);
        Assert.Equal([769, 770, 771], Session.Bundles[4].Classes!);
        Assert.Equal([45057, 45058, 45059, 45060], Session.Bundles[5].Wardrobe!);
        // Each bundle repeats its key as its Id, so a lookup by either must agree.
        Assert.All(Session.Bundles, static p => Assert.Equal(p.Key, p.Value.Id));
    }

    [Fact]
    public void Currencies_change_only_for_an_account_and_the_two_known_kinds()
    {
        // Without an account this must do nothing: neither throw nor create one.
        Session.AddCurrency(CurrencyType.Honor, 5);
        Assert.Null(Session.Account);

        ClientContext.Current.Session.Account = new GetAccountResponse { Honor = 10, Medallions = 20 };
        Session.AddCurrency(CurrencyType.Honor, 5);
        Session.TakeCurrency(CurrencyType.Medallions, 7);
        Session.AddCurrency((CurrencyType)9, 1000);
        Session.TakeCurrency((CurrencyType)9, 1000);
        // Honor is 10 + 5 = 15 and Medallions 20 - 7 = 13; the calls with kind 9 match neither
        // balance.
        Assert.Equal((15L, 13L), (Session.Account!.Honor, Session.Account.Medallions));

        // Negating int.MinValue in 32 bits wraps back to itself, so the amount has to be widened
        // to long first: 15 + 2147483648 = 2147483663.
        Session.TakeCurrency(CurrencyType.Honor, int.MinValue);
        Assert.Equal(15L - int.MinValue, Session.Account.Honor);
    }

    [Fact]
    public void Wardrobe_without_an_account_is_a_shared_list_that_cannot_be_filled()
    {
        var none = Session.Wardrobe;
        Assert.Empty(none);
        Assert.Same(none, Session.Wardrobe);
        // Callers share this one instance, so an entry added by one would show up for the others.
        Assert.True(((ICollection<ulong>)none).IsReadOnly);

        // An account whose stats hold no wardrobe yet falls back to the same shared list.
        ClientContext.Current.Session.Account = new GetAccountResponse { Stats = new GetAccountStatsResponse() };
        Assert.Same(none, Session.Wardrobe);
        Session.Account!.Stats!.Wardrobe = [1UL, 2UL];
        Assert.Equal([1UL, 2UL], Session.Wardrobe);
    }

    [Fact]
    public void The_device_and_platform_follow_the_engine()
    {
        Assert.Equal((DeviceKind.Desktop, PlatformType.Pc), (Session.DeviceType, Session.CurrentPlatform));
        var platform = new HeadlessPlatform { SafeAreaOverride = new RectF(10, 20, 300, 400) };
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log, Platform = platform }).Runtime;
        ClientContext.Current.Runtime = runtime;
        Assert.Equal(new RectF(10, 20, 300, 400), Session.SafeArea);
        // Changed after the runtime was built and assigned, so Session passes only if it asks the
        // platform at each read instead of caching the first answer.
        platform.DeviceType = DeviceType.Handheld;
        Assert.Equal((DeviceKind.Handheld, PlatformType.Mobile), (Session.DeviceType, Session.CurrentPlatform));
    }
}
