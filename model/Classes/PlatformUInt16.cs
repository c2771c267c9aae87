using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>A number that may differ between desktop and mobile; 0 is not set.</summary>
public sealed class PlatformUInt16 : IParsable
{
    /// <summary>Shared by definitions without the key; never changed.</summary>
    public static PlatformUInt16 Instance { get; } = new();

    public ushort Pc { get; set; }

    public ushort Mobile { get; set; }

    /// <summary><see cref="Pc"/> when set, otherwise <see cref="Mobile"/>.</summary>
    public ushort Default => Pc != 0 ? Pc : Mobile;

    /// <summary>Any platform other than mobile counts as desktop.</summary>
    public ushort GetPlatformValue(PlatformType platform) => platform == PlatformType.Mobile ? Mobile : Pc;

    public ushort GetValue(PlatformType platform)
    {
        ushort value = GetPlatformValue(platform);
        return value != 0 ? value : Default;
    }

    /// <summary>The compact form sets the desktop value, which both platforms then fall back to.</summary>
    public void FromValue(IDataNode node) => Pc = node.ValueUShort() ?? Pc;

    public void Parse(IDataNode node)
    {
        Pc = node.ValueUShort("Pc") ?? Pc;
        Mobile = node.ValueUShort("Mobile") ?? Mobile;
    }
}
