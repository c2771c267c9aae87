using System.Globalization;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game.Commands;

/// <summary>
/// The chat commands of the report dialog, the party menu and the players tab: "/report ID" and "/report-id ID"
/// (a player or a chat line, with an optional reason), "/teleport NAME" to a party member in the same world, and
/// "/kick ID", a moderator's, which no account of the local service is.
/// </summary>
internal sealed class WorldCommands(ServerWorld world) : WorldSystem(world)
{
    /// <summary>Reports received, for the log and the tests; the local service keeps no moderation queue.</summary>
    public List<(long Reporter, bool Line, long Id, string Reason)> Reports { get; } = [];

    /// <summary>Runs the command when it is one of these; false for a word this system does not know.</summary>
    public bool TryRun(ClientConnection from, ServerEntity player, ReadOnlySpan<char> word, ReadOnlySpan<char> argument)
    {
        if (word.Equals("report", StringComparison.OrdinalIgnoreCase) || word.Equals("report-id", StringComparison.OrdinalIgnoreCase))
        {
            Report(from, player, word.Length > "report".Length, argument);
            return true;
        }

        if (word.Equals("teleport", StringComparison.OrdinalIgnoreCase))
        {
            Teleport(from, player, argument.Trim());
            return true;
        }

        if (word.Equals("kick", StringComparison.OrdinalIgnoreCase))
        {
            World.Systems.Chat.SendLine(from, ChatType.Error, "Only moderators may kick players");
            return true;
        }

        return false;
    }

    private void Report(ClientConnection from, ServerEntity player, bool line, ReadOnlySpan<char> argument)
    {
        int blank = argument.IndexOf(' ');
        ReadOnlySpan<char> number = blank < 0 ? argument : argument[..blank];
        string reason = blank < 0 ? string.Empty : argument[(blank + 1)..].Trim().ToString();
        if (!long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
        {
            World.Systems.Chat.SendLine(from, ChatType.Error, "Report whom? Give a player or message id");
            return;
        }

        long reporter = player.Profile?.AccountId ?? 0;
        Reports.Add((reporter, line, id, reason));
        Logger.LogInformation("Account {Reporter} reported {What} {Id}: {Reason}", reporter, line ? "chat line" : "player", id, reason);
        World.Systems.Chat.SendLine(from, ChatType.Information, "Thank you, your report was received");
    }

    /// <summary>To a member of the player's party in this world: the player stands where the member stands.</summary>
    private void Teleport(ClientConnection from, ServerEntity player, ReadOnlySpan<char> name)
    {
        ServerEntity? to = null;
        if (player.Party is { } party)
        {
            foreach (ServerEntity member in party.Members)
            {
                if (member != player && member.Profile is { } profile && name.Equals(profile.Name, StringComparison.OrdinalIgnoreCase))
                {
                    to = member;
                    break;
                }
            }
        }

        if (to is null || to.Dead || Find(to.Id) != to)
        {
            World.Systems.Chat.SendLine(from, ChatType.Error, "You can only teleport to a member of your party in this world");
            return;
        }

        player.Position = to.Position;
        player.Intent = default;
        player.Stopped = true;
        PushPosition(player);
        GotoData place = new(player.Position);
        from.Private.PushEvent(Tick, ref place);
    }
}
