/*
 * Checks which texture an attack's representation flies with and when it becomes visible.
 * AttackPicture.Pick is tested alone first, then through Projectile and Bomb, which come from
 * ObjectFactory and take an Attack in Setup. The constructor loads the textures and registers both
 * templates, and xUnit builds a new instance for each test case, so it runs before every one and
 * Dispose after. The projectile template has only a renderer while the bomb's has an animation
 * runner, so both ways of showing a picture are covered.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Rigs;
using Quarn.Engine.Rendering;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.WorldView.Representations;

/// <summary>Projectiles and bombs fly with one of their descriptor's textures, found in the loaded texture library.</summary>
public sealed class AttackPictureTests : IDisposable
{
    private readonly EffectRuntime _t = new();
    private readonly TestTextures _textures;
    /// <summary>
    /// Kept so that tests can compare by reference with what was picked; _missing is the
    /// placeholder for names the library lacks.
    /// </summary>
    private readonly AnimationSwitch _orb, _arrow, _missing;
    private readonly ObjectDefinition _owner;

    public AttackPictureTests()
    {
        _textures = new TestTextures(_t.Runtime);
        _orb = _textures.Add(_textures.Still("proj-orb"));
        _arrow = _textures.Add(_textures.Still("proj-arrow"));
        _missing = _textures.Add(_textures.Still("global-no-texture"));
        _owner = _t.Fixture.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Projectile>("projectile", static (o, p) => p.SpriteRenderer = o.Add<SpriteRenderer>()));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Bomb>("bomb", static (o, b) =>
        {
            // A bomb drawn through an animation runner, as the client's template makes it.
            var runner = RigBuilder.AddSpriteRig(o);
            // AddSpriteRig must run first, as it puts the renderer fetched here on the object.
            b.SpriteRenderer = o.Get<SpriteRenderer>();
            b.Animation = runner;
        }));
    }

    public void Dispose()
    {
        // The library is static state that outlives the instance, so it is emptied before the
        // runtime goes; otherwise these textures would still be there for the next test.
        Library.Reset();
        _t.Dispose();
    }

    /// <summary>
    /// Each row pairs the descriptor's texture names with the name expected back, null meaning no
    /// picture.
    /// </summary>
    public static TheoryData<string[], string?> Names => new()
    {
        { [], null },
        { ["proj-orb"], "proj-orb" },
        // The library finds names whatever their case.
        { ["Proj-Arrow"], "proj-arrow" },
        // A texture the library lacks shows its placeholder rather than nothing.
        { ["no-such-texture"], "global-no-texture" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_picture_is_the_named_texture_or_the_placeholder_and_none_without_a_name(string[] textures, string? shown)
    {
        var picture = AttackPicture.Pick(new AttackDescriptor { Textures = textures });
        Assert.Equal(shown, picture?.Name);
    }

    [Fact]
    public void Of_several_textures_each_is_picked_about_as_often()
    {
        var descriptor = new AttackDescriptor { Textures = ["proj-orb", "proj-arrow"] };
        // The fixed seed makes the picks the same on every run.
        var random = new Random(11);
        int orbs = 0, arrows = 0;
        for (int i = 0; i < 400; i++)
        {
            var picture = AttackPicture.Pick(descriptor, random);
            orbs += picture == _orb ? 1 : 0;
            arrows += picture == _arrow ? 1 : 0;
        }
        // Proves that each pick was one of the two, never null or the placeholder.
        Assert.Equal(400, orbs + arrows);
        // An even split is 200 with a standard deviation of 10, so the range leaves room for five
        // deviations either way.
        Assert.InRange(orbs, 150, 250);
    }

    /// <summary>
    /// Only the descriptor and delay vary. A delay of 0 makes the attack live during Setup; 400
    /// leaves it waiting.
    /// </summary>
    private Attack Make(AttackDescriptor descriptor, uint delay) =>
        new(EntityMasks.Controlled, new LiveAttack(1, 9, new Vec2(0, 0), new Vec2(4, 0), new Vec2(0, 0), 10, descriptor, _owner, 0, delay, 0, true, default), null, default);

    [Fact]
    public void A_projectile_shows_its_picture_when_it_flies_and_a_bomb_from_its_throw()
    {
        var shot = new AttackDescriptor { Type = AttackType.Projectile, Speed = 5, Lifetime = 1000, Radius = 0.5f, Textures = ["proj-orb"] };
        var projectile = ObjectFactory.Get<Projectile>()!;
        projectile.Setup(Make(shot, 0), _t.World, false, 1, true);
        Assert.True(projectile.IsLive);
        Assert.Same(_orb, projectile.Picture);
        Assert.True(projectile.SpriteRenderer!.Enabled);
        // Without a runner the renderer takes the picture's still sprite.
        Assert.Same(_orb.GetDisplaySprite(), projectile.SpriteRenderer.Sprite);

        // The bomb is still waiting out its delay, yet it already has its picture and an enabled
        // renderer, since it is seen flying before it lands.
        var thrown = new AttackDescriptor { Type = AttackType.Bomb, Radius = 1, Lifetime = 500, Textures = ["proj-arrow"] };
        var bomb = ObjectFactory.Get<Bomb>()!;
        bomb.Setup(Make(thrown, 400), _t.World, false, 1, true);
        Assert.False(bomb.IsLive);
        Assert.Same(_arrow, bomb.Picture);
        Assert.Same(_arrow, bomb.Animation!.Switch);
        Assert.True(bomb.SpriteRenderer!.Enabled);
        Assert.NotNull(bomb.SpriteRenderer.Sprite);
        // The runner chooses the frame, so the test accepts any frame of the switch rather than
        // one fixed sprite.
        Assert.Contains(bomb.SpriteRenderer.Sprite, _arrow.GetFrames().Select(f => f.GetSprite()));
    }

    [Fact]
    public void A_bomb_without_a_sprite_and_a_projectile_without_textures_show_no_picture()
    {
        // Sprite = false wins over the texture named beside it.
        var hidden = new AttackDescriptor { Type = AttackType.Bomb, Radius = 1, Lifetime = 500, Textures = ["proj-orb"], Sprite = false };
        var bomb = ObjectFactory.Get<Bomb>()!;
        bomb.Setup(Make(hidden, 400), _t.World, false, 1, true);
        Assert.Null(bomb.Picture);
        Assert.False(bomb.SpriteRenderer!.Enabled);

        var bare = new AttackDescriptor { Type = AttackType.Projectile, Speed = 5, Lifetime = 1000, Radius = 0.5f };
        var projectile = ObjectFactory.Get<Projectile>()!;
        projectile.Setup(Make(bare, 0), _t.World, false, 1, true);
        Assert.Null(projectile.Picture);
        Assert.False(projectile.SpriteRenderer!.Enabled);
        // An empty list differs from an unknown name: it must not bring up the placeholder.
        Assert.NotSame(_missing.GetDisplaySprite(), projectile.SpriteRenderer.Sprite);
    }
}
