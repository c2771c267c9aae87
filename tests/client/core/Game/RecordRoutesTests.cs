/*
 * Checks the route table itself: its completeness against the domain, the order of a route's
 * stops, and the mistakes it refuses. Some tests build a full QuarnClientMessageHandler over a
 * headless world and read its Routes; others fill a bare RecordRoutes by hand to reach states that
 * a finished handler does not have. They share the process-wide SharedDomain, which must be set up
 * before DataDefinitions is read.
 */
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Seams;
using Quarn.Model.Data;

namespace Quarn.Client.Core.Game;

public sealed class RecordRoutesTests : CoreTestBase
{
    /// <summary>
    /// The tests read SharedDomain.DataDefinitions directly, so the records have to be registered
    /// before a test body runs.
    /// </summary>
    public RecordRoutesTests() => KitRecords.EnsureDomain();

    /// <summary>
    /// A record's type id is its index in DataDefinitions. Equal lengths, a matching route at each
    /// index and no type seen twice together rule out gaps, duplicates and extra routes.
    /// </summary>
    [Fact]
    public void Every_record_type_of_the_domain_has_exactly_one_route_at_its_type_id_and_the_table_names_no_other()
    {
        var definitions = SharedDomain.DataDefinitions!;
        var routes = new QuarnClientMessageHandler(new HeadlessWorld()).Routes.ByTypeId;

        Assert.Equal(definitions.Length, routes.Count);
        var seen = new HashSet<Type>();
        for (int i = 0; i < definitions.Length; i++)
        {
            var route = routes[i];
            Assert.NotNull(route);
            // The definition's class is generic over its record, so the record type is read from
            // its first type argument.
            Type domainType = definitions[i].GetType().GetGenericArguments()[0];
            Assert.Equal(domainType, route.RecordType);
            Assert.Equal(i, route.TypeId);
            Assert.True(seen.Add(route.RecordType), route.RecordType.Name + " has two routes");
        }
        Assert.Equal(97, routes.Count(static r => !r!.Dropped));
    }

    /// <summary>
    /// Awaiting surfaces an exception that escapes the warm-up; the log check also catches a fault
    /// that was handled and logged above or below Information level.
    /// </summary>
    [Fact]
    public async Task The_warm_up_builds_a_table_off_the_main_thread_without_a_fault()
    {
        await QuarnClientMessageHandler.WarmUpAsync();
        Assert.DoesNotContain(Log.Entries, static e => e.Level != LogLevel.Information);
    }

    /// <summary>
    /// A route's text lists its stops in the order they run. The order differs by record: DeathData
    /// meets the simulation first, ConsumedData the world first.
    /// </summary>
    [Theory]
    [InlineData(nameof(PositionData), "simulation, entity")]
    [InlineData(nameof(DeathData), "simulation, world world")]
    [InlineData(nameof(ObjectTypeData), "simulation, world world")]
    [InlineData(nameof(ConsumedData), "world world, simulation")]
    [InlineData(nameof(Chat64Data), "world chat")]
    [InlineData(nameof(RewardShareData), "world interaction")]
    [InlineData(nameof(PartyData), "ui party")]
    [InlineData(nameof(IgnoreUpdateData), "session")]
    [InlineData(nameof(EmoteData), "dropped")]
    [InlineData(nameof(MoveData), "dropped")]
    public void Combined_routes_keep_their_declared_order(string record, string expected)
    {
        var routes = new QuarnClientMessageHandler(new HeadlessWorld()).Routes.ByTypeId;
        Assert.Equal(expected, routes.Single(r => r!.RecordType.Name == record)!.ToString());
    }

    [Fact]
    public void A_second_route_a_type_outside_the_domain_and_a_missing_route_are_refused()
    {
        var routes = new RecordRoutes(SharedDomain.DataDefinitions!);
        routes.Route<HealthData>().Dropped();

        var twice = Assert.Throws<InvalidOperationException>(() => routes.Route<HealthData>());
        Assert.Contains("HealthData has a route already", twice.Message, StringComparison.Ordinal);
        var outside = Assert.Throws<InvalidOperationException>(() => routes.Route<NotARecord>());
        Assert.Contains("NotARecord is not one of the game's records", outside.Message, StringComparison.Ordinal);
        // HealthData is the one type routed here, so the check stops at the first empty slot, type
        // id 0.
        var incomplete = Assert.Throws<InvalidOperationException>(routes.VerifyComplete);
        Assert.Contains("type id 0 has no route", incomplete.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stops share one record by reference: the simulation stop sees 5 and raises it to 6,
    /// which the entity stop then sees. Get returns null both for a dropped route and for
    /// DamageData, which has no route.
    /// </summary>
    [Fact]
    public void A_route_calls_its_stops_in_order_with_the_same_record_and_a_dropped_route_gives_no_receiver()
    {
        var routes = new RecordRoutes(SharedDomain.DataDefinitions!);
        var calls = new List<string>();
        routes.Route<HealthData>()
            .Simulation((ref HealthData d) => { calls.Add("simulation " + d.Health); d.Health++; })
            .Entity((ref HealthData d) => calls.Add("entity " + d.Health));
        routes.Route<EmoteData>().Dropped();

        var health = new HealthData(5);
        routes.Get<HealthData>()!.HandleData(ref health);

        Assert.Equal(["simulation 5", "entity 6"], calls);
        Assert.Null(routes.Get<EmoteData>());
        Assert.Null(routes.Get<DamageData>());
    }

    /// <summary>
    /// The handler's constructor must fail when a part returns no receiver for a record routed to
    /// it. The message has to name the record and the part in lower case, such as "chat".
    /// </summary>
    [Theory]
    [InlineData(WorldPart.World, nameof(DeathData))]
    [InlineData(WorldPart.Chat, nameof(ChatIdData))]
    [InlineData(WorldPart.Interaction, nameof(QuestProgressData))]
    public void A_world_whose_part_does_not_receive_a_record_routed_to_it_is_refused(WorldPart missing, string record)
    {
        var e = Assert.Throws<InvalidOperationException>(() => new QuarnClientMessageHandler(new PartlessWorld(missing)));
        Assert.Contains(record, e.Message, StringComparison.Ordinal);
        Assert.Contains(missing.ToString().ToLowerInvariant(), e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unmanaged four-byte struct that is not registered in the domain, so Route refuses it for
    /// being unknown.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 4)]
    private struct NotARecord
    {
        [FieldOffset(0)]
        public int Value;
    }

    /// <summary>A world of which one part receives nothing.</summary>
    private sealed class PartlessWorld(WorldPart missing) : HeadlessWorld
    {
        /// <summary>
        /// Null is how a world says that a part does not receive the record; requests for other
        /// parts go on to the headless world.
        /// </summary>
        public override IDataHandler<T>? GetRecordHandler<T>(WorldPart part) => part == missing ? null : base.GetRecordHandler<T>(part);
    }
}
