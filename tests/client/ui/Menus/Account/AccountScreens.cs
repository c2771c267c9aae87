using System.Collections.Concurrent;
using Quarn.Api.Model.Token;
using Quarn.Client.Core;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Services;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Account;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Tests.Menus.Account;

/// <summary>
/// The account screens built on a headless engine against the fake web service, with a clock and a pinger of the
/// test's own and stand-ins for the screens other parts of the front end own. The test's thread runs with the
/// engine's main-thread context, so the screens' awaits resume in the frames the test steps.
/// </summary>
internal sealed class AccountScreens : IDisposable
{
    public static readonly Rgba ErrorColor = new(230, 40, 40);
    public static readonly Rgba InfoColor = new(240, 200, 40);

    /// <summary>The texts the screens look up, in a table of the test's own.</summary>
    public static readonly string[] Strings =
    [
        "menu.okay=Okay",
        "menu.back=Back",
        "menu.error=Error",
        "menu.auto=Auto",
        "menu.servers=Servers",
        "menu.daysremaining=# days remaining",
        "menu.loadingaccountdata=Loading account...",
        "menu.timeplayed=Time played",
        "menu.timecode.hour=h",
        "menu.logout=Log out",
        "menu.logoutconfirm=Log out of this account?",
        "menu.guestlogout=Guests are lost for good.",
        "menu.cancelandregister=Cancel and register",
        "menu.changepassword=Change password",
        "menu.changepasswordsent=A link was sent.",
        "error.somethingwrong=Something went wrong.",
        "error.unablecommunicate=Unable to reach the servers.",
    ];

    private readonly SynchronizationContext? _previous;
    private readonly string _strings = Path.Combine(Path.GetTempPath(), "quarn-account-" + Guid.NewGuid().ToString("N"));

    public AccountScreens()
    {
        T = new UiRuntime();
        Web = AccountWebService.StartAsync().GetAwaiter().GetResult();
        var context = T.Context;
        Directory.CreateDirectory(Path.Combine(_strings, "en"));
        File.WriteAllLines(Path.Combine(_strings, "en", "Game.txt"), Strings);
        Directory.CreateDirectory(Path.Combine(_strings, "fr"));
        File.WriteAllLines(Path.Combine(_strings, "fr", "Game.txt"), ["menu.timeplayed=Temps de jeu", "menu.daysremaining=# jours restants"]);
        context.Localization = new Core.Localization.LocalizationService(_strings, "en", "en");
        context.WebService.Url = Web.BaseUrl;
        context.WebService.Delays = RandomDelays.None;
        context.Clock = Clock;
        context.Pinger = Pinger;
        context.Analytics = Analytics;
        context.Libraries.Color = new ColorLibrary
        {
            ChatError = new System.Numerics.Vector4(ErrorColor.R / 255f, ErrorColor.G / 255f, ErrorColor.B / 255f, 1),
            ChatInfo = new System.Numerics.Vector4(InfoColor.R / 255f, InfoColor.G / 255f, InfoColor.B / 255f, 1),
        };
        Session.ResetRegions();
        Menus = AccountMenusBuilder.Build(T.Canvas);
        SessionMenu = StandIn("session");
        Verify = StandIn("verify");
        Username = StandIn("username");
        Characters = StandIn("characters");
        Register = StandIn("register");
        Menus.Join(SessionMenu, Verify, Username, Characters, Register);
        _previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(T.Runtime.MainThread.Context);
        T.Frame();
    }

    public UiRuntime T { get; }

    public AccountWebService Web { get; }

    public AccountMenuSet Menus { get; }

    public StepClock Clock { get; } = new();

    public EchoPinger Pinger { get; } = new();

    public RecordingGameAnalytics Analytics { get; } = new();

    public Menu SessionMenu { get; }

    public Menu Verify { get; }

    public Menu Username { get; }

    public Menu Characters { get; }

    public Menu Register { get; }

    public void SignIn(TimeSpan? lifetime = null) =>
        Prefs.SetToken(new CreateTokenResponse { Value = "token-1", Expiration = Clock.UtcNow + (lifetime ?? TimeSpan.FromDays(30)) });

    /// <summary>Opens the signed-in container and the loader inside it, as the session does.</summary>
    public void OpenLoader()
    {
        Menu.Start(SessionMenu);
        SessionMenu.Push(Menus.AccountLoad);
    }

    /// <summary>Steps frames until the condition holds; false after the bound (about ten seconds of real time).</summary>
    public bool Until(Func<bool> done, int frames = 2000, double frameSeconds = 0.125)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }
            T.Frame(frameSeconds);
            Thread.Sleep(5);
        }
        return done();
    }

    /// <summary>Runs the task through the engine's frames to its end.</summary>
    public void Run(Func<Task> start)
    {
        var task = start();
        Assert.True(Until(() => task.IsCompleted), "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Loads the region list and statuses into the session from the fake service.</summary>
    public void LoadRegions(params Api.Model.Region.GetRegionResponse[] regions)
    {
        Web.Regions = [.. regions];
        Run(Session.GetRegionsAsync);
        Run(Session.GetRegionStatusesAsync);
    }

    /// <summary>The open alert frame, after a few frames for it to appear.</summary>
    public AlertFrame WaitAlert()
    {
        AlertFrame? alert = null;
        Assert.True(Until(() => (alert = T.Runtime.Scene.FindFirst<AlertFrame>()) is { IsActiveAndEnabled: true }), "no alert opened");
        return alert!;
    }

    /// <summary>Presses an alert's button and lets it close.</summary>
    public void Answer(AlertFrame alert, int button)
    {
        alert.Buttons[button].Object.Get<Engine.UI.Button>()!.Press();
        Assert.True(Until(() => !alert.IsActiveAndEnabled), "the alert did not close");
    }

    public string AlertText(AlertFrame alert) => alert.TitleLabel!.Text + ": " + alert.MessageLabel!.Text;

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_previous);
        Web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        T.Dispose();
        try
        {
            Directory.Delete(_strings, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Menu StandIn(string name)
    {
        var obj = T.Canvas.Object.CreateChild(name + " stand-in");
        var menu = obj.Add(new Menu());
        obj.SetActive(false);
        return menu;
    }
}

/// <summary>A wall clock the test sets; waits are noted and return at once.</summary>
internal sealed class StepClock : IClientClock
{
    private readonly ConcurrentQueue<int> _waits = new();

    public DateTime UtcNow { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public long Milliseconds { get; set; }

    public IReadOnlyList<int> Waits => [.. _waits];

    public Task Delay(int milliseconds)
    {
        _waits.Enqueue(milliseconds);
        Milliseconds += milliseconds;
        return Task.CompletedTask;
    }
}

/// <summary>Echo requests the test answers: each one waits until the test completes it.</summary>
internal sealed class EchoPinger : IPinger
{
    private readonly ConcurrentQueue<(string Address, TaskCompletionSource<long?> Echo)> _requests = new();

    public IReadOnlyList<(string Address, TaskCompletionSource<long?> Echo)> Requests => [.. _requests];

    public Task<long?> PingAsync(string address, int timeoutMilliseconds, CancellationToken cancellation)
    {
        var echo = new TaskCompletionSource<long?>(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellation.Register(() => echo.TrySetCanceled());
        _requests.Enqueue((address, echo));
        return echo.Task;
    }
}
