/*
 * Checks that the buttons of four account screens can be reached by direction keys and Tab, and
 * separately by the gamepad's pad. Open brings up a named screen with something selected, Buttons
 * lists what counts as reachable there, and Explore walks from the selected button by trying the
 * moves. The walk's result is then compared with the list. A last test presses a button with the
 * gamepad and follows its effect to the service.
 */
using Quarn.Api.Model.Region;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Menus.Account;

/// <summary>Every button of every account screen is reached by the keyboard alone and by the gamepad alone.</summary>
public sealed class AccountNavigationTests : IDisposable
{
    private readonly AccountScreens _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The names are keys for the switch in Open, where "servers" falls to the default arm. A new
    /// screen needs an arm there, or its name would open the servers screen.
    /// </summary>
    public static TheoryData<string> Screens => ["consent", "hub", "info", "servers"];

    private Menu Open(string screen)
    {
        _s.SignIn();
        // Two regions in two groups give the servers screen more than one entry to move between.
        _s.LoadRegions(
            new GetRegionResponse { Id = 1, Name = "Local", Group = "This machine", PingIp = "127.0.0.1", LobbyMax = 10 },
            new GetRegionResponse { Id = 2, Name = "Far away", Group = "Elsewhere", PingIp = "", LobbyMax = 10 });
        Menu.Start(_s.SessionMenu);
        Menu menu = screen switch
        {
            "consent" => _s.Menus.AnalyticsConsent,
            "hub" => _s.Menus.Account,
            "info" => _s.Menus.AccountInfo,
            _ => _s.Menus.Servers,
        };
        _s.SessionMenu.Push(menu);
        if (screen == "hub")
        {
            Assert.True(_s.Until(() => _s.Characters.IsOpen));
            // The slots are another screen's: closed over the hub, as its Account control does, the hub's own
            // buttons count, its Characters button among them.
            _s.Characters.Pop();
            // Closing the slots is followed by an explicit selection, because Explore needs a
            // selected button of this screen to start from.
            Menu.SelectObject(_s.Menus.Account.Fields[0].Object);
        }
        _s.T.Frame();
        return menu;
    }

    private static List<SceneObject> Buttons(Menu menu)
    {
        var buttons = new List<Button>();
        menu.Object.GetAllInChildren(buttons);
        // Disabled or hidden buttons are left out, since the selection is not expected to reach
        // them.
        return [.. buttons.Where(static b => b.IsActiveAndEnabled && b.IsInteractable).Select(static b => b.Object)];
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_keyboard_reaches_every_button(string screen)
    {
        var menu = Open(screen);
        var all = Buttons(menu);
        Assert.NotEmpty(all);
        var reached = Explore(menu, all, [KeyCode.Tab, KeyCode.ArrowUp, KeyCode.ArrowDown, KeyCode.ArrowLeft, KeyCode.ArrowRight], key => _s.T.Tap(key));
        // Explore returns no duplicates and nothing outside the list, so equal sorted names mean
        // that nothing was missed.
        Assert.Equal(all.Select(static o => o.Name).Order(), reached.Select(static o => o.Name).Order());
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_gamepad_reaches_every_button(string screen)
    {
        var menu = Open(screen);
        var all = Buttons(menu);
        GamepadButtons[] pad = [GamepadButtons.DpadUp, GamepadButtons.DpadDown, GamepadButtons.DpadLeft, GamepadButtons.DpadRight];
        var reached = Explore(menu, all, pad, b =>
        {
            // The pad is held for one frame and released for one, so the following move counts as
            // a new press.
            _s.T.Pad(b);
            _s.T.Frame();
            _s.T.Pad();
            _s.T.Frame();
        });
        Assert.Equal(all.Select(static o => o.Name).Order(), reached.Select(static o => o.Name).Order());
    }

    [Fact]
    public void The_gamepads_select_presses_the_chosen_button()
    {
        Open("consent");
        Assert.Equal("accept", _s.T.Runtime.Ui.Selected!.Name);
        _s.T.Pad(GamepadButtons.DpadRight);
        _s.T.Frame();
        _s.T.Pad();
        _s.T.Frame();
        Assert.Equal("decline", _s.T.Runtime.Ui.Selected!.Name);
        _s.T.Pad(GamepadButtons.South);
        _s.T.Frame();
        _s.T.Pad();
        // The press starts a request, so the answer is awaited over several frames; false shows
        // that Decline was pressed and not Accept.
        Assert.True(_s.Until(() => !_s.Web.Consents.IsEmpty));
        Assert.Equal([false], _s.Web.Consents);
    }

    /// <summary>
    /// Every button reachable from the one selected on opening: from each reached button each move is tried in
    /// turn (a walk, so it stays bounded by buttons × moves).
    /// </summary>
    private List<SceneObject> Explore<TMove>(Menu menu, List<SceneObject> all, TMove[] moves, Action<TMove> press)
    {
        var first = _s.T.Runtime.Ui.Selected;
        Assert.NotNull(first);
        Assert.Contains(first, all);
        var reached = new List<SceneObject> { first };
        // The list grows while it is walked, which a foreach would not allow. Buttons found late
        // get their turn too, and the walk ends after buttons × moves presses: 6 buttons and 4
        // moves make 24.
        for (int i = 0; i < reached.Count; i++)
        {
            foreach (var move in moves)
            {
                // The previous move may have shifted the selection, so the starting button is
                // selected again before each try.
                Menu.SelectObject(reached[i]);
                press(move);
                Assert.True(menu.IsOpen, "a move closed the screen");
                // A move that clears the selection or lands outside the listed buttons is ignored
                // and not counted as a failure.
                if (_s.T.Runtime.Ui.Selected is { } now && all.Contains(now) && !reached.Contains(now))
                {
                    reached.Add(now);
                }
            }
        }
        return reached;
    }
}
