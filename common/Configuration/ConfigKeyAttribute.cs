namespace Brindlecraft.Common.Configuration;

/// <summary>Names the key of a configuration property in the table of string settings.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class ConfigKeyAttribute : Attribute
{
    public ConfigKeyAttribute(string key)
    {
        Key = key;
    }

    public string Key { get; }
}
