/*
 * Runs the client's bundle purchase end to end against a web service started for the test. Setup
 * points the client's shared context at that service, signs in a fresh guest and caches its
 * account and character slots in the session. The test then buys once and checks the session
 * against both the starting values and a fresh answer from the service, before an immediate second
 * purchase has to fail and leave the session as it was.
 */
using Brindlecraft.Common.Model;
using Microsoft.Extensions.Logging;
using Quarn.Api.Model.Account;
using Quarn.Client.Core;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Tests.Service;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.DevService.Web;
using Quarn.Engine.Platform;
using Quarn.Testing;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Tests.EndToEnd;

/// <summary>
/// A bundle bought through the client's own purchase code and web-service client against the local web service on
/// 127.0.0.1: the service charges and adds, and the session's copy of the account agrees with the service.
/// </summary>
[Collection(ClientCoreStatics.Name)]
public sealed class BundlePurchaseEndToEndTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-bundle-e2e-").FullName;
    private readonly ClientContext _context = OwnContext.Get();
    private LocalService _service = null!;

    public async Task InitializeAsync()
    {
        _context.Log = new RecordingLog();
        _context.App = new AppInfo("QuarnBundleTests", "0.1.0");
        _context.Data.ApplicationDataFolder = Path.Combine(_root, "app");
        _context.Prefs.Store = new Preferences(Path.Combine(_root, "config", "preferences.json"), _context.Log);
        _context.WebService.Delays = WebApi.NoDelay;
        _service = await LocalService.StartAsync(new LocalServiceOptions());
        // The base URL is taken from the started service, so the service has to be up before the
        // first call through `GetClient`.
        _context.WebService.Url = _service.BaseUrl;

        // Signed in as a new guest, with the account and its slots cached as the menus find them.
        var created = await WebApi.GetClient().AccountCreateAsync();
        Assert.True(created.Successful, created.Error);
        // The token comes back from account creation and is stored before the calls that fetch
        // this guest's own account and slots.
        Prefs.SetToken(created.Object!.Token!);
        _context.Session.Account = (await WebApi.GetClient().AccountGetAsync()).Object;
        _context.Session.CharacterSlots = [.. (await WebApi.GetClient().CharacterSlotGetAllAsync()).Object!.CharacterSlots!];
    }

    public async Task DisposeAsync()
    {
        WebApi.ClearClient();
        await _service.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task Buying_a_bundle_adds_its_slots_to_the_session_and_the_service_and_a_hasty_second_is_refused_as_too_many()
    {
        // Both numbers are copied out before the purchase, because the purchase changes the
        // session they are read from.
        long medallions = Session.Account!.Medallions;
        int slots = Session.CharacterSlots!.Count;
        var bundle = Session.Bundles[1];
        Assert.True(BundlePurchase.CanAfford(bundle));

        BundlePurchaseOutcome bought = await BundlePurchase.PurchaseAsync(bundle);

        Assert.True(bought.Succeeded, bought.Message);
        Assert.Equal(slots + bundle.CharacterSlots, Session.CharacterSlots.Count);
        Assert.Equal(medallions - bundle.Cost, Session.Account.Medallions);
        Assert.Contains(bundle.Id, Session.Account.PurchasedBundles!);
        // Fetched anew, so the comparison is with what the service holds and not with the copy the
        // purchase updated.
        GetAccountResponse served = (await WebApi.GetClient().AccountGetAsync()).Object!;
        Assert.Equal(served.Medallions, Session.Account.Medallions);
        Assert.Equal(served.PurchasedBundles, Session.Account.PurchasedBundles);
        var listed = (await WebApi.GetClient().CharacterSlotGetAllAsync()).Object!.CharacterSlots!;
        // Ids are sorted on both sides, so a different slot order does not fail the test.
        Assert.Equal(listed.Select(static s => s.Id).Order(), Session.CharacterSlots.Select(static s => s.Id).Order());

        // At once again: the service paces purchases, and the player reads the rate-limit text with nothing changed.
        var before = Session.Account.Medallions;
        BundlePurchaseOutcome hasty = await BundlePurchase.PurchaseAsync(Session.Bundles[5]);
        Assert.False(hasty.Succeeded);
        Assert.Equal(ErrorMessages.Default(429), hasty.Message);
        // Shows that 429 has a text of its own; if it shared the one for 500, the check above
        // would pass on a general error.
        Assert.NotEqual(ErrorMessages.Default(500), hasty.Message);
        Assert.Equal(before, Session.Account.Medallions);
        Assert.DoesNotContain(5, Session.Account.PurchasedBundles!);
    }
}
