/*
 * Adds the tutorial messages to a string table the caller owns, two entries per step, one for the
 * computer and one for mobile, keeping entries already there.
 */
namespace Quarn.Content.Generation;

/// <summary>The tutorial steps' messages for both platforms; the computer texts carry the key placeholders the banner fills.</summary>
internal static class TutorialTexts
{
    public static void AddTo(Dictionary<string, string> strings)
    {
        (string Key, string Pc, string Mobile)[] texts =
        [
            ("move", "Walk with W, A, S and D.", "Drag the left stick to walk."),
            ("abilities", "Use your equipment with {0}, {1} and {2}.", "Tap the buttons on the right to use your equipment."),
            ("loot", "Press {0} to pick up loot.", "Tap a bag to pick up its loot."),
            ("consumables", "Press {0} to use a consumable.", "Tap a potion to drink it."),
            ("escape", "Press {0} to return home.", "Tap the home button to return home."),
            ("blessings", "Blessings grant strength for a while. Use one from your inventory.", "Blessings grant strength for a while. Tap one to use it."),
            ("potions", "Potions restore health. Keep a few with you.", "Potions restore health. Keep a few with you."),
            ("farewell", "You are ready. The wilds await!", "You are ready. The wilds await!"),
            ("onward", "Find the portal to begin your journey.", "Find the portal to begin your journey."),
        ];
        // Placeholders such as {0} go into the table unfilled, and their numbers restart in each
        // message.
        foreach (var t in texts)
        {
            // TryAdd lets a text already under the key win, so a second call changes nothing. Step
            // "loot" gives the keys "tutorial.loot.message.pc" and "tutorial.loot.message.mobile".
            strings.TryAdd("tutorial." + t.Key + ".message.pc", t.Pc);
            strings.TryAdd("tutorial." + t.Key + ".message.mobile", t.Mobile);
        }
    }
}
