/*
 * Drives the real client from its title screen into the world, once as a guest and once through a
 * full registration. Each test joins a text script of client steps, plays it through PlayHarness,
 * then judges the exit code and the "entered" snapshot; the registration also checks pixels of its
 * screenshots. There a second task runs beside the client: it waits for verify.png to appear, then
 * posts to the service's verification route, which lets the script go on to the username.
 */
using Microsoft.Extensions.Logging.Abstractions;
using static Quarn.Client.Tests.Play.ServicePlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>The way in through the menus, played in the real client against a local service.</summary>
public sealed class EntryMenuScenarioTests
{
    /// <summary>
    /// Each row pairs a label, which ends the run's name, with the steps up to the guest sign-in.
    /// The steps after that belong to the test, so both roads are judged alike.
    /// </summary>
    public static TheoryData<string, string> GuestRoads => new()
    {
        { "mouse", """
            click-text Continue timeout=120
            click-text Play timeout=20
            click-text Play as guest timeout=20
            """ },
        // The keyboard alone: any key on the title screen, then Enter on the control each panel selects first.
        { "keys", """
            wait-text Continue timeout=120
            key space
            wait-text Community
            wait 0.5
            key enter
            wait-text Play as guest
            wait 0.5
            key enter
            """ },
    };

    [SkippableTheory]
    [MemberData(nameof(GuestRoads))]
    public void A_fresh_start_at_the_menus_plays_as_a_guest_straight_into_the_world(string by, string road)
    {
        PlayHarness.RequireDisplay();
        // The appended text opens with an empty line because a road ends without a newline;
        // otherwise the last step would read "key enterwait-world timeout=120".
        var run = PlayHarness.Run("menus-guest-" + by, road + """

            wait-world timeout=120
            snapshot entered
            quit
            """, TimeSpan.FromSeconds(200), "--menu");
        Assert.True(run.ExitCode == 0, run.Describe());
        var entered = run.Snapshot("entered");
        Assert.False(string.IsNullOrEmpty(entered.World), run.Describe());
        Assert.Equal("world", entered.Screen);
        Assert.Empty(entered.Alerts ?? []);
    }

    [SkippableFact]
    public async Task A_new_player_registers_waits_for_the_verification_chooses_a_name_answers_on_analytics_and_goes_into_the_world()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("menus-register");
        string state = Directory.CreateTempSubdirectory("quarn-play-register-").FullName;
        try
        {
            await using var service = await Quarn.Client.Service.WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance);
            // Set before the client starts, so the registration meets the switch already on.
            service.Switches!.VerifyEmail = true;
            string email = "wren" + Guid.NewGuid().ToString("N")[..8] + "@example.org";
            using var stop = new CancellationTokenSource();
            // The link in the message, followed while the client waits on its verification screen.
            Task verifying = VerifyOnceShownAsync(service.BaseUrl, email, Path.Combine(sandbox.Folder, "verify.png"), stop.Token);
            var run = await PlayHarness.RunAsync(sandbox, $$"""
                {{RegistrationForm(email)}}
                screenshot register.png
                click-text Create account
                wait-text Verify your e-mail timeout=60
                screenshot verify.png
                wait-text Choose a username timeout=60
                wait 0.5
                type Wren{{email[4..8]}}
                wait-text That username is free. timeout=30
                screenshot username.png
                click-text Create
                click-text Accept timeout=60
                wait-world timeout=120
                snapshot entered
                quit
                """, TimeSpan.FromSeconds(300), Quarn.Client.Service.WebServiceChoice.Switch, service.BaseUrl, "--menu");
            // If the client ended before its verification screen, the cancel stops a wait that
            // would have no end. Awaiting the task next brings out a refused link as its own
            // failure, ahead of the exit code check.
            await stop.CancelAsync();
            await verifying;
            Assert.True(run.ExitCode == 0, run.Describe());
            var entered = run.Snapshot("entered");
            Assert.False(string.IsNullOrEmpty(entered.World), run.Describe());
            Assert.Empty(entered.Alerts ?? []);

            // The verification screen stood while the address waited: its panel's body and gold rim in the middle.
            var verify = Read(Assert.Single(run.Screenshots, s => Path.GetFileName(s) == "verify.png"));
            // Measured from the middle column, 640: x = 412 must lie in the panel's body and x =
            // 401 on its rim, which pins the left edge to within a few pixels.
            Assert.True(Near(Pixel(verify, 640 - 228, 360), Ui.Frame.FrontEndStyle.Panel), "no panel body at the left of the middle");
            Assert.True(Near(Pixel(verify, 640 - 239, 360), Ui.Frame.FrontEndStyle.Rim), "no gold rim at the panel's left edge");
            var username = Read(Assert.Single(run.Screenshots, s => Path.GetFileName(s) == "username.png"));
            Assert.True(Count(username, (0, 255, 0), 40, (440, 250, 840, 470)) > 30, "the username screen does not say the name is free in green");
        }
        finally
        {
            // The service is declared inside the try, so it is already disposed when its state
            // folder goes.
            Directory.Delete(state, recursive: true);
        }
    }

    /// <summary>Follows the link once the client has shown its verification screen (its screenshot is written).</summary>
    private static async Task VerifyOnceShownAsync(string baseUrl, string email, string shown, CancellationToken stop)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        // Escaping turns the address's "@" into "%40", so it stays one segment of the path.
        var target = new Uri(new Uri(baseUrl), "dev/verify/" + Uri.EscapeDataString(email));
        try
        {
            // Only the file's existence counts, looked up every 200 ms; its content is not read
            // here.
            while (!File.Exists(shown))
            {
                await Task.Delay(200, stop);
            }
            using var answer = await http.PostAsync(target, null, stop);
            // A failed assertion is not a cancellation, so it passes the catch below and reaches
            // the test through the awaited task.
            Assert.True(answer.IsSuccessStatusCode, "the verification link answered " + (int)answer.StatusCode);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Each channel may differ by 6 either way, so a wanted 40 accepts 34 to 46; alpha is not
    /// compared.
    /// </summary>
    private static bool Near((int R, int G, int B) got, Engine.Rgba want) =>
        Math.Abs(got.R - want.R) <= 6 && Math.Abs(got.G - want.G) <= 6 && Math.Abs(got.B - want.B) <= 6;
}
