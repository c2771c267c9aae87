/*
 * Builds the scene objects of the credits and wires them into a CreditsMenu, which does the
 * playing. Build creates the menu first, because the callbacks nested under it fill in its shade
 * and call it from the Skip button, and hands over the groups at the end. Group turns one row of
 * Groups into a hidden block, and L looks up each text with the English one as fallback.
 */
using System.Collections.Immutable;
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Credits;

/// <summary>
/// Builds the credits: a black shade over the backdrop, the groups of lines (each with an emblem bar under its
/// heading) in the middle and a Skip button in the lower right corner. The menu starts closed.
/// </summary>
public static class CreditsScreen
{
    /// <summary>
    /// Starts fully transparent; CreditsMenu fades it up to its WorldShadeAlpha.
    /// </summary>
    public static readonly Rgba Shade = new(0, 0, 0, 0);

    /// <summary>The groups, in order: a heading and its lines, each a string key with its English text.</summary>
    public static readonly ImmutableArray<(string Key, string Text)[]> Groups =
    [
        [("credits.game", "Quarn"), ("credits.studio", "A game by Quarn Works")],
        [("credits.makers", "Design, code and content"), ("credits.team", "The Quarn Works team")],
        [("credits.tools", "Made with"), ("credits.toolnames", ".NET and raylib")],
        [("credits.thanks", "Thank you for playing")],
    ];

    public const string SkipKey = "credits.skip";

    public static CreditsMenu Build(UiBuilder canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Assigned by the first Do callback, before the shade's callback uses it.
        CreditsMenu menu = null!;
        var groups = new List<SceneObject>();
        canvas.Child("credits", m => m.Stretch().Do(o => menu = o.Add<CreditsMenu>())
            .Child("shade", s => s.Stretch().Image(null, Shade).Do(o =>
            {
                menu.WorldShade = o.Get<Image>();
                // Keeps the full-size shade from catching pointer input.
                menu.WorldShade!.RaycastTarget = false;
            }))
            .Do(o =>
            {
                for (int i = 0; i < Groups.Length; i++)
                {
                    // Added in index order, which becomes the order CreditsMenu plays them in.
                    groups.Add(Group(new UiBuilder(o, canvas.Style), i, Groups[i]));
                }
            })
            .Child("skip", b => b.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-16, 16).Size(90, 20)
                .Button(L(SkipKey, "Skip"), () => menu.MoveToNextMenu())
                .Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)));
        menu.Graphics = [.. groups];
        menu.Fields = [menu.Object.FindChild("skip")!.Get<Button>()!];
        menu.SelectFirstFieldOnEnter = true;
        menu.Object.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The first entry of lines is the heading, so a row needs at least one. Offsets run down from
    /// the group's top edge: the heading covers 20 to 64 and the emblem bar 70 to 74.
    /// </summary>
    private static SceneObject Group(UiBuilder parent, int index, (string Key, string Text)[] lines)
    {
        SceneObject group = null!;
        parent.Child("group " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), g => g.Center(600, 160).Do(o => group = o)
            .Child("heading", h => h.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -20).Size(0, 44)
                .Label(L(lines[0].Key, lines[0].Text), index == 0 ? 40 : FrontEndStyle.TitleSize + 10, FrontEndStyle.Rim, Alignment.Center))
            .Child("emblem", e => e.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -70).Size(160, 4)
                .Image(null, FrontEndStyle.Rim))
            .Do(o =>
            {
                // Starts at 1 to pass over the heading; a row with only a heading, like the last
                // one, gets no lines.
                for (int i = 1; i < lines.Length; i++)
                {
                    float y = -84 - ((i - 1) * 26);
                    new UiBuilder(o, parent.Style).Child("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), l => l
                        .Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, y).Size(0, 24)
                        .Label(L(lines[i].Key, lines[i].Text), FrontEndStyle.TitleSize + 2, FrontEndStyle.Text, Alignment.Center));
                }
            }));
        // CreditsMenu activates the group when its turn comes.
        group.SetActive(false);
        return group;
    }

    private static string L(string key, string fallback) => LocalizationMethods.GetLocalStringWithFallback(key, fallback);
}
