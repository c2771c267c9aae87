/*
 * Checks what a World falls back on when its services are left out. Bare builds a world with only
 * a clock and inert life services, and the tests compare the systems it fills in with the recorder
 * that WorldFixture supplies. The second test follows a failing map read from the reload record to
 * the log.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Seams;
using Quarn.Model;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.WorldView.Life;

public sealed class WorldSystemsTests
{
    /// <summary>
    /// Count 2 makes one CreateAttack call yield two projectiles, which the id check in the first
    /// test depends on.
    /// </summary>
    private const string WandJson = """{"class": "item", "Type": 110, "Name": "Wand", "SlotType": "Sword", "Attacks": [{"Type": "Projectile", "Count": 2, "Lifetime": 500, "Speed": 5}]}""";

    /// <summary>
    /// Attacks and Steps are left unset on purpose, since the world's own choice for them is what
    /// gets tested.
    /// </summary>
    private static World Bare() => new(
        new WorldServices { Clock = new SettableWorldClock() },
        life: new WorldLifeServices { OpenData = static _ => null, Account = NullWorldLife.Instance, Options = WorldOptions.Detached() });

    [Fact]
    public void A_world_given_no_attack_or_step_seams_drives_its_own_systems_and_one_given_them_keeps_them()
    {
        var world = Bare();
        Assert.Same(world.AttackSystem, world.Services.Attacks);
        Assert.IsType<WorldSteps>(world.Services.Steps);

        // An attack started through the seam is the one the world holds, and clearing the world ends it.
        var wand = WorldFixture.Parse(WandJson);
        // The start carries id 5 and the wand fires two projectiles, so the ids run on from it: 5
        // and 6.
        world.Services.Attacks.CreateAttack(new AttackStart(EntityMasks.Enemy, 5, 0, wand, wand.GetAttackDescriptor(0)!,
            new Vec2(1, 1), new Vec2(4, 1), new Vec2(1, 1), 30, 0, AttackFlags.None));
        Assert.Equal([5u, 6u], world.AttackSystem.Attacks.ToArray().Select(a => a.LiveAttack.Id));
        world.ClearWorld();
        Assert.Equal(0, world.AttackSystem.Attacks.Length);

        using var fixture = new WorldFixture();
        Assert.Same(fixture.Recorder, fixture.World.Services.Attacks);
        Assert.Same(fixture.Recorder, fixture.World.Services.Steps);
    }

    [Fact]
    public void Without_the_client_s_own_assets_and_cover_a_world_loads_nothing_and_a_failed_reload_goes_to_the_log()
    {
        var logs = new RecordingLog();
        // OpenData throws here instead of returning null, so a reload meets a real read failure
        // whose message can be found in the log.
        var world = new World(
            new WorldServices { Clock = new SettableWorldClock(), Log = logs },
            life: new WorldLifeServices { OpenData = static _ => throw new IOException("no data here"), Account = NullWorldLife.Instance, Options = WorldOptions.Detached() });
        Assert.IsType<NullWorldLife>(world.Life.Assets);
        Assert.IsType<NullWorldLife>(world.Life.Loading);

        // A map to reload, then a reload whose read fails: no cover takes the failure, so the log does.
        world.SetMapInfo(new Model.Data.MapInfoData("A", "a.map", new Int2(4, 4), MapFlags.None));
        // The map info must be set before this, as it names the map the reload reads again.
        var reload = new Model.Data.ReloadData(ReloadType.Map);
        world.GetRecordHandler<Quarn.Model.Data.ReloadData>(WorldPart.World)!.HandleData(ref reload);
        Assert.Contains(logs.Lines, l => l.StartsWith("Failed reloading the map: no data here", StringComparison.Ordinal));
    }
}
