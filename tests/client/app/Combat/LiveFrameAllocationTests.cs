using System.Globalization;

namespace Quarn.Client.Tests.Combat;

/// <summary>
/// The client's frames on the local game server with its own character under control, standing in the hub: the
/// HUD, the pickup list and the connection included. Only the client's frames are measured; the server steps
/// between them are the test's own.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class LiveFrameAllocationTests
{
    /// <summary>Three client frames and a server step; the bytes the frames allocated on this thread.</summary>
    private static long Step(LiveCombat live)
    {
        long bytes = 0;
        for (int f = 0; f < 3; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            live.Scene.Frame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        live.Server.Step();
        Thread.Sleep(3);
        return bytes;
    }

    [Fact]
    public void A_thousand_frames_of_the_controlled_character_standing_allocate_nothing_once_warm()
    {
        using var live = new LiveCombat("quarn-live-frames-standing", "Hub");
        Assert.True(live.Pump(() => live.Player != null), "the character never entered the world");
        for (int i = 0; i < 400; i++)
        {
            Step(live);
        }
        long allocated = 0;
        for (int i = 0; i < 334; i++)
        {
            allocated += Step(live);
        }
        Assert.NotNull(live.Player);
        Assert.True(allocated == 0, string.Create(CultureInfo.InvariantCulture, $"{allocated} B over 1,002 frames standing"));
    }
}
