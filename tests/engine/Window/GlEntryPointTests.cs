using System.Numerics;
using System.Runtime.InteropServices;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Rendering;
using Quarn.Engine.Tests.Support;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Window;

/// <summary>
/// GL entry points the engine takes from raylib's function table belong to the context that loaded them: a
/// second window in one process (benchmarks open one per case) may load the GL library elsewhere, and a pointer
/// kept from the first one crashed the process at its first batched draw.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class GlEntryPointTests(WindowSession window)
{
    private static int s_calls;

    [UnmanagedCallersOnly]
    private static void CountingBufferData(int target, nint bytes, void* data, int usage) => s_calls++;

    [SkippableFact]
    public void Batched_draws_call_the_buffer_entry_point_the_context_holds_now()
    {
        window.Run((rt, clock) =>
        {
            var target = rt.Graphics.CreateRenderTarget(16, 16);
            var cam = rt.Scene.CreateObject("camera");
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.Add<Camera>().Target = target;
            RenderingTests.AddSprite(rt, "s", new Sprite(RenderingTests.Solid(rt.Graphics, 2, 2, Rgba.White), new RectF(0, 0, 2, 2), Vector2.Zero, 1), Vector3.Zero);
            // A first frame through the real entry point, as an earlier window would have drawn.
            clock.Advance(1.0 / 60);
            rt.RunFrame();

            nint slot = GlExtras.Slot("glBufferData");
            Assert.NotEqual(0, slot);
            nint real = *(nint*)slot;
            // A new context that put the function elsewhere: the next draw must call it there.
            *(nint*)slot = (nint)(delegate* unmanaged<int, nint, void*, int, void>)&CountingBufferData;
            s_calls = 0;
            try
            {
                clock.Advance(1.0 / 60);
                rt.RunFrame();
            }
            finally
            {
                *(nint*)slot = real;
            }
            Assert.True(s_calls >= 2, $"the entry point now in the table was called {s_calls} times (vertices and indices expected)");
        });
    }
}
