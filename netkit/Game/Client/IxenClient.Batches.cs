/*
 * Moves batches between the client and its server within one update step. ReceiveData takes the
 * frames the socket has queued and passes them to ReadFrame, which stores a transfer for later in
 * the step or feeds a batch to the message handler. The key of the last batch read goes back in
 * the header that WriteBatch builds, so nothing is sent until a batch with a non-zero key has
 * arrived. Push fills _dataToSend, and SendData empties it at the end of each connected step.
 */
using Ixen.Game.Shared;
using Ixen.Game.Shared.Messaging;
using Microsoft.Extensions.Logging;

namespace Ixen.Game.Client;

public sealed partial class IxenClient
{
    /// <summary>
    /// Stands where a record's type id would and announces a run: a two-byte count, one type id,
    /// then that many records. EntityData writes the same layout, so its constant must have the
    /// same value.
    /// </summary>
    private const byte RunMark = 255;

    /// <summary>
    /// Queues a record for the next client batch. Fails, before anything is queued, for a record type
    /// that no data builder of the process has defined.
    /// </summary>
    public void Push<T>(T data)
        where T : unmanaged
    {
        ThrowHelper.ThrowIfDataNotDefined<T>();
        // Records pushed under one _eventTime form one batch; SendData advances the value once the
        // step is over.
        _dataToSend.PushEvent(_eventTime, ref data);
    }

    private void ReceiveData(uint time)
    {
        if (_socket is null || _state != ConnectionState.Connected)
        {
            return;
        }

        if (PartialFrameOverdue(_socket))
        {
            ForciblyDisconnect("Received frame stayed incomplete past the receive time-out");
            return;
        }

        _socket.Receive(_receiveList);
        // Makes SendData answer a step that received frames even when no record was pushed, so the
        // server still gets the latest batch key.
        _sendRequired = _receiveList.Count > 0;
        if (!_sendRequired)
        {
            return;
        }

        _messageHandler.PreReceive();
        // Declared outside the try so that the finally block knows which frames still own an
        // array.
        int next = 0;
        bool completed = false;
        try
        {
            for (; next < _receiveList.Count; next++)
            {
                ByteBuffer frame = _receiveList[next];
                FrameResult result = ReadFrame(frame, time);
                if (result == FrameResult.Read)
                {
                    _bufferCache.Return(frame.Data);
                    continue;
                }

                if (result == FrameResult.Faulted)
                {
                    ForciblyDisconnect("Received data faulted during read");
                }
                else if (result == FrameResult.RemovedFaulted)
                {
                    ForciblyDisconnect("A fault occurred while reading client received data");
                }
                else if (result == FrameResult.TooManyRecords)
                {
                    ForciblyDisconnect("Received data exceeded the max records per frame");
                }

                // A transfer also ends the pass here, but without a disconnect: ProcessTransfer
                // acts on it later in the same update, and the frames behind it are dropped
                // unread. PostReceive is skipped.
                return;
            }

            completed = true;
        }
        catch (Exception e)
        {
            _logger.LogError(e, "An error occurred during {Operation}", nameof(ReceiveData));
            ForciblyDisconnect("A fault occurred while reading client received data: malformed data");
            completed = true;
        }
        finally
        {
            // On an early exit or an exception, next still points at the frame that stopped the
            // pass, so its array is returned along with those of the unread frames. Frames read in
            // full were returned in the loop and are not returned twice.
            for (; next < _receiveList.Count; next++)
            {
                _bufferCache.Return(_receiveList[next].Data);
            }

            _receiveList.Clear();
        }

        if (completed && _sendRequired)
        {
            _messageHandler.PostReceive();
        }
    }

    internal enum FrameResult
    {
        Read,
        Transfer,
        Faulted,
        RemovedFaulted,
        TooManyRecords,
    }

    /// <summary>
    /// A time-out of 0 or less turns the check off. Without a partial frame the start time is null,
    /// which fails the type pattern.
    /// </summary>
    private bool PartialFrameOverdue(ConnectionSocket socket) =>
        _receiveTimeoutMs > 0
        && socket.PartialFrameSinceUtc is DateTime since
        && (_clock.GetUtcNow().UtcDateTime - since).TotalMilliseconds > _receiveTimeoutMs;

    /// <summary>
    /// Calls the handler while it reads, so a frame that faults halfway has already delivered its
    /// earlier removals and records, and PostHandle is not called for it.
    /// </summary>
    internal FrameResult ReadFrame(ByteBuffer frame, uint time)
    {
        BlitReader reader = new(frame.Data.AsSpan(0, frame.Count));
        MessageType type = default;
        if (!reader.Read(ref type))
        {
            return FrameResult.Faulted;
        }

        if (type == MessageType.Transfer)
        {
            TransferMessage transfer = default;
            if (!reader.Read(ref transfer))
            {
                return FrameResult.Faulted;
            }

            _transfer = transfer;
            return FrameResult.Transfer;
        }

        ServerBatchMessage header = default;
        if (!reader.Read(ref header))
        {
            return FrameResult.Faulted;
        }

        // Stored before PreHandle can decline the batch, so the key of a declined batch is sent
        // back too.
        _lastReceivedBatchKey = header.BatchKey;
        Latency = header.Latency;
        if (!_messageHandler.PreHandle(time, header.Time))
        {
            return FrameResult.Read;
        }

        // Records without bytes cost the frame nothing but their tag, so they are counted and bounded.
        int records = 0;
        _messageHandler.HandleWorld(header.WorldId);
        for (int i = 0; i < header.RemovedCount; i++)
        {
            uint entityId = 0;
            if (!reader.Read(ref entityId))
            {
                return FrameResult.RemovedFaulted;
            }

            _messageHandler.HandleRemove(entityId);
        }

        // Entities are read until the frame's bytes are used up; an entity cut short is a fault.
        while (reader.BytesRead < frame.Count)
        {
            EntityMessage entity = default;
            if (!reader.Read(ref entity))
            {
                return FrameResult.Faulted;
            }

            _messageHandler.HandleEntity(entity.EntityId);
            for (int i = 0; i < entity.DataCount; i++)
            {
                byte dataType = 0;
                if (!reader.Read(ref dataType))
                {
                    return FrameResult.Faulted;
                }

                if (dataType != RunMark)
                {
                    if (records >= _maxRecordsPerFrame)
                    {
                        return FrameResult.TooManyRecords;
                    }

                    records++;
                    if (!_messageHandler.HandleData(dataType, ref reader))
                    {
                        return FrameResult.Faulted;
                    }

                    continue;
                }

                ushort count = 0;
                if (!reader.Read(ref count) || !reader.Read(ref dataType))
                {
                    return FrameResult.Faulted;
                }

                // The whole run is checked before its first record is handled. With a limit of 100
                // and 98 records read, a run of 3 is refused because 3 > 2. Comparing with the
                // remainder also keeps the sum from overflowing.
                if (count > _maxRecordsPerFrame - records)
                {
                    return FrameResult.TooManyRecords;
                }

                records += count;
                for (int j = 0; j < count; j++)
                {
                    if (!_messageHandler.HandleData(dataType, ref reader))
                    {
                        return FrameResult.Faulted;
                    }
                }
            }
        }

        _messageHandler.PostHandle();
        return FrameResult.Read;
    }

    private void SendData(uint time)
    {
        if (_socket is null || _state != ConnectionState.Connected)
        {
            return;
        }

        try
        {
            // The key stays 0 until the first batch is read, and until then there is nothing to
            // acknowledge.
            if ((_sendRequired || _dataToSend.HasOneOffData(_eventTime)) && _lastReceivedBatchKey != 0)
            {
                WriteBatch(time);
            }
        }
        catch (Exception e)
        {
            _logger.LogError(e, "An error occurred during {Operation}", nameof(SendData));
            ForciblyDisconnect("A fault occurred while writing client send data");
        }
        finally
        {
            // Runs whether or not a batch was written, so records are not carried over to a later
            // step, including those pushed before the first batch key arrived.
            _dataToSend.Clear();
            _eventTime++;
        }
    }

    private void WriteBatch(uint time)
    {
        ClientBatchMessage header = new(_lastReceivedBatchKey, time);
        BlitWriter writer = new(_writeBuffer.AsSpan(0, _sendBufferSize));
        // Holds the place of the length prefix, which is filled in once the size is known.
        writer.Write(0u);
        writer.Write(in header);
        if (_dataToSend.HasOneOffData(_eventTime))
        {
            // Counts entries, not records: a run is one entry. The entity header stores the number
            // in 16 bits, hence the check.
            int count = _dataToSend.EventData.Count;
            if (count > ushort.MaxValue)
            {
                ForciblyDisconnect("Entity encountered with more than 65535 data values");
                return;
            }

            writer.Write(new EntityMessage(0, (ushort)count));
            _dataToSend.EventData.Write(ref writer);
        }
        else
        {
            writer.Write(new EntityMessage(0, 0));
        }

        // One check covers the writes above, whose results are ignored.
        if (writer.IsFaulted)
        {
            ForciblyDisconnect("Sent data exceeded the max send buffer");
            return;
        }

        // The total is taken before the writer goes back to the start. The prefix leaves out its
        // own 4 bytes, so a batch of 30 bytes in all carries 26.
        int length = writer.BytesWritten;
        writer.Seek(0);
        writer.Write(length - 4);
        // The socket gets its own copy because _writeBuffer is overwritten by the next batch.
        byte[] frame = _bufferCache.Get(length);
        Buffer.BlockCopy(_writeBuffer, 0, frame, 0, length);
        _socket!.Send(new ByteBuffer(frame, length));
    }
}
