/*
 * Checks that LibraryFactory.Load makes the sprites available before it registers object
 * templates. A template's creation function looks up a sprite by name each time it runs and
 * records the result, which shows what was loaded at that moment.
 */
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Client.Core.Libraries;

/// <summary>Named like a pooled kind whose pool is filled as soon as its template registers.</summary>
public sealed class LineIndicator : Behavior;

[Collection(MainThreadState.Name)]
public sealed class LibraryLoadOrderTests : CoreTestBase
{
    private readonly HeadlessRuntime _t = new();

    public LibraryLoadOrderTests()
    {
        ClientContext.Current.Runtime = _t.Runtime;
        // The factory is static, so templates from earlier tests are removed before this one
        // loads.
        ObjectFactory.Clear();
    }

    public override void Dispose()
    {
        ObjectFactory.Clear();
        // Loading leaves the sprite library in the context; it is removed so that it does not
        // outlive its texture's runtime.
        ClientContext.Current.Libraries.Sprite = null;
        ClientContext.Current.Runtime = null;
        _t.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Templates_that_fill_their_pool_at_load_find_the_sprites_by_name()
    {
        var texture = _t.Runtime.Graphics.CreateTexture(4, 4, TextureFormat.Rgba32);
        var lane = new Sprite(texture, new RectF(0, 0, 4, 4), name: "lane");
        var seen = new List<Sprite?>();
        var template = new ObjectTemplate("line", typeof(LineIndicator), () =>
        {
            // If objects were loaded before sprites, this would record null and the final check
            // would fail.
            seen.Add(Library.Sprite?.Get("lane"));
            var obj = ClientServices.RequireRuntime().Scene.CreateObject("line");
            obj.Add<LineIndicator>();
            return obj;
        });
        var factory = _t.Runtime.Scene.CreateObject("loader").Add<LibraryFactory>();
        factory.Sprite = new SpriteLibrary { Sprites = { lane } };
        factory.Objects = new ObjectLibrary { Objects = { template } };

        factory.Load();

        // Needed because the check on all entries below would also pass on an empty list, when no
        // object was created during Load.
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Same(lane, s));
    }
}
