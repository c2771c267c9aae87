namespace Ixen.Game.Shared.Messaging;

/// <summary>The byte that opens every server frame. The client treats every value but <see cref="Transfer"/> as a batch.</summary>
public enum MessageType : byte
{
    Batch = 0,
    Transfer = 1,
    Ping = 2,
    Pong = 3,
}
