using System.Reflection;

namespace Brindlecraft.Common.Templates;

/// <summary>How one member of a data type feeds a token.</summary>
public class MappedField
{
    public MappedField(string token, MemberInfo member)
    {
        Token = token;
        Member = member;
    }

    /// <summary>The token name, lower-cased.</summary>
    public string Token { get; set; }

    public MemberInfo Member { get; }

    /// <summary>Turns the member's value into text; null uses the value's ordinary text form.</summary>
    public Func<object, string?>? Formatter { get; set; }

    internal object? ReadValue(object instance) => Member switch
    {
        FieldInfo field => field.GetValue(field.IsStatic ? null : instance),
        PropertyInfo { GetMethod.IsPublic: true } property => property.GetValue(property.GetMethod.IsStatic ? null : instance),
        _ => null,
    };
}
