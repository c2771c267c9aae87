/*
 * Test double that implements the world's output seams in one class and turns calls into short
 * text lines in Events, so a test can assert what happened and in which order. Pools and builders
 * create fake messages, bubbles, shadows, tooltips and overlays, keep them in a list per kind, and
 * the fakes hold in their own properties what was done to them. Presentations made by Create write
 * into the same Events list, so their lines fall between those of the world in call order. Log
 * lines are kept apart, in Log. Some seams leave no trace: they do nothing, return null or hand
 * back the null UI.
 */
using System.Globalization;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;
using Quarn.Testing;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Fixtures;

/// <summary>Records what the world sends, plays, shows and steps, in one ordered list.</summary>
public sealed class Recorder :
    IWorldOutgoing, IWorldSound, IWorldUi, IWorldTooltips, IWorldSteps, IWorldAttacks, IWorldOverlays, IWorldEffects,
    IEntityPresenters, IMapFrame, IWorldInput, IWorldLook
{
    /// <summary>
    /// Lines are appended in call order, and TestPresentation holds this very list, so a test that
    /// wants a fresh start must clear it instead of expecting a new one.
    /// </summary>
    public List<string> Events { get; } = [];

    public RecordingLog Log { get; } = new();

    public IReadOnlyList<string> Logs => Log.Lines;

    /// <summary>
    /// Holds the pushed records themselves, for tests that need field values; Events gets just the
    /// type name.
    /// </summary>
    public List<object> Pushed { get; } = [];

    public List<TestMessage> Messages { get; } = [];

    public List<TestBubble> Bubbles { get; } = [];

    public List<TestShadow> Shadows { get; } = [];

    public List<TestTooltip> Tooltips { get; } = [];

    public List<AttackStart> Attacks { get; } = [];

    /// <summary>
    /// Markers now out, not markers ever taken: a take adds one and a return takes one off, so two
    /// takes and one return leave 1.
    /// </summary>
    public int QuestMarkers { get; private set; }

    public int HomeEffects { get; private set; }

    public float WeatherLightIntensity { get; set; } = 1;

    public bool InteractPressed { get; set; }

    /// <summary>Whether the pools hand out bubbles, messages and shadows.</summary>
    public bool PoolsEmpty { get; set; }

    /// <summary>
    /// The menus and displays from here to Wardrobe share one null instance, so calls made on them
    /// add nothing to Events.
    /// </summary>
    public IBankMenu Bank => NullGameUi.Instance;

    public IMaintenanceBanner Maintenance => NullGameUi.Instance;

    public IPartyDisplay Party => NullGameUi.Instance;

    public IRequestList Requests => NullGameUi.Instance;

    public ITradeMenu Trade => NullGameUi.Instance;

    public IClockDisplay Clock => NullGameUi.Instance;

    public IWardrobeMenu Wardrobe => NullGameUi.Instance;

    /// <summary>
    /// Tooltips asked for through the UI come back to this recorder and so end up in Tooltips.
    /// </summary>
    public IWorldTooltips WorldTooltips => this;

    private static string Id(uint id) => WorldFixture.Id(id);

    public void Push<T>(T data)
        where T : unmanaged
    {
        // Adding to a list of objects boxes the struct, which stores a copy; later changes to the
        // caller's variable don't reach the recorded value.
        Pushed.Add(data);
        Events.Add("push " + typeof(T).Name);
    }

    public void PlaySfx(string name, Vec2 origin, float volume) =>
        Events.Add("sfx " + name);

    /// <summary>
    /// The # keeps a sound played by number apart from one played by name: id 12 gives "sfx #12",
    /// the name "12" gives "sfx 12".
    /// </summary>
    public void PlaySfx(ushort sfxId, Vec2 origin, float volume) => Events.Add("sfx #" + sfxId.ToString(CultureInfo.InvariantCulture));

    public void PlayMusic(string label) => Events.Add("music " + label);

    public void SetConnecting(bool connecting)
    {
    }

    public void OnControlEntity(uint controlledId, Entity? entity) => Events.Add("control " + Id(controlledId));

    public void OnDeath(ref DeathData data, Simulation simulation) => Events.Add("death");

    public void SetCompassTarget(uint entityId) => Events.Add("compass " + Id(entityId));

    public IWorldTooltip? BuildObject(ObjectDefinition definition, WorldObject worldObject) => Tooltip("object " + definition.Name);

    public IWorldTooltip? BuildQuestOffer(QuestDefinition quest, QuestProgressData progress, World world, Entity? entity) =>
        Tooltip("quest " + quest.Type.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Shared by both builders. The prefix in the text, "object" or "quest", tells which of them
    /// made the tooltip; no line goes to Events.
    /// </summary>
    private TestTooltip Tooltip(string what)
    {
        var tooltip = new TestTooltip(what);
        Tooltips.Add(tooltip);
        return tooltip;
    }

    /// <summary>
    /// Accepts tooltips built here; another implementation would fail the cast. The tooltip stays
    /// in Tooltips, marked as returned.
    /// </summary>
    public void Return(IWorldTooltip tooltip) => ((TestTooltip)tooltip).Returned = true;

    /// <summary>
    /// The full attack goes to Attacks and a line with its owner to Events, so a test can check the
    /// details and the order separately.
    /// </summary>
    public void CreateAttack(in AttackStart attack)
    {
        Attacks.Add(attack);
        Events.Add("attack " + Id(attack.OwnerId));
    }

    public void CreateControlledAttacks() => Events.Add("controlled attacks");

    /// <summary>
    /// The text shows whether hits were tested: "attacks hit" when they were, plain "attacks" when
    /// not.
    /// </summary>
    public void UpdateAttacks(bool hitTest) => Events.Add(hitTest ? "attacks hit" : "attacks");

    public void ClearHittableCache() => Events.Add("clear hittables");

    public void SetCameraPosition(Vec2 position, Vec2 lastMoveDelta) => Events.Add("camera");

    public void FrameUpdate() => Events.Add("map");

    public void UpdatePickupItems() => Events.Add("pickups");

    public void UpdateInteractables() => Events.Add("interactables");

    public void WeatherFrame() => Events.Add("weather");

    public void Interact(WorldObject? closest) => Events.Add("interact");

    public void TryDisconnect() => Events.Add("disconnect");

    /// <summary>
    /// True for any position, so callers never take their off-screen path under this recorder.
    /// </summary>
    public bool IsOnScreen(Vec2 position) => true;

    /// <summary>
    /// Returns null while PoolsEmpty is true, before anything is created, so Messages holds just
    /// what was handed out. Otherwise each call makes a new message; returned ones are not reused.
    /// Bubbles and shadows follow the same rule.
    /// </summary>
    public IWorldMessage? TakeMessage()
    {
        if (PoolsEmpty)
        {
            return null;
        }
        var message = new TestMessage();
        Messages.Add(message);
        return message;
    }

    public IChatBubble? TakeChatBubble()
    {
        if (PoolsEmpty)
        {
            return null;
        }
        var bubble = new TestBubble();
        Bubbles.Add(bubble);
        return bubble;
    }

    public IShadow? TakeShadow()
    {
        if (PoolsEmpty)
        {
            return null;
        }
        var shadow = new TestShadow();
        Shadows.Add(shadow);
        return shadow;
    }

    public List<TestGui> Guis { get; } = [];

    /// <summary>
    /// Ignores PoolsEmpty: an entity gets its overlay even while messages, bubbles and shadows are
    /// refused.
    /// </summary>
    public IEntityGui? TakeGui(Entity owner)
    {
        var gui = new TestGui(owner);
        Guis.Add(gui);
        return gui;
    }

    /// <summary>
    /// From here to TakeAmbientEffect the look has nothing to show and answers null for any owner,
    /// so the caller's path without a visual is the one that runs.
    /// </summary>
    public IEntityEffect? TakeStatusEffectVisual(StatusEffects statusEffect, Entity owner) => null;

    public IEntityEffect? TakeLevelUpEffect(Entity owner) => null;

    public IEntityEffect? TakeHealEffect(Entity owner) => null;

    public ITombstone? TakeTombstone(Entity owner, ushort tombstoneType, float opacity) => null;

    public IEntityEffect? TakeSpectator(Entity owner) => null;

    public IAmbientEffect? TakeAmbientEffect(string name, WorldObject owner, Vector3 offset) => null;

    /// <summary>
    /// The returned effect carries the countdown: its Return lowers QuestMarkers again, so it
    /// should be returned once per take. TakeHomeEffect counts HomeEffects the same way.
    /// </summary>
    public IEntityEffect? TakeQuestMarker(Entity owner)
    {
        QuestMarkers++;
        return new Effect(() => QuestMarkers--);
    }

    public IEntityEffect? TakeHomeEffect(Entity owner)
    {
        HomeEffects++;
        return new Effect(() => HomeEffects--);
    }

    public void StartResetEffect(Entity owner, World world) => Events.Add("reset effect " + Id(owner.EntityId));

    public void StartUseEffect(World world, float radius, Vec2 position) => Events.Add("use effect " + Format(position));

    /// <summary>
    /// Height is dropped: from (1, 2, 5) to (3.5, 4, 0) is written as "zap (1, 2) to (3.5, 4)".
    /// </summary>
    public void StartZap(Vector3 from, Vector3 to, Rgba color, World world) =>
        Events.Add("zap " + Format(new Vec2(from.X, from.Y)) + " to " + Format(new Vec2(to.X, to.Y)));

    public void StartExperience(Vector3 from, Entity target, uint experience, World world) =>
        Events.Add("exp " + experience.ToString(CultureInfo.InvariantCulture) + " to " + Id(target.EntityId));

    public IEntityPresentation Create(Entity entity) => new TestPresentation(entity, Events);

    /// <summary>
    /// Invariant culture keeps the decimal point a point on any machine, so expected strings
    /// compare equal everywhere.
    /// </summary>
    public static string Format(Vec2 v) =>
        "(" + v.X.ToString(CultureInfo.InvariantCulture) + ", " + v.Y.ToString(CultureInfo.InvariantCulture) + ")";

    private sealed class Effect(Action onReturn) : IEntityEffect
    {
        public void Return() => onReturn();
    }
}

public sealed class TestMessage : IWorldMessage
{
    /// <summary>
    /// True from creation until Return; a test can also clear it to play a message that has ended
    /// by itself.
    /// </summary>
    public bool IsAlive { get; set; } = true;

    public WorldObject? Target { get; private set; }

    public WorldMessageDescription Description { get; private set; }

    /// <summary>
    /// Counts Setup calls but not SetText, which tells a message set up again from one whose text
    /// was merely replaced.
    /// </summary>
    public int Setups { get; private set; }

    /// <summary>The text shown: the description's, or the one set after it.</summary>
    public string Text { get; private set; } = "";

    public void Setup(WorldObject target, in WorldMessageDescription description)
    {
        Target = target;
        Description = description;
        Text = description.Message;
        Setups++;
    }

    public void SetText(System.Text.StringBuilder text) => Text = text.ToString();

    public void Return() => IsAlive = false;
}

public sealed class TestBubble : IChatBubble
{
    public float Lifetime { get; set; }

    /// <summary>Set by a test to say the bubble has outlived its lifetime.</summary>
    public bool IsExpired { get; set; }

    public string Text { get; private set; } = "";

    public bool Closed { get; private set; }

    public bool Returned { get; private set; }

    /// <summary>
    /// Keeps the text and lifetime and ignores the other arguments. Nothing here counts the
    /// lifetime down; IsExpired changes when a test sets it.
    /// </summary>
    public void Setup(WorldObject owner, string text, EntityMasks masks, float lifetime, ChatType? chatType, InteractType interactType)
    {
        Text = text;
        Lifetime = lifetime;
    }

    public float Opacity { get; private set; } = 1;

    public void Close() => Closed = true;

    public void Return() => Returned = true;

    public void SetOpacity(float opacity) => Opacity = opacity;
}

public sealed class TestShadow : IShadow
{
    public Vector2 Size { get; private set; }

    public Vector3 FollowOffset { get; private set; }

    public WorldObject? Target { get; private set; }

    public bool Returned { get; private set; }

    /// <summary>
    /// Clears the follow offset along with the new target and size, but leaves Scale and Returned
    /// as they were.
    /// </summary>
    public void Setup(WorldObject target, Vector2 size)
    {
        Target = target;
        Size = size;
        FollowOffset = default;
    }

    public void SetSize(Vector2 size) => Size = size;

    public void SetSpritePivotOffset(Sprite? sprite, bool flipped)
    {
    }

    public float Scale { get; private set; } = 1;

    /// <summary>
    /// Offsets add up until the next Setup: (0, 1, 0) given twice yields (0, 2, 0).
    /// </summary>
    public void AddFollowOffset(Vector3 offset) => FollowOffset += offset;

    public void SetScale(float s) => Scale = s;

    public void Return() => Returned = true;
}

public sealed class TestTooltip(string what) : IWorldTooltip
{
    public string What => what;

    public Vector2? Pivot { get; private set; }

    public bool Returned { get; set; }

    public void SetPivotOverride(Vector2 pivot) => Pivot = pivot;
}

/// <summary>Overlays that show what the entity tells them, as text.</summary>
public sealed class TestGui(Entity owner) : IEntityGui
{
    /// <summary>The name label's text as last drawn.</summary>
    public string Name { get; private set; } = "";

    public int LevelShown { get; private set; }

    public bool Disabled { get; private set; }

    public bool Returned { get; private set; }

    public int StateUpdates { get; private set; }

    public void Update(ref EntityState state) => StateUpdates++;

    public int NameDraws { get; private set; }

    /// <summary>
    /// Reads the owner's name at the moment of the call, with null shown as empty text. A later
    /// rename stays unseen until the next call, and NameDraws rises even if the text is unchanged.
    /// </summary>
    public void UpdateName()
    {
        Name = owner.GuiName ?? "";
        NameDraws++;
    }

    public void SetLevel(int level) => LevelShown = level;

    public void SetStatusEffects(StatusEffects statusEffects)
    {
    }

    public void SetDisabled(bool disabled) => Disabled = disabled;

    public void Return() => Returned = true;
}

/// <summary>A presentation that writes what it is asked into the event list.</summary>
public sealed class TestPresentation(Entity entity, List<string> events) : IEntityPresentation
{
    /// <summary>
    /// Worked out at each use, so a line carries the id the entity has at that moment.
    /// </summary>
    private string Id => WorldFixture.Id(entity.EntityId);

    public void Activate()
    {
    }

    public void BeginFrame(float delta)
    {
    }

    public void EndFrame(float delta)
    {
    }

    /// <summary>
    /// Uses the id in the state record, not the entity's own, so a record delivered to the wrong
    /// entity shows up in the list.
    /// </summary>
    public void StateUpdate(ref EntityState state) => events.Add("state " + WorldFixture.Id(state.Id));

    public void TriggerHitFlash() => events.Add("flash " + Id);

    public void PlayAbilityGesture(ushort itemType, Vec2 target) =>
        events.Add("gesture " + Id + " " + itemType.ToString(CultureInfo.InvariantCulture) + " toward " + Recorder.Format(target));

    public void SetAppearance(Appearance appearance)
    {
    }

    public void ClearStatusEffects() => events.Add("clear effects " + Id);

    public void WorldMessageLevelUp() => events.Add("level up " + Id);

    /// <summary>
    /// The amount is left out of the line; a test can see that a heal was shown but not how large
    /// it was.
    /// </summary>
    public void WorldMessageHeal(int amount) => events.Add("heal " + Id);

    public void WorldMessageQuestStarted(ushort questType) => events.Add("quest started " + Id);

    public void WorldMessageQuestProgressed() => events.Add("quest progressed " + Id);

    /// <summary>
    /// Type and phase are joined by a slash: quest 12 in phase 1 ends the line with "12/1".
    /// </summary>
    public void WorldMessageQuestCompleted(ushort questType, byte phase) =>
        events.Add("quest completed " + Id + " " + questType.ToString(CultureInfo.InvariantCulture) + "/" + phase.ToString(CultureInfo.InvariantCulture));
}
