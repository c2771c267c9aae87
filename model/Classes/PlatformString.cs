using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>A text that may differ between desktop and mobile; an empty text is not set.</summary>
public sealed class PlatformString : IParsable
{
    /// <summary>Shared by definitions without the key; never changed.</summary>
    public static PlatformString Instance { get; } = new();

    public string Pc { get; set; } = string.Empty;

    public string Mobile { get; set; } = string.Empty;

    /// <summary><see cref="Pc"/> when set, otherwise <see cref="Mobile"/>.</summary>
    public string Default => string.IsNullOrEmpty(Pc) ? Mobile : Pc;

    /// <summary>Any platform other than mobile counts as desktop.</summary>
    public string GetPlatformValue(PlatformType platform) => platform == PlatformType.Mobile ? Mobile : Pc;

    public string GetValue(PlatformType platform)
    {
        string value = GetPlatformValue(platform);
        return string.IsNullOrEmpty(value) ? Default : value;
    }

    /// <summary>The compact form sets the desktop text, which both platforms then fall back to.</summary>
    public void FromValue(IDataNode node) => Pc = node.Value() ?? Pc;

    public void Parse(IDataNode node)
    {
        Pc = node.Value("Pc") ?? Pc;
        Mobile = node.Value("Mobile") ?? Mobile;
    }
}
