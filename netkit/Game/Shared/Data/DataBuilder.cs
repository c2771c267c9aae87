namespace Ixen.Game.Shared;

/// <summary>
/// One registry under construction. The game defines its record types on it, one after another; each new
/// type receives the next type id of the process and one definition.
/// </summary>
public sealed class DataBuilder
{
    private readonly List<DataDefinition> _definitions = [];
    private readonly HashSet<Type> _types = [];

    public DataBuilder Define<T>()
        where T : unmanaged
    {
        Type type = typeof(T);
        if (!_types.Add(type))
        {
            throw new IxenException("Data " + RecordLayout.NameOf(type) + " has already been defined");
        }

        CheckLayout(type);
        Data<T>.Generate();
        _definitions.Add(new DataDefinition<T>());
        return this;
    }

    /// <summary>The definitions in registration order.</summary>
    public DataDefinition[] Build() => [.. _definitions];

    /// <summary>
    /// Refuses definitions whose type ids differ from their positions. Ids are handed out once per process,
    /// so a later registry that defines its types in another order would silently misroute every record.
    /// </summary>
    internal static void VerifyTypeIds(DataDefinition[] definitions)
    {
        for (int i = 0; i < definitions.Length; i++)
        {
            DataDefinition definition = definitions[i];
            if (definition.TypeId != i)
            {
                throw new IxenException(
                    "Data " + RecordLayout.NameOf(definition.RecordType) + " has type id " + definition.TypeId.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " but is defined at position " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    // Separate from Define so that the "missing" case, which no unmanaged type reaches, can be tested.
    internal static void CheckLayout(Type type)
    {
        RecordLayout? layout = RecordLayout.Of(type);
        if (layout is null || layout.Kind == RecordLayoutKind.None)
        {
            throw new IxenException("Data " + RecordLayout.NameOf(type) + " missing StructLayout attribute");
        }

        if (layout.Kind != RecordLayoutKind.Explicit)
        {
            throw new IxenException("Data " + RecordLayout.NameOf(type) + " LayoutKind of StructLayout attribute must be set to Explicit");
        }
    }
}
