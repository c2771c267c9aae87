/*
 * Loads the client assemblies by name and searches their types by reflection for static state, in
 * two scans that share no finding. SettableStatics yields statics that can be assigned again, and
 * FillableStatics yields readonly ones whose contents can still change. Both give "Type.member"
 * names, which the tests compare with the keys of s_allowance and s_caches in both directions: a
 * finding without an entry fails, and so does an entry without a finding. The Planted class gives
 * both scans a known target in this assembly, so a scan that stops finding things fails.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quarn.Architecture.Tests;

/// <summary>
/// The client's services and state live in its context, built by the composition root; a static that can be set,
/// or a static collection that can be filled, would be a second, process-wide home for them, shared by every test
/// running beside it.
/// </summary>
public sealed class ClientStaticStateTests
{
    /// <summary>
    /// Only the assemblies named here are scanned, so a new client assembly goes unchecked until it
    /// is added. Each must be resolvable when the tests run, since Assembly.Load throws when it
    /// finds none.
    /// </summary>
    private static readonly string[] s_clientAssemblies = ["Quarn.Client.Core", "Quarn.Client.Ui", "Quarn.Client.WorldView", "Quarn.Client.Editor", "quarn"];

    // Each kept static, as "Type.member", with why it is not a service of the context.
    private static readonly Dictionary<string, string> s_allowance = new(StringComparer.Ordinal)
    {
        ["Quarn.Client.Core.ClientContext.s_started"] =
            "the process's started context itself: the composition root writes it once, the façades read it",
        ["Quarn.Client.Core.Animation.Bezier.s_last"] =
            "the timing curve's table used last, beside the process-wide table cache: an immutable table swapped whole, not a service",
        ["Quarn.Client.WorldView.Objects.WorldObject.s_messageText"] =
            "a thread's scratch text for the hit number being made, copied into the message within the call: holds nothing between calls",
        ["Quarn.Client.Core.Combat.EnvironmentHitSets.s_sets"] =
            "a thread-static free list of emptied hit sets: each thread, and so each world beside another, its own",
        ["Quarn.Client.Core.Utilities.CacheHelper.s_gizmoListList"] =
            "a thread-static free list of emptied gizmo lists: each thread its own",
        ["Quarn.Client.Core.Utilities.CacheHelper.s_uintHashSetList"] =
            "a thread-static free list of emptied id sets: each thread its own",
        ["Quarn.Client.Core.Utilities.CacheHelper.s_worldObjectHashSetList"] =
            "a thread-static free list of emptied object sets: each thread its own",
        ["MapEditor.Document.ZonePointGroup.s_created"] =
            "a creation counter taken by Interlocked: only the order of zones is read, never the count",
    };

    // Each static collection kept, as "Type.member": a cache safe on every thread, of values that depend on nothing
    // but the key, so sharing it between clients changes nothing they see.
    private static readonly Dictionary<string, string> s_caches = new(StringComparer.Ordinal)
    {
        ["Quarn.Client.Core.Animation.Bezier.s_lookups"] = "a concurrent table per timing curve, immutable once built",
        ["Quarn.Client.Core.Extensions.ColorExtensions.s_byteCache"] = "a concurrent cache of a colour's hexadecimal text",
        ["Quarn.Client.Core.Extensions.ColorExtensions.s_floatCache"] = "a concurrent cache of a colour's hexadecimal text",
        ["Quarn.Client.Core.Factories.EffectFactory.s_statusEffectNames"] = "a concurrent cache of a status effect's lower-case name",
        ["Quarn.Client.Core.Localization.EnumKeyCache`1.s_keys"] = "a concurrent cache of an enumeration member's string-table key",
        ["Quarn.Client.Core.Meshes.MeshUtils.s_arcMeshes"] = "a concurrent cache of the arc mesh of each spread, never changed once made",
        ["Quarn.Client.Ui.Tooltips.TooltipExtensions.s_cultures"] = "a concurrent cache of the culture of each language code",
        ["MapEditor.Document.MapFileStore.s_writing"] =
            "the concurrent set of temporary files being written in this process, so a sweep of leftovers in any editor spares them",
    };

    [Fact]
    public void No_client_static_can_be_set_outside_the_allowance()
    {
        var found = s_clientAssemblies.SelectMany(name => SettableStatics(Assembly.Load(name))).Order(StringComparer.Ordinal).ToList();
        var refused = found.Where(f => !s_allowance.ContainsKey(f)).ToList();
        Assert.True(refused.Count == 0, $"{refused.Count} settable statics outside the allowance; put the state in the client context:\n" + string.Join("\n", refused));
    }

    [Fact]
    public void No_client_static_collection_can_be_filled_outside_the_caches_allowed()
    {
        var found = s_clientAssemblies.SelectMany(name => FillableStatics(Assembly.Load(name))).Order(StringComparer.Ordinal).ToList();
        var refused = found.Where(f => !s_caches.ContainsKey(f)).ToList();
        Assert.True(refused.Count == 0, $"{refused.Count} static collections that can be filled; put the state in the client context, "
            + "or make a table frozen or immutable:\n" + string.Join("\n", refused));
    }

    [Fact]
    public void Every_allowance_entry_names_a_static_that_exists_and_says_why()
    {
        // The unfiltered scan, read the other way round: if an allowed field such as Bezier.s_last
        // became readonly, it would leave this set and its entry would fail, so the allowance
        // cannot keep names that no longer apply.
        var found = s_clientAssemblies.SelectMany(name => SettableStatics(Assembly.Load(name))).ToHashSet(StringComparer.Ordinal);
        Assert.All(s_allowance, entry =>
        {
            Assert.True(found.Contains(entry.Key), $"{entry.Key} is allowed but no longer settable; drop it from the allowance");
            Assert.False(string.IsNullOrWhiteSpace(entry.Value), $"{entry.Key} is allowed without a reason");
        });
        var caches = s_clientAssemblies.SelectMany(name => FillableStatics(Assembly.Load(name))).ToHashSet(StringComparer.Ordinal);
        Assert.All(s_caches, entry =>
        {
            Assert.True(caches.Contains(entry.Key), $"{entry.Key} is allowed as a cache but is no static collection; drop it");
            Assert.False(string.IsNullOrWhiteSpace(entry.Value), $"{entry.Key} is allowed without a reason");
        });
    }

    /// <summary>
    /// The cases mark the edges of the rule: ImmutableArray and ReadOnlyCollection implement the
    /// generic ICollection but are spared by namespace and name, string and IReadOnlyList do not
    /// implement it, and Lazy is spared because type arguments are not looked into.
    /// </summary>
    [Theory]
    [InlineData(typeof(int[]), true)]
    [InlineData(typeof(List<int>), true)]
    [InlineData(typeof(Dictionary<int, string>), true)]
    [InlineData(typeof(HashSet<string>), true)]
    [InlineData(typeof(Queue<int>), true)]
    [InlineData(typeof(Stack<int>), true)]
    [InlineData(typeof(System.Collections.Concurrent.ConcurrentDictionary<int, int>), true)]
    [InlineData(typeof(System.Collections.Concurrent.ConcurrentQueue<int>), true)]
    [InlineData(typeof(System.Collections.ArrayList), true)]
    [InlineData(typeof(ICollection<int>), true)]
    [InlineData(typeof(IDictionary<int, int>), true)]
    [InlineData(typeof(System.Collections.Frozen.FrozenDictionary<int, int>), false)]
    [InlineData(typeof(System.Collections.Frozen.FrozenSet<int>), false)]
    [InlineData(typeof(System.Collections.Immutable.ImmutableArray<int>), false)]
    [InlineData(typeof(System.Collections.Immutable.ImmutableList<int>), false)]
    [InlineData(typeof(System.Collections.ObjectModel.ReadOnlyCollection<int>), false)]
    [InlineData(typeof(IReadOnlyList<int>), false)]
    [InlineData(typeof(IReadOnlyDictionary<int, int>), false)]
    [InlineData(typeof(string), false)]
    [InlineData(typeof(Lazy<List<int>>), false)]
    public void A_collection_counts_as_fillable_unless_it_is_read_only_by_type(Type type, bool fillable) =>
        Assert.Equal(fillable, IsFillable(type));

    [Fact]
    public void A_planted_static_list_and_a_planted_settable_static_are_both_found()
    {
        var assembly = typeof(Planted).Assembly;
        Assert.Contains(Name(typeof(Planted)) + ".s_seen", FillableStatics(assembly));
        Assert.Contains(Name(typeof(Planted)) + ".s_last", SettableStatics(assembly));
        // The frozen set is readonly like s_seen, so only its type keeps it out of the result.
        Assert.DoesNotContain(Name(typeof(Planted)) + ".s_table", FillableStatics(assembly));
    }

    private static IEnumerable<string> FillableStatics(Assembly assembly)
    {
        const BindingFlags Flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes().Where(static t => !IsGenerated(t)))
        {
            // Fields that are not readonly are left to SettableStatics. Backing fields of
            // auto-properties drop out through IsGenerated and come back below under the
            // property's own name.
            foreach (var field in type.GetFields(Flags).Where(static f => f.IsInitOnly && !IsGenerated(f) && IsFillable(f.FieldType)))
            {
                yield return Name(type) + "." + field.Name;
            }
            foreach (var property in type.GetProperties(Flags).Where(static p => p.SetMethod == null && p.GetMethod != null && IsFillable(p.PropertyType)))
            {
                // A getter-only auto-property keeps one collection for the process; a computed one makes its own.
                if (type.GetField("<" + property.Name + ">k__BackingField", Flags) != null)
                {
                    yield return Name(type) + "." + property.Name;
                }
            }
        }
    }

    // Arrays and anything that can be added to, save the collections that are read-only by their type.
    private static bool IsFillable(Type type)
    {
        // A readonly array field fixes the reference, not the elements. This test must come before
        // the namespace one, because an array reports its element type's namespace: an array of
        // ImmutableArray would otherwise pass as read-only.
        if (type.IsArray)
        {
            return true;
        }
        string ns = type.Namespace ?? "";
        // The exemption must precede the interface check, since ImmutableList and
        // ReadOnlyCollection still implement the collection interfaces and would count as fillable
        // there.
        if (ns is "System.Collections.Frozen" or "System.Collections.Immutable"
            || (ns == "System.Collections.ObjectModel" && type.Name.StartsWith("ReadOnly", StringComparison.Ordinal)))
        {
            return false;
        }
        // GetInterfaces leaves out the type itself, so a field declared as ICollection of int is
        // caught only by the first call.
        return IsCollection(type) || type.GetInterfaces().Any(IsCollection);
    }

    /// <summary>
    /// The generic definition is compared because List of int implements ICollection of int, which
    /// never equals the open type. IDictionary of int and int is caught through the ICollection of
    /// key-value pairs it extends; the read-only interfaces extend no ICollection.
    /// </summary>
    private static bool IsCollection(Type type) =>
        type == typeof(System.Collections.ICollection) || type == typeof(System.Collections.IDictionary)
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ICollection<>));

    private static IEnumerable<string> SettableStatics(Assembly assembly)
    {
        const BindingFlags Flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes().Where(static t => !IsGenerated(t)))
        {
            // SetMethod is found for private setters too, so a static property with a private set
            // is reported. Its backing field is skipped by IsGenerated below, which leaves one
            // finding per property.
            foreach (var property in type.GetProperties(Flags).Where(static p => p.SetMethod != null))
            {
                yield return Name(type) + "." + property.Name;
            }
            // Constants are static fields to reflection and are not init-only, so without
            // IsLiteral each const would be reported as settable.
            foreach (var field in type.GetFields(Flags).Where(static f => !f.IsInitOnly && !f.IsLiteral && !IsGenerated(f)))
            {
                // A static event's delegate field is set only through add and remove.
                if (type.GetEvent(field.Name, Flags) != null)
                {
                    // The compiler gives a field-like event's delegate field the event's own name,
                    // which is why looking up an event by the field's name finds it.
                    continue;
                }
                yield return Name(type) + "." + field.Name;
            }
        }
    }

    private static bool IsGenerated(MemberInfo member)
    {
        // Walks from the member out through its enclosing types, so a plainly named field inside a
        // closure or iterator class is also left out. The angle bracket catches generated names
        // even without the attribute, as it cannot occur in a C# identifier.
        for (var m = member; m != null; m = m.DeclaringType)
        {
            if (m.IsDefined(typeof(CompilerGeneratedAttribute), false) || m.Name.Contains('<', StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Keys in both dictionaries must match this text exactly. A nested type's plus sign becomes a
    /// dot, and a generic type keeps its arity mark, as in the EnumKeyCache`1 entry.
    /// </summary>
    private static string Name(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}

// A class of this assembly with one static of each shape the checks look for.
internal static class Planted
{
    private static readonly List<int> s_seen = [];
    private static readonly System.Collections.Frozen.FrozenSet<int> s_table = System.Collections.Frozen.FrozenSet.ToFrozenSet([1]);
    private static int s_last;

    /// <summary>
    /// The first call adds 0 to the list, sets s_last to 1 and returns 1; the second adds 1 and
    /// returns 2.
    /// </summary>
    internal static int Touch()
    {
        s_seen.Add(s_last);
        s_last = s_table.Count;
        return s_seen.Count;
    }
}
