using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.Model.Tests.Data;

/// <summary>
/// The game's records, defined once for this test process. Type ids are process-wide, so no test in this
/// assembly may define record types of its own: they would shift every game id.
/// </summary>
internal static class GameRecords
{
    private static readonly Lazy<DataDefinition[]> s_built = new(() => new DataBuilder().BuildQuarnData().Build());

    public static DataDefinition[] Definitions => s_built.Value;
}
