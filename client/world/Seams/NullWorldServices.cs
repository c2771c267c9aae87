/*
 * Gives the world a do-nothing answer for each service it calls, so its steps can run without null
 * checks on the services themselves. One stateless object plays all the service roles;
 * `WorldServices` starts `Ui`, `Overlays`, `Effects`, `Presenters`, `Attacks`, `Steps` and
 * `MapView` with it. Calls that would hand out a pooled object or tooltip give null, while
 * `Create` gives the shared `NullEntityPresentation`, whose methods are empty too. The one member
 * with an effect is `TryDisconnect`, which can leave for the menu.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Seams;

/// <summary>
/// Stand-ins for what the world reaches before the displays, pools, effects and steps exist: they show nothing,
/// hand out nothing and step nothing, so the world runs headless.
/// </summary>
public sealed class NullWorldServices :
    IWorldSound, IWorldUi, IWorldTooltips, IEntityPools, IWorldOverlays, IWorldEffects, IEntityPresenters,
    IWorldAttacks, IWorldSteps, IMapFrame, IWorldInput
{
    /// <summary>
    /// One instance can fill several service slots at once because it holds no state; a field added
    /// here would be shared by all of them.
    /// </summary>
    public static NullWorldServices Instance { get; } = new();

    /// <summary>
    /// This and the next six displays resolve to the same `NullGameUi` object, read on each access;
    /// `UIManager` starts its own displays with it as well.
    /// </summary>
    public IBankMenu Bank => NullGameUi.Instance;

    public IMaintenanceBanner Maintenance => NullGameUi.Instance;

    public IPartyDisplay Party => NullGameUi.Instance;

    public IRequestList Requests => NullGameUi.Instance;

    public ITradeMenu Trade => NullGameUi.Instance;

    public IClockDisplay Clock => NullGameUi.Instance;

    public IWardrobeMenu Wardrobe => NullGameUi.Instance;

    /// <summary>
    /// The object is its own tooltip builder, so a caller gets a builder that is not null but whose
    /// build methods give null.
    /// </summary>
    public IWorldTooltips WorldTooltips => this;

    /// <summary>
    /// Full brightness is the neutral answer: as a factor on the global light, 1 leaves it
    /// unchanged, where 0 would black it out.
    /// </summary>
    public float WeatherLightIntensity => 1;

    public bool InteractPressed => false;

    public void SetConnecting(bool connecting)
    {
    }

    public void OnControlEntity(uint controlledId, Entity? entity)
    {
    }

    public void OnDeath(ref DeathData data, Simulation simulation)
    {
    }

    public void SetCompassTarget(uint entityId)
    {
    }

    public IWorldTooltip? BuildObject(ObjectDefinition definition, WorldObject worldObject) => null;

    public IWorldTooltip? BuildQuestOffer(QuestDefinition quest, QuestProgressData progress, World world, Entity? entity) => null;

    public void Return(IWorldTooltip tooltip)
    {
    }

    public void PlaySfx(string name, Vec2 origin, float volume)
    {
    }

    public void PlaySfx(ushort sfxId, Vec2 origin, float volume)
    {
    }

    public void PlayMusic(string label)
    {
    }

    public Entity? Take(WorldObjectType type) => null;

    /// <summary>
    /// The entity is not kept, so a later `Take` of the same type still gives null.
    /// </summary>
    public void Return(WorldObjectType type, Entity entity)
    {
    }

    public IWorldMessage? TakeMessage() => null;

    public IChatBubble? TakeChatBubble() => null;

    public IShadow? TakeShadow() => null;

    public IEntityGui? TakeGui(Entity owner) => null;

    public IEntityEffect? TakeQuestMarker(Entity owner) => null;

    public IEntityEffect? TakeHomeEffect(Entity owner) => null;

    public void StartResetEffect(Entity owner, World world)
    {
    }

    public void StartUseEffect(World world, float radius, Vec2 position)
    {
    }

    public void StartZap(Vector3 from, Vector3 to, Rgba color, World world)
    {
    }

    public void StartExperience(Vector3 from, Entity target, uint experience, World world)
    {
    }

    /// <summary>
    /// Unlike the `Take` methods this never gives null, and every entity shares the one
    /// presentation, which works only while that class keeps nothing per entity.
    /// </summary>
    public IEntityPresentation Create(Entity entity) => NullEntityPresentation.Instance;

    public void CreateAttack(in AttackStart attack)
    {
    }

    public void CreateControlledAttacks()
    {
    }

    public void UpdateAttacks(bool hitTest)
    {
    }

    /// <summary>
    /// Nothing to forget here, since `UpdateAttacks` runs no hit tests and so finds no hittables.
    /// </summary>
    public void ClearHittableCache()
    {
    }

    public void SetCameraPosition(Vec2 position, Vec2 lastMoveDelta)
    {
    }

    public void UpdatePickupItems()
    {
    }

    public void UpdateInteractables()
    {
    }

    public void WeatherFrame()
    {
    }

    public void Interact(WorldObject? closest)
    {
    }

    public void TryDisconnect()
    {
        // Without a client runtime, as when the world runs on its own, the call does nothing; with
        // one, a dropped connection still takes the player to the menu.
        if (ClientServices.Runtime != null)
        {
            SceneNav.GotoMenu();
        }
    }

    /// <summary>
    /// With no camera to ask, every point counts as out of view.
    /// </summary>
    public bool IsOnScreen(Vec2 position) => false;

    public void FrameUpdate()
    {
    }
}

/// <summary>A presentation that shows nothing.</summary>
public sealed class NullEntityPresentation : IEntityPresentation
{
    public static NullEntityPresentation Instance { get; } = new();

    public void Activate()
    {
    }

    public void BeginFrame(float delta)
    {
    }

    public void EndFrame(float delta)
    {
    }

    public void StateUpdate(ref EntityState state)
    {
    }

    public void TriggerHitFlash()
    {
    }

    public void PlayAbilityGesture(ushort itemType, Vec2 target)
    {
    }

    public void SetAppearance(Appearance appearance)
    {
    }

    public void ClearStatusEffects()
    {
    }

    public void WorldMessageLevelUp()
    {
    }

    public void WorldMessageHeal(int amount)
    {
    }

    public void WorldMessageQuestStarted(ushort questType)
    {
    }

    public void WorldMessageQuestProgressed()
    {
    }

    public void WorldMessageQuestCompleted(ushort questType, byte phase)
    {
    }
}
