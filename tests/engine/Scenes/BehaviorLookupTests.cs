using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Scenes;

/// <summary>
/// Get answers from the behaviors the object holds now, though it keeps its last answers (misses too): every
/// join, removal and destruction is seen at once, also from inside the callbacks that run while they happen.
/// </summary>
public sealed class BehaviorLookupTests
{
    private interface IMarked;

    private class Base : Behavior;

    private sealed class Derived : Base, IMarked;

    private sealed class Other : Behavior;

    private sealed class A1 : Behavior;

    private sealed class A2 : Behavior;

    private sealed class A3 : Behavior;

    private sealed class A4 : Behavior;

    private sealed class A5 : Behavior;

    /// <summary>Looks itself and its neighbours up while it is created and destroyed.</summary>
    private sealed class Asker : Behavior
    {
        public Asker? SelfWhenCreated;
        public Other? OtherWhenDestroyed;
        public bool SelfWhenDestroyed;

        protected override void OnCreated() => SelfWhenCreated = Object.Get<Asker>();

        protected override void OnDestroyed()
        {
            SelfWhenDestroyed = Object.Get<Asker>() != null;
            OtherWhenDestroyed = Object.Get<Other>();
        }
    }

    [Fact]
    public void Lookups_follow_adds_removals_and_destruction_misses_and_many_types_included()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var o = t.Runtime.Scene.CreateObject("o");
        Assert.Null(o.Get<Base>());
        Assert.Null(o.Get<IMarked>());

        var derived = o.Add<Derived>();
        Assert.Same(derived, o.Get<Base>());
        Assert.Same(derived, o.Get<IMarked>());
        Assert.Same(derived, o.Get<Derived>());
        Assert.Null(o.Get<Other>());

        // More types asked than the object keeps answers for: the older answers are found again, right.
        var other = o.Add<Other>();
        Assert.Null(o.Get<A1>());
        Assert.Null(o.Get<A2>());
        Assert.Null(o.Get<A3>());
        Assert.Null(o.Get<A4>());
        var a5 = o.Add<A5>();
        for (int round = 0; round < 3; round++)
        {
            Assert.Same(a5, o.Get<A5>());
            Assert.Null(o.Get<A1>());
            Assert.Same(other, o.Get<Other>());
            Assert.Same(derived, o.Get<IMarked>());
            Assert.Null(o.Get<A3>());
        }

        Assert.True(o.Remove(derived));
        Assert.Null(o.Get<Base>());
        Assert.Null(o.Get<IMarked>());
        Assert.Same(other, o.Get<Other>());

        // A deferred destroy is seen once it has happened.
        other.Destroy();
        Assert.Same(other, o.Get<Other>());
        t.Frame();
        Assert.Null(o.Get<Other>());
        var again = o.Add<Other>();
        Assert.Same(again, o.Get<Other>());
    }

    [Fact]
    public void A_behavior_finds_itself_while_created_and_not_once_destroyed()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var o = t.Runtime.Scene.CreateObject("o");
        var other = o.Add<Other>();
        var asker = o.Add<Asker>();
        Assert.Same(asker, asker.SelfWhenCreated);
        Assert.Same(asker, o.Get<Asker>());

        asker.DestroyNow();
        Assert.False(asker.SelfWhenDestroyed);
        Assert.Same(other, asker.OtherWhenDestroyed);
        Assert.Null(o.Get<Asker>());

        // The whole object destroyed: no behavior of it is found, from its callbacks or after.
        var second = o.Add<Asker>();
        Assert.Same(second, o.Get<Asker>());
        o.Destroy();
        t.Frame();
        Assert.True(o.IsDestroyed);
        Assert.False(second.SelfWhenDestroyed);
        Assert.Null(second.OtherWhenDestroyed);
        Assert.Null(o.Get<Asker>());
        Assert.Null(o.Get<Other>());
    }
}
