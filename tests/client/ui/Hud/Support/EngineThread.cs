using Quarn.Engine;

namespace Quarn.Client.Ui.Tests.Hud.Support;

/// <summary>
/// Runs test code as if inside a frame, so that awaits started there resume on the engine's main thread (as the
/// game's own calls do) instead of on a pool thread.
/// </summary>
internal static class EngineThread
{
    public static T Run<T>(Runtime runtime, Func<T> action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(runtime.MainThread.Context);
        try
        {
            return action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static void Run(Runtime runtime, Action action) => Run(runtime, () =>
    {
        action();
        return 0;
    });
}
