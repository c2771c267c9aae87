using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;

namespace Quarn.Client.Core.Game;

/// <summary>A place a received record is handed to.</summary>
public enum RecordStop
{
    /// <summary>The client's simulation.</summary>
    Simulation,

    /// <summary>The components of the entity being handled.</summary>
    Entity,

    /// <summary>A system of the world, or the world's own entry point.</summary>
    World,

    /// <summary>A named display or menu.</summary>
    Ui,

    /// <summary>The signed-in account and the connection.</summary>
    Session,

    /// <summary>A small handler with logic of its own (ignore checks, an id handed on from one stop to the next).</summary>
    Handler,
}

/// <summary>Takes one record of <typeparamref name="T"/> by reference, as a route's stop.</summary>
public delegate void RecordAction<T>(ref T data)
    where T : unmanaged;

/// <summary>One stop of a route: where the record goes and, for a display or a handler, which one.</summary>
public readonly record struct RouteStep(RecordStop Stop, string Name)
{
    public override string ToString() => Name.Length == 0 ? Stop.ToString().ToLowerInvariant() : Stop.ToString().ToLowerInvariant() + " " + Name;
}

/// <summary>The declared route of one record type: its stops in order, none when the record is dropped.</summary>
public abstract class RecordRoute
{
    private protected RecordRoute(byte typeId) => TypeId = typeId;

    public byte TypeId { get; }

    public abstract Type RecordType { get; }

    public abstract IReadOnlyList<RouteStep> Steps { get; }

    public bool Dropped => Steps.Count == 0;

    /// <summary>Whether the client sends records of this type to the game server (such a route is dropped).</summary>
    public bool Sent { get; private protected set; }

    /// <summary>The stops joined in order, or "dropped".</summary>
    public override string ToString() => Dropped ? "dropped" : string.Join(", ", Steps);
}

/// <summary>
/// The route of <typeparamref name="T"/>, and its receiver: each record is handed to every stop in the declared order.
/// The stops are bound when the table is built, so a record costs one call per stop and allocates nothing.
/// </summary>
public sealed class RecordRoute<T> : RecordRoute, IDataHandler<T>
    where T : unmanaged
{
    private RecordAction<T>[] _actions = [];
    private RouteStep[] _steps = [];

    internal RecordRoute(byte typeId)
        : base(typeId)
    {
    }

    public override Type RecordType => typeof(T);

    public override IReadOnlyList<RouteStep> Steps => _steps;

    public void HandleData(ref T data)
    {
        var actions = _actions;
        for (int i = 0; i < actions.Length; i++)
        {
            actions[i](ref data);
        }
    }

    internal void MarkSent() => Sent = true;

    internal void Add(RouteStep step, RecordAction<T> action)
    {
        _steps = [.. _steps, step];
        _actions = [.. _actions, action];
    }
}

/// <summary>
/// Every record type's route, indexed by the type id the network kit gives it. Each type of the game's records is
/// declared once, dropped ones included; a second declaration, or one for a type outside the records, is refused.
/// </summary>
public sealed class RecordRoutes
{
    private readonly DataDefinition[] _definitions;
    private readonly RecordRoute?[] _routes;

    public RecordRoutes(DataDefinition[] definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        _definitions = definitions;
        _routes = new RecordRoute?[definitions.Length];
    }

    /// <summary>The routes by type id; none where a type has not been declared.</summary>
    public IReadOnlyList<RecordRoute?> ByTypeId => _routes;

    /// <summary>Declares the route of <typeparamref name="T"/>; its stops follow on the builder, in order.</summary>
    public RouteBuilder<T> Route<T>()
        where T : unmanaged
    {
        int id = Data<T>.Type;
        if (!Data<T>.Generated || id >= _definitions.Length || _definitions[id] is not DataDefinition<T>)
        {
            throw new InvalidOperationException("The record " + typeof(T).Name + " is not one of the game's records");
        }
        if (_routes[id] != null)
        {
            throw new InvalidOperationException("The record " + typeof(T).Name + " has a route already");
        }
        var route = new RecordRoute<T>((byte)id);
        _routes[id] = route;
        return new RouteBuilder<T>(route);
    }

    /// <summary>The receiver of <typeparamref name="T"/>; none when it is dropped or was never declared.</summary>
    public IDataHandler<T>? Get<T>()
        where T : unmanaged
    {
        int id = Data<T>.Type;
        return Data<T>.Generated && id < _routes.Length && _routes[id] is RecordRoute<T> { Dropped: false } route ? route : null;
    }

    /// <summary>Refuses a table in which some type of the records has no route.</summary>
    public void VerifyComplete()
    {
        for (int i = 0; i < _routes.Length; i++)
        {
            if (_routes[i] == null)
            {
                throw new InvalidOperationException(
                    "The record with type id " + i.ToString(CultureInfo.InvariantCulture) + " has no route; declare one, or declare it dropped");
            }
        }
    }
}

/// <summary>Adds the stops of one route, in the order they are called.</summary>
public readonly struct RouteBuilder<T>
    where T : unmanaged
{
    private readonly RecordRoute<T> _route;

    internal RouteBuilder(RecordRoute<T> route) => _route = route;

    public RouteBuilder<T> Simulation(RecordAction<T> action) => Add(RecordStop.Simulation, "", action);

    public RouteBuilder<T> Entity(RecordAction<T> action) => Add(RecordStop.Entity, "", action);

    /// <summary>To the part of the world that receives <typeparamref name="T"/>: a system of it, or its own entry point.</summary>
    public RouteBuilder<T> World(IGameWorld world, WorldPart part)
    {
        ArgumentNullException.ThrowIfNull(world);
        var receiver = world.GetRecordHandler<T>(part)
            ?? throw new InvalidOperationException("The world's " + PartName(part) + " does not receive " + typeof(T).Name);
        return Add(RecordStop.World, PartName(part), receiver.HandleData);
    }

    /// <summary>To one of the world's own methods that takes more than the record.</summary>
    public RouteBuilder<T> World(string name, RecordAction<T> action) => Add(RecordStop.World, name, action);

    public RouteBuilder<T> Ui(string name, RecordAction<T> action) => Add(RecordStop.Ui, name, action);

    public RouteBuilder<T> Session(RecordAction<T> action) => Add(RecordStop.Session, "", action);

    public RouteBuilder<T> Handler(string name, RecordAction<T> action) => Add(RecordStop.Handler, name, action);

    /// <summary>Nothing of the client takes the record; the kit reads it and goes on.</summary>
    public void Dropped()
    {
        if (_route.Steps.Count != 0)
        {
            throw new InvalidOperationException("The record " + typeof(T).Name + " has stops and cannot be dropped too");
        }
    }

    /// <summary>
    /// The client sends the record to the game server too. A sent record without stops is dropped when one comes
    /// back; the mark lets the server's coverage be checked against what the client sends.
    /// </summary>
    public RouteBuilder<T> Sent()
    {
        _route.MarkSent();
        return this;
    }

    private static string PartName(WorldPart part) => part.ToString().ToLowerInvariant();

    private RouteBuilder<T> Add(RecordStop stop, string name, RecordAction<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _route.Add(new RouteStep(stop, name), action);
        return this;
    }
}
