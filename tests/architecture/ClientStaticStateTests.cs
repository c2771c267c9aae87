using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quarn.Architecture.Tests;

/// <summary>
/// The client's services and state live in its context, built by the composition root; a static that can be set
/// would be a second, process-wide home for them, shared by every test running beside it.
/// </summary>
public sealed class ClientStaticStateTests
{
    private static readonly string[] ClientAssemblies = ["Quarn.Client.Core", "Quarn.Client.Ui", "Quarn.Client.WorldView", "quarn"];

    // Each kept static, as "Type.member", with why it is not a service of the context.
    private static readonly Dictionary<string, string> Allowance = new(StringComparer.Ordinal)
    {
        ["Quarn.Client.Core.ClientContext.s_started"] =
            "the process's started context itself: the composition root writes it once, the façades read it",
        ["Quarn.Client.Core.Tweens.Animate._instance"] =
            "the tween runner: one per engine main thread, beside the object factory's pools and the curve tables, not a service",
        ["Quarn.Client.Core.Tweens.Animate.s_runtime"] =
            "the engine the tween runner lives in, kept with the runner",
        ["Quarn.Client.Core.Animation.Bezier.s_last"] =
            "the timing curve's table used last, beside the process-wide table cache: immutable tables, not a service",
        ["Quarn.Client.Scenes.AttackViews.s_sweepRuntime"] =
            "which engine the process-wide object factory's sweep template was made for, kept with that factory",
    };

    [Fact]
    public void No_client_static_can_be_set_outside_the_allowance()
    {
        var found = ClientAssemblies.SelectMany(name => SettableStatics(Assembly.Load(name))).Order(StringComparer.Ordinal).ToList();
        var refused = found.Where(f => !Allowance.ContainsKey(f)).ToList();
        Assert.True(refused.Count == 0, $"{refused.Count} settable statics outside the allowance; put the state in the client context:\n" + string.Join("\n", refused));
    }

    [Fact]
    public void Every_allowance_entry_names_a_static_that_exists_and_says_why()
    {
        var found = ClientAssemblies.SelectMany(name => SettableStatics(Assembly.Load(name))).ToHashSet(StringComparer.Ordinal);
        Assert.All(Allowance, entry =>
        {
            Assert.True(found.Contains(entry.Key), $"{entry.Key} is allowed but no longer settable; drop it from the allowance");
            Assert.False(string.IsNullOrWhiteSpace(entry.Value), $"{entry.Key} is allowed without a reason");
        });
    }

    private static IEnumerable<string> SettableStatics(Assembly assembly)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes().Where(static t => !IsGenerated(t)))
        {
            foreach (var property in type.GetProperties(flags).Where(static p => p.SetMethod != null))
            {
                yield return Name(type) + "." + property.Name;
            }
            foreach (var field in type.GetFields(flags).Where(static f => !f.IsInitOnly && !f.IsLiteral && !IsGenerated(f)))
            {
                // A static event's delegate field is set only through add and remove.
                if (type.GetEvent(field.Name, flags) != null)
                {
                    continue;
                }
                yield return Name(type) + "." + field.Name;
            }
        }
    }

    private static bool IsGenerated(MemberInfo member)
    {
        for (var m = member; m != null; m = m.DeclaringType)
        {
            if (m.IsDefined(typeof(CompilerGeneratedAttribute), false) || m.Name.Contains('<', StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private static string Name(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
