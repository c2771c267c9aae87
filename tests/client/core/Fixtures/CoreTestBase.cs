using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Settings;
using Quarn.Engine.Platform;
using Quarn.Testing;

namespace Quarn.Client.Core.Fixtures;

/// <summary>
/// Gives each test a client context of its own, as a new process would have: a fresh data folder, preference
/// file and log, a fixed device id, no account and a web service that does not pace its calls.
/// </summary>
public abstract class CoreTestBase : IDisposable
{
    protected CoreTestBase()
    {
        Root = Path.Combine(Path.GetTempPath(), "quarn-core-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Log = new RecordingLog();
        Context = new ClientContext
        {
            Log = Log,
            App = new AppInfo("QuarnTests", "1.2.3"),
        };
        Context.Data.ApplicationDataFolder = Path.Combine(Root, "app");
        Context.Prefs.Store = new Preferences(PrefsPath, Log);
        Context.Device.Id = "0123456789abcdef0123456789abcdef";
        Context.WebService.Delays = WebService.Api.NoDelay;
        // The scope ends with the test's flow.
        ClientContext.Use(Context);
    }

    /// <summary>This test's context, current in the test's flow.</summary>
    protected ClientContext Context { get; }

    protected string Root { get; }

    protected RecordingLog Log { get; }

    protected string PrefsPath => Path.Combine(Root, "config", "preferences.json");

    protected IEnumerable<string> Errors => Log.Entries.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message);

    public virtual void Dispose()
    {
        Context.WebService.ClearClient();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
