/*
 * Checks that the pooled look hands out effects bound to the entity they are taken for, and gives
 * the same instance again once it has been returned. The test registers templates, takes one of
 * each kind, checks owner, world or offset, then returns four of them and takes those again. The
 * runtime behind it is built with the test class and torn down in Dispose.
 */
using System.Numerics;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Overlays;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Effects;

public sealed class PooledLookTests : IDisposable
{
    private readonly EffectRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private TestEntity Owner()
    {
        var f = _t.Fixture;
        // Type 200 is defined before the spawn that refers to it, and the entity is looked up
        // after the step that carries the spawn.
        f.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        f.Step(() => f.Batch(f.Spawn(7, 200, 3, 4)));
        return (TestEntity)f.World.GetEntity(7)!;
    }

    [Fact]
    public void Every_look_comes_from_its_pool_set_on_its_owner_and_goes_back_to_it()
    {
        var owner = Owner();
        EffectTemplates.Pool<PoisonedEffect>("poisoned");
        EffectTemplates.Pool<CampfireEffect>("campfire");
        EffectTemplates.Pool<HealEffect>("heal");
        EffectTemplates.Pool<LevelUpEffect>("level up");
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Tombstone>("tombstone"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Spectator>("spectator"));
        var look = PooledLook.Instance;

        var aura = (PoisonedEffect)look.TakeStatusEffectVisual(StatusEffects.Poisoned, owner)!;
        Assert.Same(owner, aura.Owner);
        var fire = (CampfireEffect)look.TakeAmbientEffect("campfire", owner, new Vector3(0.5f, 1, -2))!;
        Assert.Same(owner, fire.Owner);
        Assert.Same(_t.World, fire.World);
        Assert.Equal(new Vector3(0.5f, 1, -2), fire.Object.Get<ObjectFollow>()!.PositionOffset);
        var heal = (HealEffect)look.TakeHealEffect(owner)!;
        var levelUp = (LevelUpEffect)look.TakeLevelUpEffect(owner)!;
        Assert.Same(_t.World, levelUp.World);
        Assert.Same(owner, heal.Owner);
        var tombstone = (Tombstone)look.TakeTombstone(owner, 200, 0.5f)!;
        Assert.Equal((ushort)200, tombstone.TombstoneType);
        var spectator = (Spectator)look.TakeSpectator(owner)!;
        Assert.Same(owner, spectator.Follow.WorldTarget);

        // Given back, each is the one handed out next.
        aura.Return();
        fire.Return();
        tombstone.Return();
        spectator.Return();
        // One flag over four objects: a single one still active after its return fails the test.
        Assert.False(aura.Object.ActiveSelf || fire.Object.ActiveSelf || tombstone.Object.ActiveSelf || spectator.Object.ActiveSelf);
        Assert.Same(aura, look.TakeStatusEffectVisual(StatusEffects.Poisoned, owner));
        // The offset here, and the opacity 1 for the tombstone, differ from the first take, yet
        // the same instances come back.
        Assert.Same(fire, look.TakeAmbientEffect("campfire", owner, Vector3.Zero));
        Assert.Same(tombstone, look.TakeTombstone(owner, 200, 1));
        Assert.Same(spectator, look.TakeSpectator(owner));
        // A name with no registered template gives null instead of throwing.
        Assert.Null(look.TakeAmbientEffect("no such effect", owner, Vector3.Zero));
    }
}
