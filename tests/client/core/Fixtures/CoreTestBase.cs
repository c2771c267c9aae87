using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Fixtures;

/// <summary>
/// Gives each test a fresh data folder, preference file and log, so the client core's static services start as
/// in a new process. Test classes that touch those statics run one at a time (see AssemblyInfo).
/// </summary>
public abstract class CoreTestBase : IDisposable
{
    protected CoreTestBase()
    {
        Root = Path.Combine(Path.GetTempPath(), "quarn-core-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Log = new MemoryLog();
        ClientServices.Log = Log;
        ClientServices.Runtime = null;
        ClientServices.App = new AppInfo("QuarnTests", "1.2.3");
        Data.ApplicationDataFolder = Path.Combine(Root, "app");
        Data.MaxArchiveBytes = 512L << 20;
        Data.MaxArchiveEntries = 16384;
        Prefs.Store = new Preferences(PrefsPath, Log);
        DeviceId.Value = "0123456789abcdef0123456789abcdef";
        Session.Account = null;
        Session.CharacterSlots = [];
        PlayerOptions.Options.Reset();
        WebService.Api.ClearClient();
        WebService.Api.DelaySource = WebService.Api.NoDelay;
    }

    protected string Root { get; }

    protected MemoryLog Log { get; }

    protected string PrefsPath => Path.Combine(Root, "config", "preferences.json");

    protected IEnumerable<string> Errors => Log.Entries.Where(static e => e.Level == LogLevel.Error).Select(static e => e.Message);

    public virtual void Dispose()
    {
        WebService.Api.ClearClient();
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
