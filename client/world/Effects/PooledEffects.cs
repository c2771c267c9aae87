/*
 * Takes effects from EffectFactory and prepares them for the world and its entities. An empty
 * result from the factory is passed on as null or skipped, so callers simply see no effect. The
 * burst effects return themselves once done, whereas the quest marker and home effect are handed
 * to the caller.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;

namespace Quarn.Client.WorldView.Effects;

/// <summary>The effects the world and its entities start, from the effect factory's pools.</summary>
public sealed class PooledEffects : IWorldEffects
{
    public static PooledEffects Instance { get; } = new();

    public IEntityEffect? TakeQuestMarker(Entity owner)
    {
        var marker = EffectFactory.Get("quest") as QuestEffect;
        marker?.SetOwner(owner);
        return marker;
    }

    public IEntityEffect? TakeHomeEffect(Entity owner)
    {
        var home = EffectFactory.Get<HomeEffect>();
        if (home == null)
        {
            return null;
        }
        home.SetOwner(owner);
        // A pooled home effect still holds the progress of its last use, so it has to be restarted
        // on being taken.
        home.StartEffect();
        return home;
    }

    public void StartResetEffect(Entity owner, World world)
    {
        var reset = EffectFactory.Get<ResetEffect>();
        // Setting the owner snaps the effect into place; setting the world then has it tracked.
        reset?.SetOwner(owner);
        reset?.SetWorld(world);
    }

    public void StartUseEffect(World world, float radius, Vec2 position) => EffectFactory.Get<UseEffect>()?.Setup(world, radius, position);

    public void StartZap(Vector3 from, Vector3 to, Rgba color, World world) => EffectFactory.Get<ZapEffect>()?.Setup(from, to, color, world);

    public void StartExperience(Vector3 from, Entity target, uint experience, World world) =>
        EffectFactory.Get<ExpEffect>()?.Setup(new Vec2(from.X, from.Y), target, world, experience);
}
