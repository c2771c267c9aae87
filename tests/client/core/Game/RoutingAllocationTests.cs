/*
 * Guards the routing path against heap allocations by running the same batch repeatedly and
 * comparing the thread's allocated bytes. It uses HeadlessWorld because RecordingWorld builds
 * strings and would allocate by itself.
 */
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Game;

public sealed class RoutingAllocationTests : CoreTestBase
{
    [Fact]
    public void A_steady_batch_of_entity_records_is_routed_without_allocating()
    {
        var world = new HeadlessWorld();
        var handler = new QuarnClientMessageHandler(world);
        var kit = new KitRecords(handler);

        // Sends 7 records to each of 50 entities, 350 in all, with the same world and ids each
        // time, so a repeat finds its entities already there.
        void Batch()
        {
            handler.HandleWorld(2);
            for (uint id = 1; id <= 50; id++)
            {
                handler.HandleEntity(id);
                kit.Deliver(new PositionData(new Ixen.Game.Shared.Vec2(id, 2), stopped: false));
                kit.Deliver(new HealthData(90));
                kit.Deliver(new MaxHealthData(100));
                kit.Deliver(new DamageData(4));
                kit.Deliver(new StatusEffectsData(StatusEffects.None));
                kit.Deliver(new NameData("Entity"));
                kit.Deliver(new Chat8Data(ChatType.WorldChat, "hi"));
            }
            handler.PostHandle();
        }

        // Unmeasured runs that create the entities and take one-time allocations out of the
        // measurement.
        Batch();
        Batch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Batch();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the batches really reached the simulation and reused their 50 entities.
        Assert.Equal(50, world.Simulation.EntityCount);
    }
}
