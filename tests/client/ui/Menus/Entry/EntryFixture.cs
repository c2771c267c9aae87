using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Platform;
using Quarn.Testing;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

/// <summary>
/// The entry screens on a headless engine with a manual clock, against a web service on 127.0.0.1 whose answers the
/// test sets and whose requests it reads; the calls' random pause is none.
/// </summary>
internal sealed class EntryFixture : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-entry-").FullName;

    public EntryFixture()
    {
        Animate.Attach(T.Runtime);
        Service = FakeWebService.StartAsync().GetAwaiter().GetResult();
        T.Context.Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), T.Log);
        T.Context.Data.ApplicationDataFolder = Path.Combine(_root, "data");
        T.Context.WebService.Url = Service.BaseUrl;
        T.Context.WebService.Delays = Core.WebService.Api.NoDelay;
        T.Context.UrlOpener = Opened;
        // A table of our own, so texts with a "#" placeholder are what the menus fill in.
        Directory.CreateDirectory(Path.Combine(_root, "strings", "en"));
        File.WriteAllText(Path.Combine(_root, "strings", "en", "Game.txt"), """
            error.maintenance=Back in # minutes.
            error.maintenancelonger=Maintenance is taking longer than planned.
            error.updaterequired=Version # or newer is needed.
            menu.error=Error
            error.unablecommunicate=The game service cannot be reached.
            """);
        T.Context.Localization = new Core.Localization.LocalizationService(Path.Combine(_root, "strings"), "en", "en", T.Log);
        Screens = EntryScreens.Build(T.Canvas, new EntrySeams { LoadLibrary = LoadLibrary }, open: false);
    }

    public UiRuntime T { get; } = new();

    public FakeWebService Service { get; }

    public EntryScreens Screens { get; }

    public RecordingOpener Opened { get; } = new();

    /// <summary>Hashes the libraries were loaded for.</summary>
    public ConcurrentQueue<long> LibraryLoads { get; } = new();

    private Task LoadLibrary(long hash)
    {
        LibraryLoads.Enqueue(hash);
        return Task.CompletedTask;
    }

    /// <summary>Requests to <paramref name="path"/> (any method) so far.</summary>
    public int Calls(string path) => Service.Requests.Count(r => r.Path == path);

    /// <summary>Steps frames until <paramref name="done"/> holds, giving the service's thread time to answer; fails after a bound.</summary>
    public void Until(Func<bool> done, string what, double frameSeconds = 0.02)
    {
        // Bounded by the wall clock, not a count of frames: the fake service answers over real sockets, which a loaded
        // machine slows far more than it slows the frames.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (done())
            {
                return;
            }
            T.Frame(frameSeconds);
            Thread.Sleep(1);
        }
        Assert.True(done(), "timed out waiting for " + what);
    }

    /// <summary>Answers <paramref name="path"/> with <paramref name="status"/> and a JSON body (an error body when not 200).</summary>
    public void Answer<TBody>(string method, string path, int status, TBody body) =>
        Service.Route(method, path, (c, _) => FakeWebService.JsonAsync(c.Response, status, body));

    public void Answer(string method, string path, int status) =>
        Service.Route(method, path, (c, _) =>
        {
            c.Response.StatusCode = status;
            return status == 200 ? c.Response.WriteAsync("{}") : c.Response.WriteAsync("""{"error":""}""");
        });

    public static AlertFrame? OpenAlert(UiRuntime t)
    {
        var all = new List<AlertFrame>();
        t.Runtime.Scene.FindAll(all, includeInactive: true);
        return all.LastOrDefault(static a => a.IsActiveAndEnabled);
    }

    public AlertFrame? Alert => OpenAlert(T);

    /// <summary>Steps until an alert with a title stands open.</summary>
    public AlertFrame WaitAlert()
    {
        Until(() => Alert is { TitleLabel.Text.Length: > 0, Buttons.Count: > 0 }, "an alert");
        return Alert!;
    }

    /// <summary>Presses the open alert's first button.</summary>
    public void AnswerAlert()
    {
        var alert = Alert ?? throw new InvalidOperationException("no alert is open");
        alert.Select(alert.Buttons[0]);
        T.Frames(3, 0.02);
    }

    public static string L(string key) => Core.Localization.LocalizationMethods.GetLocalString(key, false);

    public void Dispose()
    {
        T.Dispose();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Core.WebService.Api.ClearClient();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Keeps the links the client asked to open.</summary>
    internal sealed class RecordingOpener : Core.Services.IUrlOpener
    {
        public ConcurrentQueue<string> Urls { get; } = new();

        public bool OpenUrl(string url)
        {
            Urls.Enqueue(url);
            return true;
        }
    }
}
