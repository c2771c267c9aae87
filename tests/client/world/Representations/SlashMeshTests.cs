using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Effects;
using Quarn.Engine.Headless;
using Quarn.Engine.Rendering;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.WorldView.Representations;

/// <summary>The device buffers behind a slash's arc: one set per effect object however often it swings, none once it is gone.</summary>
public sealed class SlashMeshTests : IDisposable
{
    private readonly EffectRuntime _t = new();
    private readonly ObjectDefinition _owner;

    public SlashMeshTests()
    {
        _owner = _t.Fixture.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        var camera = _t.Runtime.Scene.CreateObject("camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.Add<Camera>().OrthographicSize = 5;
        // These frames draw: the device keeps buffers only for meshes it was given.
        _t.Runtime.RenderEnabled = true;
    }

    public void Dispose() => _t.Dispose();

    private RecordingBackend Backend => (RecordingBackend)_t.Runtime.Graphics.Backend;

    private Attack Swing(int spread) =>
        new(EntityMasks.Controlled, new LiveAttack(1, 9, new Vec2(0, 0), new Vec2(1, 0), new Vec2(0, 0), 10,
            new AttackDescriptor { Type = AttackType.Slash, Radius = 1, Spread = spread }, _owner, 0, 0, 0, true, default), null, default);

    [Fact]
    public void Swinging_again_and_again_keeps_one_mesh_on_the_device_and_destroying_the_effect_frees_it()
    {
        var obj = _t.Runtime.Scene.CreateObject("slash effect");
        var effect = obj.Add<SlashEffect>();
        _t.Frame();
        int before = Backend.LiveMeshCount;

        // Arcs of two spreads, as a player's sword and an enemy's claws would sweep them.
        for (int i = 0; i < 40; i++)
        {
            effect.Setup(_t.World, Swing(i % 2 == 0 ? 90 : 120), 1f);
            _t.Frame();
            Assert.True(obj.ActiveInHierarchy && effect.MeshRenderer.Mesh is { VertexCount: > 0 }, "the arc is not shown");
        }
        Assert.True(Backend.Stats.DrawCalls > 0, "nothing was drawn");
        Assert.Equal(before + 1, Backend.LiveMeshCount);
        var arc = effect.MeshRenderer.Mesh!;
        effect.Setup(_t.World, Swing(90), 0.5f);
        Assert.Same(arc, effect.MeshRenderer.Mesh);
        Assert.All(arc.Colors, c => Assert.Equal(127, c.A));

        obj.Destroy();
        _t.Frame();
        Assert.Equal(before, Backend.LiveMeshCount);
    }
}
