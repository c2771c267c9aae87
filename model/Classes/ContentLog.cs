using Ixen.Game.Shared;

namespace Quarn.Model.Classes;

/// <summary>Notes about content that was repaired while it was read, through the kit's logging provider.</summary>
internal static class ContentLog
{
    public static void Warning(string format, params object?[] args)
    {
        ILoggingProvider? provider = SharedDomain.LoggingProvider;
        if (provider is null || LogLevel.Warning < SharedDomain.LogLevel)
        {
            return;
        }
        provider.Log(LogLevel.Warning, format, args, null);
    }
}
