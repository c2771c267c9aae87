using Ixen.Game.Shared;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Seams;

/// <summary>
/// How one entity shows what the simulation says about it: pop-in, hit flash, outline and pulse, status-effect
/// visuals, appearance, the numbers and notices of its state and the gestures of its item uses. The entity calls
/// it at fixed points of its life and its frame.
/// </summary>
public interface IEntityPresentation
{
    /// <summary>The pool handed the entity out: no flash, no status-effect visuals.</summary>
    void Activate();

    /// <summary>Start of the entity's frame, before the world object's own per-frame work (the pop-in).</summary>
    void BeginFrame(float delta);

    /// <summary>After the world object's per-frame work and before the entity is placed (flash, outline, pulse).</summary>
    void EndFrame(float delta);

    /// <summary>After each network step; the entity's overlays follow the state right after this.</summary>
    void StateUpdate(ref EntityState state);

    void TriggerHitFlash();

    void PlayAbilityGesture(ushort itemType, Vec2 target);

    void SetAppearance(Appearance appearance);

    void ClearStatusEffects();

    void WorldMessageLevelUp();

    void WorldMessageHeal(int amount);

    void WorldMessageQuestStarted(ushort questType);

    void WorldMessageQuestProgressed();

    void WorldMessageQuestCompleted(ushort questType, byte phase);
}

/// <summary>Makes the presentation of each entity, once per scene object.</summary>
public interface IEntityPresenters
{
    IEntityPresentation Create(Entity entity);
}

/// <summary>An entity's layered body; the kind's scene object carries it, or none.</summary>
public interface IEntityRig
{
    void SetColors(System.Numerics.Vector4 flashColor, float flashIntensity, float alpha, System.Numerics.Vector4 outlineColor);

    void SetAppearance(Appearance appearance);
}
