using Quarn.Client.Core;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using ApiDoor = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// The setup step while the account's address waits for verification: shows the address, sends the message again,
/// changes the address (through the registration menu) or, where guests may play, is dismissed for now. While open
/// it asks every five seconds whether the step is still pending and closes itself once it is not.
/// </summary>
public sealed class EmailVerificationMenu : EntryMenu, IDisposable
{
    public const double PollSeconds = 5;
    public const string ResendingText = "Resending verification email...";
    public const string ResendFailedText = "Failed to resend verification email";

    private CancellationTokenSource? _cancellation;

    public Label? EmailLabel { get; set; }

    public RegisterMenu? RegisterMenu { get; set; }

    /// <summary>The dismiss control: shown only where guests may play.</summary>
    public Engine.Scenes.SceneObject? Later { get; set; }

    /// <summary>The poll running while the menu is open.</summary>
    public Task? Poll { get; private set; }

    /// <summary>How many polls were started; one per entering.</summary>
    public int PollsStarted { get; private set; }

    protected override void OnEnter()
    {
        base.OnEnter();
        if (EmailLabel != null)
        {
            EmailLabel.Text = Engine.Text.RichText.Escape(ClientContext.Current.Session.Account?.Email ?? "");
        }
        Later?.SetActive(ClientContext.Current.Session.Hello?.AllowGuests == true);
        KeepShownFields();
        Dispose();
        _cancellation = new CancellationTokenSource();
        PollsStarted++;
        Poll = EmailVerifiedLoopAsync(_cancellation.Token);
        Runtime.MainThread.Forget(Poll, "e-mail verification poll");
    }

    protected override void OnExit()
    {
        base.OnExit();
        Dispose();
    }

    public void Dispose()
    {
        _cancellation?.Cancel();
        _cancellation?.Dispose();
        _cancellation = null;
    }

    public void ChangeEmail()
    {
        if (RegisterMenu != null)
        {
            Push(RegisterMenu);
        }
    }

    public void Dismiss()
    {
        if (ClientContext.Current.Session.Hello?.AllowGuests == true)
        {
            Pop();
        }
    }

    public void Resend() => ShowLoading(ResendVerificationEmailAsync(), ResendingText);

    private async Task EmailVerifiedLoopAsync(CancellationToken cancellation)
    {
        while (!cancellation.IsCancellationRequested)
        {
            try
            {
                await Runtime.MainThread.Delay(PollSeconds, cancellation);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var response = await ApiDoor.GetClient().AccountGetAsync();
            if (cancellation.IsCancellationRequested)
            {
                return;
            }
            if (response.StatusCode == 401)
            {
                Prefs.ClearToken();
                Pop();
                return;
            }
            if (!response.Successful || response.Object?.SetupStep != AccountSetupStep.VerifyEmail)
            {
                if (response.Object is { } account)
                {
                    ClientContext.Current.Session.Account = account;
                }
                Pop();
                return;
            }
        }
    }

    private async Task ResendVerificationEmailAsync()
    {
        var response = await ApiDoor.GetClient().AccountResendVerificationAsync();
        if (response.Successful)
        {
            Alert("Success", L("menu.verifyresent"));
        }
        else
        {
            Alert(L("menu.error"), ResendFailedText);
        }
    }
}
