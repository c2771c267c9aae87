/*
 * Exercises the two managers that feed a banner, the notification queue and the tutorial steps,
 * against a banner that only records what it is given. Time is passed to Update by hand, so a wait
 * is the number of calls times the seconds given, and no real clock is involved. Tutorial steps
 * arrive by a change of world, by SetTutorial, as the nearby step passed to Update, or from the
 * items in the inventory passed to Update. In the tests that show tutorial steps, NewWorld with
 * the tutorial flag comes first. The tests share no state, as each builds its own banner and
 * manager.
 */
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Effects;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Notifications;

public sealed class NotificationTests
{
    /// <summary>
    /// Implements both banner interfaces so that one recorder serves both managers; a
    /// notification's message and a tutorial step's title land in the same Shown list.
    /// </summary>
    private sealed class Banner : INotificationBanner, ITutorialBanner
    {
        public List<string> Shown { get; } = [];

        public List<string> Advanced { get; } = [];

        /// <summary>
        /// Holds the last value set and starts at 0, so the clearing test reads 1 before it expects
        /// 0.
        /// </summary>
        public float Alpha { get; private set; }

        public void ShowContent(ushort iconType, string message) => Shown.Add(message);

        public void SetAlpha(float alpha) => Alpha = alpha;

        public void PlaySfx(ushort sfxId)
        {
        }

        public void ShowStep(ushort iconType, string title, string message)
        {
            Shown.Add(title);
            Messages.Add(message);
        }

        /// <summary>
        /// Filled by ShowStep alone, together with the title, so in a tutorial test equal indexes
        /// here and in Shown belong to the same showing.
        /// </summary>
        public List<string> Messages { get; } = [];

        public void SetContinueShown(bool shown)
        {
        }

        public void Advance(string step, float delay) => Advanced.Add(step);
    }

    [Fact]
    public void Notifications_arriving_together_show_one_after_another_each_for_its_duration_plus_800_ms()
    {
        var banner = new Banner();
        var manager = new NotificationManager(banner);
        // Takes milliseconds and returns seconds: (1000 + 800) / 1000 = 1.8.
        Assert.Equal(1.8f, NotificationManager.Occupancy(1000), 5);
        manager.HandleData(new NotificationData(1, 1000, 0, "first"));
        manager.HandleData(new NotificationData(2, 1000, 0, "second"));
        manager.HandleData(new NotificationData(3, 500, 0, "third"));
        var starts = new List<(string, int)>();
        int shown = 0;
        // The three need 1.8 + 1.8 + 1.3 = 4.9 s and 600 frames of 0.01 s give 6 s, so the last
        // one has ended before the loop does.
        for (int frame = 0; frame < 600; frame++)
        {
            manager.Update(0.01f);
            // A longer list means a show began in this update. The shortest occupies 1.3 s, so two
            // cannot begin in one 10 ms frame and the last entry is the new one.
            if (banner.Shown.Count > shown)
            {
                shown = banner.Shown.Count;
                starts.Add((banner.Shown[^1], frame));
            }
        }
        // 1.8 s each at 10 ms a frame; float frame times may land a frame late.
        Assert.Equal(["first", "second", "third"], starts.Select(s => s.Item1));
        Assert.Equal(0, starts[0].Item2);
        Assert.InRange(starts[1].Item2, 180, 182);
        // Measured from the second start, not from frame 0, so a frame lost during the first show
        // is not counted again here.
        Assert.InRange(starts[2].Item2 - starts[1].Item2, 180, 182);
        Assert.False(manager.Playing);
        Assert.Equal(0f, banner.Alpha);
    }

    [Fact]
    public void Clearing_during_a_show_makes_the_banner_transparent_at_once_and_drops_the_queue()
    {
        var banner = new Banner();
        var manager = new NotificationManager(banner);
        manager.HandleData(new NotificationData(1, 4000, 0, "The map has been revealed"));
        manager.HandleData(new NotificationData(2, 4000, 0, "next"));
        // 0.6 s is well inside the 4.8 s the first notice occupies, so it is still up, at full
        // alpha, when it is cleared.
        for (int i = 0; i < 60; i++)
        {
            manager.Update(0.01f);
        }
        Assert.Equal(1f, banner.Alpha);
        manager.Clear();
        // Read before the next Update, so Clear itself has to set the alpha instead of leaving it
        // to a later frame.
        Assert.Equal(0f, banner.Alpha);
        // This update would start the second notice if it were still queued.
        manager.Update(0.01f);
        Assert.False(manager.Playing);
        Assert.Equal(0, manager.Queued);
    }

    /// <summary>
    /// Parses the step from JSON with the object definition serializer. The title is "step " and
    /// the type, which is the text the tests look for in Shown. The message is pasted in unescaped,
    /// so a quote or backslash in it would break the JSON.
    /// </summary>
    private static TutorialDefinition Step(ushort type, bool stop, string message = "", bool hideUi = false)
    {
        var json = "{\"class\": \"tutorial\", \"Type\": " + type.ToString(System.Globalization.CultureInfo.InvariantCulture) +
            ", \"Name\": \"step " + type.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\", \"StopPlayer\": " + (stop ? "true" : "false") +
            ", \"Notification\": {\"Title\": \"step " + type.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\", \"Message\": \"" + message + "\", \"HideUI\": " + (hideUi ? "true" : "false") + "}}";
        // Clone detaches the element from its JsonDocument, so the node does not depend on the
        // document's lifetime.
        var node = new Quarn.Model.Serialization.Json.JsonDataNode(System.Text.Json.JsonDocument.Parse(json).RootElement.Clone());
        return (TutorialDefinition)Quarn.Model.Serialization.Serializers.ObjectDefinitionSerializer.Parse(node)!;
    }

    [Fact]
    public void Leaving_the_tutorial_map_shows_9409_then_9424_and_continuing_again_fades_the_banner_out_for_good()
    {
        // The manager picks these two by number when the world changes, so the lookup must know
        // them; for another number it gives null.
        var steps = new Dictionary<ushort, ObjectDefinition> { [9409] = Step(9409, true), [9424] = Step(9424, true) };
        var banner = new Banner();
        var tutorial = new TutorialNotificationManager(banner, t => steps.GetValueOrDefault(t));
        tutorial.NewWorld(MapFlags.Tutorial);
        Assert.True(tutorial.Active);
        tutorial.NewWorld(MapFlags.None);
        // The step is up as soon as NewWorld returns, before an Update has run.
        Assert.Equal((ushort)9409, tutorial.Shown!.Type);
        // Five updates of 0.1 s let 0.5 s pass before StopPlayer and ContinueShown are read.
        for (int i = 0; i < 5; i++)
        {
            tutorial.Update(0.1f, null, false, false);
        }
        Assert.True(tutorial.StopPlayer);
        Assert.True(tutorial.ContinueShown);

        // The interact key while a text field is edited does nothing.
        tutorial.Update(0.1f, null, interactKeyDown: true, editingText: true);
        Assert.Equal((ushort)9409, tutorial.Shown!.Type);
        // With no text being edited the key acts like Continue: 9409 closes and 9424 is up within
        // the same update.
        tutorial.Update(0.1f, null, interactKeyDown: true, editingText: false);
        Assert.Equal((ushort)9424, tutorial.Shown!.Type);
        tutorial.Continue();
        // The step is gone at once, but Active is read only after another 0.6 s of updates, which
        // leaves time for the fade.
        Assert.Null(tutorial.Shown);
        for (int i = 0; i < 6; i++)
        {
            tutorial.Update(0.1f, null, false, false);
        }
        Assert.False(tutorial.Active);
        Assert.Equal(["step 9409", "step 9424"], banner.Shown);
    }

    [Fact]
    public void A_stopping_step_stays_when_walked_away_from_a_non_stopping_one_hides_and_a_closed_one_returns_only_after_leaving()
    {
        var stop = Step(100, true);
        var free = Step(101, false);
        var banner = new Banner();
        // The steps are handed to Update directly, so the lookup by number can give null.
        var tutorial = new TutorialNotificationManager(banner, _ => null);
        tutorial.NewWorld(MapFlags.Tutorial);
        tutorial.Update(0.5f, free, false, false);
        Assert.Same(free, tutorial.Shown);
        // Null as the nearby step means the player has walked away.
        tutorial.Update(0.5f, null, false, false);
        Assert.Null(tutorial.Shown);

        tutorial.Update(0.5f, stop, false, false);
        tutorial.Update(0.5f, null, false, false);
        Assert.Same(stop, tutorial.Shown);
        tutorial.Update(0.5f, stop, false, false);
        tutorial.Continue();
        // Still beside the object after closing its step: the same definition passed again must
        // not reopen it.
        tutorial.Update(0.5f, stop, false, false);
        Assert.Null(tutorial.Shown);
        // One update with no nearby step counts as leaving, and that lets the closed step return
        // on the next.
        tutorial.Update(0.5f, null, false, false);
        tutorial.Update(0.5f, stop, false, false);
        Assert.Same(stop, tutorial.Shown);
        Assert.False(tutorial.StopPlayer);
    }

    /// <summary>
    /// Item 40978 leads to step 9386 and item 3368 to step 9387. With 40978 then 3368 held, the
    /// later one gives 9387; once 9387 is completed the choice falls back to 9386. Expected 0
    /// stands for no step.
    /// </summary>
    [Theory]
    [InlineData(new ushort[] { 40978 }, new ushort[0], (ushort)9386)]
    [InlineData(new ushort[] { 0, 0, 3368 }, new ushort[0], (ushort)9387)]
    [InlineData(new ushort[] { 3368, 7, 40978 }, new ushort[0], (ushort)9386)]
    [InlineData(new ushort[] { 40978, 3368 }, new ushort[0], (ushort)9387)]
    [InlineData(new ushort[] { 40978, 3368 }, new ushort[] { 9387 }, (ushort)9386)]
    [InlineData(new ushort[] { 40978 }, new ushort[] { 9386 }, (ushort)0)]
    [InlineData(new ushort[] { 7, 8 }, new ushort[0], (ushort)0)]
    public void Holding_a_pickup_item_shows_its_step_the_later_item_deciding_unless_that_step_is_completed(ushort[] items, ushort[] completed, ushort expected)
    {
        var steps = new Dictionary<ushort, ObjectDefinition> { [9386] = Step(9386, true), [9387] = Step(9387, true) };
        var banner = new Banner();
        var tutorial = new TutorialNotificationManager(banner, t => steps.GetValueOrDefault(t));
        tutorial.NewWorld(MapFlags.Tutorial);
        // A step is completed by playing it: set it, let 0.5 s pass, continue, and let another 0.5
        // s pass so it is out of the way before the inventory is tried.
        foreach (ushort step in completed)
        {
            tutorial.SetTutorial(step);
            tutorial.Update(0.5f, null, false, false);
            tutorial.Continue();
            tutorial.Update(0.5f, null, false, false);
        }
        var inventory = default(MainInventory);
        for (int i = 0; i < items.Length; i++)
        {
            // Packs the items so that the last lands in slot 14: two items go to 13 and 14, three
            // to 12, 13 and 14.
            inventory[14 - items.Length + 1 + i] = new ItemValue(items[i], 1);
        }
        tutorial.Update(0.1f, null, inventory, false, false);
        Assert.Equal(expected, tutorial.Shown?.Type ?? 0);
    }

    [Fact]
    public void A_pickup_step_that_does_not_stop_is_hidden_the_same_frame_and_not_replayed_until_the_item_is_held_again()
    {
        var steps = new Dictionary<ushort, ObjectDefinition> { [9386] = Step(9386, false) };
        var banner = new Banner();
        var tutorial = new TutorialNotificationManager(banner, t => steps.GetValueOrDefault(t));
        tutorial.NewWorld(MapFlags.Tutorial);
        var holding = default(MainInventory);
        holding[3] = new ItemValue(40978, 1);
        tutorial.Update(0.1f, null, holding, false, false);
        // The banner was given the step, as Shown on the recorder proves below, yet the manager
        // has already let go of it when Update returns.
        Assert.Null(tutorial.Shown);
        tutorial.Update(0.1f, null, holding, false, false);
        Assert.Equal(["step 9386"], banner.Shown);

        // Switching the banner off forgets it was shown: held again afterwards, it shows again.
        tutorial.Disable();
        tutorial.Update(0.1f, null, holding, false, false);
        Assert.Equal(["step 9386", "step 9386"], banner.Shown);

        // Beside a tutorial object the step stays; dropping the item and picking it up again shows it again.
        tutorial.Update(0.1f, null, default, false, false);
        var near = Step(100, false);
        tutorial.Update(0.1f, near, default, false, false);
        tutorial.Update(0.1f, null, default, false, false);
        // A nearby step and a held item apply together here; only step 9386 is added to the list,
        // so the item decides. The empty inventory in the updates before is what lets it show
        // again.
        tutorial.Update(0.1f, near, holding, false, false);
        Assert.Equal(["step 9386", "step 9386", "step 100", "step 9386"], banner.Shown);
    }

    /// <summary>
    /// The message key, not the text, decides which options fill the placeholders. An unlisted key
    /// keeps its {0} as it stands, and a placeholder used twice is filled twice.
    /// </summary>
    [Theory]
    [InlineData("tutorial.abilities.message.pc", "Use {0}, {1} and {2}", "Use <color=\"white\">Q</color>, <color=\"white\">W</color> and <color=\"white\">E</color>")]
    [InlineData("tutorial.loot.message.pc", "Loot with {0}; {0} again", "Loot with <color=\"white\">G</color>; <color=\"white\">G</color> again")]
    [InlineData("tutorial.consumables.message.pc", "Drink with {0}", "Drink with <color=\"white\">1</color>")]
    [InlineData("tutorial.escape.message.pc", "{0} takes you home", "<color=\"white\">H</color> takes you home")]
    [InlineData("tutorial.other.message.pc", "Nothing {0} here", "Nothing {0} here")]
    [InlineData("plain text", "plain text", "plain text")]
    public void Tutorial_messages_fill_in_the_players_keys_only_for_the_messages_that_name_them(string key, string localized, string expected)
    {
        // Asking for an option outside this table throws, so a message that looks up an unexpected
        // key fails the test.
        var keys = new Dictionary<OptionType, string>
        {
            [OptionType.UseEquip1] = "Q", [OptionType.UseEquip2] = "W", [OptionType.UseEquip3] = "E",
            [OptionType.Pickup] = "G", [OptionType.UseConsumable1] = "1", [OptionType.Home] = "H",
        };
        var tutorial = new TutorialNotificationManager(new Banner(), _ => null)
        {
            Localize = k => k == key ? localized : k,
            KeyLabel = o => keys[o],
        };
        Assert.Equal(expected, tutorial.LocalizeMessage(key));
    }

    [Fact]
    public void A_step_shows_its_localized_title_and_message_again_on_a_change_of_language_and_may_hide_the_interface()
    {
        // The lambda below captures this variable, so assigning it later changes what Localize
        // returns; the manager learns of it through LanguageChanged.
        var language = "en";
        var banner = new Banner();
        var tutorial = new TutorialNotificationManager(banner, _ => null)
        {
            Localize = k => language + ":" + k,
            KeyLabel = _ => "G",
        };
        tutorial.NewWorld(MapFlags.Tutorial);
        var step = Step(100, true, "tutorial.loot.message.pc", hideUi: true);
        tutorial.SetTutorial(step);
        // Setting the step is not enough to hide the interface; that takes effect with the next
        // Update.
        Assert.False(tutorial.HideUI);
        tutorial.Update(0.1f, step, false, false);
        Assert.True(tutorial.HideUI);
        language = "fr";
        tutorial.LanguageChanged();
        Assert.Equal(["en:step 100", "fr:step 100"], banner.Shown);
        Assert.Equal(["en:tutorial.loot.message.pc", "fr:tutorial.loot.message.pc"], banner.Messages);
        tutorial.Continue();
        tutorial.Update(0.5f, null, false, false);
        Assert.False(tutorial.HideUI);
    }
}
