/*
 * Adapts the client world to the small interfaces through which the HUD's parts query and command
 * it. Entities leave here wrapped as HudEntity views, which Wrap creates on first request and then
 * finds again in a weak table, so a part can compare views to tell whether it still has the same
 * entity object. Other reads go to the world when asked and fall back to null, zero or false when
 * their subject is missing. Records, sounds and the disconnect request are passed straight on to
 * the world's own systems.
 */
using Quarn.Client.WorldView;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Hud.Bosses;
using Quarn.Client.Ui.Hud.Death;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.Hud;

/// <summary>The client world as the HUD's parts ask it: entities, the controlled one's health, and the records they send.</summary>
public sealed class WorldHud(World world)
    : IBossWorld, IMarkerWorld, ILowHealthSource, IDeathNoteWorld, IBlessingWorld, IDisconnectWorld, IHudSounds
{
    // Weak keys: the pools destroy entity objects they no longer need, and a view must not keep one alive.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Entity, HudEntity> _entities = [];

    public World World { get; } = world;

    public IHudEntity? Controlled => Wrap(World.GetControlledEntity());

    /// <summary>
    /// Id 0 stands for no entity and gives null without a lookup.
    /// </summary>
    public IHudEntity? GetEntity(uint id) => id == 0 ? null : Wrap(World.GetEntity(id));

    /// <summary>The entity's view for the HUD: the same one every time for the same entity object.</summary>
    public HudEntity? Wrap(Entity? entity)
    {
        if (entity == null)
        {
            return null;
        }
        if (!_entities.TryGetValue(entity, out HudEntity? view))
        {
            view = new HudEntity(entity);
            _entities.Add(entity, view);
        }
        return view;
    }

    public int GetRewardShare(uint entityId) => World.Interaction.RewardShare.TryGetValue(entityId, out byte share) ? share : 0;

    public void GetEntities(List<IMarkerEntity> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // The caller's list is emptied and refilled, so it can be reused from call to call, but
        // earlier contents are lost.
        into.Clear();
        foreach (Entity entity in World.Entities.Values)
        {
            into.Add(Wrap(entity)!);
        }
    }

    public void GetDiscoveredTravelLocations(List<(ushort Type, Int2 Tile)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(World.LifeSystem.GetDiscoveredTravelLocations());
    }

    public Sprite? GetDisplaySprite(ushort type) => World.GetDefinition(type) is { } definition ? definition.GetDisplaySprite() : null;

    public void Push(in TravelData travel) => World.Push(travel);

    public bool CanInteract(uint entityId) => World.Simulation.Interact(entityId, out _);

    public bool TryGetHealth(out float health, out float maxHealth)
    {
        // A controlled entity that is not in the world counts as having no health to report: the
        // result is false and both values are 0.
        if (World.GetControlledEntity() is { InWorld: true } entity)
        {
            health = entity.Health;
            maxHealth = entity.GetStatFunctional(StatType.MaxHealth);
            return true;
        }
        health = 0;
        maxHealth = 0;
        return false;
    }

    /// <summary>
    /// Unlike TryGetHealth, this does not ask whether the entity is in the world; with no
    /// controlled entity it is false.
    /// </summary>
    public bool ControlledIsDead => World.GetControlledEntity() is { Dead: true };

    public void Push(in DeathNoteData note) => World.Push(note);

    public void Push(in BlessingActionData action) => World.Push(action);

    public void PlaySound(string name)
    {
        // With no controlled entity the sound is placed at the default position.
        var at = World.GetControlledEntity()?.Position ?? default;
        World.Services.Sound.PlaySfx(name, at, 1);
    }

    void IHudSounds.Play(string name) => PlaySound(name);

    public void StartDisconnect() => World.LifeSystem.StartDisconnect();

    public bool TryGetDisconnectSeconds(out float seconds)
    {
        // Counts up from DisconnectTime: a clock at 12.5 and a DisconnectTime of 10 give 2.5.
        // Outside a disconnect the value is 0 and the result false.
        seconds = World.LifeSystem.Disconnecting ? (float)(World.Services.Clock.Time - World.LifeSystem.DisconnectTime) : 0;
        return World.LifeSystem.Disconnecting;
    }
}
