using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.DevService.Tests.Game;

// What a client reads of its ignore list.
internal sealed partial class TestClient : IDataHandler<IgnoreUpdateData>
{
    /// <summary>Every ignore update in the order it came: added or removed, the player's id and name.</summary>
    public List<(bool Add, long PlayerId, string Name)> IgnoreUpdates { get; } = [];

    public void HandleData(ref IgnoreUpdateData data) => IgnoreUpdates.Add((data.Add, data.PlayerId, data.Name.GetString()));
}
