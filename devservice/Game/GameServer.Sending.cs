using Ixen.Game.Shared;
using Quarn.DevService.Shared;

namespace Quarn.DevService.Game;

/// <summary>
/// The batches of a step: written side by side by the writers once the step's rules have run, and finished at the
/// start of the next step (or by <see cref="Flush"/>), which is when the step's removals are told and ended
/// connections close.
/// </summary>
public sealed partial class GameServer : IIndexedWork
{
    private readonly StepWorkers _writers;
    private long _sendNow;
    private long _bytesSent;
    private bool _sending;

    /// <summary>Bytes of every batch handed to the sockets so far, length prefixes included.</summary>
    internal long BytesSent => Interlocked.Read(ref _bytesSent);

    // The last step's batches are written and sent: its removals are told, and connections that ended close.
    private void FinishSend()
    {
        if (!_sending)
        {
            return;
        }

        _sending = false;
        try
        {
            _writers.Finish();
        }
        finally
        {
            foreach (ServerWorld world in _worlds)
            {
                world.EndStep();
            }

            CloseEnded();
        }
    }

    // Batches are written side by side: each touches its own client and only reads the worlds, whose indices are
    // filled first, and nothing changes the worlds or the connections until the next step has waited for them.
    private void StartSend(long now)
    {
        foreach (ServerWorld world in _worlds)
        {
            world.Systems.View.PrepareView();
        }

        _sendNow = now;
        _sending = true;
        _writers.Start(_connections.Count);
    }

    /// <summary>Writes the batch of connection <paramref name="index"/> into its own buffer and hands it to its socket.</summary>
    void IIndexedWork.Run(int index)
    {
        ClientConnection connection = _connections[index];
        Write(connection);
        int length = connection.PendingLength;
        if (length == 0)
        {
            return;
        }

        connection.PendingLength = 0;
        byte[] frame = _cache.Get(length);
        connection.WriteBuffer.AsSpan(0, length).CopyTo(frame);
        connection.Socket.Send(new ByteBuffer(frame, length));
        Interlocked.Add(ref _bytesSent, length);
        if (connection.Phase == ConnectionPhase.Leaving)
        {
            connection.MapSent = true;
        }
    }

    private void Write(ClientConnection connection)
    {
        connection.PendingLength = 0;
        if (connection.Phase == ConnectionPhase.Closed || !connection.Socket.Connected
            || (connection.Phase == ConnectionPhase.Leaving && connection.MapSent))
        {
            // A refusal that has gone out is read in peace: nothing more is sent.
            return;
        }

        ServerWorld? world = connection.World;
        long serverTime = world?.Time ?? _worlds[0].Time;
        connection.PendingLength = BatchWriter.Write(connection, world, serverTime, connection.NextBatchId(_sendNow));
    }
}
