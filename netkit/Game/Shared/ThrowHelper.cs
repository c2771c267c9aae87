namespace Ixen.Game.Shared;

/// <summary>Raises the kit's errors; the message text is built only when the error is raised.</summary>
public static class ThrowHelper
{
    public static void ThrowIfDataNotDefined<T>()
        where T : unmanaged
    {
        if (Data<T>.Generated)
        {
            return;
        }

        ThrowDataNotDefined(typeof(T));
    }

    public static void ThrowInvalidEntityId() => throw new IxenException("Entity does not exist at the given id");

    internal static void ThrowWorldInParallel() =>
        throw new IxenException("Unable to enter ParallelForEach, the executing world is marked as Parallel update");

    private static void ThrowDataNotDefined(Type type) =>
        throw new IxenException("Data " + RecordLayout.NameOf(type) + " has not been defined in the DataBuilder");
}
