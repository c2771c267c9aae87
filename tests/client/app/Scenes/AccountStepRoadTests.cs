/*
 * Drives the front end's menus headless, with a hand-stepped clock and a fake web service, to
 * check where the account answer sends a signed-in player. The constructor builds the screens and
 * the road inside the menu scene and stores a token; each test then sets the account route before
 * it calls SignIn, because showing the session screen is what leads to the request. Nothing moves
 * unless frames are run, so the tests pump them through Until and then read the screens, the token
 * and the count of entries into the world.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Token;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>Where a signed-in account goes from the session menu, by its setup step, headless against a web service on 127.0.0.1.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class AccountStepRoadTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-account-steps-").FullName;
    private readonly ManualClock _clock = new();
    private readonly Runtime _runtime;
    /// <summary>
    /// Blocks because a field initializer cannot await; it runs before the constructor's body,
    /// which needs the service's address.
    /// </summary>
    private readonly FakeWebService _service = FakeWebService.StartAsync().GetAwaiter().GetResult();
    private EntryScreens? _screens;
    private AccountStepRoad? _road;
    /// <summary>
    /// Counted rather than flagged, so that entering the world twice fails a test as well.
    /// </summary>
    private int _intoWorld;

    public AccountStepRoadTests()
    {
        var log = new RecordingLog();
        var context = OwnContext.Get();
        context.Log = log;
        context.Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        context.Data.ApplicationDataFolder = Path.Combine(_root, "data");
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log, Clock = _clock }).Runtime;
        // The callback fills _screens and _road when the scene is built, which is why both are
        // nullable and read only after the constructor has gone to the menu and run frames.
        ClientScenes.Register(_runtime, _service.BaseUrl, scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "front end", FrontEndStyle.ReferenceResolution, Quarn.Client.Hud.GameHud.DefaultStyle(scene.Runtime.Graphics));
            _screens = EntryScreens.Build(canvas, open: false);
            _road = scene.CreateObject("account steps").Add<AccountStepRoad>();
            _road.Screens = _screens;
            _road.IntoWorld = () => _intoWorld++;
            _screens.Session.SignedIn = _road.Go;
        }, static _ => { }, context: context);
        SceneNav.GotoMenu();
        Frames(3);
        Prefs.SetToken(new CreateTokenResponse { Value = "player", Expiration = DateTime.UtcNow.AddDays(1) });
    }

    public void Dispose()
    {
        // Alerts, loading and the web client are reached through static members and would outlive
        // this instance, so they are cleared before the runtime and service go. The folder holding
        // the preferences and data is deleted last.
        Alert.Clear();
        Loading.Clear();
        Core.WebService.Api.ClearClient();
        _runtime.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(1.0 / 60);
            _runtime.RunFrame();
        }
    }

    /// <summary>
    /// Gives up after 2000 frames, about 33 s of game time at 1/60 s each. The 1 ms sleep gives the
    /// real HTTP exchange time to progress, which the manual clock cannot do.
    /// </summary>
    private void Until(Func<bool> done, string what)
    {
        for (int i = 0; i < 2000 && !done(); i++)
        {
            Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(done(), "timed out waiting for " + what);
    }

    private void SignIn()
    {
        Menu.Start(_screens!.Main);
        _screens.Main.Push(_screens.Session);
    }

    /// <summary>
    /// The last three steps need no screen here, so they share the "world" outcome.
    /// </summary>
    public static TheoryData<AccountSetupStep, string> Steps => new()
    {
        { AccountSetupStep.VerifyEmail, "verify" },
        { AccountSetupStep.ChooseUsername, "username" },
        { AccountSetupStep.None, "world" },
        { AccountSetupStep.Register, "world" },
        { AccountSetupStep.AnalyticsConsent, "world" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_setup_step_opens_its_screen_or_the_road_goes_on(AccountSetupStep step, string next)
    {
        _service.Route("GET", "/v1/account", (c, _) => FakeWebService.JsonAsync(c.Response, 200, new GetAccountResponse { Email = "wren@example.org", SetupStep = step }));
        SignIn();
        Until(() => _road!.Loading is { IsCompleted: true }, "the account");
        // The request's completion alone does not show its outcome; these frames let the scene act
        // on it before the screens are read.
        Frames(2);
        Assert.Equal(next == "verify", _screens!.EmailVerification.IsOpen);
        Assert.Equal(next == "username", _screens.Username.IsOpen);
        Assert.Equal(next == "world" ? 1 : 0, _intoWorld);
        Assert.Equal(step, Core.State.Session.Account!.SetupStep);
    }

    [Fact]
    public void A_refused_token_signs_out_and_leaves_the_session()
    {
        _service.Route("GET", "/v1/account", (c, _) =>
        {
            c.Response.StatusCode = 401;
            return c.Response.WriteAsync("{\"error\":\"\"}");
        });
        SignIn();
        // Waits on the session closing, as no screen opens and no alert is expected to signal the
        // refusal.
        Until(() => !_screens!.Session.IsOpen, "the session to close");
        Assert.False(Prefs.HasToken());
        Assert.True(_screens!.Main.IsOpen);
        Assert.Equal(0, _intoWorld);
    }

    [Fact]
    public void Another_failure_is_told_and_leaves_the_session()
    {
        _service.Route("GET", "/v1/account", (c, _) =>
        {
            c.Response.StatusCode = 500;
            return c.Response.WriteAsync("{\"error\":\"\"}");
        });
        SignIn();
        Until(() => Alert.Opened.Count > 0, "the alert");
        Assert.Contains(Alert.Opened, a => a.Contains(Core.WebService.ErrorMessages.Default(500), StringComparison.Ordinal));
        // Unlike a 401, a 500 says nothing about the token, so it must survive.
        Assert.True(Prefs.HasToken());
        Assert.Equal(0, _intoWorld);
    }
}
