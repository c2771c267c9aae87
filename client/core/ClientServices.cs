using System.Reflection;
using Quarn.Engine;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core;

/// <summary>
/// What the client core's static services need of the world around them: the running engine, the log and the
/// application's name, version and folders. The application sets these at start; tests set their own.
/// </summary>
public static class ClientServices
{
    private static readonly ILog s_consoleLog = new ConsoleFileLog();
    private static ILog? s_log;
    private static AppInfo? s_app;

    /// <summary>The running engine, once the first loader has started (or the application set it).</summary>
    public static Runtime? Runtime { get; set; }

    /// <summary>The client's log: the one set here, else the engine's, else the console.</summary>
    public static ILog Log
    {
        get => s_log ?? Runtime?.Log ?? s_consoleLog;
        set => s_log = value;
    }

    /// <summary>Product name, version text and folders; by default from the entry assembly.</summary>
    public static AppInfo App
    {
        get => s_app ??= AppInfo.FromAssembly("Quarn", Assembly.GetEntryAssembly() ?? typeof(ClientServices).Assembly);
        set => s_app = value;
    }

    /// <summary>The engine, or a clear failure for code that cannot run without one.</summary>
    public static Runtime RequireRuntime() =>
        Runtime ?? throw new InvalidOperationException("the client core has no running engine yet");
}
