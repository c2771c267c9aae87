using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Services;

/// <summary>Opens a link outside the client; says whether it could.</summary>
public interface IUrlOpener
{
    bool OpenUrl(string url);
}

/// <summary>Opens links through the engine's shell.</summary>
public sealed class ShellUrlOpener(ILogger log) : IUrlOpener
{
    public bool OpenUrl(string url) => new Shell(log).OpenUrl(url);
}
