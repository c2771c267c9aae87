using System.Runtime.CompilerServices;
using Quarn.Client.Hud;
using Quarn.Client.WorldView.Characters;
using Quarn.Testing;

namespace Quarn.Client.Tests.Hud;

/// <summary>The HUD's views of the world's entities, which come and go with the pools across world changes.</summary>
public sealed class WorldHudTests : IDisposable
{
    private readonly HeadlessRuntime _headless = new(HeadlessRuntimeOptions.EngineDefaults);

    public void Dispose() => _headless.Dispose();

    [Fact]
    public void An_entity_keeps_one_view_and_a_destroyed_entity_is_not_kept_alive_by_it()
    {
        var hud = new WorldHud(null!);
        var (kept, kept2) = WrapTwice(hud, out var keptEntity);
        Assert.Same(kept, kept2);

        // The pools make and destroy entity objects with every world change; the HUD must not hold on to them.
        var gone = new List<WeakReference>();
        for (int i = 0; i < 20; i++)
        {
            gone.Add(WrapAndDestroy(hud));
        }
        _headless.Runtime.RunFrame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, gone.Count(static w => w.IsAlive));
        Assert.Same(kept, hud.Wrap(keptEntity));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private (HudEntity, HudEntity) WrapTwice(WorldHud hud, out Character entity)
    {
        entity = _headless.Runtime.Scene.CreateObject("kept").Add<Character>();
        return (hud.Wrap(entity)!, hud.Wrap(entity)!);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference WrapAndDestroy(WorldHud hud)
    {
        var entity = _headless.Runtime.Scene.CreateObject("pooled").Add<Character>();
        Assert.NotNull(hud.Wrap(entity));
        entity.Object.Destroy();
        return new WeakReference(entity);
    }
}
