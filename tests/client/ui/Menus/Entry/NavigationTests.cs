/*
 * Works the entry screens through simulated keys and pad buttons and checks which object is
 * selected and which menu is open. A shared helper starts the title screen and pushes the wanted
 * menu on it, so going back has a known place to land. The order of a menu's field array is the
 * contract here: Tab and the d-pad must follow it, its first field is selected on opening, and its
 * last one is the Back button where a test relies on that. Later tests add what Enter, Escape and
 * a change of language do while a menu is open.
 */
using Quarn.Api.Model.Hello;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

/// <summary>Every entry screen can be worked with the keyboard alone and with a gamepad alone.</summary>
public sealed class NavigationTests : IDisposable
{
    private readonly EntryFixture _f = new();

    public NavigationTests()
    {
        _f.T.Context.Session.Hello = new HelloResponse { AllowGuests = true };
        _f.Screens.Session.SignedIn = static () => { };
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// These names are matched in the helper below, where an unknown name falls through to the
    /// username menu; a new panel therefore needs its own case there.
    /// </summary>
    public static TheoryData<string> Panels => new() { "main", "play", "login", "register", "session", "verify", "username" };

    private Menu Open(string name)
    {
        var s = _f.Screens;
        Menu menu = name switch
        {
            "main" => s.Main,
            "play" => s.Play,
            "login" => s.Login,
            "register" => s.Register,
            "session" => s.Session,
            "verify" => s.EmailVerification,
            _ => s.Username,
        };
        _f.T.AsInFrame(() => Menu.Start(s.Landing));
        _f.T.AsInFrame(() => s.Landing.Push(menu));
        // One frame runs after the push, and the callers read the selection straight away.
        _f.T.Frame();
        return menu;
    }

    private SceneObject? Selected => _f.T.Runtime.Ui.Selected;

    [Theory]
    [MemberData(nameof(Panels))]
    public void Tab_walks_every_shown_field_in_order_and_comes_round(string panel)
    {
        var menu = Open(panel);
        Assert.NotEmpty(menu.Fields);
        Assert.Same(menu.Fields[0].Object, Selected);
        for (int i = 1; i <= menu.Fields.Length; i++)
        {
            _f.T.Tap(KeyCode.Tab);
            // The modulo brings the last press back to the start: with three fields, presses 1, 2
            // and 3 expect fields 1, 2 and 0.
            Assert.Same(menu.Fields[i % menu.Fields.Length].Object, Selected);
            Assert.True(Selected!.ActiveInHierarchy, $"{panel}: field {i} is hidden");
        }
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_d_pad_walks_every_field_down_from_inputs_and_buttons_alike(string panel)
    {
        var menu = Open(panel);
        for (int i = 1; i < menu.Fields.Length; i++)
        {
            _f.T.Pad(GamepadButtons.DpadDown);
            _f.T.Frame();
            // The pad is released for a frame between presses, so that each one counts as a new
            // press and not as a held direction.
            _f.T.Pad();
            _f.T.Frame();
            // The walk stops at the last field; unlike the Tab test, this one does not ask for a
            // wrap.
            Assert.True(menu.Fields[i].Object == Selected, $"{panel}: after {i} presses {Selected?.Name} is selected, not {menu.Fields[i].Object.Name}");
        }
    }

    [Fact]
    public void The_play_menu_is_worked_by_pad_alone_back_to_the_title_screen()
    {
        var play = Open("play");
        // Down to Back, then the south button presses it.
        for (int i = 1; i < play.Fields.Length; i++)
        {
            _f.T.Pad(GamepadButtons.DpadDown);
            _f.T.Frame();
            _f.T.Pad();
            _f.T.Frame();
        }
        _f.T.Pad(GamepadButtons.South);
        _f.T.Frame();
        _f.T.Pad();
        _f.T.Frame();
        Assert.False(play.IsOpen);
        Assert.True(_f.Screens.Landing.IsOpen);
    }

    [Theory]
    [InlineData("login")]
    [InlineData("register")]
    [InlineData("username")]
    [InlineData("play")]
    public void Escape_and_the_east_button_go_back(string panel)
    {
        var menu = Open(panel);
        _f.T.Tap(KeyCode.Escape);
        Assert.False(menu.IsOpen);
        Assert.True(_f.Screens.Landing.IsOpen);

        // The menu is opened afresh, because Escape has just closed it and the east button needs
        // its own run.
        menu = Open(panel);
        _f.T.Pad(GamepadButtons.East);
        _f.T.Frame();
        _f.T.Pad();
        _f.T.Frame();
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void Enter_in_a_login_field_signs_in_but_enter_on_back_only_goes_back()
    {
        var login = (Ui.Menus.Entry.LoginMenu)Open("login");
        login.EmailInput!.Text = "wren@example.org";
        // Both fields are filled on purpose: if Enter on Back submitted the form as well, a
        // request would go out and the empty list below would catch it.
        login.PasswordInput!.Text = "Secret1!";
        var back = login.Fields[^1];
        Menu.SelectObject(back.Object);
        _f.T.Tap(KeyCode.Enter);
        _f.T.Frames(5, 0.05);
        Assert.False(login.IsOpen);
        Assert.Empty(_f.Service.Requests);

        login = (Ui.Menus.Entry.LoginMenu)Open("login");
        login.EmailInput!.Text = "wren@example.org";
        login.PasswordInput!.Text = "Secret1!";
        // Nothing is selected by hand this time, so Enter lands on the field that opening the menu
        // selects.
        _f.T.Tap(KeyCode.Enter);
        _f.Until(() => _f.Calls("/v1/token") == 1, "the sign-in");
    }

    [Fact]
    public void The_date_of_birth_follows_a_change_of_language_while_the_registration_is_open()
    {
        var register = (Ui.Menus.Entry.RegisterMenu)Open("register");
        register.DateOfBirthChanged(new DateTime(1990, 5, 17));
        string english = register.DateOfBirthInput!.Text;
        // Only the locale changes; the date is not set again, so the open menu itself has to
        // rewrite its text and placeholder.
        _f.T.Context.Localization.SelectedLocale = "de";
        Assert.Equal("17.05.1990", register.DateOfBirthInput.Text);
        Assert.NotEqual(english, register.DateOfBirthInput.Text);
        Assert.Equal("01.01.1970", register.DateOfBirthPlaceholder!.Text);
    }

    [Fact]
    public void Going_back_from_the_month_grid_closes_the_grid_then_the_registration()
    {
        var register = (Ui.Menus.Entry.RegisterMenu)Open("register");
        var dateButton = register.Fields.Single(f => f.Object.Name == "birth date");
        Menu.SelectObject(dateButton.Object);
        _f.T.Tap(KeyCode.Enter);
        Assert.True(register.DatePicker!.IsOpen);

        _f.T.Tap(KeyCode.Escape);
        Assert.False(register.DatePicker.IsOpen);
        Assert.True(register.IsOpen);
        // The selection must return to the date button, and the next Enter depends on it to open
        // the grid again.
        Assert.Same(dateButton.Object, Selected);

        // With no date yet the grid offers years: the arrows move along them, Enter takes a year, then a month,
        // then a day, which closes it.
        _f.T.Tap(KeyCode.Enter);
        Assert.True(register.DatePicker.YearsView);
        // The selection starts on the latest year offered, ten years back, so one step left gives
        // eleven. In the months it starts on January, and one step right gives February.
        _f.T.Tap(KeyCode.ArrowLeft);
        _f.T.Tap(KeyCode.Enter);
        Assert.True(register.DatePicker.MonthsOnly);
        _f.T.Tap(KeyCode.ArrowRight);
        _f.T.Tap(KeyCode.Enter);
        Assert.True(register.DatePicker.IsOpen);
        Assert.False(register.DatePicker.MonthsOnly);
        _f.T.Tap(KeyCode.ArrowDown);
        _f.T.Tap(KeyCode.Enter);
        Assert.False(register.DatePicker.IsOpen);
        Assert.Equal(DateTime.Now.Year - 11, register.DateOfBirth!.Value.Year);
        Assert.Equal(2, register.DateOfBirth.Value.Month);

        _f.T.Tap(KeyCode.Escape);
        Assert.False(register.IsOpen);
    }
}
