using System.Numerics;
using Quarn.Client.Ui.Hud;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Ui.Tests.Hud.Support;

internal sealed class FakeHudEntity : IHudEntity
{
    public uint Id { get; set; }

    public Vector2 Position { get; set; }

    public bool IsDead { get; set; }

    public bool OnScreen { get; set; }

    public object? Definition { get; set; } = new();

    public bool IsBoss { get; set; }

    public Sprite? LargePortrait { get; set; }
}

internal sealed class FakeHudWorld : IHudWorld
{
    public Dictionary<uint, FakeHudEntity> Entities { get; } = [];

    public IHudEntity? Controlled { get; set; }

    /// <summary>
    /// An id that was not added gives null, as for an entity that is not there.
    /// </summary>
    public IHudEntity? GetEntity(uint id) => Entities.GetValueOrDefault(id);
}
