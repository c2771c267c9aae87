using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Interaction;

/// <summary>The player's chat text as the smallest world-chat record that holds it.</summary>
public static class ChatRecords
{
    /// <summary>Longer texts are cut to this many units.</summary>
    public const int MaxLength = 128;

    public static void Push(IWorldOutgoing outgoing, string text)
    {
        ArgumentNullException.ThrowIfNull(outgoing);
        ArgumentNullException.ThrowIfNull(text);
        ReadOnlySpan<char> units = text;
        switch (units.Length)
        {
            case <= 8:
                outgoing.Push(new Chat8Data(ChatType.WorldChat, units));
                break;
            case <= 16:
                outgoing.Push(new Chat16Data(ChatType.WorldChat, units));
                break;
            case <= 32:
                outgoing.Push(new Chat32Data(ChatType.WorldChat, units));
                break;
            case <= 64:
                outgoing.Push(new Chat64Data(ChatType.WorldChat, units));
                break;
            default:
                outgoing.Push(new Chat128Data(ChatType.WorldChat, Cut(units)));
                break;
        }
    }

    /// <summary>At most 128 units, never ending on the first half of a surrogate pair.</summary>
    public static ReadOnlySpan<char> Cut(ReadOnlySpan<char> units)
    {
        if (units.Length <= MaxLength)
        {
            return units;
        }
        return char.IsHighSurrogate(units[MaxLength - 1]) ? units[..(MaxLength - 1)] : units[..MaxLength];
    }
}
