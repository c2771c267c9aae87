using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game;

/// <summary>
/// The places a map read from a file draws on its own cells that the server must run: merchants (characters with
/// wares or offers), quest givers (characters flagged for quests) and bank stations. They stay on the cells, where every client draws them, and the server
/// places its own entity for each at the same point, so that the client shows one with the server's records.
/// </summary>
internal static class MapPlaces
{
    /// <summary>
    /// Adds the map's merchants, givers and banks. The givers offer the content's quests in ascending type, one each in turn, in
    /// the order of their cells (row by row).
    /// </summary>
    public static void Lift(WorldMap map, ObjectDefinitionLibrary definitions)
    {
        List<ushort> quests = [.. definitions.All.OfType<QuestDefinition>().Where(static q => q.Phases.Length > 0).Select(static q => q.Type).Order()];
        int next = 0;
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                ushort type = map.GetTile(new Int2(x, y)).ObjectType;
                if (type == 0 || definitions.Get(type) is not { } definition)
                {
                    continue;
                }

                if (definition is NpcDefinition npc && (npc.Shop.Length > 0 || npc.Offers.Length > 0))
                {
                    map.Merchants.Add(new MapMerchant(new Int2(x, y), type) { OnCell = true });
                }
                else if (definition is NpcDefinition && (definition.Flags & ObjectFlags.Quest) != 0 && quests.Count > 0)
                {
                    map.Givers.Add(new MapGiver(new Int2(x, y), type, quests[next++ % quests.Count]) { OnCell = true });
                }
                else if (definition.InteractType == InteractType.Bank)
                {
                    map.Banks.Add(new MapBank(new Int2(x, y), type) { OnCell = true });
                }
            }
        }
    }
}
