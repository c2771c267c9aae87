namespace Quarn.DevService.Game;

/// <summary>
/// The systems of one world, each with its own state and rules. A caller reaches a system here
/// (<c>world.Systems.Trades</c>); the world itself keeps the entities, the connections and the step's order.
/// </summary>
internal sealed class WorldSystems
{
    public WorldSystems(ServerWorld world)
    {
        View = new WorldView(world);
        Chat = new WorldChat(world);
        Movement = new WorldMovement(world);
        Combat = new WorldCombat(world);
        Enemies = new WorldEnemies(world);
        Items = new WorldItems(world);
        Saves = new WorldSaves(world);
        Accounts = new WorldAccounts(world);
        Trades = new WorldTrades(world);
        Parties = new WorldParties(world);
        Quests = new WorldQuests(world);
        Merchants = new WorldMerchants(world);
        Wardrobe = new WorldWardrobe(world);
        Bank = new WorldBank(world);
        Places = new WorldPlaces(world);
        Sky = new WorldSky(world);
        Ignores = new WorldIgnores(world);
        Abilities = new Abilities.WorldAbilities(world);
        Honour = new Honour.WorldHonour(world);
        Home = new Travel.WorldHome(world);
        Commands = new Commands.WorldCommands(world);
        Journeys = new Travel.WorldJourneys(world);
        Blessings = new Blessings.WorldBlessings(world);
        BossShares = new Bosses.WorldBossShares(world);
    }

    /// <summary>What each batch's view is drawn from: the entities' and players' indices by place.</summary>
    public WorldView View { get; }

    /// <summary>Chat lines, commands and the server's own lines.</summary>
    public WorldChat Chat { get; }

    /// <summary>Players' walks and their health coming back.</summary>
    public WorldMovement Movement { get; }

    /// <summary>Attacks, hits, deaths, experience and loot.</summary>
    public WorldCombat Combat { get; }

    /// <summary>Spawn zones and what enemies do.</summary>
    public WorldEnemies Enemies { get; }

    /// <summary>The players' own item moves: swaps, drops, pickups, splits and consumables.</summary>
    public WorldItems Items { get; }

    /// <summary>What the ledger keeps of each character, and when.</summary>
    public WorldSaves Saves { get; }

    /// <summary>Prices paid from the account, and the account calls a player may cause in a step.</summary>
    public WorldAccounts Accounts { get; }

    public WorldTrades Trades { get; }

    public WorldParties Parties { get; }

    public WorldQuests Quests { get; }

    public WorldMerchants Merchants { get; }

    public WorldWardrobe Wardrobe { get; }

    public WorldBank Bank { get; }

    /// <summary>Shops and portals, and the map's places entering the world.</summary>
    public WorldPlaces Places { get; }

    /// <summary>The weather and the time of day.</summary>
    public WorldSky Sky { get; }

    public WorldIgnores Ignores { get; }

    /// <summary>Basic attacks, abilities and consumables as the players' clients played them.</summary>
    public Abilities.WorldAbilities Abilities { get; }

    /// <summary>The honour characters earn with their experience.</summary>
    public Honour.WorldHonour Honour { get; }

    /// <summary>Players' ways home to the world's spawn.</summary>
    public Travel.WorldHome Home { get; }

    /// <summary>Reports, party teleports and the moderator's kick, from chat.</summary>
    public Commands.WorldCommands Commands { get; }

    /// <summary>Journeys of the travel menus to the map's travel locations.</summary>
    public Travel.WorldJourneys Journeys { get; }

    /// <summary>The characters' blessing strands.</summary>
    public Blessings.WorldBlessings Blessings { get; }

    /// <summary>The players' shares of each boss's reward.</summary>
    public Bosses.WorldBossShares BossShares { get; }
}
