using Quarn.Model.Simulation.Components;

namespace Quarn.Model.Simulation;

/// <summary>Receives one stored entity record by reference.</summary>
public delegate void ForEachDelegate(ref EntityState state);
