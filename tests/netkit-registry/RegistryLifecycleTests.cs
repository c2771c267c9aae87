/*
 * Checks how record types get their ids, by running ordered steps inside a single test. The steps
 * share the process-wide counter Data.NextType and the per-type state in Data<T>, so the numbers a
 * step expects come from the steps before it: the counter goes from 0 to 7, 8, 48 and finally 255.
 * Hand-written records cover sizes, order and refusals, while types emitted at run time and
 * defined through reflection supply the bulk for the concurrent and exhaustion steps. Moving a
 * step shifts the ids that later ones expect.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ixen.Game.Registry.Tests;

/// <summary>
/// Type ids are process-wide and handed out once, so the registry's rules are checked as one ordered story
/// in a process of their own: the first definitions, repeats, refusals, concurrent definitions and finally
/// the exhaustion of all 255 ids, after which no new type can be defined.
/// </summary>
public class RegistryLifecycleTests
{
    [Fact]
    public void Registry_lifecycle_in_a_fresh_process()
    {
        FirstDefinitionsGetIdsInOrder();
        RepeatedDefinitionOnOneBuilderIsRefused();
        LaterRegistryKeepsIdsAndIsVerified();
        RegistryInAnotherOrderFailsTheIdCheck();
        RefusedLayoutsSpendNoId();
        DefinedCheckReadsOnlyTheTypeFlag();
        SetupReplacesDefinitionsAndHash();
        ConcurrentDefinitionsGetDistinctConsecutiveIds();
        TheTwoHundredFiftySixthTypeFails();
    }

    private static void FirstDefinitionsGetIdsInOrder()
    {
        Assert.Equal(0, Data.NextType);
        Assert.False(Data<AcceptOfferData>.Generated);
        Assert.Equal(0, Data<AcceptOfferData>.Size);

        DataDefinition[] definitions = Chain(new DataBuilder()).Build();

        Assert.Equal(7, Data.NextType);
        Assert.Equal(
            [typeof(AcceptOfferData), typeof(ActivateData), typeof(StartData), typeof(DisconnectData), typeof(LootData), typeof(IgnoreUpdateData), typeof(EmptyHolderData)],
            definitions.Select(d => d.RecordType));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], definitions.Select(d => (int)d.TypeId));
        // Size counts payload bytes, not CLR size: a struct without fields takes one byte in
        // memory yet reports (true, 0). EmptyHolderData does too, since its one field is itself
        // such a struct, whereas DisconnectData holds a real byte and reports 1.
        Assert.Equal((0, false, 5), Facts<AcceptOfferData>());
        Assert.Equal((1, false, 4), Facts<ActivateData>());
        Assert.Equal((2, true, 0), Facts<StartData>());
        Assert.Equal((3, false, 1), Facts<DisconnectData>());
        Assert.Equal((4, true, 0), Facts<LootData>());
        Assert.Equal((5, false, 25), Facts<IgnoreUpdateData>());
        Assert.Equal((6, true, 0), Facts<EmptyHolderData>());
        DataBuilder.VerifyTypeIds(definitions);
    }

    private static void RepeatedDefinitionOnOneBuilderIsRefused()
    {
        // A new builder accepts AcceptOfferData although it already has id 0; only a repeat on the
        // same builder is refused. The failed call must leave one definition in the builder and
        // the counter at 7.
        DataBuilder builder = new DataBuilder().Define<AcceptOfferData>();

        IxenException e = Assert.Throws<IxenException>(() => builder.Define<AcceptOfferData>());

        Assert.Equal("Data Ixen.Game.Registry.Tests.AcceptOfferData has already been defined", e.Message);
        Assert.Single(builder.Build());
        Assert.Equal(7, Data.NextType);
    }

    private static void LaterRegistryKeepsIdsAndIsVerified()
    {
        DataBuilder first = Chain(new DataBuilder());
        DataBuilder second = Chain(new DataBuilder());
        DataDefinition[] a = first.Build();
        DataDefinition[] b = second.Build();
        DataDefinition[] again = second.Build();

        Assert.Equal(7, Data.NextType);
        Assert.Equal(0, Data<AcceptOfferData>.Type);
        // Separate builders make separate definition objects, and Build returns a new array on
        // each call, yet the ids inside are the same process-wide ones.
        Assert.NotSame(a[0], b[0]);
        Assert.NotSame(b, again);
        Assert.Equal(b, again);
        DataBuilder.VerifyTypeIds(b);
    }

    private static void RegistryInAnotherOrderFailsTheIdCheck()
    {
        // ActivateData keeps id 1 from the first step, so putting it at position 0 breaks the rule
        // VerifyTypeIds enforces: a definition's id must equal its index in the array.
        DataDefinition[] swapped = new DataBuilder().Define<ActivateData>().Define<AcceptOfferData>().Build();

        IxenException e = Assert.Throws<IxenException>(() => DataBuilder.VerifyTypeIds(swapped));

        Assert.Equal("Data Ixen.Game.Registry.Tests.ActivateData has type id 1 but is defined at position 0", e.Message);
    }

    private static void RefusedLayoutsSpendNoId()
    {
        DataBuilder builder = new();

        // The second call reports a repeat and not the layout, so the builder notes a type before
        // it checks the layout. The refused type still yields no definition and takes no id:
        // AfterRefusedData gets 7, the next free one.
        IxenException sequential = Assert.Throws<IxenException>(() => builder.Define<SequentialData>());
        IxenException repeated = Assert.Throws<IxenException>(() => builder.Define<SequentialData>());
        IxenException missing = Assert.Throws<IxenException>(() => DataBuilder.CheckLayout(typeof(string)));
        builder.Define<AfterRefusedData>();

        Assert.Equal("Data Ixen.Game.Registry.Tests.SequentialData LayoutKind of StructLayout attribute must be set to Explicit", sequential.Message);
        Assert.EndsWith(" has already been defined", repeated.Message);
        Assert.Equal("Data System.String missing StructLayout attribute", missing.Message);
        Assert.False(Data<SequentialData>.Generated);
        Assert.Equal(7, Data<AfterRefusedData>.Type);
        Assert.Equal(8, Data.NextType);
        Assert.Single(builder.Build());
    }

    private static void DefinedCheckReadsOnlyTheTypeFlag()
    {
        IxenException e = Assert.Throws<IxenException>(ThrowHelper.ThrowIfDataNotDefined<NeverDefinedData>);
        Assert.Equal("Data Ixen.Game.Registry.Tests.NeverDefinedData has not been defined in the DataBuilder", e.Message);

        // The registry passed to Setup is empty, yet the check accepts AfterRefusedData, because
        // it looks at the state left by Define and not at the definitions SharedDomain holds.
        SharedDomain.Setup(new InternalOptions(), []);
        ThrowHelper.ThrowIfDataNotDefined<AfterRefusedData>();
    }

    private static void SetupReplacesDefinitionsAndHash()
    {
        SharedDomain.Setup(new InternalOptions(), new DataBuilder().Build());
        Assert.Empty(SharedDomain.DataDefinitions!);
        Assert.Equal(1, SharedDomain.DataHash);

        DataDefinition[] definitions = new DataBuilder().Define<AcceptOfferData>().Define<StartData>().Build();
        SharedDomain.Setup(new InternalOptions { InternalLogLevel = LogLevel.Warning }, definitions);

        Assert.Same(definitions, SharedDomain.DataDefinitions);
        // The constant is above long.MaxValue, so unchecked is needed to turn it into a negative
        // long. Setup accepts this registry even though StartData has id 2 at position 1.
        Assert.Equal(unchecked((long)0xE6E89DBA62874001), SharedDomain.DataHash);
        Assert.Equal(LogLevel.Warning, SharedDomain.InternalLogLevel);
    }

    private static void ConcurrentDefinitionsGetDistinctConsecutiveIds()
    {
        Type[] types = EmitRecordTypes("Concurrent", 40);
        // The counter stands at 8 here, so the 40 types must share ids 8 to 47 and leave it at 48.
        // A builder per iteration leaves the process-wide state as the thing contended for, and
        // the ids are sorted later because completion order is arbitrary.
        int start = Data.NextType;
        ConcurrentBag<int> ids = [];

        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = 8 }, type =>
        {
            DataBuilder builder = new();
            Define(builder, type);
            ids.Add(TypeIdOf(type));
        });

        Assert.Equal(Enumerable.Range(start, types.Length), ids.Order());
        Assert.Equal(start + types.Length, Data.NextType);
    }

    private static void TheTwoHundredFiftySixthTypeFails()
    {
        DataBuilder builder = new();
        // With 48 ids used, 207 of the 255 remain. Ids start at 0, so the last one is 254 while
        // the counter ends at 255.
        int remaining = Data.MaxTypes - Data.NextType;
        foreach (Type type in EmitRecordTypes("Fill", remaining))
        {
            Define(builder, type);
        }

        Assert.Equal(255, Data.NextType);
        Assert.Equal(remaining, builder.Build().Length);
        Assert.Equal(254, builder.Build()[^1].TypeId);

        IxenException e = Assert.Throws<IxenException>(() => new DataBuilder().Define<OneTooManyData>());

        Assert.Equal("Maximum types reached", e.Message);
        Assert.Equal(255, Data.NextType);
        // Type reads 0 for an undefined type, which is also the valid id of AcceptOfferData, so
        // Generated is what tells them apart.
        Assert.False(Data<OneTooManyData>.Generated);
        Assert.Equal(0, Data<OneTooManyData>.Type);
        // The failed definition must release Data.Lock. Monitor is reentrant, so this thread could
        // enter again even while holding it; a second thread has to take the lock to show that it
        // is free.
        Assert.False(Monitor.IsEntered(Data.Lock));
        Assert.True(Task.Run(() =>
        {
            bool taken = Monitor.TryEnter(Data.Lock, TimeSpan.FromSeconds(5));
            if (taken)
            {
                Monitor.Exit(Data.Lock);
            }

            return taken;
        }).Result);

        // A type that already has its id is still accepted by a new builder.
        Chain(new DataBuilder());
        Assert.Equal(255, Data.NextType);
    }

    private static DataBuilder Chain(DataBuilder builder) => builder
        .Define<AcceptOfferData>()
        .Define<ActivateData>()
        .Define<StartData>()
        .Define<DisconnectData>()
        .Define<LootData>()
        .Define<IgnoreUpdateData>()
        .Define<EmptyHolderData>();

    private static (int Type, bool ZeroSize, int Size) Facts<T>()
        where T : unmanaged => (Data<T>.Type, Data<T>.ZeroSize, Data<T>.Size);

    private static void Define(DataBuilder builder, Type type)
    {
        try
        {
            // Emitted types are known only at run time, hence the reflection. Invoke wraps what
            // Define throws in TargetInvocationException, which is unwrapped so that a caller sees
            // the registry's own exception.
            typeof(DataBuilder).GetMethod(nameof(DataBuilder.Define))!.MakeGenericMethod(type).Invoke(builder, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>
    /// Data&lt;int&gt; only lends its property name to nameof, which is resolved at compile time
    /// and defines nothing. The value arrives boxed as a byte, so it must be unboxed as byte before
    /// widening to int.
    /// </summary>
    private static int TypeIdOf(Type type) =>
        (byte)typeof(Data<>).MakeGenericType(type).GetProperty(nameof(Data<int>.Type))!.GetValue(null)!;

    // Hundreds of distinct record types are needed to exhaust the ids; the runtime refuses explicit layout
    // on generic types, so they are emitted.
    private static Type[] EmitRecordTypes(string prefix, int count)
    {
        AssemblyBuilder assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Registry" + prefix), AssemblyBuilderAccess.Run);
        ModuleBuilder module = assembly.DefineDynamicModule("Registry" + prefix);
        Type[] types = new Type[count];
        for (int i = 0; i < count; i++)
        {
            TypeBuilder type = module.DefineType(
                prefix + ".Record" + i,
                TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.ExplicitLayout,
                typeof(ValueType),
                PackingSize.Unspecified,
                1);
            type.DefineField("Value", typeof(byte), FieldAttributes.Public).SetOffset(0);
            types[i] = type.CreateType();
        }

        return types;
    }
}
