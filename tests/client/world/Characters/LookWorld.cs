/*
 * Puts together the world the character tests run in and reads back what happened there. Spawn,
 * Records and Control each send one batch through one network step, while Messages and Sounds pick
 * their entries from the fixture's recorder. The look notes each effect and tombstone in a list as
 * an entity takes it and leaves it there after its return, so a test can check both how many were
 * taken and which are still out.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Presentation;
using Quarn.Client.WorldView.Rigs;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Characters;

/// <summary>
/// A world whose entities are the real kinds on scene objects built by the look's templates, with the real
/// presentation, a small published texture library and a look that records what it hands out.
/// </summary>
public sealed class LookWorld : IDisposable
{
    public LookWorld()
    {
        // Everything below reaches the client's services: they are this test's own.
        OwnContext.Get();
        Fixture = new WorldFixture();
        Textures = new TestTextures(Fixture.Runtime, Fixture.Definitions);
        Fixture.Services.Pools = new LookPools(Fixture.Runtime.Scene);
        // The look also serves as the chat, so information lines end up in its Chat list.
        Fixture.Services.Presenters = new EntityPresenters { Chat = Look };
        Fixture.Services.Look = Look;
    }

    public WorldFixture Fixture { get; }

    public TestTextures Textures { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so this instance exists when the
    /// constructor passes it to the services.
    /// </summary>
    public RecordingLook Look { get; } = new();

    public World World => Fixture.World;

    /// <summary>
    /// The records run right after the spawn in the same batch, so the entity has them from its
    /// first step. The definition's class must match T, or the cast throws.
    /// </summary>
    public T Spawn<T>(uint id, ushort type, float x = 0, float y = 0, Action? records = null)
        where T : Entity
    {
        var (_, spawn) = Fixture.Spawn(id, type, x, y);
        Fixture.Step(() => Fixture.Batch((id, () =>
        {
            spawn();
            records?.Invoke();
        })));
        return (T)World.GetEntity(id)!;
    }

    /// <summary>One network step in which the entity receives the records.</summary>
    public void Records(uint id, Action records) => Fixture.Step(() => Fixture.Batch((id, records)));

    public void Control(uint id) => Fixture.Step(() => Fixture.Batch((id, () => Fixture.Deliver(new ControlData(id)))));

    public string[] Messages => [.. Fixture.Recorder.Messages.Select(m => m.Text)];

    /// <summary>
    /// Sounds share one event list with other events, so this keeps those marked "sfx " and cuts
    /// off the four characters: "sfx bag-drop" becomes "bag-drop".
    /// </summary>
    public string[] Sounds => [.. Fixture.Recorder.Events.Where(e => e.StartsWith("sfx ", StringComparison.Ordinal)).Select(e => e[4..])];

    public void Dispose()
    {
        // The library is static and outlives the fixture, so it is reset here or the next test
        // would start with this one's content.
        Quarn.Client.Core.Libraries.Library.Reset();
        Fixture.Dispose();
    }
}

/// <summary>Hands out recorded stand-ins for every pool of the look.</summary>
public sealed class RecordingLook : IWorldLook, IChatInformation
{
    public List<TestTombstone> Tombstones { get; } = [];

    public List<TestEffect> Effects { get; } = [];

    public List<string> Chat { get; } = [];

    /// <summary>
    /// Evaluated when enumerated, so a kept result shows later returns too. Kinds must match
    /// exactly, prefix included, as in "ambient " or "status " plus the name.
    /// </summary>
    public IEnumerable<TestEffect> Live(string kind) => Effects.Where(e => e.Kind == kind && !e.Returned);

    public IEntityEffect? TakeStatusEffectVisual(StatusEffects statusEffect, Entity owner) => Take("status " + statusEffect);

    public IEntityEffect? TakeLevelUpEffect(Entity owner) => Take("level-up");

    public IEntityEffect? TakeHealEffect(Entity owner) => Take("heal");

    /// <summary>
    /// Goes into Tombstones only, so Live does not find it.
    /// </summary>
    public ITombstone? TakeTombstone(Entity owner, ushort tombstoneType, float opacity)
    {
        var tombstone = new TestTombstone(tombstoneType) { Opacity = opacity };
        Tombstones.Add(tombstone);
        return tombstone;
    }

    public IEntityEffect? TakeSpectator(Entity owner) => Take("spectator");

    public IAmbientEffect? TakeAmbientEffect(string name, WorldObject owner, Vector3 offset)
    {
        var effect = new TestEffect("ambient " + name);
        Effects.Add(effect);
        return effect;
    }

    public void Information(string text) => Chat.Add(text);

    private TestEffect Take(string kind)
    {
        var effect = new TestEffect(kind);
        Effects.Add(effect);
        return effect;
    }
}

public class TestEffect(string kind) : IAmbientEffect
{
    public string Kind => kind;

    /// <summary>
    /// Never goes back to false. Each take creates a new object, so one entry stands for one use.
    /// </summary>
    public bool Returned { get; private set; }

    public int Hits { get; private set; }

    public void HitBy(in Attack attack, Vec2 hitPoint, bool fromPlayer) => Hits++;

    public void Return() => Returned = true;
}

public sealed class TestTombstone(ushort type) : TestEffect("tombstone"), ITombstone
{
    public ushort TombstoneType => type;

    public float Opacity { get; set; }
}
