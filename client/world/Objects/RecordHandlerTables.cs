using Ixen.Game.Shared;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Objects;

/// <summary>
/// Each record type's handlers among a scene object's components, in the components' order. Built once, when the
/// pool makes the object, so the first records of a pooled object shown for the first time build nothing.
/// </summary>
internal static class RecordHandlerTables
{
    /// <summary>A table of every record type handled by a component of <paramref name="obj"/>, keyed by the record type.</summary>
    public static Dictionary<Type, Array> Build(SceneObject obj)
    {
        var components = new List<Behavior>();
        obj.GetAll(components);
        var handled = new Type[components.Count][];
        var counts = new Dictionary<Type, int>();
        for (int i = 0; i < components.Count; i++)
        {
            handled[i] = Handled(components[i].GetType());
            foreach (var record in handled[i])
            {
                counts[record] = counts.GetValueOrDefault(record) + 1;
            }
        }
        var table = new Dictionary<Type, Array>(counts.Count);
        foreach (var (record, count) in counts)
        {
            var handlers = Array.CreateInstance(typeof(IDataHandler<>).MakeGenericType(record), count);
            int n = 0;
            for (int i = 0; i < components.Count; i++)
            {
                if (Array.IndexOf(handled[i], record) >= 0)
                {
                    handlers.SetValue(components[i], n++);
                }
            }
            table[record] = handlers;
        }
        return table;
    }

    /// <summary>The record types a component kind handles.</summary>
    private static Type[] Handled(Type kind)
    {
        var records = new List<Type>();
        foreach (var face in kind.GetInterfaces())
        {
            if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IDataHandler<>))
            {
                records.Add(face.GetGenericArguments()[0]);
            }
        }
        return [.. records];
    }
}
