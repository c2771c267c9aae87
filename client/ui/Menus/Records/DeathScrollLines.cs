using System.Globalization;
using Quarn.Api.Model.Character;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Engine.Text;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>One text line of a dead character's record card: its text, its size in points and whether it is a muted sub-line.</summary>
public readonly record struct ScrollLine(string Text, float Size, bool Sub, float Spacing);

/// <summary>
/// The text lines of a dead character's card, top to bottom: the rank and player name on a leaderboard, how long ago
/// it died, its thread's honor, level, class, killer, time played, essence, the honor of its death and its note.
/// Names and notes come from players, so they are escaped before they reach a label.
/// </summary>
public static class DeathScrollLines
{
    public static List<ScrollLine> Build(int index, string? playerName, GetCharacterResponse character, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(character);
        var lines = new List<ScrollLine>(14);
        var inv = CultureInfo.InvariantCulture;
        if (!string.IsNullOrEmpty(playerName))
        {
            lines.Add(new(string.Format(inv, "{0}. {1}", index + 1, RichText.Escape(playerName)), 10, false, 0));
        }
        if (character.DeathTime is { } died)
        {
            lines.Add(new(RecordTimes.GetTimeAgoString(nowUtc - died.ToUniversalTime()), 6, true, 0));
        }
        lines.Add(new("Honor " + Honor.GetThreadEndHonor(character.Honor).ToString("n0", inv), 8, false, 4));
        lines.Add(new(LocalizationMethods.GetLocalString("menu.level", true).Replace("{level}", character.Level.ToString(inv), StringComparison.Ordinal), 6, true, 4));
        lines.Add(new(LibraryExtensions.GetDefinition(character.Type)?.Name ?? "", 9, false, 1));
        lines.Add(new(LocalizationMethods.TryLocalize("tooltip.killedby"), 6, false, 6));
        lines.Add(new(RichText.Escape(character.KilledBy ?? ""), 9, false, 2));
        lines.Add(new(LocalizationMethods.TryLocalize("tooltip.timeplayed"), 6, false, 6));
        lines.Add(new(RecordTimes.GetTimeString(TimeSpan.FromSeconds(character.SecondsPlayed)), 9, false, 3));
        lines.Add(new(LocalizationMethods.TryLocalize("menu.essense"), 6, false, 6));
        lines.Add(new(character.Honor.ToString("n0", inv), 9, false, 2));
        lines.Add(new((character.DeathHonor ?? 0).ToString("n0", inv), 8, false, 8));
        if (!string.IsNullOrEmpty(character.DeathNote))
        {
            lines.Add(new(RichText.Escape(character.DeathNote), 6, true, 8));
        }
        return lines;
    }
}
