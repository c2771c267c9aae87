/*
 * Takes a connection through admission, reading and closing, in an order set by Step. FinishSend
 * waits for the batch writers and then runs CloseEnded; after that AdoptAccepted admits new
 * sockets and ReceiveAll reads their frames. A client being turned away is not cut off on the
 * spot: Refuse queues a disconnect record and marks the connection Leaving, the writers send it,
 * and a later CloseEnded closes the socket. The writers index into the connection list, so it must
 * change only while they are idle.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game;

/// <summary>The connections' lives on the step thread: taken from the listener, read each step, sent away, closed.</summary>
public sealed partial class GameServer
{
    /// <summary>How long a refused or sent-away client has to read why before the connection closes, in ms.</summary>
    private const uint LeaveGrace = 1000;

    private readonly List<ClientConnection> _connections = [];
    /// <summary>
    /// Used as a set of the character ids in play; the value carries nothing. Grant looks ids up
    /// without the step lock, hence the concurrent type.
    /// </summary>
    private readonly ConcurrentDictionary<long, bool> _online = new();
    private int _connectionCount;
    /// <summary>
    /// Moves together with _online: up after a successful TryAdd, down after a successful
    /// TryRemove.
    /// </summary>
    private int _playerCount;

    private void AdoptAccepted()
    {
        while (_listener.TryTake(out (Socket Socket, byte[] Key) pending))
        {
            ClientConnection connection = new(++_connectionCount, pending.Socket, pending.Key, _options, _cache);
            // Listed before any check, so that a refused connection still gets its disconnect
            // batch and is closed by CloseEnded.
            _connections.Add(connection);
            connection.Socket.StartReceive();
            ConnectionKeys.Outcome outcome = _keys.Take(pending.Key, DataHash, out CharacterProfile? character);
            if (outcome != ConnectionKeys.Outcome.Accepted || character is null)
            {
                Refuse(connection, DisconnectReason.None, "key " + outcome.ToString());
                continue;
            }

            // Grant checked this too, but keys can be handed out before their holders connect:
            // with 49 of 50 playing, two keys may be granted and the second to arrive is refused
            // here.
            if (_playerCount >= _options.MaxPlayers)
            {
                Refuse(connection, DisconnectReason.WorldFull, "world full");
                continue;
            }

            // Claims the id last, so the earlier refusals have nothing to undo. On failure the
            // entry belongs to another connection and must stay.
            if (!_online.TryAdd(character.CharacterId, true))
            {
                Refuse(connection, DisconnectReason.None, "character already connected");
                continue;
            }

            _playerCount++;
            _start.Join(connection, character);
            _logger.LogInformation("Connection {Number} for {Name} joined {World}", connection.Number, character.Name, _start.Map.Name);
        }
    }

    /// <summary>Tells the client why with the disconnect record, and closes once it has read it or after a grace.</summary>
    private void Refuse(ClientConnection connection, DisconnectReason reason, string why)
    {
        _logger.LogInformation("Connection {Number} sent away: {Reason}", connection.Number, why);
        connection.CloseReason = why;
        if (connection.World is { } world)
        {
            world.Leave(connection);
            ReleaseCharacter(connection);
        }

        connection.Phase = ConnectionPhase.Leaving;
        // The clock may wrap: at 4294967000 the sum is 704. CloseEnded therefore compares by
        // signed difference, so 4294967200 gives -800, not yet due.
        connection.CloseAt = unchecked(_worlds[0].Time + LeaveGrace);
        DisconnectData data = new(reason);
        connection.Private.Clear();
        connection.System.Clear();
        connection.Private.PushEvent(0, ref data);
        // While Leaving, this flag means the disconnect batch has gone to the socket: the writers
        // set it after sending and then write nothing more.
        connection.MapSent = false;
    }

    private void ReceiveAll(long now)
    {
        // At a frequency of 10,000,000 this is 10,000 ticks; the floor of 1 keeps it from being
        // zero on a timer slower than 1000 ticks a second.
        long ticksPerMs = Math.Max(1, Stopwatch.Frequency / 1000);
        for (int i = 0; i < _connections.Count; i++)
        {
            ClientConnection connection = _connections[i];
            if (connection.Phase == ConnectionPhase.Closed)
            {
                continue;
            }

            connection.Socket.Receive(connection.Received);
            // Set once per step, outside the frame loop, so all frames of the step draw on one
            // budget.
            connection.RecordBudget = _options.MaxRecordsPerStep;
            List<ByteBuffer> frames = connection.Received;
            for (int f = 0; f < frames.Count; f++)
            {
                ByteBuffer frame = frames[f];
                if (connection.Phase != ConnectionPhase.Closed)
                {
                    // The phase is looked up for each frame, because a fault in one makes the
                    // client Leaving and the rest of its frames are then read only for
                    // acknowledgements.
                    string? fault = connection.Phase == ConnectionPhase.Leaving
                        ? Acknowledgement(connection, frame, now, ticksPerMs)
                        : _records.Read(connection, frame, now, ticksPerMs);
                    if (fault is not null)
                    {
                        _logger.LogWarning("Connection {Number} sent {Fault}; disconnected", connection.Number, fault);
                        Refuse(connection, DisconnectReason.None, "sent " + fault);
                    }
                }

                _cache.Return(frame.Data);
            }

            frames.Clear();
            // Checked after the frames, so those that arrived before the fault still count. A
            // Leaving client is skipped, as a second Refuse would push its closing time back.
            if (connection.Phase is ConnectionPhase.Loading or ConnectionPhase.Playing && connection.Socket.ReceiveFault is { } broken)
            {
                _logger.LogWarning("Connection {Number} sent {Fault}; disconnected", connection.Number, broken);
                Refuse(connection, DisconnectReason.None, "sent " + broken);
            }
        }
    }

    // A leaving client is only listened to for its acknowledgement of the last batch.
    private static string? Acknowledgement(ClientConnection connection, ByteBuffer frame, long now, long ticksPerMs)
    {
        BlitReader reader = new(frame.Data.AsSpan(0, frame.Count));
        ClientBatchMessage header = default;
        // A frame too short for the header is ignored; no fault is ever returned, so a leaving
        // client is not refused again.
        if (reader.Read(ref header))
        {
            connection.Acknowledge(header.BatchId, now, ticksPerMs);
        }

        return null;
    }

    private void CloseEnded()
    {
        uint time = _worlds[0].Time;
        DateTime utcNow = DateTime.UtcNow;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = _connections.Count - 1; i >= 0; i--)
        {
            ClientConnection connection = _connections[i];
            string? why = null;
            if (!connection.Socket.Connected)
            {
                // A client told to go closes by itself; the server sent it away all the same.
                why = connection.Phase == ConnectionPhase.Leaving ? "sent away: " + connection.CloseReason
                    : connection.Socket.ReceiveFault is { } broken ? "dropped for " + broken : "closed by the client";
            }
            else if (connection.Phase != ConnectionPhase.Leaving
                && (utcNow - connection.Socket.LastReceiveUtc).TotalMilliseconds > _options.ReceiveTimeoutMs)
            {
                // Still told why: a client that only stalled shows the disconnect rather than a dead socket.
                Refuse(connection, DisconnectReason.None, "timed out");
                // Stays in the list as Leaving; a later pass closes it on acknowledgement or once
                // the grace is over.
                continue;
            }
            else if (connection.Phase == ConnectionPhase.Leaving
                && ((connection.MapSent && connection.AcknowledgedLast) || unchecked((int)(time - connection.CloseAt)) >= 0))
            {
                why = "sent away: " + connection.CloseReason;
            }
            else if (connection.EndAt != 0 && unchecked((int)(time - connection.EndAt)) >= 0)
            {
                why = "character died";
            }
            else if (connection.LeaveAt != 0 && unchecked((int)(time - connection.LeaveAt)) >= 0)
            {
                why = "left";
            }

            if (why is null)
            {
                continue;
            }

            _logger.LogInformation("Connection {Number} ended: {Reason}", connection.Number, why);
            connection.World?.Leave(connection);
            ReleaseCharacter(connection);
            connection.Phase = ConnectionPhase.Closed;
            connection.Socket.Disconnect();
            connection.Private.Clear();
            connection.System.Clear();
            _connections.RemoveAt(i);
        }
    }

    private void ReleaseCharacter(ClientConnection connection)
    {
        if (connection.Character is { } character && _online.TryRemove(character.CharacterId, out _))
        {
            _playerCount--;
        }

        // Makes a second call harmless. Refuse frees the id at once, so the character may be back
        // on a new connection before CloseEnded reaches the old one, which must not remove the new
        // entry.
        connection.Character = null;
    }

    // The server stops: every character leaves its world and every socket closes.
    private void CloseAll()
    {
        foreach (ClientConnection connection in _connections)
        {
            connection.World?.Leave(connection);
            connection.Socket.Disconnect();
        }

        _connections.Clear();
    }
}
