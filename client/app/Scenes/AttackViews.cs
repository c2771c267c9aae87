using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Indicators;
using Quarn.Client.WorldView.Representations;
using Quarn.Client.WorldView.Rigs;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;

namespace Quarn.Client.Scenes;

/// <summary>
/// The world's attack views from the object factory's pools: a slash, projectile, bomb or area of each attack's
/// type with its warning indicator, and nothing for a laser. The kinds have no entry in the shipped manifest, so
/// their templates are made here, with a slash's sweep when the manifest has none; attacks read the loaded colour
/// library's indicator colours.
/// </summary>
public sealed class AttackViews : IAttackRepresentations
{
    public AttackViews()
    {
        ClientContext.Current.Presentation.IndicatorColors = LibraryIndicatorColors.Instance;
        EnsurePools();
    }

    /// <inheritdoc />
    public IWorldAttackRepresentation? Get(AttackType type)
    {
        if (type is < AttackType.Slash or > AttackType.Aoe)
        {
            return null;
        }
        // Pools are forgotten when the libraries load again; they are made again on the next attack.
        if (ObjectFactory.FindKind(nameof(Projectile)) != typeof(Projectile))
        {
            EnsurePools();
        }
        return type switch
        {
            AttackType.Slash => ObjectFactory.Get<Slash>(),
            AttackType.Projectile => ObjectFactory.Get<Projectile>(),
            AttackType.Bomb => ObjectFactory.Get<Bomb>(),
            _ => ObjectFactory.Get<Aoe>(),
        };
    }

    /// <summary>The pools of the attack kinds and their indicators; a shadow's only when the manifest gave none.</summary>
    public static void EnsurePools()
    {
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Projectile>(nameof(Projectile), static (o, p) =>
        {
            var (renderer, runner) = Picture(o);
            p.SpriteRenderer = renderer;
            p.Animation = runner;
        }));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Bomb>(nameof(Bomb), static (o, b) =>
        {
            var (renderer, runner) = Picture(o);
            b.SpriteRenderer = renderer;
            b.Animation = runner;
        }));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Aoe>(nameof(Aoe)));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Slash>(nameof(Slash)));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<LineIndicator>(nameof(LineIndicator)));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<CircleIndicator>(nameof(CircleIndicator)));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<SlashIndicator>(nameof(SlashIndicator)));
        if (ObjectFactory.FindKind("Shadow") != typeof(ShadowSprite))
        {
            ObjectFactory.AddPrefab(ObjectTemplate.Of<ShadowSprite>("Shadow"));
        }
        // The manifest pools the area and bomb bursts; a slash's sweep is the arc mesh alone, drawn among the entities.
        // One made here for an earlier runtime is made again for this one.
        var runtime = ClientServices.RequireRuntime();
        if (ObjectFactory.FindKind(nameof(SlashEffect)) != typeof(SlashEffect) || ObjectFactory.PoolRuntime(typeof(SlashEffect)) != runtime)
        {
            ObjectFactory.AddPrefab(ObjectTemplate.Of<SlashEffect>(nameof(SlashEffect), static (_, e) => e.MeshRenderer.SortingLayer = SpriteRig.EntitiesLayer));
        }
    }

    /// <summary>The flying picture: a sprite drawn among the entities with the objects' material, run by an animation runner.</summary>
    private static (SpriteRenderer Renderer, Core.Animation.AnimationRunner Runner) Picture(Engine.Scenes.SceneObject obj)
    {
        var runner = RigBuilder.AddSpriteRig(obj);
        // The picture turns with the attack, never by the runner's facing.
        runner.AutoFlip = false;
        runner.AttackAutoFlip = false;
        var renderer = obj.Get<SpriteRenderer>()!;
        renderer.Material = Library.Material?.ObjectMaterial;
        renderer.SortingLayer = SpriteRig.EntitiesLayer;
        renderer.Enabled = false;
        return (renderer, runner);
    }
}
