/*
 * Lets the player pick a birth thread and then a class, and turns the pair into a playable
 * character. ThreadsMenu.Setup takes the character slot, or null for a slot still to be bought;
 * confirming a thread passes both to ClassMenu.Setup and pushes that menu. ClassMenu creates the
 * character through the web service, buying a slot first when there is none, and then starts play,
 * while Purchase unlocks a class. Each Setup must run before its menu's LoadItems, which reads
 * what Setup stored. The display behaviors keep the definition behind a gallery item, and Select
 * reads it back from the active one.
 */
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Purchase;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>An item whose definition the display context describes in a tooltip.</summary>
public interface IDefinitionDisplay
{
    ObjectDefinition? Definition { get; }
}

/// <summary>A thread a character can be born into.</summary>
public sealed class ThreadDisplay : Behavior, IDefinitionDisplay
{
    public BlessingDefinition? Thread { get; private set; }

    /// <summary>The thread's name in its colour.</summary>
    public Label? ThreadLabel { get; set; }

    /// <summary>The thread as a one-slot strand.</summary>
    public Hud.Blessings.BlessingStrand? BlessingStrand { get; set; }

    public ObjectDefinition? Definition => Thread;

    public void Setup(BlessingDefinition thread)
    {
        Thread = thread;
        if (ThreadLabel != null)
        {
            ThreadLabel.Text = ThreadText(thread);
        }
        BlessingStrand?.SetBlessings(Hud.Blessings.BlessingStrand.Thread(thread.Type, 1), popOnChange: false);
    }

    /// <summary>The thread's name in its level colour.</summary>
    public static string ThreadText(BlessingDefinition? thread)
    {
        // No thread gives an empty text, so a caller can assign the result to a label without a
        // check.
        if (thread == null)
        {
            return "";
        }
        // The level colour becomes two hex digits per channel and its alpha is dropped: 255, 128,
        // 0 gives <color=#FF8000>. The name is escaped first, so markup characters in it show as
        // text and cannot break the surrounding tag.
        var c = Engine.Rgba.FromVector(DefinitionExtensions.GetLevelColor(thread));
        string name = Engine.Text.RichText.Escape(thread.GetNameAndDescription(false).Name);
        return "<color=#" + c.R.ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + c.G.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)
            + c.B.ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + ">" + name + "</color>";
    }
}

/// <summary>A class to create, drawn in its starting kit; a locked one shows its lock and the locked tint.</summary>
public sealed class ClassDisplay : Behavior, IDefinitionDisplay
{
    public static readonly System.Numerics.Vector4 LockedTint = new(0, 0, 0.6f, 1);

    public BlessingDefinition? Thread { get; private set; }

    public CharacterDefinition? Class { get; private set; }

    public CharacterImage? CharacterImage { get; set; }

    public SceneObject? Lock { get; set; }

    public bool Locked { get; private set; }

    public ObjectDefinition? Definition => Class;

    /// <summary>
    /// Can run again on the same display: PurchaseCharacterAsync calls it with locked set to false
    /// to refresh the item in place.
    /// </summary>
    public void Setup(BlessingDefinition? thread, CharacterDefinition @class, bool locked)
    {
        ArgumentNullException.ThrowIfNull(@class);
        Thread = thread;
        Class = @class;
        if (CharacterImage != null)
        {
            // The look comes from the class's default items, reduced to the types worn; Def then
            // turns those types into definitions.
            var look = Model.Functions.Equips.GetEquippedTypes(@class, @class.DefaultItems, LibraryExtensions.GetDefinition);
            CharacterImage.SetCharacter(@class, Def(look.ArmorType), Def(look.BootType), null, Def(look.WeaponType));
            // Both cases set a colour, so a repeated Setup for a class just unlocked replaces the
            // locked tint instead of leaving it.
            CharacterImage.SetColorOfAll(locked ? LockedTint : new System.Numerics.Vector4(0, 0, 0, 1));
        }
        Locked = locked;
        Lock?.SetActive(locked);
    }

    /// <summary>
    /// Type 0 stands for nothing worn, so it becomes null without a library lookup.
    /// </summary>
    private static ObjectDefinition? Def(ushort type) => type == 0 ? null : LibraryExtensions.GetDefinition(type);
}

/// <summary>The threads a new character can be born into; confirming one opens the class menu.</summary>
public sealed class ThreadsMenu : GalleryMenu
{
    /// <summary>
    /// Set when Select pushes the class menu and cleared by the next OnEnter, which uses it to tell
    /// a return from that menu from a fresh entry.
    /// </summary>
    private bool _didPushClasses;
    /// <summary>
    /// Gallery position of the thread to preselect, worked out by LoadItems.
    /// </summary>
    private int _selectIndex;
    /// <summary>
    /// Thread type to look for when the items load; 0 when the slot gives none.
    /// </summary>
    private ushort _selectType;

    public GetCharacterSlotResponse? CharacterSlot { get; private set; }

    public ClassMenu? ClassMenu { get; set; }

    public Func<SceneObject, ThreadDisplay>? ThreadDisplayTemplate { get; set; }

    public ushort SelectType => _selectType;

    /// <summary>The birth threads on offer: birth style, not hidden, by order.</summary>
    public static IEnumerable<BlessingDefinition> BirthThreads(IEnumerable<ObjectDefinition> definitions) =>
        definitions.OfType<BlessingDefinition>()
            .Where(static b => b.BlessingStyle == BlessingStyle.Birth && (b.Flags & ObjectFlags.Hide) != ObjectFlags.Hide)
            .OrderBy(static b => b.Order);

    public void Setup(GetCharacterSlotResponse? slot)
    {
        CharacterSlot = slot;
        // The first blessing of the slot's character is taken as its thread. A missing slot, a
        // missing character or an empty list gives 0.
        _selectType = slot?.Character?.BlessingTypes is { Count: > 0 } b ? b[0] : (ushort)0;
    }

    protected override void LoadItems()
    {
        // Starting from 0 means the first thread is selected when none matches _selectType.
        _selectIndex = 0;
        if (ThreadDisplayTemplate == null)
        {
            return;
        }
        int i = 0;
        foreach (var thread in BirthThreads(Library.Definitions.All))
        {
            // One item is created per thread in order, so i equals the item's gallery position: a
            // match on the third thread stores 2.
            CreateGalleryItem(ThreadDisplayTemplate).Setup(thread);
            if (thread.Type == _selectType)
            {
                _selectIndex = i;
            }
            i++;
        }
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        Gallery?.SelectItemImmediate(_selectIndex);
        // Looks at the class menu's slot rather than this menu's own, because a slot bought during
        // creation is stored only there and CharacterSlot here can still be null. With a character
        // whose DeathType is None in it, there is nothing left to choose and this menu closes as
        // well.
        bool made = _didPushClasses && ClassMenu?.CharacterSlot?.Character is { DeathType: DeathType.None };
        // Cleared before the Pop, so a later entry is not taken for a return from the class menu.
        _didPushClasses = false;
        if (made)
        {
            Pop();
        }
    }

    public override void Select()
    {
        if (Gallery?.ActiveItem?.Get<ThreadDisplay>() is not { Thread: { } thread } || ClassMenu == null)
        {
            return;
        }
        // Remembered so that the next LoadItems preselects the thread confirmed last.
        _selectType = thread.Type;
        ClassMenu.Setup(CharacterSlot, thread);
        _didPushClasses = true;
        Push(ClassMenu);
    }

    public override void Back() => Pop();
}

/// <summary>Every class, locked ones too: confirming an unlocked one creates the character and enters the world.</summary>
public sealed class ClassMenu : GalleryMenu
{
    public const string ConfirmTitle = "Confirm";
    public const string NewThreadWarning = "Starting a new thread instead of continuing will <color=#df7878>reset your current thread progress</color> on this character. Are you sure you'd like to proceed?";
    public const string CreateFailedText = "Unable to create character...";
    public const string PurchaseFailedText = "Unable to purchase character...";

    /// <summary>
    /// Starts as the slot given to Setup and is replaced by CreateCharacterAsync when it buys one.
    /// </summary>
    public GetCharacterSlotResponse? CharacterSlot { get; private set; }

    public BlessingDefinition? Thread { get; private set; }

    /// <summary>Shows the chosen thread on a five-slot strand.</summary>
    public Hud.Blessings.BlessingStrand? ThreadStrand { get; set; }

    public Func<SceneObject, ClassDisplay>? ClassDisplayTemplate { get; set; }

    /// <summary>The last warning, creation or purchase started here; for tests.</summary>
    public Task? Operation { get; private set; }

    private static SessionState State => ClientContext.Current.Session;

    public void Setup(GetCharacterSlotResponse? slot, BlessingDefinition thread)
    {
        CharacterSlot = slot;
        Thread = thread;
        ThreadStrand?.SetBlessings(Hud.Blessings.BlessingStrand.Thread(thread.Type, DisplayContext.ThreadSlots), popOnChange: false);
    }

    protected override void LoadItems()
    {
        if (ClassDisplayTemplate == null)
        {
            return;
        }
        // Without an account or a list the set is empty, and each class is then shown locked.
        var unlocked = Session.Account?.UnlockedClasses ?? [];
        foreach (var @class in Library.Definitions.All.OfType<CharacterDefinition>().OrderBy(static c => c.Order))
        {
            CreateGalleryItem(ClassDisplayTemplate).Setup(Thread, @class, !unlocked.Contains(@class.Type));
        }
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        Gallery?.SelectItemImmediate(0);
    }

    public override void Back() => Pop();

    public override void Select()
    {
        // A confirm heard twice in one press (a key and the focused button) starts one play.
        if (IsLoading || Gallery?.ActiveItem?.Get<ClassDisplay>() is not { Locked: false, Class: { } @class } || Thread is not { } thread)
        {
            return;
        }
        if (SlotRules.NeedsNewThreadWarning(CharacterSlot, thread.Type, @class.Type))
        {
            // No loading display here, since the player must first answer the alert;
            // NewThreadWarnAsync shows it once creation begins.
            Operation = NewThreadWarnAsync(CharacterSlot, thread, @class);
            return;
        }
        Operation = CreateCharacterAsync(CharacterSlot, thread, @class);
        ShowLoading(Operation, FrameText.Get("menu.creatingcharacter"));
    }

    private async Task NewThreadWarnAsync(GetCharacterSlotResponse? slot, BlessingDefinition thread, CharacterDefinition @class)
    {
        int answer = await AlertAsync(ConfirmTitle, NewThreadWarning,
            [new AlertButtonDescriptor(AlertButtonType.Normal, "Cancel"), new AlertButtonDescriptor(AlertButtonType.Red, "Submit")]);
        // The answer is the button's position in the list above: 0 is Cancel and 1 is Submit.
        // Anything but 1 ends here with the slot unchanged.
        if (answer == 1)
        {
            var create = CreateCharacterAsync(slot, thread, @class);
            ShowLoading(create, FrameText.Get("menu.creatingcharacter"));
            await create;
        }
    }

    /// <summary>
    /// Runs up to three steps in order: buy a slot if none was given, create the character in it,
    /// then play. Each step needs the result of the one before, so a failure returns at once.
    /// </summary>
    internal async Task CreateCharacterAsync(GetCharacterSlotResponse? slot, BlessingDefinition thread, CharacterDefinition @class)
    {
        var client = WebApi.GetClient();
        if (slot == null)
        {
            // A new slot is a purchase: checked like one, so a used-up or unaffordable price sends nothing.
            if (Session.Account is not { } account)
            {
                return;
            }
            var (cost, refusal) = SlotRules.SlotPurchase(account, CurrencyType.Honor, LibraryExtensions.GetDefinition);
            if (refusal != SlotRules.Refusal.None)
            {
                AlertNotEnoughHonor();
                return;
            }
            await WebApi.Delay();
            var made = await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor });
            if (!made.Successful || made.Object is not { } newSlot)
            {
                Alert(FrameText.Get("menu.error"), CreateFailedText);
                return;
            }
            // The local balance, slot count and slot list change only after the service has
            // returned the slot, so a failed request leaves them as they were.
            Session.TakeCurrency(CurrencyType.Honor, cost);
            account.HonorCharacterSlots++;
            (State.CharacterSlots ??= []).Add(newSlot);
            // The property is set along with the local variable, so if character creation fails
            // below, another confirm uses the bought slot instead of paying for a second one.
            CharacterSlot = slot = newSlot;
        }
        await WebApi.Delay();
        var created = await client.CharacterCreateAsync(new CreateCharacterRequest
        {
            CharacterSlotId = slot.Id,
            BirthBlessing = thread.Type,
            CharacterType = @class.Type,
        });
        if (!created.Successful || created.Object is not { } character)
        {
            Alert(FrameText.Get("menu.error"), CreateFailedText);
            return;
        }
        // Stored before play starts, so the character is already in the slot if connecting fails
        // and the menus close.
        slot.Character = character;
        var play = PlayAsync(slot);
        ShowLoading(play, FrameText.Get("menu.connecting"));
        await play;
    }

    private async Task PlayAsync(GetCharacterSlotResponse slot)
    {
        var response = await Session.PlayAsync(slot);
        if (!response.Successful)
        {
            // Popping returns to the thread menu, whose OnEnter finds the new character in the
            // slot and pops too.
            Pop();
        }
    }

    /// <summary>
    /// Acts on the gallery's active class, and does nothing without one or without an account.
    /// </summary>
    public void Purchase(CurrencyType currency)
    {
        if (Gallery?.ActiveItem?.Get<ClassDisplay>() is not { Class: { } } display || Session.Account is not { } account)
        {
            return;
        }
        var (cost, refusal) = SlotRules.ClassPurchase(account, currency, LibraryExtensions.GetDefinition);
        // A refusal returns before any request is sent; with no refusal the switch matches no case
        // and the purchase goes ahead.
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
        Operation = PurchaseCharacterAsync(display, currency, cost);
        ShowLoading(Operation, FrameText.Get("menu.unlockingcharacter"));
    }

    internal async Task PurchaseCharacterAsync(ClassDisplay display, CurrencyType currency, int cost)
    {
        var client = WebApi.GetClient();
        await WebApi.Delay();
        // The null-forgiving mark relies on Purchase having checked that the display holds a
        // class.
        var @class = display.Class!;
        var response = await client.PurchaseClassAsync(new ClassPurchaseRequest { ClassType = @class.Type, CurrencyType = currency });
        if (!response.Successful)
        {
            Alert(FrameText.Get("menu.error"), PurchaseFailedText);
            return;
        }
        // Read again after the awaits, because the session's account may have changed or gone
        // while the request ran.
        if (Session.Account is { } account)
        {
            // Builds a new list with the class at the end, counting a missing list as empty: two
            // unlocked classes become three.
            account.UnlockedClasses = [.. account.UnlockedClasses ?? [], @class.Type];
            Session.TakeCurrency(currency, cost);
            display.Setup(display.Thread, @class, false);
            Session.RecordPurchase(currency, cost, "class", @class.Name);
            // Only purchases made with honor raise this count.
            if (currency == CurrencyType.Honor)
            {
                account.HonorClasses++;
            }
        }
    }
}
