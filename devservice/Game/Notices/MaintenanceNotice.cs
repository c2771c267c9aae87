using Quarn.Model.Data;

namespace Quarn.DevService.Game.Notices;

/// <summary>
/// The maintenance the server announces to its players: set from any thread, sent by the step thread to every
/// playing client once per announcement, and to every client that starts playing while one stands.
/// </summary>
internal sealed class MaintenanceNotice
{
    private long _epoch = -1;
    private int _version;

    /// <summary>Announces a maintenance starting at <paramref name="start"/>, or withdraws it with null.</summary>
    public void Announce(DateTimeOffset? start)
    {
        Interlocked.Exchange(ref _epoch, start?.ToUnixTimeSeconds() ?? -1);
        Interlocked.Increment(ref _version);
    }

    /// <summary>The start as the client reads it: seconds since 1970 in UTC, negative for none.</summary>
    public long Epoch => Interlocked.Read(ref _epoch);

    /// <summary>Tells each playing connection of the announcement it has not been told of; nothing before the first.</summary>
    public void Send(List<ClientConnection> connections)
    {
        int version = Volatile.Read(ref _version);
        if (version == 0)
        {
            return;
        }

        for (int i = 0; i < connections.Count; i++)
        {
            ClientConnection connection = connections[i];
            if (connection.Phase != ConnectionPhase.Playing || connection.MaintenanceVersion == version || connection.World is not { } world)
            {
                continue;
            }

            connection.MaintenanceVersion = version;
            MaintenanceData notice = new(Epoch);
            connection.Private.PushEvent(world.Tick, ref notice);
        }
    }
}
