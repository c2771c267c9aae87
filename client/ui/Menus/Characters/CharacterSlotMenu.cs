/*
 * Shows the account's slots as gallery cards and acts on the centred one. LoadItems builds the
 * cards; Select plays the slot or opens the threads, graveyard or leaderboards menu, while
 * Purchase serves the card that stands for a slot not yet bought. OnEnter decides what is centred
 * and, when there are no slots, starts AutoPlayAsync to create a slot and a character and play it.
 * Requests run under ShowLoading, and Select and Purchase do nothing while IsLoading holds.
 * _didPushMenu links a push to the next OnEnter, so that coming back does not recentre the list.
 */
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>A slot whose character can be played or continued.</summary>
public sealed class CharacterSlotDisplay : Behavior
{
    public CharacterImage? CharacterImage { get; set; }

    public GetCharacterSlotResponse? CharacterSlot { get; private set; }

    /// <summary>
    /// A slot without a character is stored but leaves the picture as it was.
    /// </summary>
    public void Setup(GetCharacterSlotResponse slot)
    {
        CharacterSlot = slot;
        if (slot.Character != null)
        {
            CharacterImage?.SetCharacter(slot.Character);
        }
    }
}

/// <summary>With a slot: one whose next character starts a thread. Without: the item that buys another slot.</summary>
public sealed class StartCharacterSlotDisplay : Behavior
{
    /// <summary>
    /// Set after a purchase as well, which turns the buying card into a start card in place.
    /// </summary>
    public GetCharacterSlotResponse? CharacterSlot { get; set; }
}

/// <summary>
/// Where a signed-in player chooses who to play: one item per slot, most recently played first, an item to buy a
/// slot while there is room, and the graveyard and leaderboards items. It also sets up a new account's first slot
/// and character and enters the world with it.
/// </summary>
public sealed class CharacterSlotMenu : GalleryMenu
{
    public const string SettingUpText = "Setting up account...";
    public const string PurchaseFailedText = "Unable to purchase character slot...";
    public const string InitialSlotFailedText = "Unable to create initial character slot...";
    public const string InitialCharacterFailedText = "Unable to create initial character...";

    /// <summary>
    /// Set just before another menu is pushed and cleared at the end of OnEnter, so one push
    /// excuses one entry from recentring.
    /// </summary>
    private bool _didPushMenu;

    public ThreadsMenu? ThreadsMenu { get; set; }

    public Menu? LeaderboardSelectionMenu { get; set; }

    public Menu? GraveyardMenu { get; set; }

    public Func<SceneObject, CharacterSlotDisplay>? CharacterSlotDisplayTemplate { get; set; }

    public Func<SceneObject, StartCharacterSlotDisplay>? StartCharacterSlotDisplayTemplate { get; set; }

    /// <summary>The last account set-up, for tests and the play report.</summary>
    public Task? AutoPlay { get; private set; }

    /// <summary>
    /// Read through ClientContext.Current on each use, so it follows a change of the current
    /// context.
    /// </summary>
    private static SessionState State => ClientContext.Current.Session;

    /// <summary>
    /// A missing slot list counts as empty. Slots that start a thread get the start card, the
    /// others the character card; a kind whose template is not set is left out.
    /// </summary>
    protected override void LoadItems()
    {
        var slots = Session.CharacterSlots ?? [];
        foreach (var slot in SlotRules.Ordered(slots))
        {
            if (SlotRules.StartsThread(slot))
            {
                NewStartItem(slot);
            }
            else if (CharacterSlotDisplayTemplate != null)
            {
                CreateGalleryItem(CharacterSlotDisplayTemplate).Setup(slot);
            }
        }
        // With 3 slots of at most 5 the buying card appears; with 5 of 5, or without an account,
        // it does not.
        if (Session.Account is { } account && slots.Count < account.MaxCharacterSlots)
        {
            NewStartItem(null);
        }
        MarkedLast();
    }

    /// <summary>The graveyard and leaderboards items stay part of the scene; they stand after the slots and the buy card.</summary>
    private void MarkedLast()
    {
        if (GalleryContent?.Object is { } content)
        {
            // Collected first and moved afterwards, because moving a child shifts those behind it.
            // With G and L marked in G, L, S, moving during the walk would put G last, step over L
            // and end as L, S, G. Moving from the list gives S, G, L and keeps their order.
            var marked = new List<SceneObject>();
            for (int i = 0; i < content.ChildCount; i++)
            {
                if (content.GetChild(i) is { IsDestroyed: false } child && IsMarked(child))
                {
                    marked.Add(child);
                }
            }
            foreach (var child in marked)
            {
                child.MoveToLast();
            }
        }
    }

    /// <summary>
    /// A null slot makes the buying card. Returns null when no template is set.
    /// </summary>
    private StartCharacterSlotDisplay? NewStartItem(GetCharacterSlotResponse? slot)
    {
        if (StartCharacterSlotDisplayTemplate == null)
        {
            return null;
        }
        var item = CreateGalleryItem(StartCharacterSlotDisplayTemplate);
        item.CharacterSlot = slot;
        return item;
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        if (State.CreateNewCharacter)
        {
            // The request is used up whether or not the selected slot can start a thread, so it
            // does not fire again on a later entry.
            State.CreateNewCharacter = false;
            if (Session.SelectedCharacterSlot is { } selected && SlotRules.StartsThread(selected))
            {
                PushThreads(selected);
            }
        }
        // Also skipped when PushThreads has just run above, since it sets the flag.
        if (!_didPushMenu)
        {
            CentreLastPlayed();
        }
        _didPushMenu = false;
        // Null and empty both mean a new account. AutoPlayAsync runs up to its first real wait
        // before ShowLoading is called, so the menu is already hidden by then.
        if (Session.CharacterSlots is not { Count: > 0 })
        {
            AutoPlay = AutoPlayAsync();
            ShowLoading(AutoPlay, SettingUpText);
        }
    }

    private void CentreLastPlayed()
    {
        if (Gallery == null)
        {
            return;
        }
        // Start cards carry no CharacterSlotDisplay and are passed over. The comparison is strict,
        // so of two equal times the earlier card wins; with no character at all, the selection
        // stays as it is.
        CharacterSlotDisplay? best = null;
        foreach (var item in Gallery.Items)
        {
            if (item.Get<CharacterSlotDisplay>() is { CharacterSlot.Character: { } c } display
                && (best == null || c.LastPlayedAt > best.CharacterSlot!.Character!.LastPlayedAt))
            {
                best = display;
            }
        }
        if (best != null)
        {
            Gallery.SelectItemImmediate(best.Object);
        }
    }

    private void PushThreads(GetCharacterSlotResponse slot)
    {
        if (ThreadsMenu == null)
        {
            return;
        }
        // The threads menu is given its slot before it opens.
        ThreadsMenu.Setup(slot);
        _didPushMenu = true;
        Push(ThreadsMenu);
    }

    public override void Select()
    {
        // A confirm heard twice in one press (a key and the focused button) starts one play.
        if (IsLoading || Gallery?.ActiveItem is not { } item)
        {
            return;
        }
        if (item.Get<LeaderboardDisplay>() != null && LeaderboardSelectionMenu != null)
        {
            _didPushMenu = true;
            Push(LeaderboardSelectionMenu);
            return;
        }
        if (item.Get<GraveyardDisplay>() != null && GraveyardMenu != null)
        {
            _didPushMenu = true;
            Push(GraveyardMenu);
            return;
        }
        // The buying card has no slot and stops at the check below; it is served by Purchase
        // instead.
        var slot = item.Get<CharacterSlotDisplay>()?.CharacterSlot ?? item.Get<StartCharacterSlotDisplay>()?.CharacterSlot;
        if (slot == null)
        {
            return;
        }
        if (SlotRules.StartsThread(slot))
        {
            PushThreads(slot);
            return;
        }
        // Playing needs either a thread that can be continued or a character whose DeathType is
        // None. A slot with no character fails the second test too.
        if (!SlotRules.CanContinueThread(slot) && slot.Character is not { DeathType: DeathType.None })
        {
            return;
        }
        ShowLoading(Session.PlayAsync(slot), FrameText.Get("menu.connecting"));
    }

    /// <summary>Starts a new thread on a playable slot.</summary>
    public void SelectAlt()
    {
        // Start cards are not matched here, as Select already takes their slots to the threads
        // menu.
        if (Gallery?.ActiveItem?.Get<CharacterSlotDisplay>() is { CharacterSlot: { } slot })
        {
            PushThreads(slot);
        }
    }

    public void Resync() => Sync();

    /// <summary>
    /// Keeps the very object subscribed to, so OnDestroyed unsubscribes from that one even if
    /// UiState.Current has changed since.
    /// </summary>
    private UiState? _uiState;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A bundle bought elsewhere (the store's bundle menu) may have added slots: the list shows them at once.
        _uiState = UiState.Current;
        _uiState.CharacterSlotsChanged += Resync;
    }

    protected override void OnDestroyed()
    {
        if (_uiState != null)
        {
            _uiState.CharacterSlotsChanged -= Resync;
            _uiState = null;
        }
        base.OnDestroyed();
    }

    /// <summary>Opens a menu over this one; coming back keeps the item that was centred.</summary>
    public void PushKeepingPlace(Menu menu)
    {
        _didPushMenu = true;
        Push(menu);
    }

    /// <summary>The slot of the centred item when it holds a character, else none.</summary>
    public GetCharacterSlotResponse? CentredCharacterSlot =>
        (Gallery?.ActiveItem?.Get<CharacterSlotDisplay>()?.CharacterSlot ?? Gallery?.ActiveItem?.Get<StartCharacterSlotDisplay>()?.CharacterSlot)
            is { Character: not null } slot ? slot : null;

    public void Purchase(CurrencyType currency)
    {
        // Only the buying card passes, the one whose CharacterSlot is null; once bought, the same
        // card is refused here.
        if (IsLoading || Gallery?.ActiveItem?.Get<StartCharacterSlotDisplay>() is not { CharacterSlot: null } item || Session.Account is not { } account)
        {
            return;
        }
        var (cost, refusal) = SlotRules.SlotPurchase(account, currency, LibraryExtensions.GetDefinition);
        // A refusal ends here, before a request is sent; any other result goes on to the purchase
        // with the cost just worked out.
        switch (refusal)
        {
            case SlotRules.Refusal.NotOffered:
                return;
            case SlotRules.Refusal.NotEnoughMedallions:
                _ = AlertNotEnoughMedallionsAsync(null);
                return;
            case SlotRules.Refusal.NotEnoughHonor:
                AlertNotEnoughHonor();
                return;
        }
        ShowLoading(PurchaseCharacterSlotAsync(item, cost, currency), FrameText.Get("menu.purchasingcharslot"));
    }

    /// <summary>
    /// Asks the server first and changes local state only on success, so a failed answer leaves
    /// currency, slots and card untouched.
    /// </summary>
    internal async Task PurchaseCharacterSlotAsync(StartCharacterSlotDisplay item, int cost, CurrencyType currency)
    {
        var client = WebApi.GetClient();
        await WebApi.Delay();
        var response = await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = currency });
        if (!response.Successful || response.Object is not { } slot)
        {
            Alert(FrameText.Get("menu.error"), PurchaseFailedText);
            return;
        }
        Session.TakeCurrency(currency, cost);
        var slots = State.CharacterSlots ??= [];
        slots.Add(slot);
        item.CharacterSlot = slot;
        Session.RecordPurchase(currency, cost, "character-slot", "character-slot");
        if (currency == CurrencyType.Honor && Session.Account is { } account)
        {
            account.HonorCharacterSlots++;
        }
        // Counts the slot just added: with room for 4, going from 2 to 3 brings a new buying card,
        // going from 3 to 4 does not.
        if (Session.Account is { } a && slots.Count < a.MaxCharacterSlots)
        {
            // The new buy card goes last among the slots, before the graveyard and leaderboards as on a load.
            NewStartItem(null);
            MarkedLast();
            Gallery?.LayoutItems();
        }
    }

    internal async Task AutoPlayAsync()
    {
        bool success = false;
        // Hidden during the set-up; the finally block shows the menu again unless play succeeds.
        Object.SetActive(false);
        try
        {
            var client = WebApi.GetClient();
            await WebApi.Delay();
            var made = await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor });
            if (!made.Successful || made.Object is not { } slot)
            {
                Alert(FrameText.Get("menu.error"), InitialSlotFailedText);
                return;
            }
            (State.CharacterSlots ??= []).Add(slot);
            // The first slot is requested with honor and counted as an honor slot, but no currency
            // is taken locally.
            if (Session.Account is { } account)
            {
                account.HonorCharacterSlots++;
            }
            await WebApi.Delay();
            // The first unlocked class is used; with no list or an empty one the request carries
            // 0.
            var classes = Session.Account?.UnlockedClasses;
            var created = await client.CharacterCreateAsync(new CreateCharacterRequest
            {
                CharacterType = classes is { Count: > 0 } ? classes[0] : (ushort)0,
                BirthBlessing = SlotRules.FirstBirthBlessing,
                CharacterSlotId = slot.Id,
            });
            if (!created.Successful || created.Object is not { } character)
            {
                Alert(FrameText.Get("menu.error"), InitialCharacterFailedText);
                return;
            }
            // Attached before playing, since PlayAsync is handed the slot. If play then fails, the
            // rebuilt list shows the slot with its character.
            slot.Character = character;
            success = (await Session.PlayAsync(slot)).Successful;
        }
        finally
        {
            // Reached on the early returns and on exceptions too. A menu destroyed in the meantime
            // is left alone; otherwise it reappears with its cards rebuilt from whatever was
            // created.
            if (!success && !Object.IsDestroyed)
            {
                Object.SetActive(true);
                Sync();
            }
        }
    }
}
