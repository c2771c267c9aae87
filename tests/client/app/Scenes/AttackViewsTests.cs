/*
 * Runs a headless game scene over the shipped assets and checks what the world shows for an
 * enemy's attacks. The constructor plays the network's part: it switches off the scene's own
 * services, registers an enemy definition and delivers one entity of that type. A test then
 * creates an attack through Fire and moves time on with Step, which advances the network clock,
 * the attacks and the rendered frames in that order. Indicator colours and frame sprites live in a
 * shared context, so they are noted before the scene is built and put back in Dispose.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Indicators;
using Quarn.Client.WorldView.Representations;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Imaging;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Classes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The game scene's attack views over the shipped assets, headless: an enemy's attack on the player, made by the
/// world as the network makes it, gets a pooled view of its kind with its warning in the shipped hostile colour,
/// and everything goes back to the pools when the attack ends.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class AttackViewsTests : IDisposable
{
    private const ushort EnemyType = 1544;
    private const uint EnemyId = 7;
    private const string Orb = "proj-orb-green";

    private readonly ShippedGameScene _scene;
    private readonly Runtime _runtime;
    private readonly WorldView.World _world;
    private readonly ObjectDefinition _enemy;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the sprite source below hold
    /// the values from before the scene was built, for Dispose to put back.
    /// </summary>
    private readonly IIndicatorColors _colors = Attack.Colors;
    private readonly IFrameSpriteSource? _frames = AnimationFrameExtensions.Sprites;

    /// <summary>
    /// The order matters: the enemy's definition has to be in the library before an entity of its
    /// type is delivered, and the last frame lets the scene take the new entity in before a test
    /// fires from it.
    /// </summary>
    public AttackViewsTests()
    {
        _scene = new ShippedGameScene("quarn-attack-views-tests", static s => LoadContentPictures(s.Runtime));
        _runtime = _scene.Runtime;
        _world = _scene.World;
        var services = new List<QuarnGameService>();
        _runtime.Scene.FindAll(services, includeInactive: true);
        foreach (var service in services)
        {
            // No server here; the test is the network.
            service.Enabled = false;
        }
        // The raw string opens with two dollar signs, so single braces are JSON and only double
        // braces insert a value. Clone detaches the element from its JsonDocument, so the
        // definition does not depend on the document's lifetime.
        _enemy = ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            $$"""{"class": "enemy", "Type": {{EnemyType}}, "Name": "Web Spider", "Textures": ["enemy-web-spider"]}""").RootElement.Clone()))!;
        Library.Definitions.Add(_enemy);
        var handler = new QuarnClientMessageHandler(_world);
        // One whole network tick by hand: clock and update first, then the messages, then
        // PostHandle and the late update. The entity is announced before its type and position are
        // delivered, and it stands at (10, 10), the point Fire uses.
        _world.NetworkTimeUpdate();
        _world.NetworkUpdate();
        handler.HandleWorld(1);
        handler.HandleEntity(EnemyId);
        var type = new ObjectTypeData(EnemyType);
        handler.Deliver(ref type);
        var position = new PositionData(new Vec2(10, 10), stopped: true);
        handler.Deliver(ref position);
        handler.PostHandle();
        _world.NetworkLateUpdate();
        Frame();
    }

    public void Dispose()
    {
        // The context outlives this test, so both values go back before the scene is torn down;
        // otherwise the next test in the collection would start with this scene's colours and
        // pictures.
        OwnContext.Get().Presentation.IndicatorColors = _colors;
        OwnContext.Get().Libraries.FrameSprites = _frames;
        _scene.Dispose();
    }

    /// <summary>The content set's object pictures, as the game's data files bring them, in the texture library.</summary>
    private static void LoadContentPictures(Runtime runtime)
    {
        // Climbs from the test binaries towards the drive's root until a folder holds the solution
        // file. Running out of parents leaves null, which the assertion below turns into a
        // failure.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Quarn.slnx")))
        {
            root = root.Parent;
        }
        Assert.NotNull(root);
        string data = Path.Combine(root.FullName, "content", "data");
        var switches = AnimationFile.LoadJson(Path.Combine(data, "objects.anim"))!;
        byte[] atlas = Png.Decode(File.ReadAllBytes(Path.Combine(data, "objects.png")), out int w, out int h, bottomUp: true);
        // The library can still hold the atlas from an earlier test, so it is added only while the
        // orb is unknown. The cast views the decoded bytes as pixels, four bytes each, without
        // copying them.
        if (Library.Texture.Get(Orb) == null)
        {
            Library.Texture.Add(runtime.Graphics.CreateTexture(w, h, TextureFormat.Rgba32, atlas, "objects"), MemoryMarshal.Cast<byte, Rgba>(atlas), switches);
        }
        // Set on every run, even when the atlas was already there, because Dispose puts the
        // earlier source back after each test.
        OwnContext.Get().Libraries.FrameSprites = Library.Texture;
    }

    private void Frame() => _scene.Frame();

    /// <summary>A network step of the world's attacks, with the frames between.</summary>
    private void Step()
    {
        // The clock moves first so that the attacks are updated against the new time. Hit tests
        // are off, so a step only ages and moves attacks. At 60 frames a second the three frames
        // make 50 ms.
        _world.NetworkTimeUpdate();
        _world.AttackSystem.UpdateAttacks(hitTest: false);
        Frame();
        Frame();
        Frame();
    }

    /// <summary>
    /// The count before the call is also the index of the new attack, since attacks are appended.
    /// The count must grow by exactly one and the attack must have a view, so a kind without a view
    /// cannot go through here.
    /// </summary>
    private AttackRepresentation Fire(AttackDescriptor descriptor)
    {
        int before = _world.AttackSystem.Attacks.Length;
        _world.AttackSystem.CreateAttack(new AttackStart(EntityMasks.Controlled, 0, EnemyId, _enemy, descriptor, new Vec2(10, 10), new Vec2(6, 10), new Vec2(10, 10), 7, 0, AttackFlags.None));
        Assert.Equal(before + 1, _world.AttackSystem.Attacks.Length);
        return Assert.IsAssignableFrom<AttackRepresentation>(_world.AttackSystem.Attacks[before].Representation);
    }

    /// <summary>
    /// Builds a new descriptor on each call, so a test may change its delay, speed or lifetime
    /// without touching another attack's.
    /// </summary>
    private static AttackDescriptor Descriptor(AttackType type) => new()
    {
        Type = type,
        Delay = 400,
        Lifetime = 600,
        Speed = 5,
        Radius = 1,
        Spread = 90,
        Textures = [Orb],
    };

    /// <summary>
    /// Each row holds an attack type, the exact view class and the exact warning class. Bombs and
    /// areas share the circle warning, so only the view class tells those two rows apart.
    /// </summary>
    public static TheoryData<AttackType, Type, Type> Kinds => new()
    {
        { AttackType.Slash, typeof(Slash), typeof(SlashIndicator) },
        { AttackType.Projectile, typeof(Projectile), typeof(LineIndicator) },
        { AttackType.Bomb, typeof(Bomb), typeof(CircleIndicator) },
        { AttackType.Aoe, typeof(Aoe), typeof(CircleIndicator) },
    };

    /// <summary>
    /// The views are matched one class at a time, and an unlisted view gives null, which the
    /// caller's not-null assertion reports.
    /// </summary>
    private static Indicator? IndicatorOf(AttackRepresentation view) => view switch
    {
        Slash s => s.Indicator,
        Projectile p => p.Indicator,
        Bomb b => b.Indicator,
        Aoe a => a.Indicator,
        _ => null,
    };

    /// <summary>
    /// Covers line and circle warnings only; a slash warning would come back as the default colour,
    /// so it must not be compared through this method.
    /// </summary>
    private static Rgba ColorOf(Indicator indicator) => indicator switch
    {
        LineIndicator l => l.Renderer.Color,
        CircleIndicator c => c.Renderer.Color,
        _ => default,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enemy_attack_gets_a_pooled_view_of_its_kind_whose_warning_has_a_shipped_picture_and_goes_back_when_it_ends(AttackType type, Type kind, Type indicatorKind)
    {
        var view = Fire(Descriptor(type));
        Assert.Equal(kind, view.GetType());
        Assert.True(view.Object.ActiveSelf);
        var indicator = IndicatorOf(view);
        Assert.NotNull(indicator);
        Assert.Equal(indicatorKind, indicator.GetType());
        Assert.True(indicator.Object.ActiveSelf);
        if (indicator is LineIndicator line)
        {
            // The shipped lane, anchored at the start of the line, centred across it.
            Assert.StartsWith("indicator-lane-", line.Renderer.Sprite?.Name, StringComparison.Ordinal);
            Assert.Equal(LineSprites.LineAnchor, line.Renderer.Sprite!.Pivot);
        }
        else if (indicator is CircleIndicator circle)
        {
            Assert.Contains(circle.Renderer.Sprite, Library.Indicator!.CircleOutlineSprites);
        }

        // Stops as soon as the attack is gone. The limit of 40 steps, about 2000 ms against a
        // delay of 400 and a lifetime of 600, makes an attack that never ends fail the next
        // assertion instead of hanging the run.
        for (int i = 0; i < 40 && _world.AttackSystem.Attacks.Length > 0; i++)
        {
            Step();
        }
        Assert.Equal(0, _world.AttackSystem.Attacks.Length);
        // IsLive stays true after the view has gone back to its pool, so it tells that the attack
        // struck, not that the view is in use; ActiveSelf tells that.
        Assert.True(view.IsLive);
        Assert.False(view.Object.ActiveSelf);
        Assert.False(indicator.Object.ActiveSelf);

        // The next attack of the kind is the same pooled view again.
        Assert.Same(view, Fire(Descriptor(type)));
    }

    [Fact]
    public void Warnings_of_an_attack_on_the_player_are_the_shipped_hostile_colour_at_the_shipped_alpha()
    {
        var shipped = Library.Color!;
        // The alpha is a fraction scaled to a byte: 0.5 would give 127.5, which rounds to 128.
        var hostile = Rgba.FromVector(shipped.HostileColor) with { A = (byte)MathF.Round(shipped.IndicatorAlpha * 255) };
        // Guards the test itself: the built-in hostile colour at the same alpha must differ, or
        // the assertions below would also pass with the defaults in use.
        Assert.NotEqual(DefaultIndicatorColors.Instance.HostileColor with { A = hostile.A }, hostile);

        var line = ((Projectile)Fire(Descriptor(AttackType.Projectile))).Indicator!;
        var circle = ((Aoe)Fire(Descriptor(AttackType.Aoe))).Indicator!;
        Assert.Equal(hostile, ColorOf(line));
        Assert.Equal(hostile, ColorOf(circle));
    }

    [Fact]
    public void Projectiles_and_bombs_show_their_attacks_picture_once_they_fly()
    {
        var orb = Library.Texture.Get(Orb);
        Assert.NotNull(orb);
        var projectile = (Projectile)Fire(Descriptor(AttackType.Projectile));
        var bomb = (Bomb)Fire(Descriptor(AttackType.Bomb));
        // A bomb flies from its throw; a projectile waits behind its warning line.
        Assert.Same(orb, bomb.Picture);
        Assert.True(bomb.SpriteRenderer!.Enabled);
        Assert.False(projectile.SpriteRenderer!.Enabled);

        // Nine steps are about 450 ms, just past the delay of 400, so the projectile has left its
        // warning but is still flying.
        for (int i = 0; i < 9; i++)
        {
            Step();
        }
        Assert.True(projectile.IsLive);
        Assert.Same(orb, projectile.Picture);
        Assert.True(projectile.SpriteRenderer.Enabled);
        var sprite = projectile.SpriteRenderer.Sprite;
        Assert.NotNull(sprite);
        // One of the orb's own frames, not the placeholder's.
        Assert.Contains(orb.GetFrames(), f => f.GetSprite() is { } s && s.Texture == sprite.Texture && s.Rect == sprite.Rect);
        // The missing-picture placeholder would also give a non-null sprite, so its frames are
        // ruled out by texture and rectangle.
        Assert.DoesNotContain(Library.Texture.GetMissing()!.GetFrames(), f => f.GetSprite() is { } s && s.Texture == sprite.Texture && s.Rect == sprite.Rect);
    }

    [Fact]
    public void A_slash_sweeps_its_arc_when_it_strikes()
    {
        var slash = Fire(Descriptor(AttackType.Slash));
        // The factory must find the effect class by its name.
        Assert.Equal(typeof(SlashEffect), Quarn.Client.Core.Factories.ObjectFactory.FindKind(nameof(SlashEffect)));
        // Steps only until the strike begins, so the sweep is looked for while it is still
        // showing.
        for (int i = 0; i < 20 && !slash.IsLive; i++)
        {
            Step();
        }
        Assert.True(slash.IsLive);
        var sweeps = new List<SlashEffect>();
        // Inactive objects are left out, so sweeps resting in a pool do not count.
        _runtime.Scene.FindAll(sweeps, includeInactive: false);
        var sweep = Assert.Single(sweeps);
        Assert.NotNull(sweep.MeshRenderer.Mesh);
        Assert.Equal(1f, sweep.Object.LocalScale.Y);
    }

    [Fact]
    public void Frames_and_steps_with_attacks_in_flight_allocate_nothing_once_warm()
    {
        // The long lifetime and delays keep all three attacks present through 130 steps, about 6.5
        // s, so no attack ends or returns to a pool while allocations are counted.
        var flying = Descriptor(AttackType.Projectile);
        flying.Lifetime = 60_000;
        flying.Speed = 0.05f;
        var thrown = Descriptor(AttackType.Bomb);
        thrown.Delay = 60_000;
        var area = Descriptor(AttackType.Aoe);
        area.Delay = 60_000;
        Fire(flying);
        Fire(thrown);
        Fire(area);
        // Warm-up: first-time compilation and growing buffers allocate, and 1.5 s also takes the
        // projectile past its delay, so the measured steps are steady flight.
        for (int i = 0; i < 30; i++)
        {
            Step();
        }
        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Three attacks must remain, or a zero would only show that idle steps are free.
        Assert.Equal(3, _world.AttackSystem.Attacks.Length);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_laser_has_no_view()
    {
        var laser = Descriptor(AttackType.Laser);
        // Calls the attack system directly because Fire insists on a view.
        _world.AttackSystem.CreateAttack(new AttackStart(EntityMasks.Controlled, 0, EnemyId, _enemy, laser, new Vec2(10, 10), new Vec2(6, 10), new Vec2(10, 10), 7, 0, AttackFlags.None));
        Assert.Null(_world.AttackSystem.Attacks[^1].Representation);
    }
}
