/*
 * Checks how an AnimationRunner chooses loops, counts frame times, faces its object and measures
 * speed, using a headless runtime in place of a window. Time passes only when a test calls Frame
 * or Frames with seconds, so each expected index and remaining time can be worked out by hand. A
 * test builds loops and a switch with the small helpers, sets the runner's flags, moves the object
 * and steps the runtime. What the runner pushes arrives at a rig on the same object, which either
 * records it all or, for the allocation test, keeps only the last frame.
 */
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Sprites;
using Quarn.Client.Core.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Files.Animation;
using Quarn.Testing;

namespace Quarn.Client.Core.Animation;

/// <summary>A visual that records what the runner pushes.</summary>
internal sealed class RecordingRig : Behavior, IAnimatedObject
{
    /// <summary>
    /// Holds one entry for each push, repeats included, so a test can compare the whole sequence
    /// and notice a push too many.
    /// </summary>
    public List<AnimationFrame> Sprites { get; } = [];

    public List<bool> Flips { get; } = [];

    /// <summary>
    /// Stays null until the runner pushes a colour, which tells no push apart from a push of zeros.
    /// </summary>
    public Vector4? Color { get; private set; }

    public int? Layer { get; private set; }

    public AnimationFrame? Shown => Sprites.Count > 0 ? Sprites[^1] : null;

    public void SetSprite(AnimationFrame frame) => Sprites.Add(frame);

    public void SetFlipped(bool flipped) => Flips.Add(flipped);

    public void SetColor(Vector4 color) => Color = color;

    public void SetLayer(int layer) => Layer = layer;
}

/// <summary>A visual that keeps only the last frame, for measuring what the runner itself allocates.</summary>
internal sealed class QuietRig : Behavior, IAnimatedObject
{
    public AnimationFrame? Shown { get; private set; }

    public void SetSprite(AnimationFrame frame) => Shown = frame;

    public void SetFlipped(bool flipped)
    {
    }

    public void SetColor(Vector4 color)
    {
    }

    public void SetLayer(int layer)
    {
    }
}

/// <summary>
/// xUnit runs classes of one collection one after another. This class needs that, because it writes
/// to the libraries of the current client context.
/// </summary>
[Collection(MainThreadState.Name)]
public sealed class AnimationRunnerTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();
    private readonly SceneObject _obj;
    private readonly RecordingRig _rig;
    private readonly AnimationRunner _runner;

    /// <summary>
    /// The rig goes on the object before the runner, and the tests that build further objects keep
    /// that order.
    /// </summary>
    public AnimationRunnerTests()
    {
        _obj = _t.Runtime.Scene.CreateObject("entity");
        _rig = _obj.Add<RecordingRig>();
        _runner = _obj.Add<AnimationRunner>();
    }

    public void Dispose()
    {
        // One test puts its own sprite source here; it is taken out before the runtime that made
        // the sprites' texture is disposed.
        ClientContext.Current.Libraries.FrameSprites = null;
        _t.Dispose();
    }

    /// <summary>
    /// The first value grows by 8 a frame, giving 0, 8, 16 for three frames, while all of them
    /// share one time in milliseconds.
    /// </summary>
    private static AnimationFrame[] Frames(int count, int ms) =>
        Enumerable.Range(0, count).Select(i => new AnimationFrame(i * 8, 0, 8, 8, 4, 0, ms, null)).ToArray();

    /// <summary>
    /// Left at its defaults, a loop has two frames of 100 ms and no set number of passes; the test
    /// of dying passes a loop count of 1 instead.
    /// </summary>
    private static AnimationLoop Loop(AnimationPhase phase, int frames = 2, int ms = 100, int loopCount = -1, bool cancellable = false, bool noHands = false) =>
        new(phase.ToString(), cancellable, noHands, loopCount, phase, Frames(frames, ms));

    private static AnimationSwitch Switch(params AnimationLoop[] loops) => new("test", loops);

    /// <summary>
    /// Shifts the object from where it is. The runner works out speed from the change of position
    /// between two frames, so 0.3 moved before a frame of 0.1 s reads as 3.
    /// </summary>
    private void Move(float dx, float dy = 0) => _obj.LocalPosition += new Vector3(dx, dy, 0);

    [Fact]
    public void Setting_the_same_switch_again_keeps_the_animation_where_it_is()
    {
        var still = Loop(AnimationPhase.Still, frames: 3);
        var sw = Switch(still);
        _runner.SetSwitch(sw);
        Assert.Same(still.Frames![0], _rig.Shown);
        _t.Frames(1, 0.15);
        Assert.Equal(1, _runner.FrameIndex);
        _runner.SetSwitch(sw);
        Assert.Equal(1, _runner.FrameIndex);
        // A new switch with a loop of the same shape does start over, so callers must hand in the
        // same object to keep the animation running.
        _runner.SetSwitch(Switch(Loop(AnimationPhase.Still, frames: 3)));
        Assert.Equal(0, _runner.FrameIndex);
    }

    [Fact]
    public void Frames_advance_on_frame_time_and_a_step_drops_the_overshoot()
    {
        var still = Loop(AnimationPhase.Still, frames: 3, ms: 100);
        _runner.SetSwitch(Switch(still));
        _t.Frame(0.05);
        Assert.Equal(0, _runner.FrameIndex);
        // The two steps make 0.11 s, which passes the first frame's 0.1 s. The next frame then
        // gets its full 0.1 s and not 0.09, as the extra hundredth is dropped.
        _t.Frame(0.06);
        Assert.Equal(1, _runner.FrameIndex);
        Assert.Equal(0.1f, _runner.FrameTime, 5);
        // A step of 0.25 s would cover two frames, yet it moves on by one only.
        _t.Frame(0.25);
        Assert.Equal(2, _runner.FrameIndex);
        // Exactly the frame's time left holds it; a frame changes once its time is passed.
        _t.Frame(0.1);
        Assert.Equal(2, _runner.FrameIndex);
        _t.Frame(0.01);
        Assert.Equal(0, _runner.FrameIndex);
        Assert.Equal([still.Frames![0], still.Frames[1], still.Frames[2], still.Frames[0]], _rig.Sprites);
    }

    /// <summary>
    /// Negative angles gain a full turn, so -π/4 is stored as 7π/4. Left means strictly between π/2
    /// and 3π/2: 2 radians is just past straight up and faces left, while straight up and straight
    /// down do not.
    /// </summary>
    [Theory]
    [InlineData(-MathF.PI / 4, 7 * MathF.PI / 4, false)]
    [InlineData(MathF.PI, MathF.PI, true)]
    [InlineData(MathF.PI / 2, MathF.PI / 2, false)]
    [InlineData(MathF.PI * 1.5f, MathF.PI * 1.5f, false)]
    [InlineData(2f, 2f, true)]
    public void An_attack_angle_is_kept_in_one_turn_and_faces_its_side(float angle, float stored, bool left)
    {
        _runner.StateEnabled = true;
        _runner.SetSwitch(Switch(Loop(AnimationPhase.Still), Loop(AnimationPhase.Attack)));
        _runner.SetAttackIndex(0, angle, 1);
        Assert.Equal(stored, _runner.AttackAngle, 5);
        _t.Frame();
        Assert.Equal(AnimationPhase.Attack, _runner.CurrentLoop!.Phase);
        Assert.Equal(left, _runner.Flipped);
    }

    [Fact]
    public void An_attack_plays_once_then_the_state_loop_returns()
    {
        _runner.StateEnabled = true;
        var attack = Loop(AnimationPhase.Attack, frames: 2, ms: 100);
        _runner.SetSwitch(Switch(Loop(AnimationPhase.Still), attack));
        _runner.SetAttackIndex(0, 0, 1);
        // There is only one attack loop, so index 5 is out of range and must leave the attack
        // already set untouched.
        _runner.SetAttackIndex(5, 0, 1);
        Assert.Equal(0, _runner.AttackIndex);
        _t.Frame(0.05);
        Assert.Same(attack, _runner.CurrentLoop);
        // After the first 0.05 s, one step of 0.11 s reaches the second frame and the next runs
        // past its end. That clears the attack index, and the still loop is checked after one more
        // frame.
        _t.Frames(2, 0.11);
        Assert.Equal(-1, _runner.AttackIndex);
        _t.Frame(0.05);
        Assert.Equal(AnimationPhase.Still, _runner.CurrentLoop!.Phase);
    }

    /// <summary>
    /// The expected times fit 0.1 s × 5 / speed, with the speed held between 2 and 8. So 5 keeps
    /// 0.1 s, both 1 and 1.99 give 0.25 s, and both 8 and 20 give 0.0625 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(1.99f, 0.25f)]
    [InlineData(5f, 0.1f)]
    [InlineData(8f, 0.0625f)]
    [InlineData(20f, 0.0625f)]
    public void A_running_frame_is_scaled_by_movement_speed(float speed, float seconds)
    {
        _runner.StateEnabled = true;
        _runner.SpeedEnabled = true;
        _runner.SetSwitch(Switch(Loop(AnimationPhase.Still), Loop(AnimationPhase.Running, frames: 4, ms: 100)));
        _t.Frame(0.001);
        // One frame of a millisecond at the speed: the running loop starts with its first frame's scaled time.
        Move(speed * 0.001f);
        _t.Frame(0.001);
        Assert.Equal(AnimationPhase.Running, _runner.CurrentLoop!.Phase);
        Assert.Equal(speed, _runner.MovementSpeed, 2);
        // The step that starts the running loop also uses up its own millisecond, hence the
        // subtraction.
        Assert.Equal(seconds - 0.001f, _runner.FrameTime, 4);
    }

    /// <summary>
    /// The value multiplies the frame's time, so 2 turns 0.1 s into 0.2 s. Zero, negative and NaN
    /// values all count as 0.01, which gives 0.1 × 0.01 = 0.001 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.001f)]
    [InlineData(-3f, 0.001f)]
    [InlineData(float.NaN, 0.001f)]
    [InlineData(2f, 0.2f)]
    public void Attack_frames_are_scaled_by_attack_speed_never_below_a_hundredth(float attackSpeed, float seconds)
    {
        _runner.StateEnabled = true;
        _runner.SetSwitch(Switch(Loop(AnimationPhase.Still), Loop(AnimationPhase.Attack, frames: 2, ms: 100)));
        _runner.SetAttackIndex(0, 0, attackSpeed);
        // A frame of no time starts the attack loop without using any of it, so the scaled time
        // can be compared whole.
        _t.Frame(0);
        Assert.Equal(seconds, _runner.FrameTime, 5);
    }

    /// <summary>
    /// With frames of 0.1 s the limit is a move of 0.01. So -0.009 and 0.009 leave the facing as it
    /// was, while -0.011 turns the object left and 0.02 turns it back.
    /// </summary>
    [Fact]
    public void A_running_object_turns_only_when_its_move_beats_a_tenth_of_the_frame_time()
    {
        _runner.StateEnabled = true;
        _runner.SetSwitch(Switch(Loop(AnimationPhase.Still), Loop(AnimationPhase.Running)));
        _t.Frame(0.1);
        Move(-0.009f);
        _t.Frame(0.1);
        Assert.False(_runner.Flipped);
        Move(-0.011f);
        _t.Frame(0.1);
        Assert.True(_runner.Flipped);
        Move(0.009f);
        _t.Frame(0.1);
        Assert.True(_runner.Flipped);
        Move(0.02f);
        _t.Frame(0.1);
        Assert.False(_runner.Flipped);
        // Two entries after five frames show that the rig is told only when the facing changes.
        Assert.Equal([true, false], _rig.Flips);
    }

    [Fact]
    public void A_frame_of_no_time_measures_no_speed_instead_of_na_n()
    {
        _runner.StateEnabled = true;
        _runner.SpeedEnabled = true;
        _runner.SetSwitch(Switch(Loop(AnimationPhase.Still), Loop(AnimationPhase.Running)));
        Move(0.3f);
        _t.Frame(0.1);
        Assert.Equal(3f, _runner.MovementSpeed, 4);
        Move(0.3f);
        // Dividing by this frame's zero time would give no usable speed, so the last one, 3,
        // stays.
        _t.Frame(0);
        Assert.Equal(3f, _runner.MovementSpeed, 4);
        Assert.True(float.IsFinite(_runner.FrameTime));
        Move(0.1f);
        _t.Frame(0.1);
        // The 0.3 moved during the frame of no time is not carried over: only the last 0.1 counts,
        // giving 1 and not 4.
        Assert.Equal(1f, _runner.MovementSpeed, 4);
    }

    /// <summary>
    /// The lowest int is among the cases because negating it overflows and leaves it negative, so a
    /// plain change of sign would not make it usable.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-50)]
    [InlineData(int.MinValue)]
    public void A_frame_with_no_time_from_the_data_counts_as_a_millisecond(int ms)
    {
        var still = Loop(AnimationPhase.Still, frames: 3, ms: ms);
        _runner.SetSwitch(Switch(still));
        Assert.Equal(0.001f, _runner.FrameTime);
        _t.Frame(0.1);
        Assert.Equal(1, _runner.FrameIndex);
        // Each step of 0.1 s is a hundred times the frame's millisecond and still moves on by one
        // frame.
        _t.Frame(0.1);
        Assert.Equal(2, _runner.FrameIndex);
    }

    [Fact]
    public void An_object_already_dead_shows_the_last_dead_frame_and_one_dying_plays_it_through_once()
    {
        var dead = Loop(AnimationPhase.Dead, frames: 3, loopCount: 1);
        var sw = Switch(Loop(AnimationPhase.Still), dead);
        _runner.SetSwitch(sw);
        // An object that was dead before it came into view skips the fall and goes straight to the
        // last frame of the loop.
        _runner.SetDead(dying: false);
        _t.Frame(0.01);
        Assert.Same(dead, _runner.CurrentLoop);
        Assert.Same(dead.Frames![2], _rig.Shown);

        // The second object shares the switch but has its own runner, so playing its death does
        // not depend on where the first one stands.
        var other = _t.Runtime.Scene.CreateObject("other");
        var rig = other.Add<RecordingRig>();
        var runner = other.Add<AnimationRunner>();
        runner.SetSwitch(sw);
        runner.SetDead(dying: true);
        _t.Frame(0.01);
        Assert.Same(dead.Frames[0], rig.Shown);
        _t.Frames(5, 0.1);
        // The first recorded sprite is the still frame pushed by SetSwitch before the death was
        // set, so it is skipped. The steps run past the end of the loop, which stays on its last
        // frame with no time left instead of starting again.
        Assert.Equal([dead.Frames[0], dead.Frames[1], dead.Frames[2]], rig.Sprites.Skip(1));
        Assert.Equal(2, runner.FrameIndex);
        Assert.Equal(0f, runner.FrameTime);
    }

    /// <summary>
    /// StateEnabled is off throughout, so even moves of 5 a frame do not bring in the running loop.
    /// Equipped picks the equip loop, and NoHands on top of it picks the one built with noHands.
    /// </summary>
    [Fact]
    public void Without_state_a_moving_object_shows_its_still_or_equip_loop()
    {
        var still = Loop(AnimationPhase.Still);
        var equip = Loop(AnimationPhase.Equip);
        var noHands = Loop(AnimationPhase.EquipNoHands, noHands: true);
        _runner.SetSwitch(Switch(still, Loop(AnimationPhase.Running), equip, noHands));
        Move(5);
        _t.Frame();
        Assert.Same(still, _runner.CurrentLoop);
        _runner.Equipped = true;
        Move(5);
        _t.Frame();
        Assert.Same(equip, _runner.CurrentLoop);
        _runner.NoHands = true;
        _t.Frame();
        Assert.Same(noHands, _runner.CurrentLoop);
        Assert.True(_runner.CurrentNoHands);
        Assert.Equal(0f, _runner.MovementSpeed);
    }

    [Fact]
    public void Gestures_a_fixed_one_plays_one_pass_a_cancellable_one_gives_way_to_running()
    {
        _runner.StateEnabled = true;
        var still = Loop(AnimationPhase.Still);
        var wave = Loop(AnimationPhase.Other, frames: 2, ms: 100);
        var dance = Loop(AnimationPhase.Other, frames: 2, ms: 100, cancellable: true);
        _runner.SetSwitch(Switch(still, Loop(AnimationPhase.Running)));
        _runner.PlayGesture(wave);
        _t.Frame(0.05);
        Assert.Same(wave, _runner.CurrentLoop);
        Assert.True(_runner.InGesture);
        // The wave has two frames of 100 ms, and 0.05 s plus two steps of 0.11 s outlast both, so
        // its single pass is over.
        _t.Frames(2, 0.11);
        _t.Frame(0.01);
        Assert.Same(still, _runner.CurrentLoop);

        _runner.PlayGesture(dance);
        // Half a second is more than two passes of the dance, which shows that a cancellable
        // gesture repeats until movement ends it.
        _t.Frames(5, 0.1);
        Assert.Same(dance, _runner.CurrentLoop);
        Move(1);
        _t.Frame(0.1);
        Assert.Equal(AnimationPhase.Running, _runner.CurrentLoop!.Phase);
        Assert.False(_runner.InGesture);
    }

    [Fact]
    public void Other_actions_replace_the_loop_and_face_the_way_of_movement()
    {
        _runner.StateEnabled = true;
        var other = Loop(AnimationPhase.Other);
        _runner.SetSwitch(Switch(Loop(AnimationPhase.Still), other));
        // Indices count the loops of that phase alone: the one Other loop is second in the switch
        // but has index 0. Index 3 is out of range and leaves -1, meaning no action.
        _runner.SetOtherIndex(3);
        Assert.Equal(-1, _runner.OtherIndex);
        _runner.SetOtherIndex(0);
        Move(-0.5f);
        _t.Frame();
        Assert.Same(other, _runner.CurrentLoop);
        Assert.True(_runner.Flipped);
        _runner.SetOtherIndex(-1);
        _t.Frame();
        Assert.Equal(AnimationPhase.Still, _runner.CurrentLoop!.Phase);
    }

    [Fact]
    public void Colours_are_packed_as_hue_codes()
    {
        // The four numbers go out in the order hue code of the last colour, hue code of the first,
        // then the two plain values. White gives 1 and red gives 0.01.
        _runner.SetColor(new Vector4(1, 0, 0, 1), 0.7f, 0.5f, Vector4.One);
        Assert.Equal(new Vector4(1f, 0.01f, 0.7f, 0.5f), _rig.Color);
        // SetColors has no second plain value, so the last number is 1.
        _runner.SetColors(new Vector4(0, 0, 1, 1), 0.2f, Vector4.Zero);
        Assert.Equal(new Vector4(0f, 2f / 3, 0.2f, 1f), _rig.Color);
        _runner.SetLayer(4);
        Assert.Equal(4, _rig.Layer);
    }

    /// <summary>
    /// Opaque white has code 1 and fully transparent black 0; colours without a hue give 0.01. A
    /// hue that comes out as exactly 0 or 1 moves to 0.01 or 0.99 to keep clear of those two. A
    /// blue of 1e-8 is lost in float rounding and gives 0.99, while 0.001 gives 0.99983 and stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 0.5f, 0.01f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0.01f)]
    [InlineData(0f, 1f, 0f, 1f, 1f / 3)]
    [InlineData(1f, 0f, 1f, 1f, 5f / 6)]
    [InlineData(1f, 0f, 1e-8f, 1f, 0.99f)]
    [InlineData(1f, 0f, 0.001f, 1f, 5.999f / 6)]
    public void Hue_codes_keep_the_ends_for_white_and_none(float r, float g, float b, float a, float code)
    {
        Assert.Equal(code, ColorHue.GetHFromColor(new Vector4(r, g, b, a)), 4);
    }

    [Fact]
    public void Randomize_picks_a_frame_and_shortens_its_time_without_changing_what_is_shown()
    {
        var still = Loop(AnimationPhase.Still, frames: 50, ms: 100);
        _runner.SetSwitch(Switch(still));
        _runner.Randomize();
        Assert.InRange(_runner.FrameIndex, 0, 49);
        Assert.InRange(_runner.FrameTime, 0f, 0.1f);
        // The chosen index is not pushed to the rig, which still shows the first frame.
        Assert.Same(still.Frames![0], _rig.Shown);
        var indices = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            _runner.Randomize();
            indices.Add(_runner.FrameIndex);
        }
        // Twenty picks from fifty frames will hardly ever hit five or fewer different ones, so
        // this proves variety without a fixed seed.
        Assert.True(indices.Count > 5);
    }

    private sealed class Sheet : IFrameSpriteSource
    {
        private readonly Dictionary<AnimationFrame, Sprite> _sprites = [];

        public void Add(AnimationFrame frame, Sprite sprite) => _sprites[frame] = sprite;

        /// <summary>
        /// A frame that was never added gives null and not an exception.
        /// </summary>
        public Sprite? GetSprite(AnimationFrame frame) => _sprites.GetValueOrDefault(frame);

        public SpriteMetaData? GetSpriteMetaData(AnimationFrame frame) => null;
    }

    /// <summary>
    /// Eight pixels make one unit, so 16 wide is 2. Height counts from the pivot to the top plus
    /// one pixel: the pivot at 0.25 of 24 leaves out 6, giving (24 - 6 + 1) / 8 = 2.375.
    /// </summary>
    [Fact]
    public void Sprite_sizes_are_in_world_units_from_the_pivot_up()
    {
        var texture = _t.Runtime.Graphics.CreateTexture(64, 64, TextureFormat.Rgba32);
        var sheet = new Sheet();
        ClientContext.Current.Libraries.FrameSprites = sheet;
        var still = Loop(AnimationPhase.Still, frames: 1);
        var equip = Loop(AnimationPhase.Equip, frames: 1);
        sheet.Add(still.Frames![0], new Sprite(texture, new RectF(0, 0, 16, 24), new Vector2(0.5f, 0.25f)));
        sheet.Add(equip.Frames![0], new Sprite(texture, new RectF(0, 0, 8, 8), new Vector2(0.5f, 0f)));
        _runner.SetSwitch(Switch(still, equip));
        Assert.Equal(2f, _runner.GetSpriteWidthCurrent());
        Assert.Equal((24 - 6 + 1) / 8f, _runner.GetSpriteHeightCurrent());
        Assert.Equal((24 - 6 + 1) / 8f, _runner.GetSpriteHeightFirst());
        // With an equip loop in the switch, the Still measures come from its 8 × 8 sprite and not
        // from the still loop's, while the current ones follow what is shown.
        Assert.Equal(1f, _runner.GetSpriteWidthStill());
        Assert.Equal(9 / 8f, _runner.GetSpriteHeightStill());
        Assert.NotNull(_runner.GetCurrentSprite());
        // A runner with no object and no switch answers 0 instead of throwing.
        Assert.Equal(0f, new AnimationRunner().GetSpriteWidthCurrent());
    }

    [Fact]
    public void A_thousand_runners_animate_without_allocating()
    {
        // Frames of 30 ms at 1/60 s a step change every second step, so the measured stretch
        // includes frame changes and not only waiting.
        var sw = Switch(Loop(AnimationPhase.Still, frames: 4, ms: 30), Loop(AnimationPhase.Running, frames: 4, ms: 30));
        var movers = new SceneObject[1000];
        for (int i = 0; i < movers.Length; i++)
        {
            movers[i] = _t.Runtime.Scene.CreateObject("e");
            movers[i].Add<QuietRig>();
            var r = movers[i].Add<AnimationRunner>();
            r.StateEnabled = true;
            r.SpeedEnabled = true;
            r.SetSwitch(sw);
        }
        void Step(int f)
        {
            for (int i = 0; i < movers.Length; i++)
            {
                // One object in three stands still and the others move by different amounts, so
                // standing and moving runners are both measured.
                movers[i].LocalPosition = new Vector3((f % 7) * 0.01f * (i % 3), 0, 0);
            }
            _t.Frame(1.0 / 60);
        }
        // The first steps take the allocations that come only once, such as buffers growing to
        // size, out of the measurement.
        for (int f = 0; f < 5; f++)
        {
            Step(f);
        }
        // The counter covers the calling thread alone, so work handed to another thread would not
        // show up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 30; f++)
        {
            Step(f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Runners that did nothing would also allocate nothing, so each rig must have received a
        // frame. The check comes after the measurement because it allocates itself.
        Assert.All(movers, m => Assert.NotNull(m.Get<QuietRig>()!.Shown));
    }
}
