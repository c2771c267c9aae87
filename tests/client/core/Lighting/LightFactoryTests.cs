using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Pools;
using Quarn.Client.Core.Support;
using Quarn.Testing;

namespace Quarn.Client.Core.Lighting;

/// <summary>Light sprites by name, from the pools the light library registers.</summary>
[Collection(MainThreadState.Name)]
public sealed class LightFactoryTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public LightFactoryTests()
    {
        ClientContext.Current.Runtime = _t.Runtime;
        ObjectFactory.Clear();
        new LightLibrary { Lights = [ObjectTemplate.Of<LightSource>("Water Glow"), ObjectTemplate.Of<LightSource>("Torch")] }.Load();
    }

    public void Dispose()
    {
        ObjectFactory.Clear();
        GameObjectPoolingManager.ResetPools();
        ClientContext.Current.Runtime = null;
        _t.Dispose();
    }

    [Fact]
    public void Get_names_the_light_after_its_pool_and_return_takes_it_back_there()
    {
        var glow = LightFactory.Get("water-glow")!;
        Assert.Equal("water-glow", glow.Name);
        Assert.NotNull(glow.Follow);
        Assert.True(glow.Object.ActiveSelf);
        var torch = LightFactory.Get("torch")!;
        Assert.NotSame(glow.Object, torch.Object);

        LightFactory.Return(glow);
        Assert.False(glow.Object.ActiveSelf);
        // The pool hands the same object out again, and not to the other name.
        Assert.NotSame(glow.Object, LightFactory.Get("torch")!.Object);
        Assert.Same(glow, LightFactory.Get("water-glow"));
    }

    [Fact]
    public void Names_without_a_pool_give_none_and_returning_none_does_nothing()
    {
        // Pools are registered lower-cased with hyphens; the template's own name is not one.
        Assert.Null(LightFactory.Get("Water Glow"));
        Assert.Null(LightFactory.Get("lamp"));
        LightFactory.Return(null);
        var stray = LightFactory.Get("torch")!;
        stray.Name = "lamp";
        // A light renamed to a pool that does not exist is not taken back.
        LightFactory.Return(stray);
        Assert.True(stray.Object.ActiveSelf);
    }
}
