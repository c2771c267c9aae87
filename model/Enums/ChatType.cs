namespace Quarn.Model.Enums;

/// <summary>Channel or kind of a chat line; carried by Chat8Data ... Chat512Data.</summary>
public enum ChatType : byte
{
    WorldChat = 0,
    GuildChat = 1,
    PrivateMessage = 2,
    Enemy = 3,
    Npc = 4,
    Information = 5,
    Error = 6,
    Success = 7,
    PartyChat = 8,
    ModWarning = 9,
}
