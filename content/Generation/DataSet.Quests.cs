/*
 * Adds the kill quests and the tutorial banners to the data set. Each row of a table becomes one
 * entry: Def files it under quests.xml or tutorial.xml and records its name string, then the loop
 * fills in the remaining fields on the object Def returns. It is the last step of Build, and the
 * icon numbers of several tutorial steps point at objects that BuildEnvironment defines.
 */
using System.Text.Json.Nodes;
using P = Quarn.Content.Generation.Palette;

namespace Quarn.Content.Generation;

internal sealed partial class DataSet
{
    /// <summary>The tutorial steps: type, name, icon type, message key stem, stop the player.</summary>
    public static readonly (int Type, string Name, int Icon, string Key, bool Stop)[] TutorialSteps =
    [
        (9380, "Tutorial Move", 0x0300, "move", true),
        (9381, "Tutorial Abilities", ItemType(Model.Enums.SlotType.Ability, 0), "abilities", false),
        (9382, "Tutorial Loot", 9728, "loot", false),
        (9383, "Tutorial Consumables", TutorialPotion, "consumables", false),
        (9384, "Tutorial Escape", 0x1401, "escape", false),
        (9386, "Tutorial Blessings", TutorialBlessing, "blessings", false),
        (9387, "Tutorial Potions", TutorialPotion, "potions", false),
        // The two closing steps are shown on a map without tutorial objects, where a step that does not stop the player
        // is hidden the frame after it shows: they stop the player until continued, or the banner would never close.
        (9409, "Tutorial Farewell", 0x1203, "farewell", true),
        (9424, "Tutorial Onward", 0x1400, "onward", true),
    ];

    private void BuildQuestsAndTutorial()
    {
        (int Type, string Name, string Desc, ushort Enemy, int Count, int Reward, int RewardCount)[] quests =
        [
            (0x0700, "Slime Trouble", "Clear the slimes from the meadow.", 0x0600, 8, 0x0D29, 2),
            (0x0701, "Wings in the Dark", "Drive the bats out of the old quarry.", 0x0602, 6, 1280, 150),
            (0x0702, "The Stone Warden", "Bring down the stone golem of the wilds.", 0x060A, 1, DataSet.ItemType(Model.Enums.SlotType.Sword, 3), 1),
        ];
        foreach (var q in quests)
        {
            JsonObject o = Def("quests.xml", "quest", q.Type, q.Name, q.Desc);
            // Only the golem quest, 0x0702, gets true; the other two get an explicit false.
            o["KeepOnDeath"] = q.Type == 0x0702;
            // Each quest has a single phase, named after the quest, with one kill requirement and
            // one reward.
            o["Phases"] = Json.Array(new JsonObject
            {
                ["Name"] = q.Name,
                ["Requirements"] = Json.Array(new JsonObject { ["class"] = "kill", ["Type"] = q.Enemy, ["Count"] = q.Count }),
                ["Rewards"] = Json.Array(new JsonObject { ["class"] = "item", ["Item"] = new JsonObject { ["Type"] = q.Reward, ["Count"] = q.RewardCount } }),
            });
        }

        // Drawn once, before the loop, so that all the steps share one atlas cell.
        string tex = Still("env-tutorial-sign", 8, 8, 4, 0, (c, x, y) =>
        {
            Art.Sign(c, x, y);
            c[x + 4, y + 2] = P.Gold3;
        });
        foreach (var t in TutorialSteps)
        {
            // These are string keys, not text: "move" gives tutorial.move.title,
            // tutorial.move.message.pc and tutorial.move.message.mobile. Def records only the
            // step's name, so the texts must come from elsewhere.
            string title = "tutorial." + t.Key + ".title";
            string message = "tutorial." + t.Key + ".message";
            JsonObject o = Def("tutorial.xml", "tutorial", t.Type, t.Name, "");
            o["Textures"] = Json.Texts(tex);
            o["Flags"] = Json.Texts("HideWorld");
            o["Step"] = t.Key;
            // IconType holds a type number: 9728 is the Loot Bag, 0x1401 the Hub Portal, 0x1203
            // the Waystone and 0x1400 the Wilds Portal, so renumbering those objects means
            // changing TutorialSteps too.
            o["Notification"] = new JsonObject
            {
                ["IconType"] = new JsonObject { ["Pc"] = t.Icon, ["Mobile"] = t.Icon },
                ["SfxId"] = 0,
                ["Title"] = new JsonObject { ["Pc"] = title, ["Mobile"] = title },
                ["Message"] = new JsonObject { ["Pc"] = message + ".pc", ["Mobile"] = message + ".mobile" },
                ["HideUI"] = false,
            };
            o["StopPlayer"] = new JsonObject { ["Pc"] = t.Stop, ["Mobile"] = t.Stop };
        }
    }
}
