using System.Reflection;

namespace Brindlecraft.Common.Mapper;

/// <summary>
/// The member table of a type: its public instance fields, then its public instance properties (indexers
/// excluded), each in declaration order, by exact name. Static members take no part in mapping.
/// </summary>
public class MappedObject
{
    private readonly Dictionary<string, MemberInfo> _members = new(StringComparer.Ordinal);
    private readonly MemberInfo[] _ordered;

    public MappedObject(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance;
        IEnumerable<MemberInfo> fields = type.GetFields(Flags).OrderBy(f => f.MetadataToken);
        IEnumerable<MemberInfo> properties = type.GetProperties(Flags)
            .Where(p => p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.MetadataToken);
        foreach (MemberInfo member in fields.Concat(properties))
        {
            if (!_members.TryAdd(member.Name, member))
            {
                throw new InvalidOperationException($"Type {type.FullName} has two public members named {member.Name}.");
            }
        }

        _ordered = [.. _members.Values];
        Type = type;
    }

    public Type Type { get; }

    public IReadOnlyList<MemberInfo> AllMembers => _ordered;

    public MemberInfo? TryGetMember(string name) => _members.TryGetValue(name, out MemberInfo? member) ? member : null;

    /// <summary>False when the type has no such member or it cannot be read; otherwise the member's value in the object.</summary>
    public bool TryGetValue(string name, object instance, out object? value)
    {
        value = null;
        switch (TryGetMember(name))
        {
            case FieldInfo field:
                value = field.GetValue(instance);
                return true;
            case PropertyInfo { CanRead: true } property when property.GetMethod!.IsPublic:
                value = property.GetValue(instance);
                return true;
            default:
                return false;
        }
    }

    /// <summary>False when the type has no such member; otherwise writes the value (failing as the platform does).</summary>
    public bool TrySetValue(string name, object instance, object? value)
    {
        switch (TryGetMember(name))
        {
            case FieldInfo field:
                field.SetValue(instance, value);
                return true;
            case PropertyInfo { SetMethod.IsPublic: true } property:
                property.SetValue(instance, value);
                return true;
            case PropertyInfo property:
                throw new ArgumentException($"Property {property.Name} of {Type.FullName} cannot be written.", nameof(name));
            default:
                return false;
        }
    }
}
