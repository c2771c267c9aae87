using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Platform;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Seams;

/// <summary>
/// What the world reaches outside itself. Each starts as the client core's real service where one exists
/// (engine clock, map-object pools, loaded definitions and colours) and as a stand-in that does nothing otherwise;
/// the scene or a test replaces them.
/// </summary>
public sealed class WorldServices
{
    public IWorldClock Clock { get; set; } = EngineWorldClock.Instance;

    public IWorldSound Sound { get; set; } = ControllerWorldSound.Instance;

    public IWorldUi Ui { get; set; } = NullWorldServices.Instance;

    public IEntityPools Pools { get; set; } = MapEntityPools.Instance;

    public IWorldOverlays Overlays { get; set; } = NullWorldServices.Instance;

    /// <summary>Overlays, markers and effects that the look of world objects takes from their pools.</summary>
    public IWorldLook Look { get; set; } = NullWorldLook.Instance;

    public IWorldEffects Effects { get; set; } = NullWorldServices.Instance;

    public IEntityPresenters Presenters { get; set; } = NullWorldServices.Instance;

    public IWorldAttacks Attacks { get; set; } = NullWorldServices.Instance;

    public IWorldSteps Steps { get; set; } = NullWorldServices.Instance;

    /// <summary>The map's tiles and zones.</summary>
    public IWorldMap Map { get; set; } = NullWorldMap.Instance;

    /// <summary>The map view's frame work.</summary>
    public IMapFrame MapView { get; set; } = NullWorldServices.Instance;

    public IWorldInput Input { get; set; } = EngineWorldInput.Instance;


    /// <summary>Takes pushed records instead of the game service; none sends through the service.</summary>
    public IWorldOutgoing? Outgoing { get; set; }

    /// <summary>The definitions the world shows; none reads the loaded library.</summary>
    public ObjectDefinitionLibrary? Definitions { get; set; }

    /// <summary>The colours of numbers and notices; none reads the loaded colour library.</summary>
    public ColorLibrary? Colors { get; set; }

    /// <summary>The player's option to show the running total of their damage; none reads the stored option.</summary>
    public bool? DamageTotal { get; set; }

    /// <summary>Where the world's log lines go: the current context's log unless a test gives its own.</summary>
    public ILogger Log { get; set; } = ContextLogger.Instance;
}
