using Quarn.Client.Core.Settings;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Menus.Credits;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Menus.Credits;

public sealed class CreditsMenuTests : IDisposable
{
    private const double Step = 0.05;

    private readonly UiRuntime _t = new();
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-credits-").FullName;
    private readonly CreditsMenu _credits;
    private readonly Ui.Frame.Menu _next;

    public CreditsMenuTests()
    {
        Animate.Attach(_t.Runtime);
        _t.Context.Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), _t.Log);
        _t.Context.Session.FirstMenu = false;
        _credits = CreditsScreen.Build(_t.Canvas);
        var next = _t.Canvas.Object.CreateChild("next");
        _next = next.Add<Ui.Frame.Menu>();
        next.SetActive(false);
        _credits.NextMenu = _next;
    }

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Open(int groups)
    {
        _credits.Graphics = _credits.Graphics[..groups];
        _t.AsInFrame(() => Ui.Frame.Menu.Start(_credits));
    }

    /// <summary>Runs frames until <paramref name="seconds"/> after the start, as the clock counts.</summary>
    private void RunTo(double seconds, ref double at)
    {
        while (at + Step <= seconds + 1e-9)
        {
            _t.Frame(Step);
            at += Step;
        }
    }

    private int ShownGroup()
    {
        for (int i = 0; i < _credits.Graphics.Length; i++)
        {
            if (_credits.Graphics[i].ActiveSelf)
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void A_first_run_shows_each_group_for_four_and_a_half_seconds_after_half_a_second_and_stores_the_flag_last()
    {
        Open(2);
        double at = 0;
        // (time, group on screen, flag stored, next menu open)
        (double T, int Group, bool Stored, bool Next)[] timeline =
        [
            (0.3, -1, false, false),
            (0.8, 0, false, false),
            (4.3, 0, false, false),
            (4.7, -1, false, false),
            (5.2, 1, false, false),
            (8.8, 1, false, false),
            (9.2, -1, false, false),
            (9.7, -1, true, true),
        ];
        foreach (var (t, group, stored, next) in timeline)
        {
            RunTo(t, ref at);
            Assert.True(group == ShownGroup(), $"at {t}s the group shown is {ShownGroup()}, not {group}");
            Assert.True(stored == Prefs.ShownCredits, $"at {t}s the flag is {Prefs.ShownCredits}");
            Assert.True(next == _next.IsOpen, $"at {t}s the next menu open is {_next.IsOpen}");
        }
        Assert.Equal(2, _credits.GroupsShown);
        Assert.False(_credits.IsOpen);
        // The stored flag reaches the file, not only the store in memory.
        Assert.Contains(Prefs.KeyShownCredits, File.ReadAllText(Path.Combine(_root, "preferences.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_group_fades_in_holds_and_fades_out()
    {
        Open(1);
        var heading = _credits.Graphics[0].FindChild("heading")!.Get<Label>()!;
        double at = 0;
        RunTo(1.0, ref at);
        Assert.InRange(heading.Color.A, 100, 155);
        RunTo(2.5, ref at);
        Assert.Equal(255, heading.Color.A);
        RunTo(4.0, ref at);
        Assert.InRange(heading.Color.A, 100, 155);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_device_that_has_seen_them_skips_the_groups_unless_the_player_asked_for_them(bool asked)
    {
        _t.Context.Prefs.ShownCredits = true;
        _credits.AlwaysPlay = asked;
        Open(2);
        double at = 0;
        RunTo(0.2, ref at);
        Assert.Equal(!asked, _next.IsOpen);
        RunTo(1.0, ref at);
        Assert.Equal(asked ? 0 : -1, ShownGroup());
        Assert.Equal(asked ? 1 : 0, _credits.GroupsShown);
    }

    [Fact]
    public void An_empty_list_still_waits_half_a_second_and_stores_the_flag()
    {
        Open(0);
        double at = 0;
        RunTo(0.4, ref at);
        Assert.False(_next.IsOpen);
        Assert.False(Prefs.ShownCredits);
        RunTo(0.7, ref at);
        Assert.True(_next.IsOpen);
        Assert.True(Prefs.ShownCredits);
    }

    [Theory]
    [InlineData("skip button")]
    [InlineData("escape")]
    [InlineData("pad east")]
    public void A_skip_goes_on_at_once_stores_nothing_and_the_old_run_pushes_no_menu_later(string how)
    {
        Open(2);
        double at = 0;
        RunTo(2.0, ref at);
        Assert.Equal(0, ShownGroup());
        switch (how)
        {
            case "skip button":
                _credits.MoveToNextMenu();
                break;
            case "escape":
                _t.Tap(KeyCode.Escape);
                at += 0.25;
                break;
            default:
                _t.Pad(GamepadButtons.East);
                _t.Frame(Step);
                _t.Pad();
                at += Step;
                break;
        }
        RunTo(at + Step, ref at);
        Assert.True(_next.IsOpen);
        Assert.False(_credits.IsOpen);
        Assert.Equal(-1, ShownGroup());
        // The next menu closes again: the cut run must not come back and push it a second time.
        _next.Object.SetActive(false);
        RunTo(12, ref at);
        Assert.False(_next.IsOpen);
        Assert.False(Prefs.ShownCredits);
    }

    [Fact]
    public void The_main_menus_credits_button_plays_them_and_comes_back_to_the_main_menu()
    {
        _t.Context.Prefs.ShownCredits = true;
        var screens = EntryScreens.Build(_t.Canvas, open: false);
        _t.AsInFrame(() => Ui.Frame.Menu.Start(screens.Main));
        _t.Frame(Step);
        var button = screens.Main.Object.FindChild("rows")!.FindChild("credits")!.Get<Button>()!;
        Assert.Contains(button, screens.Main.Fields);
        _t.AsInFrame(button.OnSubmit);
        var credits = screens.Main.CreditsMenu!;
        Assert.True(credits.IsOpen);
        Assert.False(screens.Main.IsOpen);
        double at = 0;
        RunTo(1.0, ref at);
        Assert.Equal(1, credits.GroupsShown);
        RunTo(0.5 + (4.5 * credits.Graphics.Length) + 0.3, ref at);
        Assert.False(credits.IsOpen);
        Assert.True(screens.Main.IsOpen);
        Assert.Equal(credits.Graphics.Length, credits.GroupsShown);
    }
}
