using System.Globalization;
using System.Runtime.CompilerServices;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Engine.Text;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>The account screens' texts: the name with its rank, prestige, a guest's days left and the time played.</summary>
public static class AccountText
{
    /// <summary>Colours of a context without a loaded colour library.</summary>
    public static readonly ColorLibrary DefaultColors = new();

    private static readonly ConditionalWeakTable<SpriteLibrary, SpriteSheet> s_sheets = [];

    /// <summary>The shipped sprites by name, for the rank and prestige tags; none before the libraries are loaded.</summary>
    public static SpriteSheet? InlineSprites()
    {
        if (Library.Sprite is not { } library)
        {
            return null;
        }
        return s_sheets.GetValue(library, static l =>
        {
            var sheet = new SpriteSheet("account sprites");
            foreach (var sprite in l.Sprites)
            {
                if (sprite.Name is { Length: > 0 } name)
                {
                    sheet.Add(name, sprite);
                }
            }
            return sheet;
        });
    }

    /// <summary>Lets the label draw the inline sprites of its tags, once the libraries are there.</summary>
    public static void UseInlineSprites(Label? label)
    {
        if (label != null && label.Sprites == null)
        {
            label.Sprites = InlineSprites();
        }
    }

    /// <summary>The player's name (escaped: players choose it) followed by the rank's inline sprite, if the rank has one.</summary>
    public static string RichName(string? username, RankType rank)
    {
        string name = RichText.Escape(username ?? "");
        string rankTag = SpriteLibrary.GetRank(rank);
        return rankTag.Length == 0 ? name : name + " " + rankTag;
    }

    /// <summary>The account screens show prestige 0, whose badge is the first of the nine.</summary>
    public const int Prestige = 0;
    public const int PrestigeIndex = 1;

    /// <summary>Whole days to the expiry, taken in single precision and rounded half to even.</summary>
    public static int DaysLeft(DateTime expiry, DateTime now) => (int)MathF.Round((float)(expiry - now).TotalDays);

    /// <summary>"menu.daysremaining" with every "#" replaced by the days (reversed in a right-to-left language).</summary>
    public static string DaysRemaining(int days) =>
        LocalizationMethods.TryLocalize("menu.daysremaining").Replace("#", days.InlineReverseRtl(), StringComparison.Ordinal);

    /// <summary>Whole hours played, rounded down.</summary>
    public static long HoursPlayed(long secondsPlayed) => secondsPlayed / 3600;

    public static string TimePlayed(long hours) =>
        string.Format(CultureInfo.InvariantCulture, "{0}: <color=\"white\">{1:0.#}{2}</color>",
            LocalizationMethods.TryLocalize("menu.timeplayed"), hours, LocalizationMethods.TryLocalize("menu.timecode.hour"));
}
