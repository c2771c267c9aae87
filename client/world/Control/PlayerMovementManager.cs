using System.Collections.Immutable;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Input;
using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// Turns the move input into the controlled character's move intent once per network step: 16 directions and
/// 8 speeds, tested against the walkable tiles one step ahead, bent along a wall where that helps, sent only on a
/// change and played by the client's simulation at once. Also starts and cancels going home.
/// </summary>
public sealed class PlayerMovementManager : Manager, IDisposable
{
    /// <summary>How far around a target position, in tiles, the eight buffer points lie.</summary>
    public const float Collision_Buffer = 0.25f;

    private const float FullTurn = 6.2831855f;
    private const float SectorHalf = 0.19634955f;
    private const float Sector = 0.3926991f;
    private const float RadiansToDegrees = 57.29578f;
    private const float QuarterTurn = MathF.PI / 2f;
    private const float ThreeQuarterTurn = 3f * MathF.PI / 2f;

    private static readonly ImmutableArray<Vec2> s_bufferPoints =
    [
        new(Collision_Buffer, 0), new(-Collision_Buffer, 0), new(0, Collision_Buffer), new(0, -Collision_Buffer),
        new(Collision_Buffer, Collision_Buffer), new(Collision_Buffer, -Collision_Buffer),
        new(-Collision_Buffer, Collision_Buffer), new(-Collision_Buffer, -Collision_Buffer),
    ];

    private static readonly ImmutableArray<byte> s_cardinals = [0, 4, 8, 12];

    private readonly Option _homeOption;
    private World? _world;
    private IWorldQueries? _queries;
    private readonly Option _homeStyleOption;
    private readonly Action<Option> _onHomeStyleChange;
    private MoveIntent _currentMove;
    private HomeStyle _homeStyle;
    private bool _homeState;

    public PlayerMovementManager(World? world, ControlManager controlManager, IPlayerStop? tutorial = null)
    {
        ArgumentNullException.ThrowIfNull(controlManager);
        _world = world;
        ControlManager = controlManager;
        TutorialNotificationManager = tutorial;
        _homeOption = Options.GetOption(OptionType.Home);
        _homeStyleOption = Options.GetOption(OptionType.HomeStyle);
        _onHomeStyleChange = OnHomeStyleChange;
        _homeStyleOption.OnChange += _onHomeStyleChange;
        OnHomeStyleChange(_homeStyleOption);
    }

    /// <summary>The scene's world; set when the scene is built, once the world exists.</summary>
    public World World
    {
        get => _world ?? throw new InvalidOperationException("The manager has no world yet.");
        set => _world = value;
    }

    public ControlManager ControlManager { get; }

    public IPlayerStop? TutorialNotificationManager { get; set; }

    /// <summary>The map's walking answers; the world's own unless a test gives others.</summary>
    public IWorldQueries Queries
    {
        get => _queries ?? World.Queries;
        set => _queries = value;
    }

    public Func<bool> IsMainThread { get; set; } = static () => QuarnGameService.OnMainThread;

    /// <summary>The last intent sent; never reset, so a new map sends only a changed intent.</summary>
    public MoveIntent CurrentMove => _currentMove;

    public HomeStyle HomeStyle => _homeStyle;

    public override void NetworkInputUpdate() => UpdateMoves();

    public void UpdateMoves()
    {
        var simulation = World.Simulation;
        uint id = simulation.ControlledId;
        if (id == 0)
        {
            return;
        }
        ref var state = ref simulation.TryGetEntityById(id, out bool found);
        if (!found || state.Dead)
        {
            return;
        }
        var (move, inputAngle) = GetNextMove();
        PushMove(move);
        if (_currentMove.MagnitudeIndex != 0 && IsMainThread()
            && World.GetControlledEntity()?.Animation is { InGesture: false } animation)
        {
            // Mirrored exactly when the input points into the −x half; straight up or down is not mirrored.
            animation.SetFlipped(inputAngle > QuarterTurn && inputAngle < ThreeQuarterTurn);
        }
    }

    public (MoveIntent Move, float InputAngle) GetNextMove()
    {
        var input = ControlManager.CurrentMoveInput;
        float angle = input?.Angle ?? 0f;
        bool idle = TutorialNotificationManager?.StopPlayer == true || input is not { Active: true };
        byte angleIndex = QuantizeAngle(angle);
        byte magnitudeIndex = idle ? (byte)0 : QuantizeMagnitude(input!.Magnitude);
        UpdateMoveForCollision(ref angleIndex, ref magnitudeIndex);
        return (new MoveIntent(angleIndex, magnitudeIndex), angle);
    }

    /// <summary>The nearest of the 16 directions, sector 0 spanning [−11.25°, 11.25°).</summary>
    public static byte QuantizeAngle(float angle)
    {
        float t = angle + SectorHalf;
        if (t >= FullTurn)
        {
            t -= FullTurn;
        }
        float q = t / Sector;
        int i = float.IsFinite(q) ? (int)q : 0;
        // Inputs lie in [0, 2π); a stray negative angle still names a direction instead of a byte beyond 15.
        return (byte)(((i % 16) + 16) % 16);
    }

    /// <summary>Sevenths of full speed, an exact half going to the even neighbour (0.5 → 4).</summary>
    public static byte QuantizeMagnitude(float magnitude)
    {
        float m = magnitude * 7f;
        double rounded = Math.Round((double)m);
        if (!(rounded > 0))
        {
            return 0;
        }
        return rounded >= 7 ? (byte)7 : (byte)rounded;
    }

    public void UpdateMoveForCollision(ref byte angleIndex, ref byte magnitudeIndex)
    {
        if (magnitudeIndex == 0)
        {
            return;
        }
        var start = World.Simulation.Controlled.Move.Coordinates;
        var future = GetFutureCoordinates(start, angleIndex, magnitudeIndex);
        if (CanWalkWithBuffer(start, future))
        {
            return;
        }
        if (GetCollisionSlideAngle(start, angleIndex, magnitudeIndex) is byte slide)
        {
            angleIndex = slide;
        }
        else
        {
            magnitudeIndex = 0;
        }
    }

    /// <summary>Where the controlled character would stand one step after <paramref name="startCoordinates"/> with this intent.</summary>
    public Vec2 GetFutureCoordinates(Vec2 startCoordinates, byte angleIndex, byte magnitudeIndex)
    {
        var state = World.Simulation.Controlled.Move;
        state.Coordinates = startCoordinates;
        state.LockedMove = default;
        state.Intent = new MoveIntent(angleIndex, magnitudeIndex);
        return state.GetCoordinates(World.NetworkTime + World.StepMilliseconds, World.StepMilliseconds);
    }

    public bool CanWalk(Vec2 start, Vec2 position) => Queries.CanWalk(start.Int2, position.Int2);

    public bool CanWalkWithBuffer(Vec2 start, Vec2 position)
    {
        if (!CanWalk(start, position))
        {
            return false;
        }
        int into = BlockedBufferPoints(position, out _);
        if (into == 0)
        {
            return true;
        }
        // A character already standing into an obstacle's edge (put there by the server, or by a frame of several
        // steps that only its first was checked for) may still step away from it, no deeper than it stands: else
        // every step it takes is refused and it stays there for good. Along the edge counts as no deeper.
        int at = BlockedBufferPoints(start, out var toward);
        var step = position - start;
        return at > 0 && into <= at && (step.X * toward.X) + (step.Y * toward.Y) <= 0;
    }

    /// <summary>How many of the buffer's points round <paramref name="position"/> stand on tiles that cannot be walked, and the sum of their offsets.</summary>
    private int BlockedBufferPoints(Vec2 position, out Vec2 toward)
    {
        int blocked = 0;
        toward = default;
        for (int i = 0; i < s_bufferPoints.Length; i++)
        {
            if (!Queries.CanWalk(position + s_bufferPoints[i]))
            {
                blocked++;
                toward += s_bufferPoints[i];
            }
        }
        return blocked;
    }

    /// <summary>The cardinal direction to slide along when the requested one is blocked, or none.</summary>
    public byte? GetCollisionSlideAngle(Vec2 current, byte angleIndex, byte magnitudeIndex)
    {
        Span<bool> walk = stackalloc bool[4];
        for (int c = 0; c < 4; c++)
        {
            walk[c] = CanWalkWithBuffer(current, GetFutureCoordinates(current, s_cardinals[c], magnitudeIndex));
        }
        float requested = (float)angleIndex * Sector;
        requested *= RadiansToDegrees;
        byte? best = null;
        float bestDiff = float.MaxValue;
        for (int c = 0; c < 4; c++)
        {
            float diff = AngleDifference(c * 90f, requested);
            if (walk[c] && diff > 5f && diff < 85f && diff < bestDiff)
            {
                best = s_cardinals[c];
                bestDiff = diff;
            }
        }
        return best;
    }

    /// <summary>The unsigned difference in degrees between two angles, each step in single precision.</summary>
    public static float AngleDifference(float target, float current)
    {
        float d = target - current;
        float turns = MathF.Floor(d / 360f);
        d += turns * -360f;
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f)
        {
            d -= 360f;
        }
        return MathF.Abs(d);
    }

    public void PushMove(MoveIntent move)
    {
        if (move == _currentMove)
        {
            return;
        }
        _currentMove = move;
        World.Push(new MoveData(move.AngleIndex, move.MagnitudeIndex));
        World.Simulation.Move(move);
    }

    /// <summary>Every rendered frame: the go-home key and the gamepad's north button.</summary>
    public void UpdateHomeInput()
    {
        if (Selection.Current != null)
        {
            return;
        }
        bool down = false;
        bool up = false;
        if (ClientServices.Runtime?.Input is { } input && input.Gamepad.Connected)
        {
            (down, up) = input.GetStateChange(GamepadButtons.North, ref _homeState);
        }
        if (_homeOption.GetKeyDown() || down)
        {
            World.Push(default(HomeStartData));
        }
        if (_homeStyle == HomeStyle.Hold && (_homeOption.GetKeyUp() || up))
        {
            World.Push(default(HomeCancelData));
        }
    }

    public void OnHomeStyleChange(Option option)
    {
        ArgumentNullException.ThrowIfNull(option);
        _homeStyle = option.ValueEnum(HomeStyle.Hold);
    }

    public void Dispose() => _homeStyleOption.OnChange -= _onHomeStyleChange;
}
