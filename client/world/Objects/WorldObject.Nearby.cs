/*
 * Runs from FrameUpdate and compares the squared distance to the controlled entity with
 * SignRadiusSqr, one radius for both bubble and tooltip. UpdateSign opens or ages the chat bubble,
 * while ShowTooltip and ReturnTooltip take and give back the tooltip. The pair _tooltip and
 * _tooltipQuest records what is shown, so a changed quest is noticed on a later frame.
 * RemoveFromWorld also calls ReturnTooltip.
 */
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Objects;

// Signs open their bubble and tooltips show while the player stands near.
public abstract partial class WorldObject
{
    /// <summary>Each frame: a sign's bubble and an object's tooltip follow whether the controlled entity is near.</summary>
    protected void UpdateOnNearby()
    {
        bool sign = IsSign;
        ushort quest = Quest;
        // A quest on offer earns a tooltip even without the Tooltip flag.
        bool noTooltip = !HasFlag(ObjectFlags.Tooltip) && quest == 0;
        if (!sign && noTooltip)
        {
            return;
        }
        var controlled = World?.GetControlledEntity();
        // The comparison is strict: with a radius of 3, a distance of 2.9 gives 8.41 < 9 and is
        // near, 3 is not, and a radius of 0 never is.
        bool near = controlled != null && !controlled.Dead && (controlled.Position - _position).SqrMagnitude < SignRadiusSqr;
        if (sign)
        {
            // Of signs side by side only the one the interact key acts on opens, so their bubbles never overlap.
            var closest = World?.Interaction.ClosestInteractable;
            UpdateSign(near && (closest == null || closest == this || !closest.IsSign));
        }
        if (noTooltip)
        {
            return;
        }
        if (near && _tooltip == null)
        {
            ShowTooltip(quest);
        }
        else if (near && quest == _tooltipQuest && (quest == 0 || !World!.IsCurrentQuest(quest)))
        {
            // The shown tooltip stays.
        }
        else
        {
            // Also reached while near, when the quest changed or became current; a replacement is
            // built on the next frame at the earliest.
            ReturnTooltip();
        }
    }

    private void UpdateSign(bool near)
    {
        var definition = Definition!;
        if (near && ChatBubble == null)
        {
            var (name, description) = definition.GetNameAndDescription(false);
            if (description.Length > 0)
            {
                if (HasFlag(ObjectFlags.Named))
                {
                    // A name stored on the entity wins over the definition's.
                    if (this is Entity { HasEntityName: true } entity)
                    {
                        name = entity.EntityName!;
                    }
                    description = "<size=120%><color=white>" + name + "</color></size>\n" + description;
                }
                ShowChatBubble(description, ForeverLifetime);
            }
        }
        if (ChatBubble != null)
        {
            ChatBubble.Lifetime = near ? ForeverLifetime : QuickLifetime;
        }
    }

    private void ShowTooltip(ushort quest)
    {
        var world = World!;
        var tooltips = world.UI.WorldTooltips;
        IWorldTooltip? tooltip;
        if (quest != 0)
        {
            // Returning before _tooltipQuest is set leaves no tooltip recorded, so the next near
            // frame tries again.
            if (world.GetDefinition(quest) is not QuestDefinition questDefinition || world.IsCurrentQuest(quest))
            {
                return;
            }
            _tooltipQuest = quest;
            var progress = new QuestProgressData { Type = quest };
            tooltip = tooltips.BuildQuestOffer(questDefinition, progress, world, this as Entity);
        }
        else
        {
            tooltip = tooltips.BuildObject(Definition!, this);
        }
        _tooltip = tooltip;
        tooltip?.SetPivotOverride(new System.Numerics.Vector2(0, 0.5f));
    }

    private void ReturnTooltip()
    {
        if (_tooltip != null)
        {
            (World?.UI.WorldTooltips ?? Services.Ui.WorldTooltips).Return(_tooltip);
        }
        _tooltip = null;
        // Cleared with the tooltip, since TooltipQuest reports 0 when no offer is shown.
        _tooltipQuest = 0;
    }
}
