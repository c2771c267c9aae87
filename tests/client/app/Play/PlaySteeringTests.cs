using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Client.Play;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The scripted player's detours walked frame by frame under the game's own rule for a walking character: its box
/// reaches a quarter tile each side and a step that would graze a blocked tile does not move it at all.
/// </summary>
public sealed class PlaySteeringTests
{
    private const ushort Grass = 1, Tree = 2;

    /// <summary>A field of trees, as the wilds' slime fields hold them.</summary>
    private sealed class Field : ISimulationBridge
    {
        private readonly HashSet<(int, int)> _trees;
        private readonly ObjectDefinition _grass = Definition("""{"class": "ground", "Type": 1, "Name": "Grass"}""");
        private readonly ObjectDefinition _tree = Definition("""{"class": "object", "Type": 2, "Name": "Tree", "DisableFlags": ["WalkablePlayer", "WalkableEnemy"]}""");

        public Field(IEnumerable<(int, int)> trees) => _trees = [.. trees];

        public bool CanWalk(int x, int y) => !_trees.Contains((x, y));

        public Tile GetTile(Int2 coordinates) => new(Grass, _trees.Contains((coordinates.X, coordinates.Y)) ? Tree : (ushort)0, 0, 0);

        public ObjectDefinition? GetDefinition(ushort type) => type switch { Grass => _grass, Tree => _tree, _ => null };

        public void Log(string message)
        {
        }

        private static ObjectDefinition Definition(string json) =>
            ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;
    }

    /// <summary>Frames until the walk ends within a tile of its goal, or -1 when it never does.</summary>
    private static int Walk(Field field, Vec2 from, Vec2 goal, float fps, float speed)
    {
        var at = from;
        for (int frame = 0; frame < fps * 30; frame++)
        {
            if (Vec2Distance(at, goal) < 1f)
            {
                return frame;
            }
            var (wx, wy) = PlaySteering.Waypoint(field.CanWalk, at.X, at.Y, goal.X, goal.Y);
            var keys = PlaySteering.Heading(wx - at.X, wy - at.Y, 0.3f, detour: true);
            float mx = (keys.Right ? 1 : 0) - (keys.Left ? 1 : 0), my = (keys.Up ? 1 : 0) - (keys.Down ? 1 : 0);
            if (mx == 0 && my == 0)
            {
                continue;
            }
            float length = MathF.Sqrt((mx * mx) + (my * my));
            float step = speed * (keys.Slow ? 0.5f : 1f) / fps / length;
            var probe = new Vec2(at.X + (mx * step), at.Y + (my * step));
            if (!field.HasNoFlagsAlong(at, probe, ObjectFlags.WalkablePlayer) && field.HasAllBuffered(probe, ObjectFlags.WalkablePlayer))
            {
                at = probe;
            }
        }
        return -1;
    }

    private static float Vec2Distance(Vec2 a, Vec2 b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));

    public static TheoryData<string, float, float, float, float> Starts => new()
    {
        // Pressed up against a tree's underside a little off the middle of its column (the fifth slime of the wilds:
        // straight at it held the character there for a minute).
        { "under a tree, off the middle", 51.72f, 23.74f, 51.5f, 27.5f },
        { "under a tree, the other side", 51.27f, 23.74f, 51.5f, 27.5f },
        // Through the one-tile gap between two trees, coming at it slantwise.
        { "slantwise at a gap", 48.2f, 18.3f, 51.5f, 22.5f },
        { "along a row of trees", 44.7f, 20.5f, 58.5f, 20.5f },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_detour_reaches_its_goal_past_trees_at_sixty_and_at_twenty_frames_a_second(string place, float x, float y, float gx, float gy)
    {
        // Trees round the wilds' fifth slime: one over the character's column, a gap of one tile between two more,
        // and a row with a single way through.
        var field = new Field([(51, 24), (50, 24), (50, 20), (52, 20), (49, 21), (53, 21),
            (52, 24), (52, 25), (50, 26), (55, 19), (55, 20), (55, 22), (55, 23)]);
        foreach (var (fps, speed) in new[] { (60f, 6f), (20f, 6f), (20f, 3f) })
        {
            int frames = Walk(field, new Vec2(x, y), new Vec2(gx, gy), fps, speed);
            Assert.True(frames >= 0, $"{place}: never reached {gx},{gy} from {x},{y} at {fps} frames a second, speed {speed}");
        }
    }

    [Fact]
    public void Straight_on_the_keys_hold_both_axes_and_leave_one_already_near()
    {
        Assert.Equal(new PlaySteering.Keys(true, false, true, false, false), PlaySteering.Heading(2f, 1f, 0.3f, false));
        Assert.Equal(new PlaySteering.Keys(false, false, false, true, false), PlaySteering.Heading(0.2f, -3f, 0.3f, false));
        // On a detour the smaller offset goes first, slowly, and alone.
        Assert.Equal(new PlaySteering.Keys(false, true, false, false, true), PlaySteering.Heading(-0.3f, 2f, 0.3f, true));
        Assert.Equal(new PlaySteering.Keys(false, false, true, false, false), PlaySteering.Heading(-0.15f, 2f, 0.3f, true));
    }
}
