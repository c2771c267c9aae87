using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Model.Definitions;

namespace Quarn.Client.World.Seams;

/// <summary>What the world reaches outside itself; each starts as a stand-in that does nothing.</summary>
public sealed class WorldServices
{
    public IWorldClock Clock { get; set; } = new SettableWorldClock();

    public IWorldSound Sound { get; set; } = NullWorldServices.Instance;

    public IWorldUi Ui { get; set; } = NullWorldServices.Instance;

    public IEntityPools Pools { get; set; } = NullWorldServices.Instance;

    public IWorldPresentation Presentation { get; set; } = NullWorldServices.Instance;

    public IWorldSteps Steps { get; set; } = NullWorldSteps.Instance;

    /// <summary>Overlays, markers and effects that the look of world objects takes from their pools.</summary>
    public IWorldLook Look { get; set; } = NullWorldLook.Instance;

    /// <summary>Takes pushed records instead of the game service; none sends through the service.</summary>
    public IWorldOutgoing? Outgoing { get; set; }

    public ObjectDefinitionLibrary? Definitions { get; set; }

    public WorldColors Colors { get; set; } = new();

    /// <summary>The player's option to show the running total of their damage.</summary>
    public bool DamageTotal { get; set; }

    /// <summary>Where the world's log lines go.</summary>
    public Action<string> Log { get; set; } = message => ClientServices.Log.Info(message);
}
