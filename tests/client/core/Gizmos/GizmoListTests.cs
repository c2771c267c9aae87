/*
 * Checks how GizmoFactory turns an item definition into preview gizmos: which kinds appear, in
 * what order and with what figures. The constructor puts a headless runtime into the current
 * client context and gives ObjectFactory one template per gizmo kind; LoadItem then parses the
 * embedded JSON that the tests hand to the factory. ObjectFactory, the pools and the registered
 * gizmo sources are reached statically, so the setup starts from a cleared factory and Dispose
 * empties it again.
 */
using System.Text;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Pools;
using Quarn.Client.Core.Support;
using Quarn.Client.Core.Utilities;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Testing;

namespace Quarn.Client.Core.Gizmos;

/// <summary>
/// The class names matter: KindName gives "ProjectileGizmo" for GizmoType.Projectile, so a renamed
/// class here would no longer match its kind.
/// </summary>
public sealed class ForceGizmo : Gizmo;

public sealed class MoveGizmo : Gizmo;

public sealed class ProjectileGizmo : Gizmo;

public sealed class AoeGizmo : Gizmo;

public sealed class SlashGizmo : Gizmo;

/// <summary>The gizmos of a whole item, taken from the object factory's pools of the five gizmo kinds.</summary>
[Collection(MainThreadState.Name)]
public sealed class GizmoListTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public GizmoListTests()
    {
        ClientContext.Current.Runtime = _t.Runtime;
        // Clearing first drops templates that an earlier test may have left in the static factory.
        ObjectFactory.Clear();
        ObjectFactory.AddPrefabs([ObjectTemplate.Of<ForceGizmo>("force"), ObjectTemplate.Of<MoveGizmo>("move"),
            ObjectTemplate.Of<ProjectileGizmo>("projectile"), ObjectTemplate.Of<AoeGizmo>("aoe"), ObjectTemplate.Of<SlashGizmo>("slash")]);
    }

    public void Dispose()
    {
        // Templates and pools are emptied while the runtime that their objects were made in is
        // still alive.
        ObjectFactory.Clear();
        GameObjectPoolingManager.ResetPools();
        _t.Dispose();
    }

    // Attacks: a fan of three projectiles, a slash with a 100 ms delay, a laser (no preview).
    private const string Item = """
        { "objects": [ {
          "class": "item", "Type": 7001, "Name": "Gizmo Staff", "SlotType": "Ability",
          "Ability": { "Cooldown": 1000, "Actions": [
            { "class": "Attack", "Index": 0, "AngleOffset": 90 },
            { "class": "Force", "Magnitude": 200 },
            { "class": "Force", "Magnitude": 100 },
            { "class": "Move", "Duration": 300, "MinRange": 1, "MaxRange": 4, "Gizmo": false },
            { "class": "Delayed", "Duration": 500, "Actions": [ { "class": "Attack", "Index": 1, "MinRange": 2, "MaxRange": 3 } ] },
            { "class": "Attack", "Index": 2 }
          ] },
          "Attacks": [
            { "Type": "Projectile", "Lifetime": 1000, "Speed": 10, "Radius": 0.25, "Count": 3, "Gap": 20 },
            { "Type": "Slash", "Lifetime": 200, "Delay": 100, "Radius": 1.5, "Spread": 60 },
            { "Type": "Laser", "Lifetime": 200 }
          ]
        } ] }
        """;

    /// <summary>
    /// Assert.Single both checks that the file holds one definition and unwraps it; the cast fails
    /// if "class" did not produce an item.
    /// </summary>
    private static ItemDefinition LoadItem() =>
        (ItemDefinition)Assert.Single(ObjectDataFile.Load("items.json", new MemoryStream(Encoding.UTF8.GetBytes(Item))));

    [Fact]
    public void An_item_gives_its_gizmos_in_order_from_the_object_factory_in_a_cached_list()
    {
        var item = LoadItem();
        var list = GizmoFactory.GetGizmoList(item);

        // Attacks sort first within the list; the move asked for no preview and the laser has none.
        Assert.Equal(
            [typeof(ProjectileGizmo), typeof(ProjectileGizmo), typeof(ProjectileGizmo), typeof(ForceGizmo), typeof(ForceGizmo), typeof(SlashGizmo)],
            list.Select(static g => g.GetType()));
        // Magnitude is the same for all kinds here, so the force strengths 200 and 100 show up
        // only in Definition.Size below.
        Assert.All(list, static g => Assert.Equal(44, g.Magnitude));
        // Each gizmo is its own pooled object.
        Assert.Equal(6, list.Select(static g => g.Object).Distinct().Count());
        // Three shots with a gap of 20 degrees are centred on the action's offset of 90, so the
        // first two lie at 70 and 90 degrees, compared here in radians.
        var fan = list.Take(3).Select(static g => g.Definition.AngleOffset).ToArray();
        Assert.Equal(MathF.PI / 2 - (20 * 0.017453292f), fan[0], 5);
        Assert.Equal(MathF.PI / 2, fan[1], 5);
        // A projectile's range is speed times lifetime: 10 units a second for 1000 ms is 10 units.
        Assert.Equal(10f, list[0].Definition.MaxRange);
        // A force's size is a tenth of its magnitude, in the order of the actions: 200 gives 20
        // and 100 gives 10.
        Assert.Equal([20f, 10f], list.Skip(3).Take(2).Select(static g => g.Definition.Size));
        var slash = list[5].Definition;
        // Time adds the enclosing delay of 500 ms to the attack's own 100 ms. Spread comes from
        // the attack, the ranges from the action.
        Assert.Equal((600u, 60f, 2f, 3f), (slash.Time, slash.Spread, slash.MinRange, slash.MaxRange));

        // The list goes back to the shared cache and is lent out again.
        CacheHelper.ReturnGizmoList(list);
        Assert.Empty(list);
        // The same instance comes back, already emptied, so a caller must not keep using a list
        // after returning it.
        Assert.Same(list, GizmoFactory.GetGizmoList(new ItemDefinition()));
    }

    [Fact]
    public void Kinds_the_object_factory_lacks_give_no_gizmo_and_a_registered_source_wins()
    {
        ObjectFactory.Clear();
        ObjectFactory.AddPrefab(ObjectTemplate.Of<ForceGizmo>("force"));
        var list = GizmoFactory.GetGizmoList(LoadItem());
        // With only the force template left, the projectile and slash actions are skipped without
        // an error or a null entry.
        Assert.Equal([typeof(ForceGizmo), typeof(ForceGizmo)], list.Select(static g => g.GetType()));
        Assert.Equal("ProjectileGizmo", GizmoFactory.KindName(GizmoType.Projectile));
        Assert.Null(GizmoFactory.KindName(GizmoType.None));

        var own = new SlashGizmo();
        GizmoFactory.Register(GizmoType.Slash, _ => own);
        try
        {
            Assert.Same(own, GizmoFactory.GetGizmo(GizmoType.Slash));
        }
        finally
        {
            // The source is registered statically, so it is removed even when the assertion fails;
            // otherwise later tests would receive this gizmo.
            GizmoFactory.Register(GizmoType.Slash, null);
        }
        Assert.Null(GizmoFactory.GetGizmo(GizmoType.Slash));
    }

    [Fact]
    public void An_attack_of_another_type_borrows_its_descriptors_from_the_loaded_definitions()
    {
        var item = LoadItem();
        var lender = new ObjectDefinition();
        var loaded = new ObjectDefinitionLibrary();
        loaded.Add(item);
        // Publishing makes type 7001 available to the lookup by ReferenceType. The lender itself
        // has no attacks, so a Slash result can only come from the item's attack at index 1.
        Libraries.Library.Publish(definitions: loaded);
        var borrowed = new Model.GameActions.AttackGameAction { Index = 1, ReferenceType = 7001, MinRange = 1, MaxRange = 1 };
        Assert.Equal(GizmoType.Slash, GizmoFactory.GetGizmoTypeAttack(borrowed, 0, lender).Type);
        // A reference that is not found falls back to the definition's own attacks, of which it has none.
        Assert.Equal(GizmoDefinition.None, GizmoFactory.GetGizmoTypeAttack(new Model.GameActions.AttackGameAction { Index = 1, ReferenceType = 9 }, 0, lender));
    }
}
