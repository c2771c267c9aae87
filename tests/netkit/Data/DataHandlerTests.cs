using Ixen.Game.Shared;
using Ixen.Game.Tests.Records;
using Ixen.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using Quarn.Testing;

namespace Ixen.Game.Tests.Data;

public sealed class DataHandlerTests
{
    private readonly RecordingLog _logger = new();

    public DataHandlerTests()
    {
        TestRecordChain.Define(new DataBuilder());
    }

    [Fact]
    public void Zero_size_handler_consumes_nothing_even_from_a_faulted_reader()
    {
        Receiver receiver = new();
        DataHandler handler = Handler<HomeStartData>(receiver);
        BlitReader reader = new(ReadOnlySpan<byte>.Empty);
        byte probe = 0;
        reader.Read(ref probe);

        Assert.True(handler.HandleData(ref reader));
        Assert.Equal(0, reader.BytesRead);
        Assert.Equal(1, receiver.HomeStarts);
    }

    [Fact]
    public void Exact_record_is_delivered_and_one_byte_short_is_refused()
    {
        Receiver receiver = new();
        DataHandler handler = Handler<ActivateData>(receiver);
        BlitReader exact = new([7, 0, 0, 0]);
        BlitReader shortReader = new([7, 0, 0]);

        Assert.True(handler.HandleData(ref exact));
        Assert.Equal(4, exact.BytesRead);
        Assert.False(handler.HandleData(ref shortReader));
        Assert.True(shortReader.IsFaulted);
        Assert.Equal([7u], receiver.Activated);
    }

    [Fact]
    public void Throwing_implementation_is_logged_once_and_the_next_record_still_arrives()
    {
        Receiver receiver = new() { ThrowOn = 1 };
        DataHandler handler = Handler<ActivateData>(receiver);
        BlitReader reader = new([1, 0, 0, 0, 2, 0, 0, 0]);

        Assert.True(handler.HandleData(ref reader));
        Assert.True(handler.HandleData(ref reader));

        Assert.Equal([1u, 2u], receiver.Activated);
        RecordingLog.Entry entry = Assert.Single(_logger.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("An error occurred during {Operation}", entry.Format);
        Assert.Equal(["HandleData"], entry.Args);
        Assert.Equal("An error occurred during HandleData", entry.Message);
        Assert.IsType<InvalidOperationException>(entry.Exception);
    }

    [Fact]
    public void Without_implementation_records_are_read_and_dropped()
    {
        DataHandler handler = new DataDefinition<AcceptOfferData>().GetHandler(_logger);
        handler.SetImplementation(new Receiver());
        BlitReader reader = new([1, 0, 0, 0, 9, 0xFF]);

        Assert.True(handler.HandleData(ref reader));
        Assert.Equal(5, reader.BytesRead);
        Assert.Empty(_logger.Entries);
    }

    [Fact]
    public void Set_implementation_decides_anew_from_its_argument()
    {
        Receiver receiver = new();
        DataHandler handler = Handler<ActivateData>(receiver);
        handler.SetImplementation(new object());
        BlitReader reader = new([1, 0, 0, 0]);

        Assert.True(handler.HandleData(ref reader));
        Assert.Empty(receiver.Activated);
        Assert.False(((DataHandler<ActivateData>)handler).HasImplementation);
    }

    [Fact]
    public void Changes_through_the_reference_never_reach_the_received_bytes()
    {
        Receiver receiver = new() { Scribble = true };
        DataHandler handler = Handler<ActivateData>(receiver);
        byte[] bytes = [5, 0, 0, 0, 6, 0, 0, 0];
        BlitReader reader = new(bytes);

        Assert.True(handler.HandleData(ref reader));
        Assert.True(handler.HandleData(ref reader));

        Assert.Equal([5u, 6u], receiver.Activated);
        Assert.Equal(5, bytes[0]);
    }

    [Fact]
    public unsafe void Raw_path_hands_out_the_record_in_place()
    {
        Receiver receiver = new();
        DataHandler handler = Handler<ActivateData>(receiver);
        DataHandler zero = Handler<HomeStartData>(receiver);
        byte[] bytes = [3, 0, 0, 0];
        fixed (byte* p = bytes)
        {
            RawBlitReader reader = new(p, bytes.Length);
            Assert.True(handler.HandleRawData(ref reader));
            Assert.True(zero.HandleRawData(ref reader));
            Assert.False(handler.HandleRawData(ref reader));
        }

        Assert.Equal([3u], receiver.Activated);
        Assert.Equal(1, receiver.HomeStarts);
    }

    [Fact]
    public void A_source_is_asked_once_per_type_and_its_answer_wins_over_the_sources_own_receivers()
    {
        Receiver routed = new();
        Source source = new(routed);
        DataHandler activate = Handler<ActivateData>(source);
        DataHandler home = Handler<HomeStartData>(source);
        BlitReader reader = new([4, 0, 0, 0, 5, 0, 0, 0]);

        Assert.True(activate.HandleData(ref reader));
        Assert.True(home.HandleData(ref reader));
        Assert.True(activate.HandleData(ref reader));

        Assert.Equal([4u, 5u], routed.Activated);
        // The source gives no receiver of this type; that it receives the type itself does not matter.
        Assert.Equal(0, routed.HomeStarts);
        Assert.Equal(0, source.HomeStarts);
        Assert.False(((DataHandler<HomeStartData>)home).HasImplementation);
        Assert.Equal(["ActivateData", "HomeStartData"], source.Asked);
    }

    private DataHandler Handler<T>(object implementation)
        where T : unmanaged
    {
        DataHandler handler = new DataDefinition<T>().GetHandler(_logger);
        handler.SetImplementation(implementation);
        return handler;
    }

    private sealed class Receiver : IDataHandler<ActivateData>, IDataHandler<HomeStartData>
    {
        public List<uint> Activated { get; } = [];

        public int HomeStarts { get; private set; }

        public int ThrowOn { get; init; } = -1;

        public bool Scribble { get; init; }

        public void HandleData(ref ActivateData data)
        {
            Activated.Add(data.EntityId);
            if (Scribble)
            {
                data.EntityId = 0xFFFFFFFF;
            }

            if (data.EntityId == ThrowOn)
            {
                throw new InvalidOperationException("boom");
            }
        }

        public void HandleData(ref HomeStartData data) => HomeStarts++;
    }

    private sealed class Source(Receiver activate) : IDataHandlerSource, IDataHandler<HomeStartData>
    {
        public List<string> Asked { get; } = [];

        public int HomeStarts { get; private set; }

        public IDataHandler<T>? GetDataHandler<T>()
            where T : unmanaged
        {
            Asked.Add(typeof(T).Name);
            return typeof(T) == typeof(ActivateData) ? (IDataHandler<T>)(object)activate : null;
        }

        public void HandleData(ref HomeStartData data) => HomeStarts++;
    }
}
