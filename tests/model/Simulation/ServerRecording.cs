/*
 * Stores network steps as bytes and plays them into a simulation. The chained builder methods
 * append one operation byte each through Write, followed by that operation's payload, if it has
 * one. PlayInto walks the bytes in the same order and calls the matching simulation method; a
 * record goes through the handler for its type id, then Receiver, then the simulation. Nothing is
 * reordered or checked while recording, so the caller must put Step before what happens at that
 * time and Entity before its records.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Tests.Data;

namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

/// <summary>
/// A recorded stream of network steps: world changes, entity groups with their records in the game's wire
/// layout, removals and batch ends. Played back, each record is read by the network kit's record handler of
/// its type id and delivered to the simulation, as the client's message handler does.
/// </summary>
internal sealed class ServerRecording
{
    /// <summary>
    /// Writer and reader must agree on the payload: Step, World, Entity and Remove carry a
    /// four-byte number, Record carries a type id and the record's bytes, and PostHandle and
    /// LateUpdate carry nothing.
    /// </summary>
    private enum Op : byte
    {
        Step,
        World,
        Entity,
        Record,
        Remove,
        PostHandle,
        LateUpdate,
    }

    /// <summary>
    /// Only ever appended to. Playback reads the underlying buffer without moving the stream
    /// position, so a recording can be played again or extended afterwards.
    /// </summary>
    private readonly MemoryStream _stream = new();

    /// <summary>
    /// Runs before the first instance exists, so Record cannot write a type id before it has been
    /// assigned.
    /// </summary>
    static ServerRecording()
    {
        // Type ids exist once the game's records are defined.
        _ = GameRecords.Definitions;
    }

    public int Length => (int)_stream.Length;

    /// <summary>Starts a network step at <paramref name="time"/>.</summary>
    public ServerRecording Step(uint time) => Write(Op.Step).WriteUInt(time);

    /// <summary>
    /// Playback does more than pass on the id: when the world really changes, it also sets the
    /// simulation up again.
    /// </summary>
    public ServerRecording World(uint worldId) => Write(Op.World).WriteUInt(worldId);

    public ServerRecording Entity(uint id) => Write(Op.Entity).WriteUInt(id);

    /// <summary>One record of the current entity, as its type id and its bytes.</summary>
    public ServerRecording Record<T>(T record) where T : unmanaged
    {
        Write(Op.Record);
        // The same byte later indexes the handler array in PlayInto, so it must match the record's
        // position in GameRecords.Definitions.
        _stream.WriteByte(Data<T>.Type);
        // The size in memory is used as room for the wire form; only the bytes the writer reports
        // are stored, since that form may be shorter.
        Span<byte> bytes = stackalloc byte[System.Runtime.CompilerServices.Unsafe.SizeOf<T>()];
        var writer = new BlitWriter(bytes);
        // A record that does not fit fails the test here, instead of leaving a partial record that
        // would shift all later reads.
        Assert.True(writer.Write(in record));
        _stream.Write(bytes[..writer.BytesWritten]);
        return this;
    }

    public ServerRecording Remove(uint id) => Write(Op.Remove).WriteUInt(id);

    public ServerRecording PostHandle() => Write(Op.PostHandle);

    public ServerRecording LateUpdate() => Write(Op.LateUpdate);

    /// <summary>Plays the whole recording into <paramref name="simulation"/>; returns the ids of the attacks the records started.</summary>
    public List<uint> PlayInto(Simulation simulation)
    {
        // One receiver serves all handlers of this playback, so the attack ids collect in a single
        // list in record order.
        var receiver = new Receiver(simulation);
        DataDefinition[] definitions = GameRecords.Definitions;
        var handlers = new DataHandler[definitions.Length];
        for (int i = 0; i < definitions.Length; i++)
        {
            handlers[i] = definitions[i].GetHandler();
            // Handlers are bound for each definition, including records Receiver has no method
            // for, such as ExperienceData. Those must still be read in full so that the reader
            // stops at the next operation byte.
            handlers[i].SetImplementation(receiver);
        }

        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
        ReadOnlySpan<byte> bytes = _stream.GetBuffer().AsSpan(0, Length);
        var reader = new BlitReader(bytes);
        // Kept apart from the simulation's own time because a world change resets that to 0. It
        // starts at the current time for recordings that have no Step before World.
        uint clock = simulation.Time;
        while (reader.BytesRead < bytes.Length)
        {
            byte op = 0;
            Assert.True(reader.Read(ref op));
            uint value = 0;
            switch ((Op)op)
            {
                case Op.Step:
                    Assert.True(reader.Read(ref value));
                    clock = value;
                    simulation.Update(value);
                    break;
                case Op.World:
                    Assert.True(reader.Read(ref value));
                    uint before = simulation.WorldId;
                    simulation.HandleWorld(value);
                    // Repeating the current world id must leave everything alone; another Setup
                    // would also reset the last received and next attack times. For
                    // Step(1050).World(7) on a new simulation, HandleWorld clears the clock and
                    // Setup puts 1050 back.
                    if (simulation.WorldId != before)
                    {
                        // A new world starts from the owner's clock again.
                        simulation.Setup(simulation.Bridge, clock);
                    }

                    break;
                case Op.Entity:
                    Assert.True(reader.Read(ref value));
                    simulation.HandleEntity(value);
                    break;
                case Op.Record:
                    byte type = 0;
                    Assert.True(reader.Read(ref type));
                    // The handler takes the reader by reference and moves it past the record,
                    // since the recording stores no record length.
                    Assert.True(handlers[type].HandleData(ref reader));
                    break;
                case Op.Remove:
                    Assert.True(reader.Read(ref value));
                    simulation.HandleRemove(value);
                    break;
                case Op.PostHandle:
                    simulation.PostHandle();
                    break;
                case Op.LateUpdate:
                    simulation.LateUpdate();
                    break;
                default:
                    // Reached when the reader is not at an operation byte, for example after a
                    // handler consumed a different number of bytes than Record wrote.
                    throw new InvalidDataException("Unknown operation " + op);
            }
        }

        return receiver.Attacks;
    }

    private ServerRecording Write(Op op)
    {
        _stream.WriteByte((byte)op);
        // Returning the recording lets a caller append the payload to the operation byte in one
        // expression.
        return this;
    }

    private ServerRecording WriteUInt(uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        // Low byte first: Step(1050) is stored as operation 0 followed by the bytes 1A 04 00 00.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        _stream.Write(bytes);
        return this;
    }

    // What the client's world does with the records it receives: hand each to the simulation.
    private sealed class Receiver(Simulation simulation) :
        IDataHandler<AttackOutputData>, IDataHandler<BlessingsData>, IDataHandler<ConsumedData>, IDataHandler<ControlData>,
        IDataHandler<DamageData>, IDataHandler<DeadData>, IDataHandler<DeathData>, IDataHandler<ForceData>,
        IDataHandler<ForceSpeedData>, IDataHandler<GotoData>, IDataHandler<HealData>, IDataHandler<HealthData>,
        IDataHandler<HonorData>, IDataHandler<Inventory0Data>, IDataHandler<Inventory1Data>, IDataHandler<Inventory2Data>,
        IDataHandler<Inventory3Data>, IDataHandler<KilledEnemyData>, IDataHandler<LevelData>, IDataHandler<ObjectTypeData>,
        IDataHandler<PositionData>, IDataHandler<RandomSeedData>, IDataHandler<StatusEffectsData>, IDataHandler<ServerDamageData>,
        IDataHandler<ServerHealData>, IDataHandler<ServerStatusEffectsData>, IDataHandler<TrueDamageData>
    {
        /// <summary>
        /// Holds each value the attack handler returned, a 0 included, so tests check the ids
        /// themselves.
        /// </summary>
        public List<uint> Attacks { get; } = [];

        /// <summary>
        /// The only handler whose result is kept; the others just forward the reference. A new
        /// record type needs both the interface and a method here, and a case in ServerFeed.Feed if
        /// batches use it too.
        /// </summary>
        public void HandleData(ref AttackOutputData data) => Attacks.Add(simulation.HandleData(ref data));

        public void HandleData(ref BlessingsData data) => simulation.HandleData(ref data);

        public void HandleData(ref ConsumedData data) => simulation.HandleData(ref data);

        public void HandleData(ref ControlData data) => simulation.HandleData(ref data);

        public void HandleData(ref DamageData data) => simulation.HandleData(ref data);

        public void HandleData(ref DeadData data) => simulation.HandleData(ref data);

        public void HandleData(ref DeathData data) => simulation.HandleData(ref data);

        public void HandleData(ref ForceData data) => simulation.HandleData(ref data);

        public void HandleData(ref ForceSpeedData data) => simulation.HandleData(ref data);

        public void HandleData(ref GotoData data) => simulation.HandleData(ref data);

        public void HandleData(ref HealData data) => simulation.HandleData(ref data);

        public void HandleData(ref HealthData data) => simulation.HandleData(ref data);

        public void HandleData(ref HonorData data) => simulation.HandleData(ref data);

        public void HandleData(ref Inventory0Data data) => simulation.HandleData(ref data);

        public void HandleData(ref Inventory1Data data) => simulation.HandleData(ref data);

        public void HandleData(ref Inventory2Data data) => simulation.HandleData(ref data);

        public void HandleData(ref Inventory3Data data) => simulation.HandleData(ref data);

        public void HandleData(ref KilledEnemyData data) => simulation.HandleData(ref data);

        public void HandleData(ref LevelData data) => simulation.HandleData(ref data);

        public void HandleData(ref ObjectTypeData data) => simulation.HandleData(ref data);

        public void HandleData(ref PositionData data) => simulation.HandleData(ref data);

        public void HandleData(ref RandomSeedData data) => simulation.HandleData(ref data);

        public void HandleData(ref StatusEffectsData data) => simulation.HandleData(ref data);

        public void HandleData(ref ServerDamageData data) => simulation.HandleData(ref data);

        public void HandleData(ref ServerHealData data) => simulation.HandleData(ref data);

        public void HandleData(ref ServerStatusEffectsData data) => simulation.HandleData(ref data);

        public void HandleData(ref TrueDamageData data) => simulation.HandleData(ref data);
    }
}
