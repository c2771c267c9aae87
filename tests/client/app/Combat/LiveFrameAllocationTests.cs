using System.Globalization;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.Core.Definitions;
using Quarn.Engine.Headless;
using Quarn.Engine.Input;
using Xunit.Abstractions;
using Vec2 = Ixen.Game.Shared.Vec2;

namespace Quarn.Client.Tests.Combat;

/// <summary>
/// The client's frames on the local game server with its own character under control: standing in the hub, walking
/// across the Wilds' chunks among its enemies, and fighting them. The HUD, the pickup list and the connection are
/// included. Only the client's frames on this thread are measured; the server steps and the scripted player's path
/// finding between them are the test's own.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class LiveFrameAllocationTests(ITestOutputHelper output)
{
    /// <summary>Network steps measured: three frames each, 1,002 frames.</summary>
    private const int MeasuredSteps = 334;

    private long _all;

    /// <summary>Three client frames and a server step; the bytes the frames allocated on this thread.</summary>
    /// <summary>Bytes the engine's merged map runs took for their buffers in the last <see cref="Step"/>, counted in its bytes too.</summary>
    private long _mergedGrowth;

    private long Step(LiveCombat live)
    {
        long bytes = 0;
        long merged = live.Scene.Runtime.Graphics.MergedRunBytes;
        for (int f = 0; f < 3; f++)
        {
            long all = GC.GetTotalAllocatedBytes(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            live.Scene.Frame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _all += GC.GetTotalAllocatedBytes(true) - all;
        }
        _mergedGrowth = live.Scene.Runtime.Graphics.MergedRunBytes - merged;
        live.Server.Step();
        Thread.Sleep(3);
        return bytes;
    }

    /// <summary>
    /// The headless backend only counts the draws, as a device does: the copy it can keep of every vertex for
    /// other tests grows with the busiest frame seen and is no part of the client.
    /// </summary>
    private static void Counting(LiveCombat live) => ((RecordingBackend)live.Scene.Runtime.Graphics.Backend).Recording = false;

    private void Report(string what, long allocated)
    {
        // The process total also counts the server's threads and the client's socket reader while a frame ran.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {allocated} B on the main thread, {_all} B in the process while the frames ran"));
    }

    [Fact]
    public void A_thousand_frames_of_the_controlled_character_standing_allocate_nothing_once_warm()
    {
        using var live = new LiveCombat("quarn-live-frames-standing", "Hub");
        Counting(live);
        Assert.True(live.Pump(() => live.Player != null), "the character never entered the world");
        for (int i = 0; i < 400; i++)
        {
            Step(live);
        }
        _all = 0;
        var (allocated, steps) = Window(live);
        Report("standing", allocated);
        if (allocated != 0)
        {
            // The runtime's own first time for something (a type or a generic instantiation a sound or a timer
            // touches first in this process) costs a few bytes once, in one step; the frames themselves cost nothing,
            // so a second window allocates nothing. An allocation per frame shows in every step of both.
            Assert.True(steps == 1 && allocated <= OneOffBytes,
                string.Create(CultureInfo.InvariantCulture, $"{allocated} B in {steps} steps of 1,002 frames standing"));
            _all = 0;
            (allocated, steps) = Window(live);
            Report("standing, second window", allocated);
        }
        Assert.NotNull(live.Player);
        Assert.True(allocated == 0, string.Create(CultureInfo.InvariantCulture, $"{allocated} B in {steps} steps of 1,002 frames standing"));
    }

    /// <summary>The most a one-off of the runtime's (not of the frame's) may cost in one step of a standing window.</summary>
    private const long OneOffBytes = 256;

    private (long Bytes, int Steps) Window(LiveCombat live)
    {
        long allocated = 0;
        int steps = 0;
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long step = Step(live);
            allocated += step;
            steps += step > 0 ? 1 : 0;
        }
        return (allocated, steps);
    }

    /// <summary>A walkable tile about <paramref name="distance"/> tiles from <paramref name="from"/>, trying eight directions.</summary>
    private static Vec2? Away(LiveCombat live, Vec2 from, int distance)
    {
        for (int d = 0; d < 8; d++)
        {
            float a = d * MathF.PI / 4;
            for (int r = distance; r > distance / 2; r--)
            {
                int x = (int)MathF.Floor(from.X + MathF.Cos(a) * r), y = (int)MathF.Floor(from.Y + MathF.Sin(a) * r);
                if (live.World.Queries.CanWalk(new Vec2(x + 0.5f, y + 0.5f)))
                {
                    return new Vec2(x + 0.5f, y + 0.5f);
                }
            }
        }
        return null;
    }

    private readonly List<Quarn.Engine.Scenes.Behavior> _behaviours = [];

    /// <summary>The behaviours in the scene, pooled ones included: it rises only when the client made new objects.</summary>
    private int Behaviours(LiveCombat live)
    {
        _behaviours.Clear();
        live.Scene.Runtime.Scene.FindAll(_behaviours, includeInactive: true);
        return _behaviours.Count;
    }

    /// <summary>Steps of a walk that may make objects: an enemy coming into view beside more of them than ever before.</summary>
    private const int MaxGrowthSteps = 10;

    /// <summary>
    /// Steps of a walk that may allocate without making an object, and what they may allocate: none has been seen
    /// since the map runs' buffers are made with the map (they took a new entry, 16 KB at a walk's sizes, when more
    /// runs than ever before were new at once); one allocation per frame or per record would show in nearly every step.
    /// </summary>
    private const int MaxSteadyAllocatingSteps = 4;

    private const long MaxSteadyWalkBytes = 64 * 1024;

    [Fact]
    public void A_thousand_frames_of_walking_across_chunks_among_enemies_allocate_only_in_engine_growth_steps_after_two_laps()
    {
        using var live = new LiveCombat("quarn-live-frames-walking");
        Counting(live);
        Assert.True(live.Pump(() => live.Player != null), "the character never entered the world");
        var home = live.Player!.Position;
        var far = Away(live, home, 18);
        Assert.True(far != null, "no walkable tile 9 to 18 tiles from the spawn");
        var goals = new[] { far!.Value, home };
        int goal = 0, arrivals = 0, chunks = 0;
        var lastChunk = (-1, -1);
        // Two laps there and back warm the chunks, the enemies' pictures and the pools (the enemies about move between
        // laps, so one lap may meet a crowd the next does not); then the same lap is measured.
        bool Walk()
        {
            if (!Walker.Toward(live, goals[goal], 0.6f))
            {
                goal = 1 - goal;
                arrivals++;
                Walker.Toward(live, goals[goal], 0.6f);
            }
            return arrivals >= 4;
        }
        // And until an enemy has hit the character: the first number over it is the session's first message.
        int health = live.Player!.Health;
        bool hit = false;
        Assert.True(
            live.Pump(() => { Step(live); hit |= live.Player!.Health < health; health = live.Player!.Health; return Walk() && hit; }, 3000),
            $"the first two laps never came back to the spawn with the character hit (arrivals {arrivals}, hit {hit})");
        _all = 0;
        long allocated = 0, grown = 0, merged = 0;
        int growthSteps = 0, allocating = 0;
        for (int i = 0; i < MeasuredSteps; i++)
        {
            Walk();
            int objects = Behaviours(live);
            long bytes = Step(live);
            merged += _mergedGrowth;
            // A step that made objects for its pools (an enemy more in view at once than before) is a one-off.
            if (Behaviours(live) > objects)
            {
                growthSteps++;
                grown += bytes;
            }
            else
            {
                allocated += bytes;
                allocating += bytes > 0 ? 1 : 0;
            }
            var p = live.Player!.Position;
            var chunk = ((int)MathF.Floor(p.X / 6), (int)MathF.Floor(p.Y / 6));
            chunks += chunk != lastChunk ? 1 : 0;
            lastChunk = chunk;
        }
        Assert.True(chunks >= 4, $"the walk crossed only {chunks} chunks");
        Report("walking", allocated);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{growthSteps} steps made objects, allocating {grown} B"));
        Assert.True(growthSteps <= MaxGrowthSteps, $"{growthSteps} steps of the walk made new objects");
        // Across chunks the map's runs come at new places in frame after frame: their buffers were all made with the map.
        Assert.True(merged == 0, string.Create(CultureInfo.InvariantCulture, $"the map runs took {merged} B across {chunks} chunks"));
        Assert.True(
            allocating <= MaxSteadyAllocatingSteps && allocated <= MaxSteadyWalkBytes,
            string.Create(CultureInfo.InvariantCulture, $"{allocated} B in {allocating} steps of 1,002 frames walking that made no object, {chunks} chunks entered"));
    }

    /// <summary>The living enemy nearest the player among those within <paramref name="radius"/> tiles of <paramref name="home"/>.</summary>
    private static Entity? NearestEnemy(LiveCombat live, Vec2 home, float radius)
    {
        var player = live.Player!;
        Entity? best = null;
        foreach (var e in live.World.Entities.Values)
        {
            if (e.Type == WorldObjectType.Enemy && !e.Dead && (e.Position - home).Magnitude <= radius
                && (best == null || (e.Position - player.Position).Magnitude < (best.Position - player.Position).Magnitude))
            {
                best = e;
            }
        }
        return best;
    }

    /// <summary>
    /// Hits, kills, the loot they leave, volleys, level-ups and the map's merged runs at new places allocate nothing
    /// of their own: what a fight needs (hit sets, pickup cells and lists, health bars, the map runs' buffers, label
    /// room) is made with its owner at the size the game can need. Only the runtime's own first time for something
    /// (a type or a generic instantiation touched first in this process) may cost a few bytes once, in one step; a
    /// second window then allocates nothing. An allocation per hit, kill, bag or record would show in both.
    /// </summary>
    [Fact]
    public void A_thousand_frames_of_fighting_enemies_allocate_nothing_after_a_level_and_two_kills()
    {
        using var live = new LiveCombat("quarn-live-frames-fighting");
        Counting(live);
        Assert.True(live.Pump(() => live.Player != null), "the character never entered the world");
        live.Input.Hold(KeyCode.MouseRight);
        int kills = 0, hits = 0;
        bool died = false;
        Entity? target = null;
        int lastHealth = 0;
        // The fight keeps to the enemies about the spawn, so the frames measured show the ground the warm-up showed.
        var home = live.Player!.Position;
        // Walks to the nearest enemy with the attack held; counts the kills and the hits that took health.
        void Fight()
        {
            died |= live.Player is not { Dead: false };
            if (died)
            {
                return;
            }
            var enemy = NearestEnemy(live, home, 18);
            if (target != null && (target.Dead || !live.World.Entities.ContainsKey(target.EntityId)))
            {
                kills++;
                target = null;
            }
            if (enemy != null && enemy == live.World.Targeted)
            {
                if (enemy != target)
                {
                    target = enemy;
                    lastHealth = enemy.Health;
                }
                hits += enemy.Health < lastHealth ? 1 : 0;
                lastHealth = enemy.Health;
            }
            Walker.Toward(live, enemy?.Position ?? home, enemy != null ? 1.2f : 0.5f);
        }
        // A level gained and two kills first: the level-up's effect, the first loot and the first numbers are one-offs.
        Assert.True(
            live.Pump(() => { Step(live); Fight(); return died || (kills >= 2 && live.Player!.Level > 1); }, 3000) && !died,
            $"the warm-up fight ended at {kills} kills, level {live.Player?.Level}, died: {died}");
        _all = 0;
        hits = 0;
        // A window of 1,002 frames fighting: the bytes allocated besides the map runs' buffers, in how many steps,
        // and what the map runs took, with the allocating steps listed.
        (long Bytes, int Steps, long Merged, string Listed) Window()
        {
            long allocated = 0, merged = 0;
            int allocating = 0;
            var steps = new System.Text.StringBuilder();
            for (int i = 0; i < MeasuredSteps; i++)
            {
                long bytes = Step(live);
                allocated += bytes - _mergedGrowth;
                merged += _mergedGrowth;
                if (bytes > 0)
                {
                    allocating++;
                    steps.Append(CultureInfo.InvariantCulture, $" {i}:{bytes}{(_mergedGrowth > 0 ? $" (map runs {_mergedGrowth})" : "")}");
                }
                Fight();
            }
            return (allocated, allocating, merged, steps.ToString());
        }
        var first = Window();
        Report("fighting", first.Bytes);
        output.WriteLine($"allocating steps (step:bytes):{first.Listed}");
        Assert.False(died, "the character died in the fight");
        Assert.True(hits >= 5, $"only {hits} hits landed in 1,002 frames of fighting");
        string What((long Bytes, int Steps, long Merged, string Listed) w) => string.Create(CultureInfo.InvariantCulture,
            $"{w.Bytes} B besides {w.Merged} B of map runs, in {w.Steps} of {MeasuredSteps} steps over 1,002 frames fighting, {hits} hits, {kills} kills; steps:{w.Listed}");
        // The map runs' buffers are made with the map: none is taken in a fight, one-off or not.
        Assert.True(first.Merged == 0, What(first));
        var measured = first;
        if (first.Bytes != 0)
        {
            Assert.True(first.Steps == 1 && first.Bytes <= OneOffBytes, What(first));
            _all = 0;
            measured = Window();
            Report("fighting, second window", measured.Bytes);
            Assert.False(died, "the character died in the second window of the fight");
        }
        Assert.True(measured.Bytes == 0 && measured.Merged == 0, What(measured));
    }
}
