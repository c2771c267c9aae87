/*
 * Builds the object trees of the entry screens in code and links them into one flow. EntrySeams
 * carries what the host supplies, and EntryScreens.Build runs the builders in order, each creating
 * a closed menu, its rows and its list of fields. The links between menus are set only after every
 * screen exists, and the first menu starts last. Builder callbacks hand the parts they create back
 * through captured locals or the screen properties. Button handlers read those properties when
 * clicked, so a button may lead to a screen that is built later.
 */
using System.Numerics;
using Quarn.Api.Model.Enums;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>What the screens need from the scene that hosts them.</summary>
public sealed class EntrySeams
{
    /// <summary>
    /// Defaults to a stand-alone instance rather than null, so the play menu gets a usable object
    /// when the host sets nothing.
    /// </summary>
    public IPlatformSignIn Platform { get; init; } = NoPlatformSignIn.Instance;

    /// <summary>
    /// Passed to the data-sync menu as it is, so that menu receives null when the host has no
    /// backdrop.
    /// </summary>
    public IMenuBackdrop? Backdrop { get; init; }

    /// <summary>Where a signed-in account goes when no account menu follows the session menu.</summary>
    public Action? SignedIn { get; init; }

    /// <summary>Opens the map editor; none hides nothing but does nothing.</summary>
    public Action? OpenMapEditor { get; init; }

    /// <summary>Whether the road starts with the splash before the data sync (a fresh start of the client).</summary>
    public bool Intro { get; init; }

    /// <summary>Replaces the library load of the data-sync menu (tests).</summary>
    public Func<long, Task>? LoadLibrary { get; init; }
}

/// <summary>
/// The screens on the way into the game, built in code on one canvas in the front end's look and wired together:
/// data sync → landing → main panel → play → (login | registration) → session, with the e-mail verification and
/// username steps beside them. Only the data-sync menu is open at first.
/// </summary>
public sealed class EntryScreens
{
    /// <summary>
    /// The title band is derived from this, 60 narrower than the panel: 240 gives 180.
    /// </summary>
    public const float PanelWidth = 240;
    /// <summary>
    /// Together with the column spacing of 4 set in Panel this makes EntryMenu.RowPitch (18 + 4 =
    /// 22). The three values must change together, or panel heights no longer match their rows.
    /// </summary>
    public const float RowHeight = 18;

    /// <summary>
    /// Kept from the canvas for the builders opened later on a menu's own object: the language
    /// selector and the date picker.
    /// </summary>
    private readonly UiStyle _style;

    /// <summary>
    /// Private because an instance is unusable until BuildAll has filled the menu properties; Build
    /// does both.
    /// </summary>
    private EntryScreens(UiStyle style) => _style = style;

    /// <summary>
    /// Like the other menu properties, null until BuildAll has run; the null! only quiets the
    /// compiler.
    /// </summary>
    public IntroMenu Intro { get; private set; } = null!;

    public DataSyncMenu DataSync { get; private set; } = null!;

    public LandingMenu Landing { get; private set; } = null!;

    /// <summary>Between the data sync and the title: plays the credits on a device's first run only.</summary>
    public Credits.CreditsMenu StartCredits { get; private set; } = null!;

    public MainMenu Main { get; private set; } = null!;

    public PlayMenu Play { get; private set; } = null!;

    public LoginMenu Login { get; private set; } = null!;

    /// <summary>
    /// Reached from two places: the play menu for a new account, and the verification step for
    /// changing the address.
    /// </summary>
    public RegisterMenu Register { get; private set; } = null!;

    public SessionMenu Session { get; private set; } = null!;

    public EmailVerificationMenu EmailVerification { get; private set; } = null!;

    public UsernameMenu Username { get; private set; } = null!;

    /// <summary>Every menu, in the order of the road.</summary>
    public IReadOnlyList<Menu> All => [Intro, DataSync, StartCredits, Landing, Main, Play, Login, Register, Session, EmailVerification, Username];

    /// <summary>
    /// Builds the screens under <paramref name="canvas"/> and opens the splash or the data-sync menu, as the seams say
    /// (nothing when <paramref name="open"/> is false).
    /// </summary>
    public static EntryScreens Build(UiBuilder canvas, EntrySeams? seams = null, bool open = true)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        seams ??= new EntrySeams();
        var screens = new EntryScreens(canvas.Style);
        screens.BuildAll(canvas, seams);
        // The front end's shared instance is pointed at this session menu even when open is false,
        // and a later Build replaces it.
        FrameFrontEnd.Instance.SessionMenu = screens.Session;
        if (open)
        {
            // Comes after the wiring, so the menu that opens already knows its successor. With the
            // intro, the data sync is opened by the splash when it ends.
            Menu.Start(seams.Intro ? screens.Intro : screens.DataSync);
        }
        return screens;
    }

    /// <summary>
    /// The text is looked up when a screen is built and handed over as a plain string.
    /// </summary>
    private static string L(string key) => LocalizationMethods.GetLocalString(key, false);

    /// <summary>
    /// Creates the screens first and links them second, because a link needs both menus to exist.
    /// </summary>
    private void BuildAll(UiBuilder canvas, EntrySeams seams)
    {
        // Filled by the innermost callback below. The menu is added before its logo exists, so the
        // label has to be passed on afterwards through Wire.
        Label? studio = null;
        canvas.Child("intro", m => m.Stretch().Do(o => Intro = Closed<IntroMenu>(o))
            .Child("logo", l => l.Center(400, 60).Label(StudioText, 40, FrontEndStyle.Text, Alignment.Center).Do(o => studio = o.Get<Label>())));
        canvas.Child("data sync", m => m.Stretch().Do(o =>
        {
            DataSync = Closed<DataSyncMenu>(o);
            DataSync.Backdrop = seams.Backdrop;
            if (seams.LoadLibrary != null)
            {
                // Assigned only when supplied, so a null seam does not overwrite the loader the
                // menu has by itself.
                DataSync.LoadLibrary = seams.LoadLibrary;
            }
        }));
        // A separate credits screen from the one behind the main menu's button: this one leads on
        // to the title screen.
        StartCredits = Credits.CreditsScreen.Build(canvas);
        BuildLanding(canvas);
        // Must follow BuildLanding, since the selector is placed under the landing menu's object.
        BuildLanguages();
        BuildMain(canvas, seams);
        BuildPlay(canvas, seams);
        BuildLogin(canvas);
        BuildRegister(canvas);
        BuildSession(canvas, seams);
        BuildVerification(canvas);
        BuildUsername(canvas);

        // Also sets the logo's alpha to 0. The menu tried this on creation, but had no logo yet.
        Intro.Wire(studio, DataSync);
        DataSync.NextMenu = StartCredits;
        StartCredits.NextMenu = Landing;
        Landing.NextMenu = Main;
        Main.OpenMapEditor = seams.OpenMapEditor;
        Play.LoginMenu = Login;
        Play.RegisterMenu = Register;
        Play.SessionMenu = Session;
        EmailVerification.RegisterMenu = Register;
    }

    /// <summary>
    /// Adds the menu to its root and switches the root off, so nothing shows until the menu is
    /// opened. The children do not exist yet at this point, so everything the menu needs from them
    /// is assigned afterwards.
    /// </summary>
    private static T Closed<T>(SceneObject o) where T : Menu, new()
    {
        var menu = o.Add<T>();
        o.SetActive(false);
        return menu;
    }

    private void BuildLanding(UiBuilder canvas)
    {
        UiRect? logo = null;
        SceneObject? art = null;
        canvas.Child("landing", m => m.Stretch().Do(o => Landing = Closed<LandingMenu>(o))
            .Child("art", a => a.Stretch().Do(o => art = o)
                .Child("logo", l => l.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0.5f, 0.5f).Position(0, 50).Size(400, 60)
                    .Label("Quarn", 36, FrontEndStyle.Rim, Alignment.Center).Do(o => logo = o.Get<UiRect>()))
                .Child("hint", l => l.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0.5f, 0.5f).Position(0, -20).Size(400, 20)
                    .Label(PressAnyKeyText, FrontEndStyle.TitleSize, FrontEndStyle.Text, Alignment.Center)))
            .Child("continue", b => b.Center(100, RowHeight).Position(0, -60).Button(L("menu.continue"), () => Landing.Next()).Do(StyleButton)));
        Landing.Wire(logo, art, null, null);
        // The continue button is the one stop for Tab and the d-pad; the language selector, built
        // later, is not in this list.
        Landing.Fields = [Landing.Object.FindChild("continue")!.Get<Button>()!];
        Landing.SelectFirstFieldOnEnter = true;
    }

    public const string PressAnyKeyText = "Press any key";

    /// <summary>The language choice, in the title screen's lower right corner; its list opens upwards.</summary>
    public Widgets.Language.LanguageSelector Languages { get; private set; } = null!;

    private void BuildLanguages()
    {
        // Built on the landing object rather than the canvas, so the selector appears and
        // disappears with the title screen.
        Languages = Widgets.Language.LanguageSelector.Build(new UiBuilder(Landing.Object, _style), 24, bottom: false);
        var rect = Languages.Object.Get<UiRect>()!;
        // Both anchors and the pivot sit at (1, 0), the lower right corner, so the offset (-8, 8)
        // leaves a gap of 8 to the right edge and 8 to the bottom.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(1, 0);
        rect.AnchoredPosition = new Vector2(-8, 8);
    }

    /// <summary>The splash's logo.</summary>
    public const string StudioText = "Quarn Works";

    private void BuildMain(UiBuilder canvas, EntrySeams seams)
    {
        // The five rows include the map editor's: 42 + 5 * 22 = 152 high.
        Panel(canvas, "main", "Quarn", 5, (p, root) =>
        {
            Main = Closed<MainMenu>(root);
            ButtonRow(p, "play", L("menu.play"), () => Main.Push(Play), FrontEndStyle.ButtonGreen);
            ButtonRow(p, "community", "Community", () => Main.Community());
            ButtonRow(p, "credits", L("menu.credits"), () => Main.ShowCredits());
            // Without an editor action the row is not built at all, so there is no button to click
            // and no extra stop for Tab.
            if (seams.OpenMapEditor != null)
            {
                ButtonRow(p, "map editor", "Map editor", () => Main.MapEditor());
            }
            ButtonRow(p, "quit", "Quit", () => Main.Quit(), FrontEndStyle.ButtonRed);
        });
        Main.Fields = Buttons(Main);
        Main.CreditsMenu = Credits.CreditsScreen.Build(canvas);
        // This copy is opened on request, so it must play each time, unlike the start credits,
        // which are limited to the first run.
        Main.CreditsMenu.AlwaysPlay = true;
        Main.SelectFirstFieldOnEnter = true;
        Main.EscapeToClose = true;
    }

    private void BuildPlay(UiBuilder canvas, EntrySeams seams)
    {
        Panel(canvas, "play", PlayTitle, 7, (p, root) =>
        {
            Play = Closed<PlayMenu>(root);
            Play.Platform = seams.Platform;
            // The row's object is kept, here and for the three platform sign-ins, so that the menu
            // can reach those rows itself.
            Play.PlayAsGuest = ButtonRow(p, "guest", PlayAsGuestText, () => Play.PlayNow(), FrontEndStyle.ButtonGreen);
            ButtonRow(p, "login", LoginText, () => Play.Login());
            ButtonRow(p, "register", RegisterText, () => Play.Register());
            Play.GoogleSignIn = ButtonRow(p, "google", "Sign in with Google", () => Play.SignInGoogle());
            Play.AppleSignIn = ButtonRow(p, "apple", "Sign in with Apple", () => Play.SignInApple());
            Play.SteamSignIn = ButtonRow(p, "steam", "Sign in with Steam", () => Play.SignInSteam());
            ButtonRow(p, "back", L("menu.back"), () => Play.Pop());
            Play.ErrorLabel = ErrorRow(p);
        });
        // Fills AllFields, the full list from which KeepShownFields picks the active controls into
        // Fields.
        Play.AllFields = Buttons(Play);
        Play.SelectFirstFieldOnEnter = true;
        Play.EscapeToClose = true;
    }

    public const string PlayAsGuestText = "Play as guest";
    public const string LoginText = "Log in";
    public const string PlayTitle = "Welcome";
    public const string LoginTitle = "Sign in";
    public const string RegisterTitle = "New account";
    public const string RegisterText = "Register";
    public const string CreateAccountText = "Create account";
    public const string DateOfBirthText = "Date of birth";

    private void BuildLogin(UiBuilder canvas)
    {
        Panel(canvas, "login", LoginTitle, 6, (p, root) =>
        {
            Login = Closed<LoginMenu>(root);
            Login.EmailInput = InputRow(p, "email", "E-mail", password: false);
            Login.PasswordInput = InputRow(p, "password", "Password", password: true);
            ButtonRow(p, "login", LoginText, () => Login.Login(), FrontEndStyle.ButtonGreen);
            ButtonRow(p, "forgot", L("menu.forgotpassword"), () => Login.ForgotPassword());
            ButtonRow(p, "back", L("menu.back"), () => Login.Pop());
            Login.ErrorLabel = ErrorRow(p);
        });
        Login.Fields = Fields(Login);
        // Enter in a field submits; on a button it presses that button only.
        Login.OnSubmit.Add(() =>
        {
            if (Login.Runtime.Ui.IsTypingInput)
            {
                Login.Login();
            }
        });
        Login.SelectFirstFieldOnEnter = true;
        Login.EscapeToClose = true;
    }

    private void BuildRegister(UiBuilder canvas)
    {
        // Both labels are created inside nested callbacks and given to the menu once the panel is
        // complete.
        Label? dateText = null, datePlaceholder = null;
        Panel(canvas, "register", RegisterTitle, 9, (p, root) =>
        {
            Register = Closed<RegisterMenu>(root);
            Register.EmailInput = InputRow(p, "email", "E-mail", password: false);
            Register.PasswordInput = InputRow(p, "password", "Password", password: true);
            Register.ConfirmPasswordInput = InputRow(p, "confirm", "Password again", password: true);
            p.Child("strength", s => s.Prefer(height: 6).Slider(0, 1, 0).Do(o =>
            {
                // A slider used purely as a display: it takes no input, its handle is hidden, and
                // its fill image is kept so that the bar can be coloured.
                Register.PasswordStrengthSlider = o.Get<Slider>();
                Register.PasswordStrengthSlider!.Interactable = false;
                Register.PasswordStrengthSliderImage = o.FindChild("fill")?.Get<Image>();
                o.FindChild("handle")?.SetActive(false);
            }));
            // A button made to look like an input: clicking it opens the date choice instead of a
            // caret. The labels laid over it ignore the pointer, so a click on them still reaches
            // the button.
            p.Child("birth date", b => b.Prefer(height: RowHeight).Button("", () => Register.SelectDateOfBirth()).Do(o =>
            {
                StyleButton(o);
                o.Get<Image>()!.Color = FrontEndStyle.InputBack;
                // The field says what it asks for on the left; the date, or a grey example, stands on the right.
                var caption = o.FindChild("caption")!.Get<Label>()!;
                caption.Alignment = Alignment.Right;
                caption.Rect.Stretch(6, 2, 6, 2);
                // The button's own caption serves as the date text and starts empty; the
                // placeholder label lies in the same place.
                dateText = caption;
            })
                .Child("label", l => l.Stretch(6, 2, 6, 2).Label(DateOfBirthText, FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Left)
                    .Do(o => o.Get<Label>()!.RaycastTarget = false))
                .Child("placeholder", l => l.Stretch(6, 2, 6, 2).Label("", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Right)
                    .Do(o => { datePlaceholder = o.Get<Label>(); datePlaceholder!.RaycastTarget = false; })));
            ButtonRow(p, "register", CreateAccountText, () => Register.Register(), FrontEndStyle.ButtonGreen);
            ButtonRow(p, "back", L("menu.back"), () => Register.Pop());
            Register.ErrorLabel = ErrorRow(p);
        });
        Register.DateOfBirthInput = dateText;
        Register.DateOfBirthPlaceholder = datePlaceholder;
        Register.PasswordStrengthColors =
        [
            new(PasswordStrength.Blank, new Rgba(90, 90, 100)),
            new(PasswordStrength.VeryWeak, new Rgba(200, 60, 50)),
            new(PasswordStrength.Weak, new Rgba(220, 140, 40)),
            new(PasswordStrength.Medium, new Rgba(220, 200, 60)),
            new(PasswordStrength.Strong, new Rgba(70, 190, 90)),
        ];
        // Attached to the menu's object, outside "rows", so it is neither counted by FitRows nor
        // collected by Fields.
        Register.DatePicker = MonthGridPicker.Build(new UiBuilder(Register.Object, _style));
        Register.Fields = Fields(Register);
        Register.SelectFirstFieldOnEnter = true;
        Register.EscapeToClose = true;
    }

    private void BuildSession(UiBuilder canvas, EntrySeams seams)
    {
        Panel(canvas, "session", "Signed in", 2, (p, root) =>
        {
            Session = Closed<SessionMenu>(root);
            Session.SignedIn = seams.SignedIn;
            ButtonRow(p, "title", "Back to title", () => Session.MainMenu());
        });
        Session.Fields = Buttons(Session);
        Session.SelectFirstFieldOnEnter = true;
    }

    public const string VerifyTitle = "Verify your e-mail";

    private void BuildVerification(UiBuilder canvas)
    {
        Panel(canvas, "verify email", VerifyTitle, 6, (p, root) =>
        {
            EmailVerification = Closed<EmailVerificationMenu>(root);
            p.Child("hint", l => l.Prefer(height: RowHeight).Label("A message with a link was sent to", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center));
            // Empty until the menu is entered, when OnEnter writes the account's address into it,
            // escaped as rich text.
            p.Child("address", l => l.Prefer(height: RowHeight).Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center)
                .Do(o => EmailVerification.EmailLabel = o.Get<Label>()));
            ButtonRow(p, "resend", "Send again", () => EmailVerification.Resend(), FrontEndStyle.ButtonGreen);
            ButtonRow(p, "change", "Change e-mail", () => EmailVerification.ChangeEmail());
            ButtonRow(p, "later", "Later", () => EmailVerification.Dismiss());
            EmailVerification.ErrorLabel = ErrorRow(p);
        });
        // OnEnter first shows or hides "later", then narrows this list to the active buttons and
        // refits the panel, which is 22 lower with that one row gone.
        EmailVerification.AllFields = Buttons(EmailVerification);
        EmailVerification.Later = EmailVerification.Object.FindChild("rows")!.FindChild("later");
        EmailVerification.SelectFirstFieldOnEnter = true;
    }

    public const string UsernameTitle = "Choose a username";

    private void BuildUsername(UiBuilder canvas)
    {
        Panel(canvas, "username", UsernameTitle, 5, (p, root) =>
        {
            Username = Closed<UsernameMenu>(root);
            Username.UsernameInput = InputRow(p, "name", "Username", password: false);
            p.Child("availability", l => l.Prefer(height: RowHeight).Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center)
                .Do(o => Username.AvailabilityLabel = o.Get<Label>()));
            ButtonRow(p, "submit", L("menu.create"), () => Username.Submit(), FrontEndStyle.ButtonGreen);
            ButtonRow(p, "back", L("menu.back"), () => Username.Back());
            Username.ErrorLabel = ErrorRow(p);
        });
        Username.Fields = Fields(Username);
        Username.OnSubmit.Add(() =>
        {
            // Enter on a focused button already presses it. Without this check, Enter on "back"
            // would submit the name as well.
            if (Username.Runtime.Ui.IsTypingInput)
            {
                Username.Submit();
            }
        });
        Username.SelectFirstFieldOnEnter = true;
        Username.EscapeToClose = true;
    }

    /// <summary>A centred panel with a title band and a column of <paramref name="rows"/> rows.</summary>
    private static void Panel(UiBuilder canvas, string name, string title, int rows, Action<UiBuilder, SceneObject> content)
    {
        // Only the starting height, for example 42 + 6 * 22 = 174 for six rows. FitRows replaces
        // it with one based on the rows active at that moment.
        float height = EntryMenu.PanelChrome + (rows * EntryMenu.RowPitch);
        SceneObject? root = null;
        // The rim colour fills the whole panel and the body is inset by 1, which leaves a thin
        // border. The title's lower edge is pinned to the panel's top edge and lowered by 1, so
        // the two borders overlap. The root is captured before the rows callback runs, because
        // content needs it to add the menu.
        canvas.Child(name, m => m.Center(PanelWidth, height).Image(null, FrontEndStyle.Rim).Do(o => root = o)
            .Child("body", b => b.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
            .Child("title", t => t.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 0).Position(0, -1).Size(PanelWidth - 60, 20)
                .Image(null, FrontEndStyle.Rim)
                .Child("band", b => b.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.TitleBand))
                .Child("text", l => l.Stretch(6, 2, 6, 2).Label(title, FrontEndStyle.TitleSize, FrontEndStyle.Rim, Alignment.Center)))
            .Child("rows", r => r.Stretch(14, 8, 14, 26).Column(spacing: 4).Do(_ => content(r, root!))));
    }

    private static void StyleButton(SceneObject o)
    {
        // The control the keyboard or pad is on stands out: the others are a little dimmed.
        if (o.Get<Button>() is { } button)
        {
            button.NormalColor = new Rgba(196, 196, 204);
            button.SelectedColor = Rgba.White;
            button.HighlightedColor = new Rgba(228, 230, 240);
        }
        // Expects a child named "caption" with a label, as the builder's buttons have.
        var caption = o.FindChild("caption")!.Get<Label>()!;
        caption.Size = FrontEndStyle.BodySize;
        caption.Wrap = false;
        o.Add(new Core.Sfx.ButtonSfx { HoverSfx = "button-hover", ClickSfx = "button-click" });
    }

    /// <summary>
    /// Returns the row's object, which the callback has set by the time Child returns. The name
    /// matters beyond display, since rows are looked up by it, as with "later". A null colour gives
    /// the normal button colour.
    /// </summary>
    private static SceneObject ButtonRow(UiBuilder p, string name, string caption, Action click, Rgba? color = null)
    {
        SceneObject? made = null;
        p.Child(name, b => b.Prefer(height: RowHeight).Button(caption, click).Do(o =>
        {
            StyleButton(o);
            o.Get<Image>()!.Color = color ?? FrontEndStyle.ButtonNormal;
            made = o;
        }));
        return made!;
    }

    private static InputField InputRow(UiBuilder p, string name, string placeholder, bool password)
    {
        InputField? field = null;
        p.Child(name, f => f.Prefer(height: RowHeight).InputField(placeholder, password: password).Do(o =>
        {
            field = o.Get<InputField>();
            o.Get<Image>()!.Color = FrontEndStyle.InputBack;
            // Sizes the hint and the typed text alike, so the text does not jump when typing
            // starts; a child that is not there is skipped.
            foreach (var child in (ReadOnlySpan<string>)["placeholder", "text"])
            {
                if (o.FindChild(child)?.Get<Label>() is { } l)
                {
                    l.Size = FrontEndStyle.BodySize;
                }
            }
        }));
        return field!;
    }

    /// <summary>
    /// Starts empty; the caller stores the label as the menu's ErrorLabel, which is how messages
    /// reach it.
    /// </summary>
    private static Label ErrorRow(UiBuilder p)
    {
        Label? label = null;
        p.Child("error", l => l.Prefer(height: RowHeight).Label("", FrontEndStyle.BodySize, new Rgba(240, 110, 100), Alignment.Center)
            .Do(o => label = o.Get<Label>()));
        return label!;
    }

    /// <summary>The menu's inputs and buttons in their order, for Tab and the d-pad.</summary>
    private static Selectable[] Fields(Menu menu)
    {
        var found = new List<Selectable>();
        // Inactive objects must be included because the menu's root is already switched off here.
        // The rows must exist, so this is called after Panel.
        menu.Object.FindChild("rows")!.GetAllInChildren(found, includeInactive: true);
        // Drops other kinds of selectable, so the password strength bar never becomes a stop for
        // Tab.
        return [.. found.Where(static s => s is InputField or Button)];
    }

    /// <summary>
    /// Does no filtering of its own; the result holds only buttons because the panels that use it
    /// have no inputs.
    /// </summary>
    private static Selectable[] Buttons(Menu menu) => Fields(menu);
}
