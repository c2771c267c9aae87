/*
 * Covers buying a bundle, from the price check through the request to the changes in the session,
 * and then the menu that drives it. The constructor puts a fake sender, delay source and analytics
 * recorder in place and gives the session an account that can pay the reduced price exactly. Tests
 * change the answer or the account, run the purchase and compare the session, the sent ids and the
 * recorded events. The menu test adds a UI runtime, where alerts have to be answered and frames
 * run before the purchase proceeds.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Bundle;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Purchase;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Tests.Support;
using WebApi = Quarn.Client.Core.WebService.Api;
using Quarn.Client.Core;

namespace Quarn.Client.Ui.Tests.Hud.Merchant;

public sealed class BundlePurchaseTests
{
    private readonly ClientContext _context = OwnContext.Get();
    private readonly FakeSender _sender = new();
    private readonly RecordingDelays _delays = new();
    private readonly Recorder _recorder = new();
    /// <summary>
    /// The sender reads this field at the time of each send, so a test can replace it after the
    /// constructor has run.
    /// </summary>
    private ServiceResponse<BundlePurchaseResponse> _answer = new(200, new BundlePurchaseResponse());

    // One class the account already has (3): the price drops by 300 to 1800.
    private readonly GetBundleResponse _bundle = new() { Id = 7, Cost = 2100, CharacterSlots = 3, BankRows = 2, Classes = [3, 9], Wardrobe = [] };

    public BundlePurchaseTests()
    {
        _context.WebService.Delays = _delays;
        _sender.Answer = () => _answer;
        UiState.Current.BundlePurchases = _sender;
        _context.Analytics = _recorder;
        // The numbers are starting points for the sums below: 1800 medallions equal the reduced
        // price, and room for 8 slots and 4 rows is to grow by the bundle's 3 and 2.
        // PurchasedBundles is null, so the first purchase must create the list.
        OwnContext.Get().Session.Account = new GetAccountResponse { Medallions = 1800, UnlockedClasses = [3], PurchasedBundles = null, MaxCharacterSlots = 8, MaxBankRows = 4 };
        OwnContext.Get().Session.CharacterSlots = [new GetCharacterSlotResponse { Id = 1 }];
    }

    [Fact]
    public void The_reduced_price_is_affordable_exactly_and_one_medallion_short_is_not()
    {
        Assert.True(BundlePurchase.CanAfford(_bundle));
        Session.Account!.Medallions = 1799;
        Assert.False(BundlePurchase.CanAfford(_bundle));
        // With no account there is nothing to pay from, so the answer is no and not an exception.
        OwnContext.Get().Session.Account = null;
        Assert.False(BundlePurchase.CanAfford(_bundle));
    }

    [Fact]
    public async Task A_confirmed_purchase_updates_the_account_slots_and_medallions_and_is_recorded()
    {
        // The answer repeats slot 1, which the session already has, beside the new 5 and 6. The
        // session must end with 1, 5 and 6, without a second 1.
        _answer = new(200, new BundlePurchaseResponse { CharacterSlots = [new() { Id = 1 }, new() { Id = 5 }, new() { Id = 6 }] });
        int resyncs = 0;
        void Resync() => resyncs++;
        UiState.Current.CharacterSlotsChanged += Resync;
        try
        {
            var outcome = await BundlePurchase.PurchaseAsync(_bundle);
            Assert.Equal(new BundlePurchaseOutcome(true, "menu.success", "menu.bundlesuccess"), outcome);
        }
        finally
        {
            // UiState.Current is reached statically and outlives this method, so the handler is
            // taken off even when an assertion fails.
            UiState.Current.CharacterSlotsChanged -= Resync;
        }

        Assert.Equal([7], _sender.Sent);
        Assert.Single(_delays.Waits);
        // One wait is asked for, from 300 to 999 milliseconds inclusive. The fake delay completes
        // at once, so the test takes none of that time.
        Assert.InRange(_delays.Waits[0], 300, 999);
        var account = Session.Account!;
        Assert.Equal(0, account.Medallions);
        Assert.Equal([7], account.PurchasedBundles);
        // The bundle's classes are appended as they are: the owned 3 plus [3, 9] gives 3 twice.
        // Code that reads this list must cope with duplicates.
        Assert.Equal([3, 3, 9], account.UnlockedClasses);
        Assert.Equal([1L, 5L, 6L], Session.CharacterSlots!.Select(s => s.Id));
        // The room for more slots and rows grows with what the bundle gave, as the service's does.
        Assert.Equal((11, 6), (account.MaxCharacterSlots, account.MaxBankRows));
        Assert.Equal(1, resyncs);
        var (name, parameters) = Assert.Single(_recorder.Events);
        Assert.Equal("gamePurchase", name);
        Assert.Equal("Medallions", parameters["currencyType"]);
        // Analytics receives the price actually paid, 1800 after the reduction, not the listed
        // 2100.
        Assert.Equal(1800, parameters["currencyCost"]);
        Assert.Equal("bundle", parameters["purchaseType"]);
        Assert.Equal("bundle-7", parameters["purchaseItem"]);
    }

    /// <summary>
    /// The message depends on the status code alone, and the text sent by the service is not shown.
    /// Codes without a message of their own, such as 402 and 500, share the general one.
    /// </summary>
    [Theory]
    [InlineData(0, "error.unablecommunicate")]
    [InlineData(400, "error.fielderror")]
    [InlineData(429, "error.ratelimit")]
    [InlineData(402, "error.somethingwrong")]
    [InlineData(500, "error.somethingwrong")]
    public async Task A_failed_purchase_explains_the_status_code_and_leaves_the_account_alone(int status, string message)
    {
        _answer = new(status, "the service's own words");
        var outcome = await BundlePurchase.PurchaseAsync(_bundle);
        Assert.Equal(new BundlePurchaseOutcome(false, "menu.error", message), outcome);
        var account = Session.Account!;
        Assert.Equal(1800, account.Medallions);
        Assert.Null(account.PurchasedBundles);
        Assert.Equal([3], account.UnlockedClasses);
        Assert.Equal((8, 4), (account.MaxCharacterSlots, account.MaxBankRows));
        Assert.Single(Session.CharacterSlots!);
        Assert.Empty(_recorder.Events);
    }

    [Fact]
    public async Task Without_an_account_a_success_still_adds_the_slots()
    {
        OwnContext.Get().Session.Account = null;
        OwnContext.Get().Session.CharacterSlots = null;
        _answer = new(200, new BundlePurchaseResponse { CharacterSlots = [new() { Id = 9 }] });
        var outcome = await BundlePurchase.PurchaseAsync(_bundle);
        Assert.True(outcome.Succeeded);
        Assert.Equal([9L], Session.CharacterSlots!.Select(s => s.Id));
        // Without an account no class counts as owned, so the full price of 2100 is recorded.
        Assert.Equal(2100, _recorder.Events.Single().Parameters["currencyCost"]);
    }

    [Fact]
    public void The_bundle_menu_refuses_what_the_account_cannot_pay_buys_what_it_can_and_logs_a_failed_task()
    {
        using var t = new UiRuntime();
        var menu = t.Canvas.Object.CreateChild("bundle").Add<BundleMenu>();
        var bundle = Session.Bundles[2];
        // One medallion short of the reduced price, the nearest case that must be refused.
        Session.Account!.Medallions = bundle.GetReducedCost() - 1;

        // An id that matches no bundle is ignored without an alert.
        menu.Purchase(-5);
        Assert.False(Alert.Showing);
        menu.Purchase(bundle.Id);
        Assert.True(Alert.Showing);
        Assert.Equal(["Uh oh"], AlertTitles(t));
        Assert.Empty(_sender.Sent);

        Session.Account.Medallions = bundle.GetReducedCost();
        t.AsInFrame(() => menu.Purchase(bundle.Id));
        t.Frame();
        // The purchase now waits for the player's confirmation; nothing may be sent before the
        // answer below.
        Assert.Empty(_sender.Sent);
        t.Answer(1);
        // The purchase continues over the following frames, so its effects are checked only after
        // these have run.
        t.Frames(3);
        Assert.Equal([bundle.Id], _sender.Sent);
        Assert.Equal(0, Session.Account.Medallions);
        // The first refusal was never dismissed, so its alert is still up beside the success.
        Assert.Equal(["Uh oh", "menu.success"], AlertTitles(t));
        Assert.False(menu.IsLoading);

        // Bought once, the bundle is not sent again; another one meets the broken wire.
        Session.Account.Medallions = 5000;
        _sender.Answer = static () => throw new InvalidOperationException("the wire broke");
        menu.Purchase(bundle.Id);
        Assert.Equal([bundle.Id], _sender.Sent);
        t.AsInFrame(() => menu.Purchase(Session.Bundles[3].Id));
        t.Frame();
        t.Answer(1);
        t.Frames(3);
        Assert.Contains(t.Log.Entries, e => e.Message.Contains("the wire broke", StringComparison.Ordinal));
        // The exception ends up in the log instead of escaping the frame loop, and no medallions
        // are taken for a purchase that failed.
        Assert.Equal(5000, Session.Account.Medallions);
    }

    /// <summary>
    /// Collects the titles of the alerts now on screen; frames that are inactive or disabled are
    /// left out.
    /// </summary>
    private static string[] AlertTitles(UiRuntime t)
    {
        var frames = new List<AlertFrame>();
        t.Runtime.Scene.FindAll(frames);
        return [.. frames.Where(f => f.IsActiveAndEnabled).Select(f => f.TitleLabel!.Text)];
    }

    private sealed class Recorder : IGameAnalytics
    {
        public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = [];

        public void RecordEvent(string name, IReadOnlyDictionary<string, object> parameters) => Events.Add((name, parameters));

        public void StartDataCollection()
        {
        }

        public void StopDataCollection()
        {
        }
    }

    /// <summary>
    /// The id is noted before the answer is produced, so an attempt that throws still appears in
    /// Sent. Such an exception leaves Send directly and not through a failed task.
    /// </summary>
    private sealed class FakeSender : IBundlePurchaseSender
    {
        public List<int> Sent { get; } = [];

        public Func<ServiceResponse<BundlePurchaseResponse>> Answer { get; set; } = static () => new(200, new BundlePurchaseResponse());

        public Task<ServiceResponse<BundlePurchaseResponse>> Send(BundlePurchaseRequest request)
        {
            Sent.Add(request.BundleId);
            return Task.FromResult(Answer());
        }
    }

    /// <summary>
    /// Notes the requested time and returns a finished task, so code that waits goes straight on.
    /// </summary>
    private sealed class RecordingDelays : Core.Services.IDelaySource
    {
        public List<int> Waits { get; } = [];

        public Task Delay(int milliseconds)
        {
            Waits.Add(milliseconds);
            return Task.CompletedTask;
        }
    }
}
