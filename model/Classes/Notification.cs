using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>A message a tutorial step shows, per platform; it can be written as a single text.</summary>
public sealed class Notification : IParsable
{
    /// <summary>Shared by definitions without the key; never changed.</summary>
    public static Notification Instance { get; } = new();

    public PlatformUInt16 IconType { get; set; } = PlatformUInt16.Instance;

    public ushort SfxId { get; set; }

    public PlatformString Title { get; set; } = PlatformString.Instance;

    public PlatformString Message { get; set; } = PlatformString.Instance;

    /// <summary>The rest of the interface is hidden while it shows.</summary>
    public bool HideUI { get; set; }

    /// <summary>A bare text is the message for both platforms.</summary>
    public void FromValue(IDataNode node) => Message = node.Value<PlatformString>();

    public void Parse(IDataNode node)
    {
        IconType = node.Value<PlatformUInt16>("IconType") ?? IconType;
        SfxId = node.ValueUShort("SfxId") ?? SfxId;
        Title = node.Value<PlatformString>("Title") ?? Title;
        Message = node.Value<PlatformString>("Message") ?? Message;
        HideUI = node.ValueBool("HideUI") ?? HideUI;
    }
}
