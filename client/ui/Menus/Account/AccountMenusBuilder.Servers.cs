/*
 * Builds the servers window as a tree of scene objects and puts a ServersMenu on it. BuildServers
 * lays out the fixed parts, catches the created components in locals through Do callbacks, and
 * hands them to the menu once the tree stands. Row makes the automatic row and, through a template
 * the menu holds, the region rows, while Heading makes the group titles. Column places both the
 * headings and the row cells from the same width shares, which keeps them lined up.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Account;

// The servers list: column headings, the automatic row, the scrolled rows with their headings, refresh and back.
public static partial class AccountMenusBuilder
{
    public const float ServersWidth = 340;
    public const float ServersHeight = 250;

    /// <summary>Where a row's columns start, as shares of its width: lobby, players, ping, ping icon.</summary>
    public const float LobbyColumn = 0.5f;
    /// <summary>
    /// Each share is both the start of its column and the end of the one before, so the values must
    /// keep rising: players runs from 0.64 to 0.78, or 14 percent of the width.
    /// </summary>
    public const float PlayersColumn = 0.64f;
    public const float PingColumn = 0.78f;
    public const float IconColumn = 0.92f;

    private static ServersMenu BuildServers(UiBuilder canvas)
    {
        // The click handlers capture this variable, not its value. It stays null while the tree is
        // built and is set by the Add call further down, so no handler may run before that.
        ServersMenu? menu = null;
        ServerDisplay? auto = null;
        UiRect? content = null;
        SceneObject? none = null;
        Button? refresh = null, back = null;
        Label? service = null;
        var sprites = AccountSprites.Of(canvas.Object.Runtime.Graphics);
        var obj = Window(canvas, "Servers Menu", ServersWidth, ServersHeight, L("menu.servers", "Servers"), c => c
            .Child("columns", h => Line(h, 0, 12)
                .Child("name", l => Column(l, 0, LobbyColumn).Label("Server", 9, FrontEndStyle.MutedText, Alignment.Left))
                .Child("lobby", l => Column(l, LobbyColumn, PlayersColumn).Label("Lobby", 9, FrontEndStyle.MutedText, Alignment.Left))
                .Child("players", l => Column(l, PlayersColumn, PingColumn).Label("Players", 9, FrontEndStyle.MutedText, Alignment.Left))
                .Child("ping", l => Column(l, PingColumn, 1).Label("Ping", 9, FrontEndStyle.MutedText, Alignment.Left)))
            .Child("auto", r => Line(r, 14, ServersMenu.RowHeight).Do(o =>
            {
                // The shared row look is reused, then the count and ping texts are blanked,
                // including the "--" that Row puts in, as this row stands for no single region.
                auto = Row(o, sprites, canvas.Style);
                auto.NameLabel!.Text = L("menu.auto", "Auto");
                auto.LobbyCountLabel!.Text = "";
                auto.PlayerCountLabel!.Text = "";
                auto.PingLabel!.Text = "";
                auto.PingIcon!.Object.SetActive(false);
                auto.Button!.AddListener(() => menu!.Select(auto));
            }))
            .Child("list", v => v.Stretch(0, 24, 0, 36).Image(null, new Rgba(0, 0, 0, 60)).Mask().Do(o =>
                {
                    // Added before the content child is built, because that child's callback looks
                    // up its parents for this ScrollView to register itself. The list object is
                    // its own viewport and carries the mask.
                    var scroll = o.Add<ScrollView>();
                    scroll.Horizontal = false;
                    scroll.Viewport = o.Get<UiRect>();
                })
                .Child("content", s => s.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, 0).Size(0, 0)
                    .Do(o => { content = o.Get<UiRect>(); o.GetInParents<ScrollView>()!.Content = content; }))
                .Child("no regions", n => n.Stretch().Label(L("menu.noservers", "No servers are available."), FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center)
                    .Do(o => none = o)))
            // Over the list's last rows while the service does not answer: the rows above may be old.
            .Child("service", l => l.Anchors(Vector2.Zero, new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 24).Size(0, 26).Image(null, new Rgba(20, 16, 20, 235))
                .Child("text", t => t.Stretch(4, 1, 4, 1).Label("", FrontEndStyle.BodySize, WarningColor, Alignment.Center).Do(o => service = o.Get<Label>()))
                .Do(o => o.SetActive(false)))
            .Child("refresh", b => BottomButton(b, -50, 80, "Refresh", FrontEndStyle.ButtonNormal, () => menu!.Refresh()).Do(o => refresh = o.Get<Button>()))
            .Child("back", b => BottomButton(b, 50, 80, L("menu.back", "Back"), FrontEndStyle.ButtonNormal, () => menu!.Back()).Do(o => back = o.Get<Button>())));
        // The two templates are factories that create a new object under the given parent on each
        // call. Fields starts with the automatic row, so that is where selection begins on
        // entering; region rows are not among the fields set here.
        menu = obj.Add(new ServersMenu
        {
            AutoSelectDisplay = auto,
            ScrollContent = content,
            NoRegions = none,
            ServiceLabel = service,
            ServerDisplayTemplate = parent => Row(parent.CreateChild("server"), sprites, canvas.Style),
            GroupLabelTemplate = parent => Heading(parent, canvas.Style),
            Fields = [auto!.Button!, refresh!, back!],
            SelectFirstFieldOnEnter = true,
            EscapeToClose = true,
        });
        none!.SetActive(false);
        return Closed(menu);
    }

    /// <summary>A region row on <paramref name="obj"/>: its button and look, and the name, lobby, players and ping texts.</summary>
    internal static ServerDisplay Row(SceneObject obj, AccountSprites sprites, UiStyle style)
    {
        var ui = new UiBuilder(obj, style);
        // Spans the parent's width and hangs from its top edge. The position is not set, so
        // placing the row is left to the caller.
        ui.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, ServersMenu.RowHeight);
        var image = obj.Add<Image>();
        // The row sprite set must hold at least one sprite. The whole set goes to ServerDisplay
        // below.
        image.Sprite = sprites.Row[0];
        var button = obj.Add<Button>();
        button.TargetGraphic = image;
        // The three states share one white, so they do not tell the rows apart by colour; the
        // separate sprite sets for default and selected do that.
        button.HighlightedColor = Rgba.White;
        button.PressedColor = Rgba.White;
        button.SelectedColor = Rgba.White;
        Label? name = null, lobby = null, players = null, ping = null;
        Image? icon = null;
        // The ping text stops at IconColumn, although its heading runs to the right edge, to leave
        // room for the icon. In a row 300 wide the text spans 234 to 276 and the 8-wide icon 276
        // to 284. The icon starts hidden.
        ui.Child("name", l => Column(l, 0, LobbyColumn, 6).Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left).Do(o => name = Passive(o)))
            .Child("lobby", l => Column(l, LobbyColumn, PlayersColumn).Label("", FrontEndStyle.BodySize, Rgba.White, Alignment.Left).Do(o => lobby = Passive(o)))
            .Child("players", l => Column(l, PlayersColumn, PingColumn).Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left).Do(o => players = Passive(o)))
            .Child("ping", l => Column(l, PingColumn, IconColumn).Label("--", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left).Do(o => ping = Passive(o)))
            .Child("ping icon", i => i.Anchors(new Vector2(IconColumn, 0.5f), new Vector2(IconColumn, 0.5f)).Pivot(0, 0.5f).Position(0, 0).Size(8, 8)
                .Image(sprites.PingGood).Do(o => { icon = o.Get<Image>(); icon!.RaycastTarget = false; o.SetActive(false); }));
        obj.Add(new Core.Sfx.ButtonSfx { HoverSfx = "button-hover", ClickSfx = "button-click" });
        var display = obj.Add(new ServerDisplay
        {
            NameLabel = name,
            LobbyCountLabel = lobby,
            PlayerCountLabel = players,
            PingLabel = ping,
            PingIcon = icon,
            ButtonImage = image,
            Button = button,
            PingGoodSprite = sprites.PingGood,
            PingOkaySprite = sprites.PingOkay,
            PingDegradedSprite = sprites.PingDegraded,
            PingBadSprite = sprites.PingBad,
            DefaultSprites = sprites.Row,
            SelectedSprites = sprites.SelectedRow,
        });
        // Called once the sprite sets and the image are assigned, so the row starts out
        // unselected.
        display.SetSelected(false);
        return display;
    }

    /// <summary>
    /// Creates its own child under the parent, whereas Row dresses an object it is given. Moving
    /// only OffsetMin indents the left edge by 4 and leaves the right edge in place.
    /// </summary>
    private static Label Heading(SceneObject parent, UiStyle style)
    {
        Label? label = null;
        new UiBuilder(parent, style).Child("group", h => h.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 10)
            .Label("", 9, FrontEndStyle.Rim, Alignment.Left).Do(o => { label = Passive(o); o.Get<UiRect>()!.OffsetMin += new Vector2(4, 0); }));
        return label!;
    }

    /// <summary>A column of a row between two shares of its width, the whole height.</summary>
    private static UiBuilder Column(UiBuilder b, float from, float to, float inset = 0) =>
        b.Anchors(new Vector2(from, 0), new Vector2(to, 1)).Pivot(0, 0.5f).Do(o =>
        {
            // With zero offsets the edges sit exactly on the anchors, and the inset shifts the
            // left one only. From 0 to 0.5 with an inset of 6, a row 300 wide gives a cell from 6
            // to 150.
            var rect = o.Get<UiRect>()!;
            rect.OffsetMin = new Vector2(inset, 0);
            rect.OffsetMax = Vector2.Zero;
        });

    /// <summary>
    /// Needs an object that already has a Label. Without raycasts the text does not take the
    /// pointer from the row's button, and without wrapping a long name stays on one line of the
    /// fixed-height row.
    /// </summary>
    private static Label Passive(SceneObject o)
    {
        var label = o.Get<Label>()!;
        label.RaycastTarget = false;
        label.Wrap = false;
        return label;
    }
}
