/*
 * Checks how the title screen is reached and left: after the credits on a first run, forwarded by
 * keys and pad buttons but not by the mouse, and skipped when a signed-in player comes back. The
 * screens are built closed, so a test decides when the road starts by starting the data sync menu
 * and moving it on. State that outlives a menu, such as the seen-credits preference, the token and
 * the session's first-menu flag, steers the outcome, so it has to be set before the road is
 * started. Frames must then run for pushes, fades and slides to finish before anything is
 * asserted.
 */
using Quarn.Api.Model.Token;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

public sealed class LandingMenuTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly EntryScreens _screens;
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-landing-").FullName;

    public LandingMenuTests()
    {
        Animate.Attach(_t.Runtime);
        _t.Context.Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), _t.Log);
        _t.Context.WebService.Url = "http://127.0.0.1:9/";
        // Nothing is opened here, which lets a test change preferences or the token before the
        // first menu is entered.
        _screens = EntryScreens.Build(_t.Canvas, open: false);
    }

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Open()
    {
        // A device that has seen the credits: the start road goes from the sync to the title at once.
        _t.Context.Prefs.ShownCredits = true;
        _t.AsInFrame(() => Ui.Frame.Menu.Start(_screens.DataSync));
        // Stands in for a finished sync: the data-sync menu pushes the landing menu.
        _screens.DataSync.MoveToNextMenu();
        _t.Frames(5);
    }

    /// <summary>
    /// Eight frames are enough for the logo's slide and the fades to end; the tests below read
    /// final positions and alphas right after it.
    /// </summary>
    private void Settle() => _t.Frames(8);

    [Fact]
    public void The_start_road_plays_the_credits_before_the_title_on_the_first_run_only()
    {
        _t.Context.Prefs.ShownCredits = false;
        _t.AsInFrame(() => Ui.Frame.Menu.Start(_screens.DataSync));
        _t.AsInFrame(() => _screens.DataSync.MoveToNextMenu());
        _t.Frames(5);
        Assert.True(_screens.StartCredits.IsOpen);
        Assert.False(_screens.Landing.IsOpen);
        Assert.False(_screens.StartCredits.AlwaysPlay);

        // Every group, then the title; the device now has seen them.
        for (int i = 0; i < 400 && !_screens.Landing.IsOpen; i++)
        {
            // The loop is capped at 400 frames, so credits that never finish fail the next
            // assertion instead of hanging the run.
            _t.Frame();
        }
        Assert.True(_screens.Landing.IsOpen, "the title did not follow the credits");
        Assert.Equal(Ui.Menus.Credits.CreditsScreen.Groups.Length, _screens.StartCredits.GroupsShown);
        Assert.True(Prefs.ShownCredits);

        // Next time (the title gives way back to the road's credits) they are skipped straight to the title.
        _t.AsInFrame(() => _screens.Landing.Pop());
        _t.Frames(3);
        Assert.True(_screens.Landing.IsOpen);
        // The counter had reached the full number of groups above; zero shows that the credits
        // were entered again and reset without playing a group.
        Assert.Equal(0, _screens.StartCredits.GroupsShown);
    }

    [Fact]
    public void A_mouse_click_does_not_forward_the_title_screen_but_a_key_or_a_gamepad_button_does()
    {
        Open();
        Assert.True(_screens.Landing.IsOpen);

        _t.Input.Hold(KeyCode.MouseLeft);
        _t.Frame();
        _t.Input.Release(KeyCode.MouseLeft);
        Settle();
        Assert.True(_screens.Landing.IsOpen);
        // Checking the flag as well as the open menu rules out a slide that has started but not
        // yet ended.
        Assert.False(_screens.Landing.Going);

        _t.Tap(KeyCode.Space);
        Assert.True(_screens.Landing.Going, "not going");
        Settle();
        Assert.False(_screens.Landing.Going, "still going " + _screens.Landing.Logo!.AnchoredPosition);
        Assert.False(_screens.Landing.IsOpen);
        Assert.True(_screens.Main.IsOpen);

        // Popping the main menu brings the title back, ready to be forwarded a second time, now by
        // the pad.
        _screens.Main.Pop();
        Settle();
        Assert.True(_screens.Landing.IsOpen);
        _t.Pad(GamepadButtons.Start);
        _t.Frame();
        _t.Pad();
        Settle();
        Assert.True(_screens.Main.IsOpen);
    }

    [Fact]
    public void Keys_pressed_while_the_logo_slides_away_open_the_next_menu_once()
    {
        Open();
        float start = _screens.Landing.Logo!.AnchoredPosition.Y;
        float height = _screens.Landing.OwnRect.Rect.Height;
        // Two short frames of 0.05 s leave the slide unfinished, so the key and the direct call
        // below both arrive in the middle of it.
        _t.Input.Hold(KeyCode.Space);
        _t.Frame(0.05);
        _t.Input.Release(KeyCode.Space);
        _t.Frame(0.05);
        Assert.True(_screens.Landing.Going);
        _t.Tap(KeyCode.A);
        _screens.Landing.Next();
        Settle();
        Assert.True(_screens.Main.IsOpen);
        Assert.Same(_screens.Landing, _screens.Main.Parent);
        // One slide of one height: a second transition would have moved the logo again.
        Assert.Equal(start + height, _screens.Landing.Logo.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Coming_back_signed_in_forwards_at_once_and_the_first_entering_never_does()
    {
        // The token is in place before the first entering, so only the first-menu flag can keep
        // the title open there.
        _t.Context.Prefs.SetToken(new CreateTokenResponse { Value = "kept", Expiration = DateTime.UtcNow.AddDays(1) });
        Assert.True(_t.Context.Session.FirstMenu);
        Open();
        Assert.True(_screens.Landing.IsOpen);
        // The first entering clears the flag, and that is what lets the second one forward
        // straight to the main menu.
        Assert.False(_t.Context.Session.FirstMenu);

        // As when the menu scene is loaded again while signed in.
        _screens.Landing.Object.SetActive(false);
        Open();
        Assert.False(_screens.Landing.IsOpen);
        Assert.True(_screens.Main.IsOpen);
    }

    [Fact]
    public void Entering_again_fades_to_the_alphas_of_the_first_time_not_to_the_faded_out_ones()
    {
        Open();
        var graphics = new List<UiGraphic>();
        _screens.Landing.FadeIn!.GetAllInChildren(graphics, includeInactive: true);
        Assert.NotEmpty(graphics);
        // These alphas are taken before any fade out and serve as the reference for the second
        // entering.
        var first = graphics.Select(static g => g.Color.A).ToArray();
        _t.Tap(KeyCode.Space);
        Settle();
        // Everything is now at zero. A menu that read its target alphas on entering again would
        // take these zeros and stay invisible.
        Assert.All(graphics, static g => Assert.Equal(0, g.Color.A));

        _screens.Main.Pop();
        Settle();
        Assert.Equal(first, graphics.Select(static g => g.Color.A).ToArray());
    }
}
