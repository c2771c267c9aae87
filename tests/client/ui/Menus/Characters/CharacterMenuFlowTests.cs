/*
 * Runs the slot, thread and class menus against a local web service that records requests, and
 * checks both what is sent and what changes in the session and on screen. InitializeAsync loads a
 * small set of definitions, starts the service with its routes and only then builds the menus;
 * DisposeAsync undoes this. A test sets the account and slots, calls Setup on a menu that needs
 * it, starts the menu and then selects, taps or purchases. Replies arrive over a real connection,
 * so tests wait with Until, which keeps frames running, before they read the results.
 */
using System.Text;
using System.Text.Json;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Testing;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Tests.Menus.Characters;

/// <summary>The slot, threads and class menus against a recording web service: what they send, and what they change.</summary>
public sealed class CharacterMenuFlowTests : IAsyncLifetime
{
    private readonly UiRuntime _t = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method starts.
    /// </summary>
    private FakeWebService _web = null!;
    private CharacterMenus _menus = null!;
    /// <summary>
    /// Raised before use, so the first slot the service creates has id 11.
    /// </summary>
    private int _nextSlot = 10;

    /// <summary>
    /// Two classes, two birth blessings and two slot prices. Blessing 40970 has no birth style and
    /// is there to be left out of the thread list. The slot objects make the first honor slot cost
    /// 200 and the second 400.
    /// </summary>
    private static readonly string[] s_definitions =
    [
        """{"class": "character", "Type": 768, "Name": "Warrior", "Order": 0}""",
        """{"class": "character", "Type": 769, "Name": "Ranger", "Order": 1}""",
        """{"class": "blessing", "Type": 40961, "Name": "Ember", "BlessingStyle": "Birth", "Order": 1}""",
        """{"class": "blessing", "Type": 40962, "Name": "Tides", "BlessingStyle": "Birth", "Order": 2}""",
        """{"class": "blessing", "Type": 40970, "Name": "Plain", "Order": 0}""",
        """{"class": "object", "Type": 49152, "Name": "Slot 1", "Cost": {"Honor": 200}}""",
        """{"class": "object", "Type": 49153, "Name": "Slot 2", "Cost": {"Honor": 400}}""",
    ];

    public async Task InitializeAsync()
    {
        foreach (var d in ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes("[" + string.Join(",", s_definitions) + "]"))))
        {
            // The library is static and outlives the test, which is why DisposeAsync clears it.
            // Without that, the next test would add the same types on top of these.
            CoreLibrary.Definitions.Add(d);
        }
        _web = await FakeWebService.StartAsync();
        // Requests may be served on other threads, so the id is raised atomically.
        _web.Route("POST", "/v1/character-slot", (c, _) => FakeWebService.JsonAsync(c.Response, 200,
            new GetCharacterSlotResponse { Id = Interlocked.Increment(ref _nextSlot), Ordinal = 1, CreatedAt = DateTime.UtcNow }));
        // Echoes the class and blessing asked for, so a wrong request also shows up in the
        // character the session ends up with.
        _web.Route("POST", "/v1/character", (c, seen) =>
        {
            var asked = JsonSerializer.Deserialize<CreateCharacterRequest>(seen.Body, FakeWebService.Wire)!;
            return FakeWebService.JsonAsync(c.Response, 200, new GetCharacterResponse { Id = 99, Type = asked.CharacterType, BlessingTypes = [asked.BirthBlessing] });
        });
        // Address and delays are set before a menu is started, as starting one can already send
        // requests.
        _t.Context.WebService.Url = _web.BaseUrl;
        _t.Context.WebService.Delays = WebApi.NoDelay;
        _menus = CharacterMenusBuilder.Build(_t.Runtime.Scene, _t.Style);
        _t.Frame();
    }

    public async Task DisposeAsync()
    {
        CoreLibrary.Definitions.Clear();
        _t.Dispose();
        await _web.DisposeAsync();
    }

    /// <summary>
    /// Alternates a frame with a 10 ms pause: the frame lets the menus' awaits resume, the pause
    /// gives the service time to answer. After 400 rounds, at least 4 seconds, the condition is
    /// tried once more and the test fails if it still doesn't hold.
    /// </summary>
    private async Task Until(Func<bool> done)
    {
        for (int i = 0; i < 400 && !done(); i++)
        {
            _t.Frame(0.02);
            await Task.Delay(10);
        }
        Assert.True(done(), "timed out");
    }

    /// <summary>
    /// Copies the matches into a new list, so a later request doesn't change a result already
    /// taken.
    /// </summary>
    private List<SeenWebRequest> Posts(string path) => [.. _web.Requests.Where(r => r.Method == "POST" && r.Path == path)];

    [Fact]
    public async Task An_account_without_slots_gets_one_paid_with_honor_and_a_character_of_its_first_class_born_in_tides()
    {
        // The ranger, 769, stands first in the account's list although the warrior has the lower
        // Order, so the test tells the two orders apart.
        _t.Context.Session.Account = new GetAccountResponse { UnlockedClasses = [769, 768], MaxCharacterSlots = 4, Honor = 1000 };
        _t.Context.Session.CharacterSlots = [];
        Menu.Start(_menus.Slots);
        // With no slot to show, starting the menu goes straight to automatic play and leaves the
        // menu closed.
        Assert.False(_menus.Slots.IsOpen);
        await Until(() => _menus.Slots.AutoPlay is { IsCompleted: true });

        Assert.Equal(CurrencyType.Honor, JsonSerializer.Deserialize<CreateCharacterSlotRequest>(Assert.Single(Posts("/v1/character-slot")).Body, FakeWebService.Wire)!.CurrencyType);
        var asked = JsonSerializer.Deserialize<CreateCharacterRequest>(Assert.Single(Posts("/v1/character")).Body, FakeWebService.Wire)!;
        // No class or thread was chosen by hand: 769 is the account's first class, 40962 is Tides,
        // and 11 is the id the service has just given the new slot.
        Assert.Equal((769, 40962, 11L), (asked.CharacterType, asked.BirthBlessing, asked.CharacterSlotId));
        Assert.Equal(1, _t.Context.Session.Account.HonorCharacterSlots);
        // No region answers, so the play fails: the menu comes back with the new slot among its items.
        Assert.True(_menus.Slots.IsOpen);
        var slot = Assert.Single(_t.Context.Session.CharacterSlots!);
        Assert.Equal(769, slot.Character!.Type);
        Assert.Contains(_menus.Slots.Gallery!.Items, i => i.Get<CharacterSlotDisplay>()?.CharacterSlot == slot);
    }

    [Fact]
    public async Task An_honor_slot_raises_the_honor_count_and_adds_a_buy_item_while_there_is_room_and_used_up_prices_send_nothing()
    {
        var account = new GetAccountResponse { UnlockedClasses = [768], MaxCharacterSlots = 3, Honor = 1000, HonorCharacterSlots = 0 };
        _t.Context.Session.Account = account;
        _t.Context.Session.CharacterSlots = [new GetCharacterSlotResponse { Id = 1, Character = new GetCharacterResponse { Type = 768, LastPlayedAt = DateTime.UtcNow } }];
        Menu.Start(_menus.Slots);
        var gallery = _menus.Slots.Gallery!;
        // One item for the existing slot and one for buying another, as the account may have
        // three.
        Assert.Equal(2, gallery.Items.Length);
        // Centres the buy card before the purchase, as a player would have it.
        gallery.SelectItemImmediate(1);
        _t.Frame();
        _menus.Slots.Purchase(CurrencyType.Honor);
        await Until(() => !_menus.Slots.IsLoading);

        Assert.Single(Posts("/v1/character-slot"));
        // The first slot price is 200, so 1000 honor becomes 800 and the count of honor slots goes
        // from 0 to 1.
        Assert.Equal((800L, 1), (account.Honor, account.HonorCharacterSlots));
        Assert.Equal(2, _t.Context.Session.CharacterSlots!.Count);
        Assert.Equal(3, gallery.Items.Length);
        // The same display type serves an empty slot and the buy card. Only its CharacterSlot
        // tells them apart: set for a bought slot, null for the card that sells the next one.
        Assert.NotNull(gallery.Items[1].Get<StartCharacterSlotDisplay>()!.CharacterSlot);
        Assert.Null(gallery.Items[2].Get<StartCharacterSlotDisplay>()!.CharacterSlot);

        // Only two honor prices: the third is used up and nothing is sent, however much honor there is.
        account.HonorCharacterSlots = 2;
        account.Honor = 100000;
        gallery.SelectItemImmediate(2);
        _t.Frame();
        _menus.Slots.Purchase(CurrencyType.Honor);
        _t.Frame();
        // Still the one request from the first purchase. The refusal happens in the client, which
        // shows an alert and leaves the honor untouched.
        Assert.Single(Posts("/v1/character-slot"));
        Assert.True(Alert.Showing);
        Assert.Equal(100000, account.Honor);
    }

    [Fact]
    public async Task A_slot_bought_here_puts_the_next_buy_card_where_a_load_puts_it_before_the_graveyard_and_leaderboards()
    {
        // Both joins run before the menu starts, so that its first load already places the
        // graveyard and leaderboards.
        Quarn.Client.Ui.Menus.Records.RecordMenusBuilder.JoinSlotMenu(_menus.Slots, _t.Runtime.Scene, _t.Style);
        Quarn.Client.Ui.Menus.Records.RecordMenusBuilder.JoinSlotMenuLeaderboards(_menus.Slots, _t.Runtime.Scene, _t.Style, new Quarn.Client.Ui.Menus.Records.LeaderboardCache());
        var account = new GetAccountResponse { UnlockedClasses = [768], MaxCharacterSlots = 3, Honor = 1000 };
        _t.Context.Session.Account = account;
        _t.Context.Session.CharacterSlots = [new GetCharacterSlotResponse { Id = 1, Character = new GetCharacterResponse { Type = 768, LastPlayedAt = DateTime.UtcNow } }];
        Menu.Start(_menus.Slots);
        var gallery = _menus.Slots.Gallery!;
        // Names the cards from left to right. The first matching display decides, and a start
        // display without a slot is the buy card.
        string[] Order() => [.. gallery.Items.Select(static i => i.Get<Quarn.Client.Ui.Galleries.GraveyardDisplay>() != null ? "graveyard"
            : i.Get<Quarn.Client.Ui.Galleries.LeaderboardDisplay>() != null ? "leaderboards"
            : i.Get<StartCharacterSlotDisplay>() is { } start ? (start.CharacterSlot == null ? "buy" : "new character")
            : "character")];
        Assert.Equal(["character", "buy", "graveyard", "leaderboards"], Order());

        gallery.SelectItemImmediate(1);
        _t.Frame();
        // The purchase inserts cards into a gallery that is already filled. The new ones must go
        // before the graveyard instead of to the end.
        _menus.Slots.Purchase(CurrencyType.Honor);
        await Until(() => !_menus.Slots.IsLoading);
        Assert.Equal(["character", "new character", "buy", "graveyard", "leaderboards"], Order());
        // Entered again, a load gives the same order.
        _menus.Slots.Sync();
        Assert.Equal(["character", "new character", "buy", "graveyard", "leaderboards"], Order());
    }

    [Fact]
    public void Slots_a_bundle_adds_show_in_the_open_slot_menu_at_once_and_a_destroyed_menu_no_longer_listens()
    {
        _t.Context.Session.Account = new GetAccountResponse { UnlockedClasses = [768], MaxCharacterSlots = 3 };
        _t.Context.Session.CharacterSlots = [new GetCharacterSlotResponse { Id = 1, Character = new GetCharacterResponse { Type = 768, LastPlayedAt = DateTime.UtcNow } }];
        Menu.Start(_menus.Slots);
        var gallery = _menus.Slots.Gallery!;
        // Counts cards that stand for a real slot, with or without a character, and so leaves out
        // the buy card.
        int Shown() => gallery.Items.Count(static i => i.Get<StartCharacterSlotDisplay>()?.CharacterSlot != null || i.Get<CharacterSlotDisplay>() != null);
        Assert.Equal(1, Shown());

        // What a bundle purchase does once the service confirms it: the session gains the slots, the menu hears of it.
        _t.Context.Session.CharacterSlots.Add(new GetCharacterSlotResponse { Id = 2 });
        _t.Context.Session.CharacterSlots.Add(new GetCharacterSlotResponse { Id = 3 });
        // The session's list is a plain list that tells nobody of additions, so the menu learns of
        // them only through this call.
        Quarn.Client.Ui.UiState.Current.RaiseCharacterSlotsChanged();
        Assert.Equal(3, Shown());

        // The frame after Destroy lets the removal take effect. The last call has no assertion:
        // the test passes if raising the change runs through without an exception.
        _menus.Slots.Object.Destroy();
        _t.Frame();
        _t.Context.Session.CharacterSlots.Add(new GetCharacterSlotResponse { Id = 4 });
        Quarn.Client.Ui.UiState.Current.RaiseCharacterSlotsChanged();
    }

    [Fact]
    public async Task Another_class_on_a_continuable_thread_asks_first_and_cancel_changes_nothing_while_the_same_choice_creates()
    {
        _t.Context.Session.Account = new GetAccountResponse { UnlockedClasses = [768, 769], MaxCharacterSlots = 2 };
        // The thread can still be continued as a warrior born in Ember, so another class would
        // give up something the player has.
        var slot = new GetCharacterSlotResponse { Id = 5, Character = new GetCharacterResponse { Type = 768, DeathType = DeathType.Continuable, BlessingTypes = [40961] } };
        _t.Context.Session.CharacterSlots = [slot];
        var ember = (Model.Definitions.BlessingDefinition)CoreLibrary.Definitions.Get(40961)!;
        // Setup hands over the slot and the chosen thread, and must come before Start.
        _menus.Classes.Setup(slot, ember);
        Menu.Start(_menus.Classes);
        // Index 1 is the ranger, as the classes stand by Order. It differs from the slot's
        // warrior, which is what brings up the question.
        _menus.Classes.Gallery!.SelectItemImmediate(1);
        _t.Frame();
        _menus.Classes.Select();
        _t.Frame();
        var alert = _t.Runtime.Scene.FindFirst<AlertFrame>();
        Assert.NotNull(alert);
        Assert.Equal(ClassMenu.ConfirmTitle, alert!.TitleLabel!.Text);
        // Button 0 is Cancel. The operation must still come to an end, or the menu could not be
        // used for the next choice.
        alert.Select(alert.Buttons[0]);
        await Until(() => _menus.Classes.Operation!.IsCompleted);
        Assert.Empty(Posts("/v1/character"));
        Assert.Equal(DeathType.Continuable, slot.Character!.DeathType);

        // The warrior matches the slot's character, so the creation goes out without a question.
        _menus.Classes.Gallery.SelectItemImmediate(0);
        _t.Frame();
        _menus.Classes.Select();
        await Until(() => _menus.Classes.Operation!.IsCompleted);
        var asked = JsonSerializer.Deserialize<CreateCharacterRequest>(Assert.Single(Posts("/v1/character")).Body, FakeWebService.Wire)!;
        Assert.Equal((768, 40961, 5L), (asked.CharacterType, asked.BirthBlessing, asked.CharacterSlotId));
        // The character from the reply has replaced the old one, and its continuable state is
        // gone.
        Assert.Equal(DeathType.None, slot.Character!.DeathType);
    }

    [Fact]
    public void The_threads_menu_lists_birth_threads_in_order_and_centres_the_slots_birth_thread()
    {
        _t.Context.Session.Account = new GetAccountResponse { UnlockedClasses = [768] };
        var slot = new GetCharacterSlotResponse { Id = 5, Character = new GetCharacterResponse { Type = 768, DeathType = DeathType.ThreadEnd, BlessingTypes = [40962] } };
        _menus.Threads.Setup(slot);
        Menu.Start(_menus.Threads);
        var items = _menus.Threads.Gallery!.Items;
        // Only the two birth blessings are listed, by Order; 40970 is missing although its Order
        // of 0 is the lowest.
        Assert.Equal([40961, 40962], items.Select(i => (int)i.Get<ThreadDisplay>()!.Thread!.Type));
        // The slot's character was born in Tides, which stands at index 1, so the player's last
        // thread is offered first.
        Assert.Equal(1, _menus.Threads.Gallery.SelectedIndex);
        _t.Tap(Engine.Input.KeyCode.Enter);
        Assert.True(_menus.Classes.IsOpen);
        // The thread passes from one menu to the next, so the class menu needs no Setup call from
        // the test.
        Assert.Equal(40962, _menus.Classes.Thread!.Type);
    }

    [Fact]
    public void The_centred_thread_and_class_are_described_in_a_tooltip_that_follows_the_carousel_and_leaves_with_the_menu()
    {
        _t.Context.Session.Account = new GetAccountResponse { UnlockedClasses = [768, 769] };
        // A slot without a character gives no birth thread to centre on, so the test picks the
        // index itself.
        _menus.Threads.Setup(new GetCharacterSlotResponse { Id = 5 });
        Menu.Start(_menus.Threads);
        _t.Frame();
        var builder = Quarn.Client.Ui.Tooltips.Tooltip.Builder(_t.Runtime.Scene)!;
        // Reads the first label of the first tooltip that is out. Text may precede the name, hence
        // the EndsWith checks below.
        string FirstText() => builder.ElementsOf(builder.FirstOut()!)!.Labels[0].Get<Engine.UI.Label>()!.Text;
        var threads = _menus.Threads.Gallery!;
        threads.SelectItemImmediate(0);
        _t.Frame();
        Assert.Equal(1, builder.TooltipsOut);
        Assert.EndsWith("Ember", FirstText(), StringComparison.Ordinal);
        threads.SelectItemImmediate(1);
        _t.Frame();
        // Still one: the tooltip of the thread that left the centre must be returned before or as
        // the new one comes.
        Assert.Equal(1, builder.TooltipsOut);
        Assert.EndsWith("Tides", FirstText(), StringComparison.Ordinal);

        // Confirming opens the class menu: the thread's tooltip goes, the centred class's comes.
        _t.Tap(Engine.Input.KeyCode.Enter);
        _t.Frame();
        Assert.True(_menus.Classes.IsOpen);
        Assert.Equal(1, builder.TooltipsOut);
        // Takes the centred class from the gallery, so the check doesn't depend on which class the
        // menu opens with.
        string centred = _menus.Classes.Gallery!.ActiveItem!.Get<ClassDisplay>()!.Class!.Name;
        Assert.EndsWith(centred, FirstText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Each_line_of_the_stats_panel_tells_what_its_stat_does_when_hovered()
    {
        // The slot menu hasn't been started here, so inactive objects must be included in the
        // search.
        var stats = _menus.Slots.Object.GetInChildren<DisplayContext>(includeInactive: true)!.Stats!;
        var builder = Quarn.Client.Ui.Tooltips.Tooltip.Builder(_t.Runtime.Scene)!;
        // The loop number is cast to the stat and its enum name forms the child's name. The lines
        // must therefore be named after the enum, with values counting up from 0.
        for (int t = 0; t < Quarn.Client.Ui.Displays.StatLines.Count; t++)
        {
            var line = stats.Object.FindChild("stat " + ((StatType)t).ToString())!.FindChild("icon")!;
            var source = Assert.IsType<Quarn.Client.Ui.Tooltips.Displays.StatTooltipSource>(line.Get<Quarn.Client.Ui.Tooltips.TooltipSource>());
            Assert.Equal((StatType)t, source.StatType);
            Assert.Same(source, line.Get<Quarn.Client.Ui.Tooltips.TooltipActivator>()!.Source);
            // Builds the tooltip straight from its source, without a pointer. It is returned at
            // the end of the round, so the tooltips don't pile up.
            var tooltip = builder.Build(System.Numerics.Vector2.Zero, source.Build);
            string text = builder.ElementsOf(tooltip)!.Labels[0].Get<Engine.UI.Label>()!.Text;
            Assert.EndsWith(Quarn.Client.Ui.Tooltips.TooltipExtensions.GetStatInfoKey((StatType)t), text, StringComparison.Ordinal);
            builder.Return(tooltip);
        }
    }

    [Fact]
    public void A_still_carousel_and_its_context_allocate_nothing_a_frame_and_write_the_widgets_once()
    {
        _t.Context.Session.Account = new GetAccountResponse { UnlockedClasses = [768], MaxCharacterSlots = 3, Honor = 1000 };
        _t.Context.Session.CharacterSlots = [new GetCharacterSlotResponse { Id = 1, Ordinal = 0, Character = new GetCharacterResponse { Type = 768, LastPlayedAt = DateTime.UtcNow, BlessingTypes = [40962] } }];
        Menu.Start(_menus.Slots);
        var gallery = _menus.Slots.Gallery!;
        var context = _menus.Slots.Object.GetInChildren<DisplayContext>()!;
        // Setting the index starts a movement, unlike SelectItemImmediate, so the carousel has to
        // settle before anything is measured: 60 steps of 0.05 make 3 seconds.
        gallery.SelectedIndex = 1;
        for (int i = 0; i < 60; i++)
        {
            gallery.Step(0.05f);
            context.Step();
        }
        int syncs = context.Syncs;
        // Counts this thread's allocations only, so the web service's work doesn't disturb the
        // figure. That is also why Step is called directly and no whole frame is run.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 500 steps of 0.016 are 8 seconds of standing still. Nothing may be allocated, and Syncs
        // must not rise, as no widget needs writing again.
        for (int i = 0; i < 500; i++)
        {
            gallery.Step(0.016f);
            context.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(syncs, context.Syncs);
        // The buy item is centred: the number after the last slot, both prices, no confirm label.
        Assert.Equal("2", context.Ordinal!.Text);
        // The prices and the confirm label exclude each other: a card that sells a slot shows the
        // first and hides the second.
        Assert.True(context.PurchaseOptions!.Object.ActiveSelf);
        Assert.False(context.ButtonText!.Object.ActiveSelf);
        // The next honor price, with the last of the list struck through beside it.
        Assert.Equal(PurchaseOptions.HonorText(200, 400), context.PurchaseOptions.HonorLabel!.Text);
    }

    [Fact]
    public async Task A_bought_class_loses_its_lock_and_tint_and_can_be_created_at_once_while_a_locked_one_cannot()
    {
        // Only this test buys a class, so it adds the route itself. The empty object is enough of
        // a reply, as the client works out the changes on its own.
        _web.Route("POST", "/v1/purchase/class", (c, _) => FakeWebService.JsonAsync(c.Response, 200, new { }));
        var account = new GetAccountResponse { UnlockedClasses = [768], MaxCharacterSlots = 2, Honor = 50, Medallions = 600, HonorClasses = 0 };
        _t.Context.Session.Account = account;
        var slot = new GetCharacterSlotResponse { Id = 3 };
        _t.Context.Session.CharacterSlots = [slot];
        _menus.Classes.Setup(slot, (Model.Definitions.BlessingDefinition)CoreLibrary.Definitions.Get(40962)!);
        Menu.Start(_menus.Classes);
        _menus.Classes.Gallery!.SelectItemImmediate(1);
        _t.Frame();
        var ranger = _menus.Classes.Gallery.Items[1].Get<ClassDisplay>()!;
        Assert.True(ranger.Locked);
        Assert.True(ranger.Lock!.ActiveSelf);
        // The tint is kept on the image as a whole and turned into the colours of its parts, which
        // the next checks read.
        Assert.Equal(ClassDisplay.LockedTint, ranger.CharacterImage!.PackedColor);
        // Every graphic of a locked class is shaded, its hands too.
        var shaded = ranger.CharacterImage.Body!.Color;
        Assert.NotEqual(Engine.Rgba.White, shaded);
        Assert.Equal(shaded, ranger.CharacterImage.Rig!.Color);
        var warrior = _menus.Classes.Gallery.Items[0].Get<ClassDisplay>()!;
        Assert.False(warrior.Locked);
        Assert.Equal(Engine.Rgba.White, warrior.CharacterImage!.Rig!.Color);
        // Selecting a locked class must stop before the service is asked, so no character request
        // may appear.
        _menus.Classes.Select();
        _t.Frame();
        Assert.Empty(Posts("/v1/character"));

        // No class price list here: honor buys nothing and is refused before sending, an alert says so.
        _menus.Classes.Purchase(CurrencyType.Honor);
        _t.Frame();
        Assert.Empty(Posts("/v1/purchase/class"));
        Assert.True(Alert.Showing);
        _menus.Classes.Purchase(CurrencyType.Medallions);
        // Waits on the purchase's operation. The display, the account's class list and the balance
        // are updated by the time it completes.
        await Until(() => _menus.Classes.Operation is { IsCompleted: true });
        Assert.Single(Posts("/v1/purchase/class"));
        Assert.False(ranger.Locked);
        Assert.False(ranger.Lock.ActiveSelf);
        // The neutral tint, which gives the parts their own colours again.
        Assert.Equal(new System.Numerics.Vector4(0, 0, 0, 1), ranger.CharacterImage.PackedColor);
        Assert.Equal([768, 769], account.UnlockedClasses!);
        // The class took 500 of the 600 medallions. The count of classes bought with honor stays
        // 0, since honor did not pay for it.
        Assert.Equal((100L, 0), (account.Medallions, account.HonorClasses));

        // The next frame takes the finished purchase off the menu's loading list; then the class can be made.
        _t.Frame();
        _menus.Classes.Select();
        await Until(() => _menus.Classes.Operation is { IsCompleted: true });
        var asked = JsonSerializer.Deserialize<CreateCharacterRequest>(Assert.Single(Posts("/v1/character")).Body, FakeWebService.Wire)!;
        // The former lock no longer stops the request: the ranger is created in slot 3 with the
        // thread given in Setup.
        Assert.Equal((769, 40962, 3L), (asked.CharacterType, asked.BirthBlessing, asked.CharacterSlotId));
    }
}
