/*
 * Lays out the account screens under one canvas and returns them as an AccountMenuSet. Build runs
 * one builder per screen; those below call Window for the frame and fill its content through a
 * callback. While the tree grows, Do callbacks store labels, buttons and objects in locals, which
 * the menu component then receives when it is added to the finished window. Screens owned
 * elsewhere are linked afterwards through JoinFrontEnd and Join, and BuildPlayPanel can add a
 * panel to a hub that already exists. Line, BottomButton, ColumnButton and Dress hold the shared
 * layout and look, so a change there reaches several screens.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>The account screens as built: the loader and consent step, the account hub and its information, the servers list.</summary>
public sealed record AccountMenuSet(
    AccountLoadMenu AccountLoad,
    AnalyticsConsentMenu AnalyticsConsent,
    AccountMenu Account,
    AccountInfoMenu AccountInfo,
    ServersMenu Servers,
    Hud.Merchant.BundleMenu Bundles)
{
    /// <summary>Lets the session find the loader and the servers list (its server-full alert opens them).</summary>
    public void JoinFrontEnd(FrameFrontEnd frontEnd)
    {
        ArgumentNullException.ThrowIfNull(frontEnd);
        frontEnd.AccountLoadMenu = AccountLoad;
        frontEnd.ServersMenu = Servers;
    }

    /// <summary>
    /// Joins the screens that other parts of the front end own: the signed-in container, the set-up steps'
    /// screens, the character slots and the registration of a guest. Any may be left out until it exists.
    /// </summary>
    public void Join(Menu? session, Menu? emailVerification, Menu? username, Menu? characters, Menu? register)
    {
        // Every link is assigned without a check, so a null argument also clears a screen joined
        // by an earlier call: when joining in stages, pass the earlier screens again. The
        // characters screen goes to both the loader and the hub, which must agree on it.
        AccountLoad.SessionMenu = session;
        AccountLoad.EmailVerificationMenu = emailVerification;
        AccountLoad.UsernameMenu = username;
        AccountLoad.CharactersMenu = characters;
        Account.CharactersMenu = characters;
        AccountInfo.RegisterMenu = register;
    }
}

/// <summary>
/// Builds the account screens in code, in the front end's look, under a canvas of the 640 × 360 reference size.
/// Every screen starts closed; each one's first button is selected when it opens, so the arrows, Tab, Enter and
/// the gamepad reach every button.
/// </summary>
public static partial class AccountMenusBuilder
{
    /// <summary>
    /// In canvas units. The hub sizes its column from it, 4 * (18 + 6) = 96, and the larger buttons
    /// in the character area add 4 to reach 22, so a new value moves those too.
    /// </summary>
    public const float ButtonHeight = 18;
    /// <summary>
    /// Shared by the loader's register warning and the hub's service message.
    /// </summary>
    public static readonly Rgba WarningColor = new(236, 150, 70);

    /// <summary>
    /// The order follows the references: the hub needs the info, servers and bundles screens and
    /// the loader needs the consent screen, so those four must exist before BuildAccount and
    /// BuildLoad run.
    /// </summary>
    public static AccountMenuSet Build(UiBuilder canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var consent = BuildConsent(canvas);
        var servers = BuildServers(canvas);
        var info = BuildInfo(canvas);
        var bundles = Bundles.BundleMenuBuilder.Build(canvas);
        var account = BuildAccount(canvas, info, servers, bundles);
        var load = BuildLoad(canvas, consent);
        return new AccountMenuSet(load, consent, account, info, servers, bundles);
    }

    private static AccountLoadMenu BuildLoad(UiBuilder canvas, AnalyticsConsentMenu consent)
    {
        // Filled by the Do callbacks while Window runs. The initialiser further down copies their
        // values, so the component can only be added after Window has returned; added earlier, it
        // would receive nulls.
        Label? name = null, prestige = null, server = null, warning = null;
        SceneObject? register = null;
        // The window's 104 units leave 104 - 22 = 82 for the content. The lines start at 0, 18, 36
        // and 56 and are 16 high, so the last one ends at 72; another line needs a taller window.
        var obj = Window(canvas, "Account Load Menu", 280, 104, L("menu.account", "Account"), c => c
            .Child("username", l => Line(l, 0).Label("", 12, FrontEndStyle.Text, Alignment.Center).Do(o => name = o.Get<Label>()))
            .Child("prestige", l => Line(l, 18).Label("", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center).Do(o => prestige = o.Get<Label>()))
            .Child("server", l => Line(l, 36).Label("", FrontEndStyle.BodySize, FrontEndStyle.Rim, Alignment.Center).Do(o => server = o.Get<Label>()))
            .Child("register group", g => Line(g, 56).Do(o => register = o)
                .Child("warning", l => l.Stretch().Label("", FrontEndStyle.BodySize, WarningColor, Alignment.Center).Do(o => warning = o.Get<Label>()))));
        var menu = obj.Add(new AccountLoadMenu
        {
            UsernameLabel = name,
            PrestigeLabel = prestige,
            SelectedServerLabel = server,
            RegisterGroup = register,
            RegisterWarning = warning,
            AnalyticsConsentMenu = consent,
            ServerColor = FrontEndStyle.Rim,
        });
        // Hides the whole group, warning text included. The loader keeps the object as
        // RegisterGroup, so the two are switched together.
        register!.SetActive(false);
        return Closed(menu);
    }

    private static AnalyticsConsentMenu BuildConsent(UiBuilder canvas)
    {
        // Declared before the window because the button callbacks capture this variable, not its
        // value. It is still null while the buttons are built and is set once the component
        // exists, before a click can arrive; the same pattern serves the hub and the info screen.
        AnalyticsConsentMenu? menu = null;
        Button? accept = null, decline = null;
        // Of the 100 units of height, 78 are left for content: 52 for the message, 18 for the
        // buttons and 8 between them. The buttons are 80 wide with centres at -46 and 46, so they
        // cover -86 to -6 and 6 to 86, with a gap of 12.
        var obj = Window(canvas, "Analytics Consent Menu", 300, 100, "Analytics", c => c
            .Child("message", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, 0).Size(0, 52)
                .Label(ConsentText, FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Top))
            .Child("accept", b => BottomButton(b, -46, 80, "Accept", FrontEndStyle.ButtonGreen, () => menu!.Accept()).Do(o => accept = o.Get<Button>()))
            .Child("decline", b => BottomButton(b, 46, 80, "Decline", FrontEndStyle.ButtonNormal, () => menu!.Decline()).Do(o => decline = o.Get<Button>())));
        // Accept stands first in Fields and is therefore the button selected on opening; swapping
        // the two changes what a plain Enter answers.
        menu = obj.Add(new AnalyticsConsentMenu { Fields = [accept!, decline!], SelectFirstFieldOnEnter = true });
        return Closed(menu);
    }

    /// <summary>What the consent step asks.</summary>
    public const string ConsentText = "May we collect anonymous data about how you play, to find problems and make the game better? Nothing is shared with anyone else.";

    /// <summary>The bundles button at the hub's top right, beside the medallions it spends.</summary>
    public const float BundlesButtonWidth = 56;

    private static AccountMenu BuildAccount(UiBuilder canvas, AccountInfoMenu info, ServersMenu servers, Menu bundles)
    {
        AccountMenu? menu = null;
        Label? name = null, prestige = null, service = null;
        // Filled in the order the balances are built, honor and then medallion; BalanceIcons keeps
        // that order.
        var icons = new List<Label>();
        Menu? panel = null;
        Button? infoButton = null, serversButton = null, logout = null, back = null, characters = null, bundlesButton = null;
        // The content is 576 by 298 units. The character panel leaves 110 free at the right for
        // the 100 wide button column, and 34 at the top for the name (16) and prestige (14) lines.
        // The column starts at that same 34, so these numbers have to change together.
        var obj = Window(canvas, "Account Menu", 600, 320, L("menu.account", "Account"), c => c
            // The account's balances, top right above the buttons; the bundles, bought with medallions, open beside them.
            .Child("balances", row => row.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-BundlesButtonWidth - 4, 0).Size(200, 16).Do(o =>
            {
                // Do hands over only the scene object, while Balance adds children through a
                // builder, so a new builder is put around the same row with the row's style.
                var r = new UiBuilder(o, row.Style);
                // Each balance is 100 wide, so offsets 0 and 100 fill the 200 wide row exactly; a
                // third one needs a wider row.
                icons.Add(Balance<Widgets.Displays.HonorBalance>(r, "honor", 0));
                icons.Add(Balance<Widgets.Displays.Medallions>(r, "medallion", 100));
            }))
            .Child("bundles", b => b.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(0, 0).Size(BundlesButtonWidth, 16)
                .Button(L("menu.bundles", "Bundles"), () => menu!.Bundles()).Do(o => { Dress(o, FrontEndStyle.ButtonGreen); bundlesButton = o.Get<Button>(); }))
            .Child("username", l => l.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(0, 0).Size(300, 16)
                .Label("", 12, FrontEndStyle.Text, Alignment.Left).Do(o => name = o.Get<Label>()))
            .Child("prestige", l => l.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(0, -16).Size(300, 14)
                .Label("", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Left).Do(o => prestige = o.Get<Label>()))
            // Shown only while the service does not answer: under the buttons, above the players online.
            .Child("service", l => l.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(0, 18).Size(100, 72)
                .Label("", FrontEndStyle.BodySize, WarningColor, Alignment.Bottom).Do(o => { service = o.Get<Label>(); o.SetActive(false); }))
            // The panel the character slots open in: the hub's first sub-menu.
            .Child("characters panel", p => p.Stretch(0, 0, 110, 34).Image(null, FrontEndStyle.InputBack)
                .Do(o => panel = o.Add(new Menu()))
                // Shown while the slots are closed over the hub: it opens them again.
                .Child("characters", b => b.Center(120, ButtonHeight + 4).Button("Characters", () => menu!.OpenCharacters())
                    .Do(o => { Dress(o, FrontEndStyle.ButtonGreen); characters = o.Get<Button>(); })))
            .Child("buttons", col => col.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(0, -34).Size(100, 4 * (ButtonHeight + 6))
                .Column(6, 0)
                .Child("account info", b => ColumnButton(b, "Account info", FrontEndStyle.ButtonNormal, () => menu!.AccountInfo()).Do(o => infoButton = o.Get<Button>()))
                .Child("servers", b => ColumnButton(b, L("menu.servers", "Servers"), FrontEndStyle.ButtonNormal, () => menu!.Servers()).Do(o => serversButton = o.Get<Button>()))
                .Child("logout", b => ColumnButton(b, L("menu.logout", "Log out"), FrontEndStyle.ButtonRed, () => menu!.Logout()).Do(o => logout = o.Get<Button>()))
                .Child("back", b => ColumnButton(b, L("menu.back", "Back"), FrontEndStyle.ButtonNormal, () => menu!.MoveToPreviousMenu()).Do(o => back = o.Get<Button>())))
            // The players online over every region, under the buttons; empty until the region statuses are in.
            .Child("players online", l => l.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(0, 0).Size(100, 14)
                .Label("", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center)
                .Do(o => o.Add(new Widgets.Displays.PlayerCount { Label = o.Get<Label>() }))));
        // Added last, when the callbacks have filled all the locals. Account info leads Fields and
        // is selected on opening; the characters and bundles buttons come after the column's four,
        // although they stand elsewhere on the screen.
        menu = obj.Add(new AccountMenu
        {
            UsernameLabel = name,
            PrestigeLabel = prestige,
            ServiceLabel = service,
            BalanceIcons = [.. icons],
            AccountInfoMenu = info,
            ServersMenu = servers,
            BundlesMenu = bundles,
            BundlesButton = bundlesButton,
            SubMenus = [panel],
            Fields = [infoButton!, serversButton!, logout!, back!, characters!, bundlesButton!],
            SelectFirstFieldOnEnter = true,
        });
        // The characters button is a child of this panel, so it is hidden along with it until the
        // panel is opened.
        panel!.Object.SetActive(false);
        return Closed(menu);
    }

    /// <summary>An icon and the balance it follows, at <paramref name="x"/> along a row of the hub; gives the icon.</summary>
    internal static Label Balance<T>(UiBuilder row, string sprite, float x) where T : Widgets.Displays.BalanceDisplay, new()
    {
        // The sprite name serves twice, as the name of the child object and inside the inline
        // sprite tag. The icon takes 16 units and the value starts at 18, leaving a gap of 2. The
        // value reads "0" until the added display writes to its label.
        Label? icon = null;
        row.Child(sprite, b => b.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f).Position(x, 0).Size(100, 0)
            .Child("icon", i => i.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f).Position(0, 0).Size(16, 0)
                .Label("<sprite name=\"" + sprite + "\">", 12, FrontEndStyle.Text, Alignment.Left).Do(o => icon = o.Get<Label>()))
            .Child("value", v => v.Stretch(18, 0, 0, 0).Label("0", 12, FrontEndStyle.Text, Alignment.Left)
                .Do(o => o.Add(new T { Label = o.Get<Label>() }))));
        return icon!;
    }

    private static AccountInfoMenu BuildInfo(UiBuilder canvas)
    {
        AccountInfoMenu? menu = null;
        Label? email = null, time = null;
        // Kept as scene objects rather than as labels or buttons, because they are shown and
        // hidden as a whole.
        SceneObject? register = null, heading = null, steam = null;
        Button? registerButton = null, change = null, logout = null, back = null;
        // The email line and the register button both start at the top, so only one of them should
        // be visible at a time. The bottom buttons have centres at -96, 0 and 96 and widths of 92,
        // 88 and 88, which leaves gaps of 6 and 8 between them.
        var obj = Window(canvas, "Account Info Menu", 300, 178, L("menu.account", "Account"), c => c
            .Child("email", l => Line(l, 0).Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center).Do(o => email = o.Get<Label>()))
            .Child("register", b => b.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, 0).Size(120, ButtonHeight)
                .Button("Register", () => menu!.Register()).Do(o => { Dress(o, FrontEndStyle.ButtonGreen); register = o; registerButton = o.Get<Button>(); }))
            .Child("time played", l => Line(l, 22).Label("", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center).Do(o => time = o.Get<Label>()))
            .Child("integrations", l => Line(l, 42).Label("Integrations", FrontEndStyle.BodySize, FrontEndStyle.Rim, Alignment.Center).Do(o => heading = o))
            .Child("steam", s => Line(s, 58).Do(o => steam = o)
                .Child("name", l => l.Stretch(0, 0, 150, 0).Label("Steam", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Right))
                .Child("link", b => b.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0, 0.5f).Position(8, 0).Size(60, 14)
                    .Button("Link", () => menu!.LinkSteam()).Do(o => Dress(o, FrontEndStyle.ButtonNormal))))
            .Child("change password", b => BottomButton(b, -96, 92, L("menu.changepassword", "Change password"), FrontEndStyle.ButtonNormal, () => menu!.ChangePassword()).Do(o => change = o.Get<Button>()))
            .Child("logout", b => BottomButton(b, 0, 88, L("menu.logout", "Log out"), FrontEndStyle.ButtonRed, () => menu!.Logout()).Do(o => logout = o.Get<Button>()))
            .Child("back", b => BottomButton(b, 96, 88, L("menu.back", "Back"), FrontEndStyle.ButtonNormal, () => menu!.Pop()).Do(o => back = o.Get<Button>())));
        // ChangePasswordButton receives the button's scene object, while Fields takes the Button
        // component of the same control.
        menu = obj.Add(new AccountInfoMenu
        {
            EmailLabel = email,
            TimePlayedLabel = time,
            IntegrationsLabel = heading,
            SteamIntegration = steam,
            RegisterButton = register,
            ChangePasswordButton = change!.Object,
            // The register control sits where the address would: first when shown, so Tab starts there.
            Fields = [change!, logout!, back!, registerButton!],
            SelectFirstFieldOnEnter = true,
            EscapeToClose = true,
        });
        // The heading and the Steam row start hidden, each through its own object, so whoever
        // shows the row must show the heading too.
        heading!.SetActive(false);
        steam!.SetActive(false);
        return Closed(menu);
    }

    /// <summary>
    /// A panel in the hub's character area with one button that plays: what the hub opens there until the
    /// character slots take its place. <paramref name="play"/> takes the road into the world.
    /// </summary>
    public static Menu BuildPlayPanel(AccountMenuSet set, UiStyle style, Action play)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(play);
        // Window names its inner area "content", and this lookup depends on that name. Without
        // such a child the panel lands on the window itself, where its margins are measured from
        // the outer edge.
        var content = set.Account.Object.FindChild("content") ?? set.Account.Object;
        Menu? menu = null;
        Button? button = null;
        // Uses the same margins as the hub's own characters panel so that it covers the same area;
        // change both together.
        new UiBuilder(content, style).Child("play panel", p => p.Stretch(0, 0, 110, 34).Image(null, FrontEndStyle.InputBack).Do(o => menu = o.Add(new Menu()))
            .Child("hint", l => l.Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Pivot(0.5f, 0.5f).Position(0, 24).Size(0, 16)
                .Label("Your characters", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center))
            .Child("play", b => b.Center(120, ButtonHeight + 4).Button(L("menu.play", "Play"), play).Do(o => { Dress(o, FrontEndStyle.ButtonGreen); button = o.Get<Button>(); })));
        menu!.Fields = [button!];
        menu.SelectFirstFieldOnEnter = true;
        // Nothing here links the panel to the hub. The caller has to pass the returned menu on,
        // for example as the characters argument of Join.
        menu.Object.SetActive(false);
        return menu;
    }

    /// <summary>A titled panel centred on the canvas, in the alerts' look; <paramref name="content"/> fills its inside.</summary>
    internal static SceneObject Window(UiBuilder canvas, string name, float width, float height, string title, Action<UiBuilder> content)
    {
        // The body is inset by 1 over a rim-coloured image, which leaves a border of 1 unit. The
        // title sits on the top edge and is at most 240 wide: a 280 window gets 220, a 600 window
        // 240. The content margins take 24 from the width and 22 from the height.
        SceneObject? obj = null;
        canvas.Child(name, m => m.Center(width, height).Image(null, FrontEndStyle.Rim).Do(o => obj = o)
            .Child("body", p => p.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
            .Child("title", t => t.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 0).Position(0, -1).Size(Math.Min(width - 60, 240), 20)
                .Image(null, FrontEndStyle.Rim)
                .Child("band", p => p.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.TitleBand))
                .Child("text", l => l.Stretch(6, 2, 6, 2).Label(title, FrontEndStyle.TitleSize, FrontEndStyle.Rim, Alignment.Center)
                    .Do(x => { var label = x.Get<Label>()!; label.RaycastTarget = false; label.Wrap = false; })))
            .Child("content", c => content(c.Stretch(12, 8, 12, 14))));
        // The outer object is returned so that a menu added to it opens and closes the border,
        // title and content as one.
        return obj!;
    }

    /// <summary>A full-width line of the content, <paramref name="top"/> units down from its top.</summary>
    internal static UiBuilder Line(UiBuilder b, float top, float height = 16) =>
        b.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -top).Size(0, height);

    /// <summary>
    /// Here x is the distance of the button's centre from the centre of the content, negative to
    /// the left.
    /// </summary>
    internal static UiBuilder BottomButton(UiBuilder b, float x, float width, string caption, Rgba color, Action onClick) =>
        b.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(x, 0).Size(width, ButtonHeight)
            .Button(caption, onClick).Do(o => Dress(o, color));

    /// <summary>
    /// Gives only a preferred height; position and width are left to the parent's Column layout, so
    /// it belongs inside a column.
    /// </summary>
    private static UiBuilder ColumnButton(UiBuilder b, string caption, Rgba color, Action onClick) =>
        b.Prefer(height: ButtonHeight).Button(caption, onClick).Do(o => Dress(o, color));

    /// <summary>The alerts' button look: a panel of the kind's colour, a small caption, the button sounds.</summary>
    public static void Dress(SceneObject button, Rgba color)
    {
        // The button must already have its Image, or this throws; a missing caption is merely
        // skipped. Call it once per button, since each call adds another ButtonSfx.
        button.Get<Image>()!.Color = color;
        if (button.FindChild("caption")?.Get<Label>() is { } caption)
        {
            caption.Size = FrontEndStyle.BodySize;
            caption.Wrap = false;
        }
        button.Add(new Core.Sfx.ButtonSfx { HoverSfx = "button-hover", ClickSfx = "button-click" });
    }

    /// <summary>
    /// Comes last in a builder, after the component is added, and returns the menu in its own type
    /// so the builder can return it directly.
    /// </summary>
    private static T Closed<T>(T menu)
        where T : Menu
    {
        menu.Object.SetActive(false);
        return menu;
    }

    private static string L(string key) => LocalizationMethods.TryLocalize(key);

    /// <summary>
    /// Returns a plain string, so a caption carries the language in force when the screen was
    /// built.
    /// </summary>
    private static string L(string key, string fallback) => LocalizationMethods.GetLocalStringWithFallback(key, fallback);
}
