/*
 * Builds the list of members that feed template tokens for one type and lets callers rename a
 * token or attach a formatter. The constructor finds the members by reflection, Format and Token
 * look one up through a selector expression and alter its entry, and GetFields hands over the
 * result.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Brindlecraft.Common.Templates;

/// <summary>Adjusts how the members of T feed tokens.</summary>
public interface IMapperOptions<T>
{
    IMapperOptions<T> Format<TMember>(Expression<Func<T, TMember>> selector, Func<TMember, string?> formatter);

    IMapperOptions<T> Token<TMember>(Expression<Func<T, TMember>> selector, string token);
}

/// <summary>Every public field and property of T, each feeding the token of its lower-cased name.</summary>
public class MapperOptions<T> : IMapperOptions<T>
{
    /// <summary>
    /// Keyed by the member's own name, not its token, so a member can still be selected after its
    /// token was renamed.
    /// </summary>
    private readonly Dictionary<string, MappedField> _fields = new(StringComparer.Ordinal);

    public MapperOptions()
    {
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        // Fields come before properties, each sorted by metadata token because reflection promises
        // no order; indexers are left out since they need arguments to read.
        IEnumerable<MemberInfo> members = typeof(T).GetFields(Flags).OrderBy(f => f.MetadataToken)
            .Concat<MemberInfo>(typeof(T).GetProperties(Flags).Where(p => p.GetIndexParameters().Length == 0).OrderBy(p => p.MetadataToken));
        foreach (MemberInfo member in members)
        {
            // When two members share a name, the first one in that order is kept.
            _fields.TryAdd(member.Name, new MappedField(member.Name.ToLowerInvariant(), member));
        }
    }

    public IMapperOptions<T> Format<TMember>(Expression<Func<T, TMember>> selector, Func<TMember, string?> formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        if (Select(selector) is { } field)
        {
            // ReadValue returns a boxed object, so the cast restores the member type for the typed
            // formatter.
            field.Formatter = value => formatter((TMember)value);
        }

        return this;
    }

    public IMapperOptions<T> Token<TMember>(Expression<Func<T, TMember>> selector, string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (Select(selector) is { } field)
        {
            // Lower-cased because StringTemplate lower-cases the names it looks up.
            field.Token = token.ToLowerInvariant();
        }

        // A selector that matches no mapped member changes nothing and raises no error.
        return this;
    }

    public MappedField[] GetFields() => [.. _fields.Values];

    // Only a plain access to one member of T counts.
    private MappedField? Select<TMember>(Expression<Func<T, TMember>> selector)
    {
        // For example, x => x.Name matches, but x => x.Name.Length gives null because Length is
        // read from x.Name rather than from the parameter.
        ArgumentNullException.ThrowIfNull(selector);
        return selector.Body is MemberExpression member
            && member.Expression == selector.Parameters[0]
            && _fields.TryGetValue(member.Member.Name, out MappedField? field)
                ? field
                : null;
    }
}
