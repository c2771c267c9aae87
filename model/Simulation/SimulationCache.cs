namespace Quarn.Model.Simulation;

/// <summary>
/// A last-in-first-out pool of whole simulations with their tables, for reuse. Returned simulations are kept as
/// they are; a caller that needs a clean one clears it.
/// </summary>
public static class SimulationCache
{
    private const int NewCapacity = 200;

    private static readonly List<Simulation> s_pool = [];

    private static readonly Lock s_lock = new();

    public static Simulation Get()
    {
        lock (s_lock)
        {
            int last = s_pool.Count - 1;
            if (last >= 0)
            {
                Simulation pooled = s_pool[last];
                s_pool.RemoveAt(last);
                return pooled;
            }
        }

        return new Simulation(NewCapacity, server: true);
    }

    public static void Return(Simulation simulation)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        lock (s_lock)
        {
            s_pool.Add(simulation);
        }
    }
}
