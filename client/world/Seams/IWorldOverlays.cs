using System.Numerics;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.WorldView.Seams;

/// <summary>A floating message shown over a world object.</summary>
public interface IWorldMessage
{
    /// <summary>Still shown and active.</summary>
    bool IsAlive { get; }

    /// <summary>The object the message follows now.</summary>
    WorldObject? Target { get; }

    void Setup(WorldObject target, in WorldMessageDescription description);

    /// <summary>Shows a builder's characters in place of the description's text, copied without making a string.</summary>
    void SetText(System.Text.StringBuilder text);

    void Return();
}

/// <summary>A chat bubble over a world object.</summary>
public interface IChatBubble
{
    /// <summary>Seconds the bubble lives from its set-up.</summary>
    float Lifetime { get; set; }

    /// <summary>Older than its lifetime; the object then closes it.</summary>
    bool IsExpired { get; }

    void Setup(WorldObject owner, string text, EntityMasks masks, float lifetime, ChatType? chatType, InteractType interactType);

    /// <summary>Closes with its animation and then goes back to its pool.</summary>
    void Close();

    /// <summary>Back to its pool at once.</summary>
    void Return();

    /// <summary>Fades the bubble with its owner; 0 is invisible, 1 fully shown.</summary>
    void SetOpacity(float opacity);
}

/// <summary>The shadow under a world object.</summary>
public interface IShadow
{
    /// <summary>Follows the object with this size.</summary>
    void Setup(WorldObject target, Vector2 size);

    void SetSize(Vector2 size);

    /// <summary>Lines the shadow up with the object's sprite (none without an animation runner).</summary>
    void SetSpritePivotOffset(Sprite? sprite, bool flipped);

    void AddFollowOffset(Vector3 offset);

    /// <summary>Scales the shadow evenly by <paramref name="s"/>; a fading owner's shadow shrinks with it.</summary>
    void SetScale(float s);

    void Return();
}

/// <summary>The overlays over an entity: name label with level, health bar and the row of status effects.</summary>
public interface IEntityGui
{
    /// <summary>Follows the state after a network step.</summary>
    void Update(ref EntityState state);

    /// <summary>Draws the name label again (name, level, death note, badge, rank or options changed).</summary>
    void UpdateName();

    void SetLevel(int level);

    void SetStatusEffects(StatusEffects statusEffects);

    /// <summary>Hides every overlay while the player's overlay option is off.</summary>
    void SetDisabled(bool disabled);

    void Return();
}

/// <summary>The pools of what world objects show over themselves.</summary>
public interface IWorldOverlays
{
    /// <summary>A message from its pool, or none when the pool is empty.</summary>
    IWorldMessage? TakeMessage();

    IChatBubble? TakeChatBubble();

    IShadow? TakeShadow();

    /// <summary>The overlays of an entity that entered the world; none when the pool is empty.</summary>
    IEntityGui? TakeGui(Entity owner);
}
