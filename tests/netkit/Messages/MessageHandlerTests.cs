using Ixen.Game.Shared;
using Ixen.Game.Tests.Records;
using Ixen.Game.Tests.Support;
using Quarn.Testing;

namespace Ixen.Game.Tests.Messages;

public sealed class MessageHandlerTests
{
    private readonly RecordingLog _logger = new();

    public MessageHandlerTests()
    {
        SharedDomain.Setup(new InternalOptions(), TestRecordChain.Define(new DataBuilder()).Build());
    }

    [Fact]
    public void One_handler_per_definition_and_ids_beyond_them_are_refused()
    {
        MessageHandler handler = new(_logger);
        BlitReader reader = new([1, 0, 0, 0]);

        Assert.Equal(SharedDomain.DataDefinitions!.Length, handler.HandlerCount);
        Assert.False(handler.HandleData((byte)handler.HandlerCount, ref reader));
        Assert.True(handler.HandleData(Data<ActivateData>.Type, ref reader));
        Assert.Equal(4, reader.BytesRead);
    }

    [Fact]
    public void Without_implementation_records_are_dropped_and_batches_accepted()
    {
        MessageHandler handler = new(_logger);
        BlitReader reader = new([1, 0]);

        Assert.True(handler.PreHandle(1, 2));
        handler.HandleEntity(1);
        handler.PostReceive();
        Assert.True(handler.HandleData(Data<MoveData>.Type, ref reader));
        Assert.Empty(_logger.Entries);
    }

    [Fact]
    public void A_throwing_pre_handle_is_logged_and_lets_the_batch_be_read()
    {
        MessageHandler handler = new(_logger);
        handler.SetImplementation(new Throwing());

        Assert.True(handler.PreHandle(1, 2));
        handler.HandleWorld(3);

        Assert.Equal(["An error occurred during PreHandle", "An error occurred during HandleWorld"], _logger.Entries.Select(entry => entry.Message));
    }

    private sealed class Throwing : IMessageHandler
    {
        public void HandleEntity(uint entityId) => throw new InvalidOperationException();

        public void HandleRemove(uint entityId) => throw new InvalidOperationException();

        public void HandleWorld(uint worldId) => throw new InvalidOperationException();

        public void PostHandle() => throw new InvalidOperationException();

        public void PostReceive() => throw new InvalidOperationException();

        public bool PreHandle(uint clientTime, long serverTime) => throw new InvalidOperationException();

        public void PreReceive() => throw new InvalidOperationException();
    }
}
