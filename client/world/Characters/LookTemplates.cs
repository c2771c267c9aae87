using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Rigs;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Characters;

/// <summary>
/// The scene objects of each kind of world object, built in code: the kind's component over an entity rig
/// (characters, NPCs, shop stands), a mesh rig (3D scenery) or a sprite rig (everything else).
/// </summary>
public static class LookTemplates
{
    /// <summary>Registers the builders of the manifest's rig kinds ("entity", "sprite", "mesh").</summary>
    public static void Register(TemplateKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.RegisterRig("entity", Template);
        kinds.RegisterRig("sprite", Template);
        kinds.RegisterRig("mesh", Template);
    }

    private static ObjectTemplate Template(TemplateEntry entry)
    {
        var type = entry.WorldObjectType ?? WorldObjectType.Environment;
        string name = entry.Name;
        return new ObjectTemplate(name, KindOf(type), () => Create(ClientServices.RequireRuntime().Scene, type, name), type);
    }

    public static Type KindOf(WorldObjectType type) => type switch
    {
        WorldObjectType.Character => typeof(Character),
        WorldObjectType.Enemy => typeof(Enemy),
        WorldObjectType.Npc => typeof(Npc),
        WorldObjectType.Item => typeof(Item),
        WorldObjectType.Container => typeof(Container),
        WorldObjectType.Portal => typeof(Portal),
        WorldObjectType.Shop => typeof(Shop),
        WorldObjectType.Blessing => typeof(Blessing),
        WorldObjectType.Environment3d => typeof(Environment3d),
        WorldObjectType.Tutorial => typeof(Tutorial),
        _ => typeof(Environment),
    };

    /// <summary>One inactive scene object of the kind, its rig and runner in place before the kind's component.</summary>
    public static SceneObject Create(Scene scene, WorldObjectType type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(name ?? type.ToString());
        obj.SetActive(false);
        var material = Library.Material?.ObjectMaterial;
        EntityRig? rig = null;
        switch (type)
        {
            case WorldObjectType.Character:
            case WorldObjectType.Npc:
                rig = RigBuilder.AddEntityRig(obj);
                break;
            case WorldObjectType.Shop:
                // A stand shows the item it sells on its frame, with nothing worn.
                rig = RigBuilder.AddEntityRig(obj, weapons: 0, boots: 0, armor: false, hat: false);
                rig.DisableRig = true;
                break;
            case WorldObjectType.Environment3d:
                RigBuilder.AddMeshRig(obj);
                break;
            default:
                RigBuilder.AddSpriteRig(obj);
                Style(obj.Get<SpriteRenderer>()!, material);
                break;
        }
        if (rig != null)
        {
            var renderers = new List<SpriteRenderer>();
            obj.GetAllInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                Style(renderer, material);
            }
        }
        WorldObject kind = type switch
        {
            WorldObjectType.Character => obj.Add<Character>(),
            WorldObjectType.Enemy => obj.Add<Enemy>(),
            WorldObjectType.Npc => obj.Add<Npc>(),
            WorldObjectType.Item => obj.Add<Item>(),
            WorldObjectType.Container => obj.Add<Container>(),
            WorldObjectType.Portal => obj.Add<Portal>(),
            WorldObjectType.Shop => obj.Add<Shop>(),
            WorldObjectType.Blessing => obj.Add<Blessing>(),
            WorldObjectType.Environment3d => obj.Add<Environment3d>(),
            WorldObjectType.Tutorial => obj.Add<Tutorial>(),
            _ => obj.Add<Environment>(),
        };
        if (kind is Entity && obj.Get<Core.Animation.AnimationRunner>() is { } main)
        {
            // Entities choose their loop by what they do and run at the speed they move.
            main.StateEnabled = true;
            main.SpeedEnabled = true;
        }
        if (kind is Npc npc && obj.FindChild(RigBuilder.PartsName) is { } parts)
        {
            npc.RigObjects = [parts];
        }
        return obj;
    }

    private static void Style(SpriteRenderer renderer, Material? material)
    {
        renderer.Material = material;
        renderer.SortingLayer = SpriteRig.EntitiesLayer;
    }
}

/// <summary>Pools of kind objects in one scene, made on demand: for a scene without the shipped libraries' pools.</summary>
public sealed class LookPools(Scene scene) : Seams.IEntityPools
{
    private readonly Dictionary<WorldObjectType, Stack<SceneObject>> _free = [];

    public Entity? Take(WorldObjectType type) => Seams.IEntityPools.TakeEntity(this, type);

    public void Return(WorldObjectType type, Entity entity) => ReturnObject(type, entity);

    public WorldObject? TakeObject(WorldObjectType type)
    {
        if (!_free.TryGetValue(type, out var free) || !free.TryPop(out var obj))
        {
            obj = LookTemplates.Create(scene, type);
        }
        obj.SetActive(true);
        return obj.Get<WorldObject>();
    }

    public void ReturnObject(WorldObjectType type, WorldObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Object.SetActive(false);
        if (!_free.TryGetValue(type, out var free))
        {
            _free[type] = free = new Stack<SceneObject>();
        }
        free.Push(obj.Object);
    }
}
