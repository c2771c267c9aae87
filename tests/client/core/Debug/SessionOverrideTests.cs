/*
 * Checks that a SessionOverride component takes itself off its object within one frame and leaves
 * the Session values untouched. The context is created before the headless runtime, and the test
 * hands that runtime to the context before it builds the scene.
 */
using Quarn.Client.Core.State;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Testing;

namespace Quarn.Client.Core.Debug;

public sealed class SessionOverrideTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public void Dispose()
    {
        // Cleared first so that the context does not point at a disposed runtime.
        ClientContext.Current.Runtime = null;
        _t.Dispose();
    }

    [Fact]
    public void The_override_removes_itself_but_not_its_object_and_the_session_never_sees_its_settings()
    {
        ClientContext.Current.Runtime = _t.Runtime;
        var obj = _t.Runtime.Scene.CreateObject("session override");
        // A second behavior on the same object shows that only the override is removed.
        var keep = obj.Add<Probe>();
        var over = obj.Add(new SessionOverride
        {
            OverrideDeviceType = true,
            DeviceType = DeviceKind.Handheld,
            OverrideSafeArea = true,
            SafeArea = new RectF(10, 20, 30, 40),
        });
        _t.Frame();

        Assert.True(over.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Null(obj.Get<SessionOverride>());
        Assert.Equal(DeviceKind.Desktop, Session.DeviceType);
        Assert.Equal(_t.Runtime.Platform.SafeArea, Session.SafeArea);
        // Rules out that the platform's own area happens to equal the override's, which would make
        // the previous check meaningless.
        Assert.NotEqual(new RectF(10, 20, 30, 40), Session.SafeArea);
    }

    private sealed class Probe : Quarn.Engine.Scenes.Behavior;
}
