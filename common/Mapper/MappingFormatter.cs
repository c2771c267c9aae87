using System.Linq.Expressions;

namespace Brindlecraft.Common.Mapper;

/// <summary>Formatter functions by member name, applied to values on their way to the destination.</summary>
public class MappingFormatter
{
    private readonly Dictionary<string, Func<object?, object?>> _formatters = new(StringComparer.Ordinal);

    /// <summary>The registered formatter's result for the member, or the value unchanged.</summary>
    public object? ApplyFormat(string memberName, object? value) =>
        _formatters.TryGetValue(memberName, out Func<object?, object?>? formatter) ? formatter(value) : value;

    protected void Register(string memberName, Func<object?, object?> formatter) => _formatters[memberName] = formatter;
}

/// <summary>Registers formatters by member selector on the source type.</summary>
public interface IMappingFormatter<T>
{
    IMappingFormatter<T> Format<TMember>(Expression<Func<T, TMember>> selector, Func<TMember, object?> formatter);
}

/// <summary>A formatter whose members are named by selectors on T.</summary>
public class MappingFormatter<T> : MappingFormatter, IMappingFormatter<T>
{
    /// <summary>Registers the formatter when the selector is a plain access to one member of T; otherwise nothing.</summary>
    public IMappingFormatter<T> Format<TMember>(Expression<Func<T, TMember>> selector, Func<TMember, object?> formatter)
    {
        ArgumentNullException.ThrowIfNull(selector);
        ArgumentNullException.ThrowIfNull(formatter);
        if (selector.Body is MemberExpression member && member.Expression == selector.Parameters[0])
        {
            Register(member.Member.Name, value => formatter((TMember)value!));
        }

        return this;
    }
}
