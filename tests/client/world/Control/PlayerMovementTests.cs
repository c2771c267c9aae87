/*
 * Tests how player input becomes move records: the angle is quantized to sixteen directions and
 * the magnitude to sevenths, walls bend or stop the move, and a record goes out when the result
 * changes. Many tests set the scripted input, run one world step and compare the recorded MoveData
 * in order; those about facing also run a frame after the step. Others call the quantizing,
 * walking and home-input methods directly. The world, the keys and the recorder are reached
 * through one fixture, and xUnit creates the class anew for each test case, so each data row
 * starts with its own.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Files.Animation;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Control;

public sealed class PlayerMovementTests : IDisposable
{
    private readonly ControlFixture _f = new();
    private readonly ScriptedControl _input = new();
    private readonly ControlManager _control;
    private readonly PlayerMovementManager _movement;
    private readonly Stop _stop = new();

    public PlayerMovementTests()
    {
        // The control manager comes first because the movement manager takes it as its source of
        // input. Build then ties both to the fixture, so that a plain world step is enough to make
        // them send.
        _control = new ControlManager(null, [_input], []) { IsMainThread = static () => true };
        _movement = new PlayerMovementManager(null, _control, _stop) { Queries = _f.Tiles, IsMainThread = static () => true };
        _f.Build(_control, _movement);
    }

    public void Dispose()
    {
        // Reverse order of construction: the movement manager holds the control manager, and both
        // were built into the fixture.
        _movement.Dispose();
        _control.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// A settable stop flag. One instance is shared by the class's movement manager and the one the
    /// keyboard test creates.
    /// </summary>
    private sealed class Stop : IPlayerStop
    {
        public bool StopPlayer { get; set; }
    }

    /// <summary>
    /// One world step, in which the movement manager reads the input, pushes a changed move and the
    /// simulation plays it. Tests about facing need Frame as well.
    /// </summary>
    private void Tick() => _f.World.Step();

    /// <summary>
    /// The moves recorded so far, in order. Comparing the whole list also proves that no repeat was
    /// sent in between.
    /// </summary>
    private List<(byte Angle, byte Magnitude)> Moves() => [.. _f.Pushed<MoveData>().Select(static m => (m.AngleIndex, m.MagnitudeIndex))];

    /// <summary>
    /// A sector is π/8 (about 0.3927) wide, so the first border lies at 0.19635: 0.19634955 is
    /// already in sector 1, the slightly smaller 0.1963495 still in 0. Near the full turn the index
    /// wraps: 6.09 / 0.3927 is about 15.51, rounds to 16 and becomes 0, while 6.08 gives 15.48 and
    /// stays 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(6.2f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(0.19634955f, 1)]
    [InlineData(0.1963495f, 0)]
    [InlineData(MathF.PI / 2f, 4)]
    [InlineData(MathF.PI, 8)]
    [InlineData(4.712389f, 12)]
    [InlineData(6.09f, 0)]
    [InlineData(6.08f, 15)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Angles_fall_into_sixteen_sectors_centred_on_their_directions(float angle, byte index) =>
        Assert.Equal(index, PlayerMovementManager.QuantizeAngle(angle));

    /// <summary>
    /// 0.5 × 7 = 3.5 goes to the even 4, while 2.5 goes down to 2 and 0.5 to 0. The angles differ
    /// here: their half goes up. Infinity is capped at 7 and NaN counts as standing still.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(1f, 7)]
    [InlineData(2.5f / 7f, 2)]
    [InlineData(0.5f / 7f, 0)]
    [InlineData(0f, 0)]
    [InlineData(float.PositiveInfinity, 7)]
    [InlineData(float.NaN, 0)]
    public void Magnitudes_become_sevenths_with_halves_to_even(float magnitude, byte index) =>
        Assert.Equal(index, PlayerMovementManager.QuantizeMagnitude(magnitude));

    /// <summary>
    /// Angle 0.2 lies in sector 1 and 0.5 × 7 = 3.5 rounds to 4, hence (1, 4). Five ticks with the
    /// same input leave one record, because an unchanged move is not pushed again.
    /// </summary>
    [Fact]
    public void Holding_a_direction_sends_one_record_and_letting_go_one_more_and_the_simulation_plays_each_at_once()
    {
        _f.Enter(10.5f, 10.5f);
        _input.Active = true;
        _input.Angle = 0.2f;
        _input.Magnitude = 0.5f;
        Tick();
        Assert.Equal(new MoveIntent(1, 4), _f.Simulation.Controlled.Move.Intent);
        for (int i = 0; i < 4; i++)
        {
            Tick();
        }
        Assert.Equal([(1, 4)], Moves());

        // A keyboard with no key held reports angle 0.
        _input.Active = false;
        _input.Angle = 0;
        // Gives the next check a known moving state, so that (0, 0) can come only from the tick
        // that plays the release.
        _f.Simulation.Controlled.Move.Intent = new MoveIntent(1, 4);
        Tick();
        Assert.Equal(new MoveIntent(0, 0), _f.Simulation.Controlled.Move.Intent);
        Tick();
        Assert.Equal([(1, 4), (0, 0)], Moves());
    }

    [Fact]
    public void Without_a_controlled_character_or_with_a_dead_one_nothing_is_sent_and_the_last_intent_stays()
    {
        _input.Active = true;
        _input.Magnitude = 1;
        Tick();
        Assert.Empty(Moves());

        _f.Enter(10.5f, 10.5f);
        Tick();
        Assert.Equal([(0, 7)], Moves());
        // The death is delivered in a batch inside a step. Without it, the turn to π would add (8,
        // 7) to the list.
        _f.World.Step(() => _f.World.Batch((ControlFixture.HeroId, () => _f.World.Deliver(new DeadData()))));
        _input.Angle = MathF.PI;
        Tick();
        Assert.Equal([(0, 7)], Moves());
        Assert.Equal(new MoveIntent(0, 7), _movement.CurrentMove);
    }

    [Fact]
    public void The_real_keyboard_walks_slowly_with_the_slow_key_and_a_tutorial_stop_stands_the_player_without_turning_it()
    {
        var keyboard = _f.Runtime.Scene.CreateObject("keys").Add<PcMoveInput>();
        using var control = new ControlManager(_f.World.World, [keyboard], []);
        using var movement = new PlayerMovementManager(_f.World.World, control, _stop) { Queries = _f.Tiles, IsMainThread = static () => true };
        // Takes the scripted input out of play, so that the class's own movement manager adds no
        // moves to the same recorder.
        _input.ActiveInHeirarchy = false;
        var hero = _f.Enter(10.5f, 10.5f);
        var (rig, runner) = Animated(hero);

        _f.Input.Hold(KeyCode.A).Hold(KeyCode.LeftShift);
        _f.Frame();
        _f.World.Step();
        // This manager was not passed to Build, so its update is called by hand. A points left,
        // sector 8, and the slow key brings the magnitude down to 4 of 7.
        movement.NetworkInputUpdate();
        Assert.Equal([(8, 4)], Moves());
        _f.Frame();
        Assert.True(runner.Flipped);

        // D alone would send a move to the right and turn the sprite back. The single entry in
        // Flips shows that the stop holds the facing as well as the feet.
        _stop.StopPlayer = true;
        _f.Input.ReleaseAll().Hold(KeyCode.D);
        _f.Frame();
        _f.World.Step();
        movement.NetworkInputUpdate();
        _f.Frame();
        Assert.Equal([(8, 4), (0, 0)], Moves());
        Assert.True(runner.Flipped);
        Assert.Equal([true], rig.Flips);
    }

    /// <summary>
    /// The limits are π/2 (up) and 3π/2 (down), and neither mirrors. 1.5707966 falls into the same
    /// sector 4 as π/2 yet does mirror, so facing follows the raw input angle and not the quantized
    /// index.
    /// </summary>
    [Theory]
    [InlineData(MathF.PI / 2f, false)]
    [InlineData(1.5707966f, true)]
    [InlineData(4.712389f, false)]
    [InlineData(4.7123885f, true)]
    [InlineData(3f, true)]
    public void The_sprite_is_mirrored_only_when_the_input_points_strictly_into_the_left_half(float angle, bool mirrored)
    {
        var hero = _f.Enter(10.5f, 10.5f);
        var (_, runner) = Animated(hero);
        _input.Active = true;
        _input.Magnitude = 1;
        _input.Angle = angle;
        Tick();
        _f.Frame();
        Assert.Equal(mirrored, runner.Flipped);
    }

    /// <summary>
    /// Input to the left would normally mirror the sprite. An empty list shows that no flip reached
    /// the rig at all, which is stricter than checking the final flag.
    /// </summary>
    [Fact]
    public void A_gesture_keeps_its_facing()
    {
        var hero = _f.Enter(10.5f, 10.5f);
        var (rig, runner) = Animated(hero);
        runner.PlayGesture(runner.CurrentLoop);
        _input.Active = true;
        _input.Magnitude = 1;
        _input.Angle = MathF.PI;
        Tick();
        _f.Frame();
        Assert.Empty(rig.Flips);
    }

    /// <summary>
    /// Each row is a sector index, and index × π/8 is the centre of that sector, so quantizing
    /// gives the same index back. A cardinal does not slide: direction 4 ends as (4, 0).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void Walking_straight_at_a_wall_stops_with_the_angle_kept(byte direction)
    {
        _f.Enter(10.5f, 10.5f);
        _input.Active = true;
        _input.Magnitude = 1;
        _input.Angle = direction * (MathF.PI / 8f);
        _movement.Queries = new Ring();
        // Away from the start intent first, so that a stop in direction 0 is a change too.
        _movement.PushMove(new MoveIntent(3, 3));
        Tick();
        Assert.Equal([(3, 3), (direction, 0)], Moves());
        Assert.Equal(new MoveIntent(direction, 0), _f.Simulation.Controlled.Move.Intent);
    }

    /// <summary>Every tile but (10, 10) is a wall.</summary>
    private sealed class Ring : IWorldQueries
    {
        /// <summary>
        /// True just for a step that stays inside the tile, so the hero is blocked in whichever
        /// direction it tries to leave.
        /// </summary>
        public bool CanWalk(Int2 from, Int2 to) => from == new Int2(10, 10) && to == new Int2(10, 10);

        public bool CanWalk(Vec2 point) => point.Int2 == new Int2(10, 10);

        public bool BlockAttack(Int2 from, Int2 to) => false;

        public IReadOnlyList<Objects.WorldObject> GetHittables(Core.Combat.EntityMasks mask) => [];
    }

    [Fact]
    public void A_diagonal_into_a_wall_above_slides_along_it_and_a_corner_stops_the_move()
    {
        // A wall along y = 12: the hero at y = 11.7 cannot go up, but can go right.
        _f.Tiles.Walls(0, 12, 39, 12);
        _f.Enter(10.5f, 11.7f);
        _input.Active = true;
        _input.Magnitude = 1;
        // π/4 is sector 2, halfway between right (0) and up (4). With up blocked, the angle
        // changes to 0 and the full magnitude 7 is kept.
        _input.Angle = MathF.PI / 4f;
        Tick();
        Assert.Equal([(0, 7)], Moves());

        // A wall to the right as well: nothing helps.
        _f.Tiles.Walls(11, 0, 11, 39);
        // Puts the hero 0.3 from both walls. With right and up closed, the record carries the
        // requested angle 2 with magnitude 0, not the angle of the earlier slide.
        _f.World.Step(() => _f.World.Batch((ControlFixture.HeroId, () => _f.World.Deliver(new GotoData(new Vec2(10.7f, 11.7f))))));
        Tick();
        Assert.Equal([(0, 7), (2, 0)], Moves());
    }

    [Fact]
    public void A_point_two_tenths_from_a_blocked_edge_is_refused_and_three_tenths_accepted()
    {
        // The tile covers x from 11 to 12, so the first two end points lie 0.2 and 0.3 short of
        // it. The third is 0.5 beyond it, where just the crossing can cause the refusal.
        _f.Tiles.Wall(11, 10);
        _f.Enter(10.5f, 10.5f);
        var start = new Vec2(10.5f, 10.5f);
        Assert.False(_movement.CanWalkWithBuffer(start, new Vec2(10.8f, 10.5f)));
        Assert.True(_movement.CanWalkWithBuffer(start, new Vec2(10.7f, 10.5f)));
        // The line itself must be clear too, not only the end.
        Assert.False(_movement.CanWalkWithBuffer(start, new Vec2(12.5f, 10.5f)));
    }

    [Fact]
    public void Standing_into_a_tree_s_edge_the_character_steps_away_from_it_but_no_deeper()
    {
        // A tree at (10, 10), the character a tenth of a tile into its right edge from (11, 10), as a frame of two
        // steps checked by its first alone can leave it.
        _f.Tiles.Wall(10, 10);
        _f.Enter(11.15f, 10.5f);
        // The tree ends at x = 11, so this start is 0.15 away, already inside the buffer. From
        // there the distance may grow (to 0.2) or stay the same, but not shrink: 0.1 is refused
        // even with a sideways part.
        var start = new Vec2(11.15f, 10.5f);
        // A slow step away (still within the edge), one away and up, and one along the edge are taken; one deeper,
        // and one into the tree, are not.
        Assert.True(_movement.CanWalkWithBuffer(start, new Vec2(11.2f, 10.5f)));
        Assert.True(_movement.CanWalkWithBuffer(start, new Vec2(11.22f, 10.55f)));
        Assert.True(_movement.CanWalkWithBuffer(start, new Vec2(11.15f, 10.6f)));
        Assert.False(_movement.CanWalkWithBuffer(start, new Vec2(11.05f, 10.5f)));
        Assert.False(_movement.CanWalkWithBuffer(start, new Vec2(11.1f, 10.6f)));
        Assert.False(_movement.CanWalkWithBuffer(start, new Vec2(10.9f, 10.5f)));
        // Clear of every obstacle, the old rule holds.
        Assert.False(_movement.CanWalkWithBuffer(new Vec2(11.5f, 10.5f), new Vec2(11.2f, 10.5f)));
    }

    /// <summary>The first line test of every step fails: the requested direction is blocked, every cardinal free.</summary>
    private sealed class FirstLineBlocked : IWorldQueries
    {
        /// <summary>
        /// While set, the next line test fails and clears it, so it has to be set again before each
        /// direction.
        /// </summary>
        public bool Armed { get; set; } = true;

        public bool CanWalk(Int2 from, Int2 to)
        {
            bool free = !Armed;
            Armed = false;
            return free;
        }

        public bool CanWalk(Vec2 point) => true;

        public bool BlockAttack(Int2 from, Int2 to) => false;

        public IReadOnlyList<Objects.WorldObject> GetHittables(Core.Combat.EntityMasks mask) => [];
    }

    [Fact]
    public void With_both_neighbours_free_a_blocked_direction_slides_by_the_fixed_preference_and_cardinals_never_slide()
    {
        _f.Enter(10.5f, 10.5f);
        var queries = new FirstLineBlocked();
        _movement.Queries = queries;
        // Indexed by requested sector. In-between sectors take the nearer cardinal, such as 3 to 4
        // and 7 to 8; the true diagonals are ties, settled as 2 to 0, 6 to 4, 10 to 12 and 14 to
        // 0.
        byte[] expected = [0, 0, 0, 4, 4, 4, 4, 8, 8, 8, 12, 12, 12, 12, 0, 0];
        bool[] slides = [false, true, true, true, false, true, true, true, false, true, true, true, false, true, true, true];
        for (byte i = 0; i < 16; i++)
        {
            queries.Armed = true;
            byte angle = i;
            byte magnitude = 7;
            _movement.UpdateMoveForCollision(ref angle, ref magnitude);
            Assert.Equal((slides[i] ? expected[i] : i, slides[i] ? (byte)7 : (byte)0), (angle, magnitude));
        }
    }

    /// <summary>
    /// In degrees. A raw difference above 180 is measured the other way round: 337.5 becomes 22.5,
    /// and 270 − 45 = 225 becomes 135.
    /// </summary>
    [Theory]
    [InlineData(0f, 22.5f, 22.5f)]
    [InlineData(0f, 337.5f, 22.5f)]
    [InlineData(270f, 45f, 135f)]
    [InlineData(90f, 270f, 180f)]
    public void Angle_differences_are_unsigned_and_at_most_half_a_turn(float target, float current, float difference) =>
        Assert.Equal(difference, PlayerMovementManager.AngleDifference(target, current), 4);

    [Fact]
    public void Home_starts_on_press_and_cancels_on_release_only_when_held_style_and_never_while_typing()
    {
        _f.Enter(10.5f, 10.5f);
        Options.GetOption(OptionType.HomeStyle).Set(nameof(HomeStyle.Press));
        _f.Input.Hold(KeyCode.B);
        // The frame has to come before the update, so that the update sees the key change as a
        // press or a release.
        _f.Frame();
        _movement.UpdateHomeInput();
        _f.Input.Release(KeyCode.B);
        _f.Frame();
        _movement.UpdateHomeInput();
        Assert.Equal(["push HomeStartData"], Homes());

        Options.GetOption(OptionType.HomeStyle).Set(nameof(HomeStyle.Hold));
        // The gamepad's North button works as the home key too. The next snapshot, without the
        // button, is the release that cancels in the Hold style.
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true, Buttons = GamepadButtons.North };
        _f.Frame();
        _movement.UpdateHomeInput();
        _f.Input.Gamepad = new GamepadSnapshot { Connected = true };
        _f.Frame();
        _movement.UpdateHomeInput();
        Assert.Equal(["push HomeStartData", "push HomeStartData", "push HomeCancelData"], Homes());

        // An unreadable style falls back to holding.
        Options.GetOption(OptionType.HomeStyle).Set("sideways");
        Assert.Equal(HomeStyle.Hold, _movement.HomeStyle);

        var field = _f.Runtime.Scene.CreateObject("chat");
        field.Add<InputField>();
        // With the input field selected, B counts as typing, so the total stays at the three
        // records from before.
        Selection.Select(field);
        _f.Input.Hold(KeyCode.B);
        _f.Frame();
        _movement.UpdateHomeInput();
        Assert.Equal(3, Homes().Count);
    }

    /// <summary>
    /// The prefix matches start and cancel records alike, so one list shows their order.
    /// </summary>
    private List<string> Homes() => [.. _f.Recorder.Events.Where(static e => e.StartsWith("push Home", StringComparison.Ordinal))];

    /// <summary>
    /// Gives the hero a runner with one still loop, beside a rig that logs flips. Movement reaches
    /// the sprite through hero.Animation, so call this before the frame under test.
    /// </summary>
    private (FlipRig Rig, AnimationRunner Runner) Animated(Objects.Entity hero)
    {
        var obj = _f.Runtime.Scene.CreateObject("hero");
        var rig = obj.Add<FlipRig>();
        var runner = obj.Add<AnimationRunner>();
        runner.AutoFlip = false;
        var frames = new[] { new AnimationFrame(0, 0, 8, 8, 4, 0, 100, null) };
        runner.SetSwitch(new AnimationSwitch("hero", [new AnimationLoop("still", false, false, -1, AnimationPhase.Still, frames)]));
        hero.Animation = runner;
        return (rig, runner);
    }
}

/// <summary>
/// Logs each SetFlipped call, repeats included, so that a test can tell one flip from several. The
/// other calls are ignored.
/// </summary>
internal sealed class FlipRig : Behavior, IAnimatedObject
{
    public List<bool> Flips { get; } = [];

    public void SetSprite(AnimationFrame frame)
    {
    }

    public void SetFlipped(bool flipped) => Flips.Add(flipped);

    public void SetColor(Vector4 color)
    {
    }

    public void SetLayer(int layer)
    {
    }
}
