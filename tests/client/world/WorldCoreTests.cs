/*
 * Drives a World through its fixture and checks what network records and frames do to it:
 * entities, control, boss choice, sounds, pushes, and the order of its steps. Step runs a network
 * step, usually with a Batch of records grouped by entity id, and Frame runs a frame update. The
 * results are read from the world itself or from the event lists of the fixture's recorder and
 * pools. Two tests go further and connect the engine's input and sound, and one runs a bare world
 * to measure allocation.
 */
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Input;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.WorldView;

public class WorldCoreTests
{
    /// <summary>
    /// These numbers must match the types in the definitions that Make registers, or a spawn finds
    /// no definition and shows nothing.
    /// </summary>
    private const ushort Bag = 300;
    private const ushort Goblin = 200;

    private static WorldFixture Make()
    {
        var fixture = new WorldFixture();
        fixture.Define("""{"class": "container", "Type": 300, "Name": "Bag"}""");
        fixture.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        return fixture;
    }

    [Fact]
    public void A_batch_creates_the_entity_and_then_gives_it_its_position_and_a_second_type_changes_nothing()
    {
        var f = Make();
        f.Step(() => f.Batch(f.Spawn(5, Goblin, 3, 4)));
        var entity = Assert.Single(f.World.Entities).Value;
        Assert.Equal(5u, entity.EntityId);
        Assert.Equal(new Vec2(3, 4), entity.Position);

        // The second type names a container for an id that is already shown as an enemy. The
        // entity, its type and the pool count of 1 must all stay as they were.
        f.Step(() => f.Batch((5, () => f.Deliver(new ObjectTypeData(Bag)))));
        Assert.Same(entity, f.World.GetEntity(5));
        Assert.Equal(WorldObjectType.Enemy, entity.Type);
        Assert.Equal(1, f.Pools.Created);
    }

    [Fact]
    public void Drop_sounds_play_for_newer_containers_only()
    {
        var f = Make();
        // The ids decide: 10 comes first and plays, 7 is lower and stays silent, 11 is higher than
        // both and plays. The silent bag still counts as a container to pick up from.
        f.Step(() => f.Batch(f.Spawn(10, Bag), f.Spawn(7, Bag), f.Spawn(11, Bag)));
        Assert.Equal(["drop 10", "drop 11"], f.Pools.Events.Where(e => e.StartsWith("drop", StringComparison.Ordinal)));
        Assert.Equal(3, f.World.Interaction.PickupContainers.Count);

        // After the world is cleared the first container always plays, whatever its id.
        f.World.ClearWorld();
        // The pool's event list survives ClearWorld, so the old drops are removed before the next
        // check.
        f.Pools.Events.Clear();
        f.Step(() => f.Batch(f.Spawn(3, Bag)));
        Assert.Equal(["drop 3"], f.Pools.Events.Where(e => e.StartsWith("drop", StringComparison.Ordinal)));
    }

    [Fact]
    public void Update_time_rounds_the_milliseconds_since_the_step_half_to_even()
    {
        var f = Make();
        // Hours into play, where a single-precision clock would have lost the milliseconds.
        f.Clock.Time = 5 * 3600.0;
        // The step advances the network time by its delta of 50, whatever the clock reads.
        f.Step();
        uint time = f.World.NetworkTime;
        Assert.Equal(50u, time);
        // 1.5 ms rounds to 2, 0.5 ms to 0 and 2.5 ms to 2. Rounding halves upwards would give 1
        // and 3 for the last two.
        f.Clock.Time = 5 * 3600.0 + 0.0015;
        Assert.Equal(time + 2, f.World.UpdateTime);
        f.Clock.Time = 5 * 3600.0 + 0.0005;
        Assert.Equal(time, f.World.UpdateTime);
        f.Clock.Time = 5 * 3600.0 + 0.0025;
        Assert.Equal(time + 2, f.World.UpdateTime);
        Assert.Equal(50u, f.World.Delta);
    }

    [Fact]
    public void Start_is_pushed_once_on_the_second_frame_after_loading()
    {
        var f = Make();
        f.World.LifeSystem.MarkLoaded();
        var starts = new List<int>();
        for (int frame = 1; frame <= 5; frame++)
        {
            // Remembering the count lets each pass look at the records pushed in its own frame, so
            // a start is tied to one frame number.
            int before = f.Recorder.Pushed.Count;
            f.Frame();
            if (f.Recorder.Pushed.Skip(before).OfType<StartData>().Any())
            {
                starts.Add(frame);
            }
        }
        // Comparing the whole list proves both the frame and that the three later frames push no
        // second start.
        Assert.Equal([2], starts);
        Assert.False(f.World.LifeSystem.Loading);
    }

    /// <summary>
    /// Boss i has type 400 + i and entity id 20 + i. With levels 3 and 5 and "d1", entity 21 is
    /// dead, so the weaker entity 20 is chosen; with "d0" on a single boss there is none.
    /// </summary>
    [Theory]
    // Levels of the bosses in registry order, which are dead or inactive, and the expected choice (-1 none).
    [InlineData(new[] { 0 }, "", 0)]
    [InlineData(new[] { 3, 5, 5 }, "", 1)]
    [InlineData(new[] { 3, 5 }, "d1", 0)]
    [InlineData(new[] { 3, 5 }, "i1", 0)]
    [InlineData(new[] { 3 }, "d0", -1)]
    [InlineData(new[] { 2, 2 }, "", 0)]
    public void The_boss_is_the_live_active_one_of_highest_level_first_on_ties(int[] levels, string down, int expected)
    {
        var f = new WorldFixture();
        for (int i = 0; i < levels.Length; i++)
        {
            f.Define($$"""{"class": "enemy", "Type": {{400 + i}}, "Name": "Boss{{i}}", "Level": {{levels[i]}}, "Flags": "Boss"}""");
        }
        // One batch in array order fixes the registry order, on which the tie rule depends.
        f.Step(() => f.Batch([.. levels.Select((_, i) => f.Spawn((uint)(20 + i), (ushort)(400 + i)))]));
        // The text is a letter and a digit: "d" for dead or "i" for inactive, then the index of
        // the boss. An empty text leaves all of them alive and active.
        if (down.Length == 2)
        {
            uint id = (uint)(20 + (down[1] - '0'));
            // The ref is essential: without it the change would go to a copy of the state and the
            // simulation would keep a live boss.
            ref var state = ref f.World.Simulation.GetEntityById(id);
            if (down[0] == 'd')
            {
                state.Dead = true;
            }
            else
            {
                state.StatusEffects |= StatusEffectsExtensions.GetMask(StatusEffects.Inactive);
            }
        }
        // The boss is chosen during a network step, so another one must run after the state was
        // changed by hand.
        f.Step();
        Assert.Equal(expected < 0 ? null : f.World.GetEntity((uint)(20 + expected)), f.World.Interaction.Boss);
    }

    [Fact]
    public void A_scene_manager_sees_the_boss_of_its_own_step_because_the_worlds_systems_run_first()
    {
        var watcher = new BossWatcher();
        var f = new WorldFixture([watcher]);
        // The fixture takes its managers in the constructor, before the world exists, so the
        // watcher gets the world afterwards and before the first step.
        watcher.World = f.World;
        f.Define("""{"class": "enemy", "Type": 400, "Name": "Boss", "Level": 3, "Flags": "Boss"}""");
        f.Step(() => f.Batch(f.Spawn(20, 400)));
        Assert.Same(f.World.GetEntity(20), watcher.Seen);

        // If managers ran before the world's systems, the watcher would still see the dead boss in
        // the next step.
        f.World.Simulation.GetEntityById(20).Dead = true;
        f.Step();
        Assert.Null(watcher.Seen);
        Assert.Equal(2, watcher.Steps);
    }

    /// <summary>
    /// Records the boss at the moment of its own late update, which shows whether the world had
    /// already chosen it. World must be set before the first step.
    /// </summary>
    private sealed class BossWatcher : Manager
    {
        public World? World { get; set; }

        public Entity? Seen { get; private set; }

        public int Steps { get; private set; }

        public override void NetworkLateUpdate()
        {
            Seen = World!.Interaction.Boss;
            Steps++;
        }
    }

    [Fact]
    public void The_network_and_frame_steps_run_in_their_order()
    {
        var recorder = new Recorder();
        // Passed out of order on purpose: the lower priority runs first, and b and c, both 2, keep
        // the order in which they were given. The result is a, b, c.
        var managers = new Manager[] { new Named("b", 2, recorder), new Named("a", 1, recorder), new Named("c", 2, recorder) };
        var f = new WorldFixture(managers, recorder);
        f.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        f.Step(() => f.Batch(f.Spawn(5, Goblin), f.Spawn(6, Goblin)));
        // Attacks are resolved between the managers' input and late updates, and the entities'
        // states come after the managers. Moving one of these stages changes what the next one
        // sees.
        Assert.Equal(
            ["clear hittables", "input a", "input b", "input c", "controlled attacks", "attacks hit", "late a", "late b", "late c", "state 5", "state 6"],
            recorder.Events);

        recorder.Events.Clear();
        f.Frame();
        Assert.Equal(["map", "attacks", "pickups", "interactables", "weather"], recorder.Events);

        // Interaction follows the key, except behind the menus; the connection's loss is handled at the end.
        recorder.Events.Clear();
        // The key stays pressed for the rest of the test, so it is the menu flag that removes
        // "interact" from the last list. The disconnect is not reported a second time either.
        recorder.InteractPressed = true;
        f.World.LifeSystem.Disconnect();
        f.Frame();
        Assert.Equal(["map", "attacks", "pickups", "interactables", "weather", "interact", "disconnect"], recorder.Events);

        recorder.Events.Clear();
        f.World.IsMenu = true;
        f.Frame();
        Assert.Equal(["map", "attacks", "pickups", "interactables", "weather"], recorder.Events);
    }

    [Fact]
    public void Control_follows_the_simulation_and_removal_clears_control_target_and_closest()
    {
        var f = Make();
        // The id to control is inside the record. The entry that carries it is for 6, which is
        // never spawned, yet 5 becomes controlled.
        f.Step(() => f.Batch(f.Spawn(5, Goblin), (6, () => f.Deliver(new ControlData(5)))));
        var entity = f.World.GetEntity(5)!;
        Assert.Same(entity, f.World.GetControlledEntity());
        Assert.True(entity.IdentityMask.HasFlag(Quarn.Client.Core.Combat.EntityMasks.Controlled));
        Assert.Contains("Controlled entity: 5", f.Recorder.Logs);

        // Two more references to the entity are set up, since removal must clear them all and not
        // leave the world pointing at an entity it no longer shows.
        f.World.Targeted = entity;
        f.World.Interaction.ClosestInteractable = entity;
        // A bare list of ids removes those entities.
        f.Step(() => f.Batch([5]));
        Assert.Null(f.World.GetControlledEntity());
        Assert.Null(f.World.Targeted);
        Assert.Null(f.World.Interaction.ClosestInteractable);
        // The entity's own flag is checked as well as the world's reference, because the two are
        // separate.
        Assert.False(entity.Targeted);
        Assert.Empty(f.World.Entities);

        // Control moves to an id not yet shown: nothing is controlled until it appears.
        f.Step(() => f.Batch(f.Spawn(8, Goblin), (8, () => f.Deliver(new ControlData(8)))));
        Assert.Same(f.World.GetEntity(8), f.World.GetControlledEntity());
        // No entity 9 exists, so the world has no controlled entity, and 8 must lose its
        // Controlled bit too.
        f.Step(() => f.Batch((1, () => f.Deliver(new ControlData(9)))));
        Assert.Null(f.World.GetControlledEntity());
        Assert.False(f.World.GetEntity(8)!.IdentityMask.HasFlag(Quarn.Client.Core.Combat.EntityMasks.Controlled));
        Assert.Equal("No entity control set", f.Recorder.Logs[^1]);
    }

    [Fact]
    public void A_type_without_definition_or_pool_shows_nothing_and_is_logged_once()
    {
        var f = Make();
        // Type 200 keeps its definition but has no pool, while 999 has no definition. That
        // separates the two reasons for showing nothing.
        f.Pools.Missing.Add(WorldObjectType.Enemy);
        // Each fault occurs twice, so a single log line proves that the repeat is suppressed.
        f.Step(() => f.Batch(f.Spawn(5, Goblin), f.Spawn(6, Goblin), f.Spawn(7, 999), f.Spawn(8, 999)));
        Assert.Empty(f.World.Entities);
        Assert.Single(f.Recorder.Logs, l => l == "No pooled object for object type 200");
        Assert.Single(f.Recorder.Logs, l => l == "No definition for object type 999");

        // Records for the entities that are not shown go nowhere, and a world sound still plays.
        f.Step(() => f.Batch((5, () =>
        {
            f.Deliver(new ArmorData(3));
            f.Deliver(new SfxData(4));
        })));
        // One event is expected: the sound record is the world's and plays, while the armour
        // record for the hidden entity makes none.
        Assert.Equal(["sfx #4"], f.Recorder.Events.Where(e => e.StartsWith("sfx", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pushes_leave_through_the_outgoing_records()
    {
        var f = Make();
        // Two different record types go out, and both their order and their content must survive.
        f.World.Push(default(HomeStartData));
        f.World.Push(new DropData(3));
        Assert.Equal(2, f.Recorder.Pushed.Count);
        Assert.IsType<HomeStartData>(f.Recorder.Pushed[0]);
        Assert.Equal(3, Assert.IsType<DropData>(f.Recorder.Pushed[1]).Slot);
    }

    [Fact]
    public void Interaction_follows_the_interact_key_or_the_gamepads_west_button_as_it_goes_down()
    {
        var f = Make();
        // The fixture's own input is replaced by the engine's, so that held keys and buttons go
        // through real press detection.
        f.Services.Input = new EngineWorldInput(f.Runtime);
        // Taken from the player's options and not fixed here, so the test follows the bound key.
        var key = Options.GetOption(OptionType.Interact).KeyCode;
        int Interacts() => f.Recorder.Events.Count(e => e == "interact");
        f.Frame();
        Assert.Equal(0, Interacts());

        // Held for two frames: one press.
        f.Input.Hold(key);
        f.Frame();
        f.Frame();
        Assert.Equal(1, Interacts());
        f.Input.Release(key);
        // A frame with the key up must pass, so that later presses count as new ones.
        f.Frame();

        f.Input.Gamepad.Connected = true;
        f.Input.Gamepad.Buttons = GamepadButtons.West;
        f.Frame();
        // The west button adds exactly one to the count of the key press.
        Assert.Equal(2, Interacts());
        f.Input.Gamepad.Buttons = GamepadButtons.None;
        f.Frame();

        // Behind the menus nothing is interacted with.
        f.World.IsMenu = true;
        // This is a fresh press, as the key was up before, so the menu alone explains why the
        // count stays at 2.
        f.Input.Hold(key);
        f.Frame();
        Assert.Equal(2, Interacts());
    }

    [Fact]
    public void Token_texts_from_the_server_reach_rich_text_escaped_and_the_rich_name_carries_no_tags_of_the_server()
    {
        var f = Make();
        // Three token records of different kinds in one batch must arrive in the order sent.
        f.Step(() => f.Batch((1u, () =>
        {
            f.Deliver(new ChatTokenNameData("<b>Bob"));
            f.Deliver(new ChatTokenString16Data("<sprite name=x>"));
            f.Deliver(new ChatTokenString64Data("plain"));
        })));
        // Escaping the opening bracket is enough to stop a tag from being read, so the closing one
        // stays. Text without brackets passes through unchanged.
        Assert.Equal(["&lt;b>Bob", "&lt;sprite name=x>", "plain"], f.World.Chat.Tokens);

        f.Step(() => f.Batch(f.Spawn(5, Goblin), (5, () => f.Deliver(new NameData("<color=red>Evil")))));
        Assert.Equal("&lt;color=red>Evil", f.World.GetEntity(5)!.RichTextName);
    }

    /// <summary>
    /// Copies the running client's cycle by hand for 200 entities: time, network update, records,
    /// late update, then the frame. The first step creates the entities, 30 more warm the world up,
    /// and the 50 after those may not allocate a byte.
    /// </summary>
    [Fact]
    public void A_network_step_of_200_moving_entities_and_the_frame_after_it_allocate_nothing_once_warm()
    {
        using var f = new WorldFixture();
        f.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        // The stand-ins of a world without displays, as the running client starts it; nothing records.
        var world = new World(new WorldServices
        {
            Clock = new EngineWorldClock(f.Runtime),
            Pools = f.Pools,
            Definitions = f.Definitions,
            DamageTotal = false,
            Log = NullLogger.Instance,
        });
        var handler = new Quarn.Client.Core.Game.QuarnClientMessageHandler(world);
        float x = 0;
        void Step(bool create)
        {
            world.NetworkTimeUpdate();
            world.NetworkUpdate();
            // Positions change with each step and wrap after 10, so the entities keep moving and
            // the step never becomes a no-op.
            x = x > 10 ? 0 : x + 0.1f;
            handler.HandleWorld(1);
            for (uint id = 1; id <= 200; id++)
            {
                handler.HandleEntity(id);
                // Types are sent once; afterwards the test measures updates and not creation.
                if (create)
                {
                    var type = new ObjectTypeData(Goblin);
                    handler.Deliver(ref type);
                }
                var position = new PositionData(new Vec2(x + id, id), stopped: false);
                // Records are passed by reference as typed values, so handing them over needs no
                // boxing.
                handler.Deliver(ref position);
                // Records of the world's own systems take the same table: a boss's share, the light.
                var share = new RewardShareData(id, (byte)(id & 0x7F));
                // The mask keeps the share within 0 to 127 for ids up to 200: id 200 gives 72.
                handler.Deliver(ref share);
            }
            var light = new GlobalLightData();
            handler.Deliver(ref light);
            // Comes after the last record and before the late update, closing the batch that
            // HandleWorld opened.
            handler.PostHandle();
            world.NetworkLateUpdate();
            f.EngineFrame(1 / 60f);
            world.FrameUpdate();
        }
        Step(create: true);
        for (int i = 0; i < 30; i++)
        {
            Step(create: false);
        }
        // Without this check an empty world would pass the allocation test too.
        Assert.Equal(200, world.Entities.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            Step(create: false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_worlds_sounds_play_through_the_scenes_sound_controller()
    {
        var f = Make();
        var library = new SoundLibrary();
        OwnContext.Get().Presentation.SfxLibrary = library;
        OwnContext.Get().Presentation.SfxVolumes = new FullVolume();
        try
        {
            var controller = f.Runtime.Scene.CreateObject("sfx").Add<Quarn.Client.Core.Sfx.SfxController>();
            var clip = new Quarn.Client.Core.Sfx.SfxClip
            {
                Label = "armor-break",
                Clips = [f.Runtime.Audio.LoadClip("armor-break", SilentWav.Of(0.5), "wav")],
                MaxConcurrent = 5,
            };
            library.Clips["armor-break"] = clip;
            // From here sounds go to the scene's controller and no longer to the recorder, which
            // is why playing clips are counted.
            f.Services.Sound = ControllerWorldSound.Instance;
            f.Step(() => f.Batch(f.Spawn(5, Goblin), (5, () =>
            {
                // Armour goes from 2 to 0 within one batch, and that drop plays "armor-break"
                // once.
                f.Deliver(new ArmorData(2));
                f.Deliver(new ArmorData(0));
            })));
            Assert.Equal(1, controller.PlayingCount(clip));

            // An unknown label and a world without a controller play nothing and do not fail.
            ControllerWorldSound.Instance.PlaySfx("no-such-sound", default, 1);
            controller.Object.Destroy();
            // A frame passes after the destruction, so the next calls meet a scene without a
            // controller. The label is a known one this time, which leaves the missing controller
            // as the case under test.
            f.Frame();
            ControllerWorldSound.Instance.PlaySfx("armor-break", default, 1);
            ControllerWorldSound.Instance.PlayMusic("death");
        }
        finally
        {
            // The context outlives this test's scene, so the library and volumes are cleared even
            // after a failure.
            OwnContext.Get().Presentation.SfxLibrary = null;
            OwnContext.Get().Presentation.SfxVolumes = null;
        }
    }

    private sealed class SoundLibrary : Quarn.Client.Core.Sfx.ISfxLibrary
    {
        public Dictionary<string, Quarn.Client.Core.Sfx.SfxClip> Clips { get; } = [];

        /// <summary>
        /// An unknown name gives null, which is the case that "no-such-sound" exercises.
        /// </summary>
        public Quarn.Client.Core.Sfx.SfxClip? Get(string name) => Clips.GetValueOrDefault(name);
    }

    private sealed class FullVolume : Quarn.Client.Core.Sfx.ISfxVolumeSettings
    {
        public int MasterVolume { get; set; } = 100;

        public int SfxVolume { get; set; } = 100;
    }
    /// <summary>
    /// Writes its name into the shared recorder at both network stages, so the order of managers
    /// can be read beside the world's own events.
    /// </summary>
    private sealed class Named : Manager
    {
        private readonly string _name;
        private readonly Recorder _recorder;

        public Named(string name, int priority, Recorder recorder)
        {
            _name = name;
            _recorder = recorder;
            Priority = priority;
        }

        public override void NetworkInputUpdate() => _recorder.Events.Add("input " + _name);

        public override void NetworkLateUpdate() => _recorder.Events.Add("late " + _name);
    }
}
