using Microsoft.Extensions.Logging;
using Quarn.Engine;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core;

/// <summary>
/// What the client core's static services need of the world around them, read from the current
/// <see cref="ClientContext"/>: the running engine, the log and the application's name, version and folders.
/// </summary>
public static class ClientServices
{
    /// <summary>The running engine, once the composition root set it.</summary>
    public static Runtime? Runtime => ClientContext.Current.Runtime;

    /// <summary>The client's log: the context's own, else the engine's, else the console.</summary>
    public static ILogger Log => ClientContext.Current.Log;

    /// <summary>Product name, version text and folders; by default from the entry assembly.</summary>
    public static AppInfo App => ClientContext.Current.App;

    /// <summary>The engine, or a clear failure for code that cannot run without one.</summary>
    public static Runtime RequireRuntime() => ClientContext.Current.RequireRuntime();
}
