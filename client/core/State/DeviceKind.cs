namespace Quarn.Client.Core.State;

/// <summary>The kind of device the client runs on, as views and key-name texts test it.</summary>
public enum DeviceKind
{
    Other = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}
