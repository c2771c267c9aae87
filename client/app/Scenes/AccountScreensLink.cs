using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Account;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Scenes;

/// <summary>
/// Joins the account screens to the screens on the way in: signing in opens the account loader inside the
/// session, which walks the set-up steps (verification and username are the entry screens, the consent step its
/// own) and then opens the account hub, which opens the character slots in its character area. The slot menu
/// gets an Account control (Escape, or the gamepad's east button) that closes it over the hub. Without the slot
/// menu the character area holds a play button that goes into the world by the debug road.
/// </summary>
public static class AccountScreensLink
{
    public const string AccountCaption = "Account";

    public static AccountMenuSet Join(UiBuilder canvas, EntryScreens screens, Action intoWorld, CharacterMenus? characters)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(screens);
        var set = AccountMenusBuilder.Build(canvas);
        set.Join(screens.Session, screens.EmailVerification, screens.Username, set.Account, screens.Register);
        if (characters != null)
        {
            set.Account.CharactersMenu = characters.Slots;
            AddAccountControl(characters.Slots, set.Account, canvas.Style);
        }
        else
        {
            set.Account.CharactersMenu = AccountMenusBuilder.BuildPlayPanel(set, canvas.Style, intoWorld);
        }
        // The hub's Back and Escape lead to the main panel, still signed in.
        set.Account.BackMenu = screens.Main;
        set.JoinFrontEnd(FrameFrontEnd.Instance);
        // The session is left for the loader, so its own panel does not show behind the account screens.
        screens.Session.SignedIn = () => screens.Session.Push(set.AccountLoad);
        return set;
    }

    /// <summary>A control at the slot menu's top right that closes it over the hub that opened it.</summary>
    private static void AddAccountControl(Menu slots, AccountMenu hub, UiStyle style)
    {
        Button? button = null;
        SceneObject? holder = null;
        new UiBuilder(slots.Object, style).Child("account control", h => h.Anchors(Vector2.One, Vector2.One).Pivot(1, 1).Position(-8, -8).Size(90, 18)
            .Do(o => holder = o)
            .Child("account", b => b.Stretch().Button(AccountCaption, () => BackToHub(slots, hub))
                .Do(o => { AccountMenusBuilder.Dress(o, FrontEndStyle.ButtonNormal); button = o.Get<Button>(); })));
        holder!.Add(new HubKey { Slots = slots, Button = button });
    }

    private static void BackToHub(Menu slots, AccountMenu hub)
    {
        // A slot menu opened on its own (a new character after a thread's end) has no hub under it.
        if (slots.Parent == null)
        {
            return;
        }
        slots.Pop();
        // The keyboard and pad go on from the hub's first button.
        if (hub.Fields.Length > 0)
        {
            Menu.SelectObject(hub.Fields[0].Object);
        }
    }

    /// <summary>Shows the control only while a hub lies under the slot menu, and presses it on Escape or the east button.</summary>
    private sealed class HubKey : Behavior
    {
        public Menu? Slots { get; set; }

        public Button? Button { get; set; }

        protected override void OnLateUpdate()
        {
            if (Slots == null || Button == null)
            {
                return;
            }
            bool hub = Slots.Parent != null;
            if (Button.Object.ActiveSelf != hub)
            {
                Button.Object.SetActive(hub);
            }
            var input = Runtime.Input;
            // An Escape that closed a screen over the slot menu (lineage, graveyard, threads) has done its work.
            if (hub && Slots.IsOpen && !Menu.IsKeyCaptureActive && !Alert.HoldsKeys && !Runtime.Ui.EscapeTaken
                && (input.GetKeyDown(KeyCode.Escape) || ControllerNavigation.GetBack(input)))
            {
                Runtime.Ui.TakeEscape();
                Button.Press();
            }
        }
    }
}
