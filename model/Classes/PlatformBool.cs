using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>A flag that may differ between desktop and mobile; a value given for one platform applies to the other too.</summary>
public sealed class PlatformBool : IParsable
{
    /// <summary>Shared by definitions without the key; never changed.</summary>
    public static PlatformBool Instance { get; } = new();

    public bool? Pc { get; set; }

    public bool? Mobile { get; set; }

    /// <summary><see cref="Pc"/> when set, else <see cref="Mobile"/>, else false.</summary>
    public bool Default => Pc ?? Mobile ?? false;

    /// <summary>Any platform other than mobile counts as desktop.</summary>
    public bool? GetPlatformValue(PlatformType platform) => platform == PlatformType.Mobile ? Mobile : Pc;

    public bool GetValue(PlatformType platform) => GetPlatformValue(platform) ?? Default;

    /// <summary>The compact form sets the desktop value, which both platforms then fall back to.</summary>
    public void FromValue(IDataNode node) => Pc = node.ValueBool() ?? Pc;

    public void Parse(IDataNode node)
    {
        Pc = node.ValueBool("Pc") ?? Pc;
        Mobile = node.ValueBool("Mobile") ?? Mobile;
    }
}
