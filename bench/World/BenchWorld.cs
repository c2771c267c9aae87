using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;

namespace Quarn.Bench.World;

/// <summary>A plain enemy for the world benchmarks.</summary>
internal sealed class BenchEntity : Entity
{
    public override WorldObjectType Type => WorldObjectType.Enemy;
}

/// <summary>Bench entities on scene objects of one scene, kept for reuse when returned.</summary>
internal sealed class BenchEntityPools(Scene scene) : IEntityPools
{
    private readonly Stack<SceneObject> _free = new();

    public Entity? Take(WorldObjectType type)
    {
        if (_free.TryPop(out var stored))
        {
            stored.SetActive(true);
            return stored.Get<Entity>();
        }
        return scene.CreateObject("enemy").Add<BenchEntity>();
    }

    public void Return(WorldObjectType type, Entity entity)
    {
        entity.Object.SetActive(false);
        _free.Push(entity.Object);
    }
}

/// <summary>A server batch that moves entities 1..n a little each time, announcing their type first when asked.</summary>
internal sealed class PositionBatch(int entities, ushort type)
{
    private float _x;

    public void Send(QuarnClientMessageHandler handler, bool create)
    {
        _x += 0.1f;
        if (_x > 10)
        {
            _x = 0;
        }
        handler.HandleWorld(1);
        for (uint id = 1; id <= entities; id++)
        {
            handler.HandleEntity(id);
            if (create)
            {
                var objectType = new ObjectTypeData(type);
                handler.Deliver(ref objectType);
            }
            var position = new PositionData(new Vec2(_x + id, id), stopped: false);
            handler.Deliver(ref position);
        }
        handler.PostHandle();
    }
}
