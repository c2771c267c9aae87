/*
 * Keeps two copies of an ignore list in step: the stored one behind Options.Characters and the set
 * on the connection, which IgnoresChatOf reads. Load fills the set from the store. Ignore and
 * Unignore change the store first, touch the set only if that succeeded, and then tell the client
 * through Answer. Storage errors are logged here and do not reach the caller, except for running
 * out of memory.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quarn.DevService.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game;

// Ignore lists: stored with the account, read into the connection as the character enters, and used to keep an
// ignored player's chat from the one who ignores it. The client names a player by account id ("/ignore 42"),
// a typed command may name one in the world by character name.
internal sealed class WorldIgnores(ServerWorld world) : WorldSystem(world)
{
    /// <summary>
    /// A writer of 0 is never ignored, whatever the set holds.
    /// </summary>
    public static bool IgnoresChatOf(ClientConnection to, long writer) => writer != 0 && to.Ignored.Contains(writer);

    public void Load(ClientConnection connection, long accountId)
    {
        // Cleared before reading, so a connection that loads again keeps no ids from the account
        // before; if the read fails, only what was read until then remains.
        connection.Ignored.Clear();
        try
        {
            foreach (IgnoredPlayer ignored in Options.Characters.Ignored(accountId))
            {
                connection.Ignored.Add(ignored.Id);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(e, "Could not read the ignore list of account {Account}", accountId);
        }
    }

    public void Ignore(ClientConnection from, ServerEntity player, ReadOnlySpan<char> argument)
    {
        // The list belongs to the account in the profile, so without one there is nothing to
        // change and the command ends silently.
        if (player.Profile is not { } profile)
        {
            return;
        }

        // Searches only the players in this world, so even a valid account id is not found while
        // its player is elsewhere.
        if (FindIgnoreTarget(argument) is not { } target)
        {
            World.Systems.Chat.SendLine(from, ChatType.Error, "Player not found");
            return;
        }

        // Compares accounts and not characters, so it holds whether the player typed an id or a
        // name.
        if (target.AccountId == profile.AccountId)
        {
            World.Systems.Chat.SendLine(from, ChatType.Error, "You cannot ignore yourself");
            return;
        }

        if (from.Ignored.Contains(target.AccountId))
        {
            // Already stored: the client is told again so its list matches the server's.
            Answer(from, true, target.AccountId, target.Name);
            return;
        }

        if (!Store(() => Options.Characters.Ignore(profile.AccountId, new IgnoredPlayer(target.AccountId, target.Name)), profile.AccountId))
        {
            World.Systems.Chat.SendLine(from, ChatType.Error, "Your ignore list is full");
            return;
        }

        // Reached only after the store took the change, so the set does not hold an id the store
        // refused.
        from.Ignored.Add(target.AccountId);
        Answer(from, true, target.AccountId, target.Name);
    }

    public void Unignore(ClientConnection from, ServerEntity player, ReadOnlySpan<char> argument)
    {
        if (player.Profile is not { } profile)
        {
            return;
        }

        IgnoredPlayer? found = null;
        IReadOnlyList<IgnoredPlayer> stored;
        try
        {
            // Searches the stored list and not the world, so a player who is absent can still be
            // taken off it.
            stored = Options.Characters.Ignored(profile.AccountId);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(e, "Could not read the ignore list of account {Account}", profile.AccountId);
            World.Systems.Chat.SendLine(from, ChatType.Error, "Your ignore list could not be changed");
            return;
        }

        // NumberStyles.None takes digits alone: "42" is an id, while "-42" is compared as a name.
        bool byId = long.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out long id);
        foreach (IgnoredPlayer ignored in stored)
        {
            if (byId ? ignored.Id == id : argument.Equals(ignored.Name, StringComparison.OrdinalIgnoreCase))
            {
                found = ignored;
                break;
            }
        }

        // The null test comes first, so the change runs only with an entry to remove.
        if (found is null || !Store(() => Options.Characters.Unignore(profile.AccountId, found.Id), profile.AccountId))
        {
            World.Systems.Chat.SendLine(from, ChatType.Error, "That player is not on your ignore list");
            return;
        }

        from.Ignored.Remove(found.Id);
        // Id and name come from the stored entry, since the player may not be here to supply them.
        Answer(from, false, found.Id, found.Name);
    }

    /// <summary>A player in this world by account id, or by character name when the argument is not a number.</summary>
    private CharacterProfile? FindIgnoreTarget(ReadOnlySpan<char> argument)
    {
        argument = argument.Trim();
        if (argument.IsEmpty)
        {
            return null;
        }

        // An argument of digits is matched by id alone, so a character whose name is all digits
        // has to be given by account id.
        bool byId = long.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out long id);
        for (int i = 0; i < Players.Count; i++)
        {
            // Connections without a player or profile are passed over, and the first match wins.
            if (Players[i].Player?.Profile is { } profile && (byId ? profile.AccountId == id : argument.Equals(profile.Name, StringComparison.OrdinalIgnoreCase)))
            {
                return profile;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs the change and returns its own verdict; an exception is logged and also becomes false,
    /// so callers have a single failure path.
    /// </summary>
    private bool Store(Func<bool> change, long accountId)
    {
        try
        {
            return change();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(e, "Could not change the ignore list of account {Account}", accountId);
            return false;
        }
    }

    /// <summary>
    /// Goes to this connection's private data only; add tells the client whether to put the player
    /// on its list or take it off.
    /// </summary>
    private void Answer(ClientConnection to, bool add, long playerId, string name)
    {
        IgnoreUpdateData update = new(add, playerId, name);
        to.Private.PushEvent(Tick, ref update);
    }
}
