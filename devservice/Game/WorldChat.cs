/*
 * Carries both kinds of chat line: what players type and what the server says itself. Relay cuts,
 * rate-limits and cleans a player's text, then either hands it to Command or filters it and pushes
 * it to each player who does not ignore the writer. Server lines go through SendLine to the
 * connection's System data, after any token they need. Both paths end in PushLine, which picks the
 * record by length. Relays share one character buffer, so a line must be used up before the next
 * Relay begins.
 */
using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Functions;

namespace Quarn.DevService.Game;

// Chat: a player's line goes to every player of the world, filtered, with its writer; the server's own lines
// (welcome, level-up) are localization keys with tokens.
internal sealed class WorldChat(ServerWorld world) : WorldSystem(world)
{
    /// <summary>The longest relayed line, in UTF-16 units: the largest chat record.</summary>
    public const int MaxChatLength = 512;

    /// <summary>
    /// Holds the cleaned line of the current Relay. Command handlers receive slices of it, so text
    /// they want to keep has to be copied.
    /// </summary>
    private readonly char[] _chatBuffer = new char[MaxChatLength];
    /// <summary>
    /// Goes up once per relayed line, not per recipient: everyone who gets a line gets the same id.
    /// </summary>
    private long _nextChatId = 1;

    public ChatFilter Filter => Content.ChatFilter;

    /// <summary>A chat line of a player: relayed to the world, or answered when it is a command.</summary>
    public void Relay(ClientConnection from, ReadOnlySpan<char> text)
    {
        // The text ends at its first NUL: "hi\0\0" gives 2 and becomes "hi", while -1 keeps it
        // whole.
        int length = text.IndexOf('\0');
        text = length >= 0 ? text[..length] : text;
        if (text.IsEmpty || from.Player is not { } player || from.Character is not { } character)
        {
            return;
        }

        // Checked before commands are told apart, so a command uses up the rate just as a chat
        // line does.
        if (!from.ChatRate.TryTake(Time))
        {
            // The line is dropped either way; this only decides whether the sender is told.
            if (from.ChatRate.ShouldAnswer())
            {
                SendLine(from, ChatType.Error, "You are sending messages too fast");
            }

            return;
        }

        // Control and direction-override characters would let a line ring, clear or rewrite another's screen.
        int n = ChatText.Clean(text, _chatBuffer.AsSpan(0, Math.Min(MaxChatLength, Math.Max(1, Options.MaxChatLine))));
        // Text can be non-empty on arrival and still have nothing left after cleaning.
        if (n == 0)
        {
            return;
        }

        // From here on only the cleaned copy is read, never the client's raw text.
        text = _chatBuffer.AsSpan(0, n);

        if (Communication.IsCommand(text))
        {
            // Drops the leading command mark. Commands leave before the filter, so their arguments
            // arrive unfiltered.
            Command(from, player, text[1..]);
            return;
        }

        // A writable view of the same characters: the filter changes them in place, once for all
        // recipients.
        Span<char> line = _chatBuffer.AsSpan(0, n);
        Filter.Process(line);
        long id = _nextChatId++;
        // A writer without a profile is checked against ignore lists as account 0.
        long writer = player.Profile?.AccountId ?? 0;
        for (int i = 0; i < Players.Count; i++)
        {
            if (WorldIgnores.IgnoresChatOf(Players[i], writer))
            {
                continue;
            }

            EntityData to = Players[i].Private;
            ChatIdData chatId = new(id);
            ChatOwnerData owner = new(player.Id, player.Definition.Type, character.Name);
            to.PushEvent(Tick, ref chatId);
            to.PushEvent(Tick, ref owner);
            PushLine(to, ChatType.WorldChat, line);
        }
    }

    /// <summary>A command: its word, a blank, then its argument.</summary>
    private void Command(ClientConnection from, ServerEntity player, ReadOnlySpan<char> line)
    {
        // "trade Bob" splits at 5 into "trade" and "Bob"; "leave" has no blank, so it is all word
        // with an empty argument.
        int blank = line.IndexOf(' ');
        ReadOnlySpan<char> word = blank < 0 ? line : line[..blank];
        ReadOnlySpan<char> argument = blank < 0 ? [] : line[(blank + 1)..];
        if (player.Dead)
        {
            return;
        }

        // These words are tried first, in any case, so TryRun sees only what none of them matched.
        if (word.Equals("trade", StringComparison.OrdinalIgnoreCase))
        {
            World.Systems.Trades.Request(player, from, argument);
        }
        else if (word.Equals("invite", StringComparison.OrdinalIgnoreCase))
        {
            World.Systems.Parties.Invite(player, from, argument);
        }
        else if (word.Equals("join", StringComparison.OrdinalIgnoreCase))
        {
            World.Systems.Parties.Join(player, from, argument);
        }
        else if (word.Equals("leave", StringComparison.OrdinalIgnoreCase))
        {
            World.Systems.Parties.Leave(player);
        }
        else if (word.Equals("ignore", StringComparison.OrdinalIgnoreCase))
        {
            World.Systems.Ignores.Ignore(from, player, argument);
        }
        else if (word.Equals("unignore", StringComparison.OrdinalIgnoreCase))
        {
            World.Systems.Ignores.Unignore(from, player, argument);
        }
        else if (word.Equals("kick-index", StringComparison.OrdinalIgnoreCase))
        {
            World.Systems.Parties.Kick(player, from, argument);
        }
        else if (!World.Systems.Commands.TryRun(from, player, word, argument))
        {
            SendLine(from, ChatType.Error, "Unknown command");
        }
    }

    public void Welcome(ClientConnection connection)
    {
        // The token must be pushed before the line whose "{0}" it fills.
        ChatTokenString32Data world = new(Map.Name);
        connection.System.PushEvent(Tick, ref world);
        SendLine(connection, ChatType.Information, "Welcome to {0}");
    }

    public void LevelUp(ClientConnection connection, ServerEntity player)
    {
        // The level is stored as a byte, at most three digits, so formatting cannot run out of
        // room.
        Span<char> digits = stackalloc char[4];
        player.Level.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        ChatTokenString16Data level = new(digits[..written]);
        connection.System.PushEvent(Tick, ref level);
        SendLine(connection, ChatType.Success, "You reached level {0}");
    }

    /// <summary>A token of the next line of the server's own, for its "{0}".</summary>
    public void SendToken(ClientConnection connection, string text)
    {
        ChatTokenString16Data token = new(text);
        connection.System.PushEvent(Tick, ref token);
    }

    /// <summary>A line of the server's own, with no writer; its tokens go the same way just before it.</summary>
    public void SendLine(ClientConnection connection, ChatType type, ReadOnlySpan<char> text) => PushLine(connection.System, type, text);

    /// <summary>The smallest chat record that holds the line.</summary>
    private void PushLine(EntityData to, ChatType type, ReadOnlySpan<char> text)
    {
        // Each bound is inclusive: 8 characters use Chat8Data, 9 already need Chat16Data.
        switch (text.Length)
        {
            case <= 8:
                Chat8Data chat8 = new(type, text);
                to.PushEvent(Tick, ref chat8);
                break;
            case <= 16:
                Chat16Data chat16 = new(type, text);
                to.PushEvent(Tick, ref chat16);
                break;
            case <= 32:
                Chat32Data chat32 = new(type, text);
                to.PushEvent(Tick, ref chat32);
                break;
            case <= 64:
                Chat64Data chat64 = new(type, text);
                to.PushEvent(Tick, ref chat64);
                break;
            case <= 128:
                Chat128Data chat128 = new(type, text);
                to.PushEvent(Tick, ref chat128);
                break;
            case <= 256:
                Chat256Data chat256 = new(type, text);
                to.PushEvent(Tick, ref chat256);
                break;
            default:
                // Takes everything above 256; relayed lines stop at MaxChatLength, but the
                // server's own are not measured here.
                Chat512Data chat512 = new(type, text);
                to.PushEvent(Tick, ref chat512);
                break;
        }
    }
}
