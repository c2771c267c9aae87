/*
 * Searches finished tooltips for localization keys that were shown in place of their text. Kinds
 * supplies one name per theory case, Builds turns the name into build steps over matching
 * definitions or sample values, and the theory runs them one at a time on the stage's builder. A
 * text that KeyLike matches fails the case, and so does a kind that built nothing. Someone and
 * NoActions are the character and the callbacks that some builds ask for.
 */
using System.Text.RegularExpressions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Hud.Context;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Client.Ui.Tooltips.Quests;
using Quarn.Client.Ui.Tooltips.World;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Merchant;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

/// <summary>
/// Every kind of tooltip, built over each definition of the content set it applies to, with the shipped strings:
/// a key the table lacks would show as the key itself.
/// </summary>
public sealed partial class TooltipKeysTests : IDisposable
{
    private readonly TooltipStage _s = new(content: true);

    /// <summary>
    /// Library.Definitions is static and outlives this instance, so the quests are added only when
    /// none are there; otherwise each new test instance would add them again.
    /// </summary>
    public TooltipKeysTests()
    {
        // The quests are the set's only definitions kept in XML.
        if (!Library.Definitions.All.OfType<QuestDefinition>().Any())
        {
            Library.Definitions.Add(Model.Files.ObjectDataFile.LoadXml(Path.Combine(TooltipStage.Root(), "content", "data", "quests.xml"))!);
        }
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Matches one of six prefixes, a dot and at least one lower-case letter: "tooltip.heal"
    /// matches, "menu. Next" and "info.5" do not. A key under another prefix is not recognised.
    /// </summary>
    [GeneratedRegex(@"\b(tooltip|menu|info|message|hud|error)\.[a-z][a-z.]*")]
    private static partial Regex KeyLike();

    /// <summary>
    /// Each name needs an arm in Builds, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Kinds() =>
    [
        "item", "blessing", "thread", "class", "character", "object", "quest offer", "quest progress",
        "clock", "experience", "honor", "stat", "message", "options",
    ];

    private static IEnumerable<T> All<T>() where T : ObjectDefinition => Library.Definitions.All.OfType<T>();

    /// <summary>
    /// The queries over definitions are lazy: a step is made when the test reaches it, and it
    /// closes over its own definition.
    /// </summary>
    private IEnumerable<Action<TooltipBuilder>> Builds(string kind) => kind switch
    {
        "item" => All<ItemDefinition>().Select(d => (Action<TooltipBuilder>)(b => b.BuildItem(new ItemValue(d.Type, 2), b.WorldStats))),
        "blessing" => All<BlessingDefinition>().Select(d => (Action<TooltipBuilder>)(b => b.BuildBlessing(d, 1, 2, false))),
        "thread" => All<BlessingDefinition>().Select(d => (Action<TooltipBuilder>)(b => b.BuildThread(d))),
        "class" => All<CharacterDefinition>().Select(d => (Action<TooltipBuilder>)(b => b.BuildClass(d))),
        "character" => All<CharacterDefinition>().Select(d => (Action<TooltipBuilder>)(b => b.BuildCharacter(new Someone(d), true))),
        "object" => Library.Definitions.All.Where(d => WorldTooltipContent.HasContent(d, new TooltipObject(5, null)))
            .Select(d => (Action<TooltipBuilder>)(b => b.BuildObject(d, new TooltipObject(5, null), new NoActions()))),
        "quest offer" => All<QuestDefinition>().Select(d => (Action<TooltipBuilder>)(b => b.BuildQuestOffer(d, b.World, () => { }))),
        "quest progress" => All<QuestDefinition>().SelectMany(d => new[] { 0, 99 }.Select(killed => (Action<TooltipBuilder>)(b =>
        {
            // Only the first counter is set, once to 0 and once to 99, so that the texts of a
            // quest without kills and of one with many are both read.
            var progress = new QuestProgressData { Type = d.Type };
            progress[0] = killed;
            b.BuildQuestProgress(d, progress, b.World, () => { }, () => { });
        }))),
        "clock" => new[] { 0f, 0.25f, 0.5f, 0.75f }.Select(t => (Action<TooltipBuilder>)(b => b.BuildClock(t))),
        "experience" => new[] { 1, 19, 20 }.Select(l => (Action<TooltipBuilder>)(b => b.BuildExperience(l, 1500))),
        "honor" => [b => b.BuildHonor(12345)],
        "stat" => Enum.GetValues<StatType>().Select(t => (Action<TooltipBuilder>)(b => b.BuildStat(t))),
        "message" => [b => b.BuildMessage(Core.Localization.LocalizationMethods.GetLocalString("tooltip.togglechat"), true, null)],
        "options" => new[] { "report", "trade", "kick", "ignore", "unignore" }.Select(w => (Action<TooltipBuilder>)(b =>
        {
            b.BuildPlayerName("Eve");
            b.BuildOption(new ContextActionsOptionState(null, "menu.action." + w), () => { });
        })),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Builds_from_the_content_set_without_a_missing_string(string kind)
    {
        // An empty sequence would pass the loop without checking a single string, so the builds
        // are counted.
        int built = 0;
        foreach (var build in Builds(kind))
        {
            var tooltip = _s.BuildNow(build);
            var elements = _s.Builder.ElementsOf(tooltip)!;
            // A button's text sits in a child label that may be inactive, hence the search through
            // inactive children too.
            var texts = elements.Labels.Concat(elements.Buttons).Select(o => o.GetInChildren<Label>(includeInactive: true)!.Text).ToList();
            Assert.NotEmpty(texts);
            foreach (string text in texts)
            {
                Assert.False(KeyLike().IsMatch(text), $"{kind}: '{text}' shows a key");
            }
            _s.Builder.Return(tooltip);
            built++;
        }
        Assert.True(built > 0, kind + " built nothing from the content set");
    }

    private sealed class Someone(CharacterDefinition definition) : ITooltipCharacter
    {
        public uint EntityId => 9;

        public ObjectDefinition? Definition => definition;

        public string RichTextName => "Eve";

        public RankType Rank => RankType.Player;

        public int Level => 4;

        /// <summary>
        /// Qualified because the namespace Quarn.Client.Ui.Inventory hides the struct's short name
        /// here. For a definition without default items, FirstOrDefault supplies the default value
        /// as the item's type.
        /// </summary>
        public Model.Structs.Inventory Equips => new(new ItemValue(definition.DefaultItems.FirstOrDefault(), 1), default, default, default, default);

        public BlessingsData Blessings => new(5, [40962], [1]);
    }

    /// <summary>
    /// The test presses no button, so the callbacks have nothing to do.
    /// </summary>
    private sealed class NoActions : IObjectTooltipActions
    {
        public void AcceptOffer(uint entityId, byte offerIndex, MerchantOffer offer)
        {
        }

        public void Activate(uint entityId)
        {
        }
    }
}
