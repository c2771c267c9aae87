/*
 * Builds the party panel as a tree of nested callbacks that hand their elements out through
 * captured locals. The rows are made first, each with its own PartyMember and tooltip parts, and
 * the PartyController is added last because it takes the collected elements. Its OnCreated hides
 * the panel, which shows again once party data with a nonzero entity id arrives.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Party;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Party;

/// <summary>Lays out the party panel: its count, the leader markers, four member rows and the leave button.</summary>
public static class PartyDisplayBuilder
{
    public const float RowHeight = 22f;

    public static PartyController Build(UiBuilder parent, IPartyDisplayWorld world, IContextActions? options = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        PartyController? party = null;
        parent.Child("Party", p =>
        {
            // The height is 26 + 4 × (22 + 2) + 22 = 144; the list's insets of 24 and 22 leave 98,
            // enough for four rows and three gaps of 2, which take 94.
            p.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(6, -60)
                .Size(130, 26 + (PartyController.MaxOtherMembers * (RowHeight + 2)) + 22).Panel(new Rgba(20, 24, 40, 200));
            // Null only until the header's callbacks below assign them; the controller at the end
            // reads them.
            Label label = null!;
            SceneObject self = null!, other = null!;
            var members = new PartyMember[PartyController.MaxOtherMembers];
            // Both leader markers share one place at the right end, since LoadData shows one and
            // hides the other; the label stops 14 short of that edge to clear their width of 10.
            p.Child("header", h => h.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-10, 16)
                .Child("label", l => l.Stretch(0, 0, 14, 0).Label("", 10).Get(out label))
                .Child("self leader", m => m.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Size(10, 10)
                    .Image(null, new Rgba(240, 200, 80)).Do(o => self = o))
                .Child("other leader", m => m.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Size(10, 10)
                    .Image(null, new Rgba(150, 160, 190)).Do(o => other = o)));
            p.Child("members", list => list.Stretch(5, 24, 5, 22).Column(2).Do(_ =>
            {
                for (int i = 0; i < members.Length; i++)
                {
                    // The loop variable is shared by the lambdas that capture it; the copy ties
                    // each row to its own slot.
                    int index = i;
                    list.Child("member", row =>
                    {
                        Label name = null!;
                        Image portrait = null!;
                        UiRect fill = null!;
                        row.Prefer(height: RowHeight).Image(null, new Rgba(34, 40, 62))
                            .Child("portrait", i => i.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(2, 0)
                                .Size(16, 16).Image(null).Get(out portrait))
                            .Child("name", n => n.Stretch(22, 7, 2, 0).Label("", 9).Get(out name))
                            .Child("health", h => h.Anchors(Vector2.Zero, new Vector2(1, 0)).Pivot(0, 0).Position(22, 2).Size(-26, 4)
                                .Image(null, new Rgba(40, 20, 20))
                                .Child("fill", f => f.Stretch().Image(null, new Rgba(200, 60, 60)).Do(o => fill = o.Get<UiRect>()!)));
                        // The pointer passes through portrait and name to the row, which carries
                        // the tooltip.
                        portrait.RaycastTarget = name.RaycastTarget = false;
                        portrait.Object.SetActive(false);
                        fill.Object.SetActive(false);
                        // Hovered, the row describes the member's character.
                        var tooltip = row.Object.Add(new Tooltips.CharacterTooltipSource());
                        // Activator and member get the same source object, so what the member puts
                        // into it is what the hover shows.
                        row.Object.Add(new Tooltips.TooltipActivator { Source = tooltip });
                        members[index] = row.Object.Add(new PartyMember
                        {
                            CharacterTooltipSource = tooltip,
                            Name = name,
                            Portrait = portrait,
                            HealthFill = fill,
                            World = world,
                            Options = options,
                        });
                    });
                }
            }));
            // The handler reads the captured variable on click, so it may be built before the
            // controller is assigned.
            p.Child("leave", b => b.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 3).Size(70, 16)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.leaveparty", "Leave"), () => party!.Leave()));
            party = p.Object.Add(new PartyController
            {
                PartyLabel = label,
                PartyMembers = members,
                World = world,
                SelfLeader = self,
                OtherLeader = other,
            });
        });
        // Non-null here because Child runs its callback before it returns.
        return party!;
    }
}
