/*
 * Tests the account screen: its labels, the controls offered to guests and members, logging out
 * and requesting a password change. Open signs in, puts an account into the session and pushes the
 * screen over the session menu; each test then acts on the screen or answers its alerts. The
 * shared AccountScreens fixture supplies the menus, the web replies and a clock that records
 * waits, and Dispose releases it.
 */
using Microsoft.Extensions.Logging;
using Quarn.Api.Model.Account;
using Quarn.Client.Core;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Account;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Platform;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Account;

public sealed class AccountInfoMenuTests : IDisposable
{
    private readonly AccountScreens _s = new();

    public void Dispose() => _s.Dispose();

    private AccountInfoMenu Info => _s.Menus.AccountInfo;

    /// <summary>
    /// The rank stays Player unless given, even without an email, so a test can vary the address
    /// and the rank separately.
    /// </summary>
    private void Open(string? email, long seconds, RankType rank = RankType.Player)
    {
        _s.SignIn();
        // Replaces the session's account after signing in and before the push, because the screen
        // fills its labels from it when it opens.
        ClientContext.Current.Session.Account = new GetAccountResponse
        {
            Id = 1, Email = email, Rank = rank, Stats = new GetAccountStatsResponse { SecondsPlayed = seconds },
        };
        Menu.Start(_s.SessionMenu);
        // Pushing over the session menu gives the screen something to return to when it is popped
        // or the player logs out.
        _s.SessionMenu.Push(Info);
    }

    /// <summary>
    /// Seconds are divided by 3600 and the rest is dropped: 7199 is one second short of two hours
    /// and shows "1h".
    /// </summary>
    [Theory]
    [InlineData(7199, "1")]
    [InlineData(3599, "0")]
    [InlineData(36000, "10")]
    public void Time_played_is_in_whole_hours_rounded_down(long seconds, string hours)
    {
        Open("a@example.org", seconds);
        Assert.Equal("Time played: <color=\"white\">" + hours + "h</color>", Info.TimePlayedLabel!.Text);
    }

    [Fact]
    public void A_change_of_language_rewrites_the_open_screen_and_a_closed_one_is_left_alone()
    {
        Open("a@example.org", 7200);
        var service = Core.Localization.LocalizationMethods.Service;
        // The label is checked right after the assignment, with no frame between, so the open
        // screen must react to the change itself.
        service.SelectedLocale = "fr";
        Assert.Equal("Temps de jeu: <color=\"white\">2h</color>", Info.TimePlayedLabel!.Text);
        // Once popped, the screen must no longer follow the language: its label keeps the French
        // text after the switch back to "en".
        Info.Pop();
        service.SelectedLocale = "en";
        Assert.StartsWith("Temps de jeu", Info.TimePlayedLabel.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("rowan@example.org", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_address_or_for_a_guest_the_register_control_is_shown(string? email, bool hasEmail)
    {
        // The rank is Player in all three rows, so the address alone decides here; an empty one
        // counts the same as null.
        Open(email, 0);
        Assert.Equal(hasEmail, Info.EmailLabel!.Object.ActiveSelf);
        Assert.Equal(!hasEmail, Info.RegisterButton!.ActiveSelf);
        if (hasEmail)
        {
            Assert.Equal(email, Info.EmailLabel.Text);
        }
        else
        {
            Info.RegisterButton.Get<Engine.UI.Button>()!.Press();
            Assert.True(_s.Register.IsOpen);
        }
    }

    [Fact]
    public void Without_the_platform_layer_the_integrations_and_their_heading_are_hidden_and_shown_with_it()
    {
        Open("a@example.org", 0);
        Assert.False(Info.SteamIntegration!.ActiveSelf);
        Assert.False(Info.IntegrationsLabel!.ActiveSelf);
        // Replacing the check does not refresh the screen by itself; UpdateValues asks it again
        // and shows or hides both objects together.
        Info.PlatformLayerReady = static () => true;
        Info.UpdateValues();
        Assert.True(Info.SteamIntegration.ActiveSelf);
        Assert.True(Info.IntegrationsLabel.ActiveSelf);
    }

    [Theory]
    [InlineData(null, new[] { "register", "logout", "back" })]
    [InlineData("a@example.org", new[] { "change password", "logout", "back" })]
    public void A_guest_is_offered_registration_first_and_no_password_change(string? email, string[] fields)
    {
        Open(email, 0, email == null ? RankType.Guest : RankType.Player);
        // Fields is compared in order, because its first entry is also the control selected when
        // the screen opens.
        Assert.Equal(fields, Info.Fields.Select(static f => f.Object.Name));
        Assert.Equal(email != null, Info.ChangePasswordButton!.ActiveSelf);
        Assert.Same(Info.Fields[0].Object, _s.T.Runtime.Ui.Selected);
    }

    [Theory]
    // Answers to the confirmations, in turn: 0 is back, 1 log out.
    [InlineData(RankType.Guest, new[] { 1, 1 }, true)]
    [InlineData(RankType.Guest, new[] { 1, 0 }, false)]
    [InlineData(RankType.Guest, new[] { 0 }, false)]
    [InlineData(RankType.Player, new[] { 1 }, true)]
    [InlineData(RankType.Player, new[] { 0 }, false)]
    public void LoggingOut_AsksFirst_AndAGuestTwice(RankType rank, int[] answers, bool signedOut)
    {
        Open(rank == RankType.Guest ? null : "a@example.org", 0, rank);
        // Logging out runs as a task that waits on each confirmation, so the alerts are answered
        // while it is pending.
        Info.Logout();
        var titles = new List<string>();
        foreach (int answer in answers)
        {
            var alert = _s.WaitAlert();
            titles.Add(_s.AlertText(alert));
            // The button order gives the answers their meaning: index 0 is "Back" and index 1 "Log
            // out".
            Assert.Equal(["Back", "Log out"], alert.Buttons.Select(static b => b.Label!.Text));
            Assert.Equal([FrontEndStyle.ButtonNormal, FrontEndStyle.ButtonRed], alert.Buttons.Select(static b => b.Object.Get<Engine.UI.Image>()!.Color));
            _s.Answer(alert, answer);
        }
        // The task must finish before the result is read. If it asked more often than the row has
        // answers, it would still be waiting here.
        Assert.True(_s.Until(() => Info.LogoutTask!.IsCompleted));
        Assert.Equal("Log out: Log out of this account?", titles[0]);
        if (titles.Count > 1)
        {
            Assert.Equal("Log out: <color=#e75050>Guests are lost for good.</color>\n\nCancel and register", titles[1]);
        }
        // For a guest answering 1 then 0, the second alert stops the logout: the token stays, this
        // screen stays open, and the logout pause is never waited for.
        Assert.Equal(signedOut, !Prefs.HasToken());
        Assert.Equal(!signedOut, Info.IsOpen);
        Assert.Equal(signedOut, _s.Clock.Waits.Contains(AccountInfoMenu.LogoutPauseMilliseconds));
        Assert.True(_s.SessionMenu.IsOpen == signedOut);
    }

    [Theory]
    [InlineData(200, "Change password: A link was sent.")]
    [InlineData(500, "Error: Something went wrong.")]
    [InlineData(0, "Error: Unable to reach the servers.")]
    public void A_password_change_is_requested_and_its_outcome_alerted(int status, string shown)
    {
        // The status is set before the request is made. 0 stands for no reply from the servers and
        // has its own message, apart from that of a failing reply such as 500.
        _s.Web.ChangePasswordStatus = status;
        Open("a@example.org", 0);
        Info.ChangePassword();
        var alert = _s.WaitAlert();
        Assert.Equal(shown, _s.AlertText(alert));
        Assert.Contains("POST /v1/account/change-password", _s.Web.Paths);
        Assert.True(Info.IsOpen);
        // An error is logged exactly when the status is not 200, so an unreachable server is
        // logged too, with the code 0.
        Assert.Equal(status != 200, _s.T.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == "Unable to change password, received status code: " + status.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
