using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Hud;

// The quest tooltip: rebuilt only when the quest's progress or the character's equipment changes, and rolled up
// or down by its key or a click.
public sealed partial class UIManager
{
    private IQuestTooltip? _questTooltip;
    private bool _synced;
    private QuestProgressData _syncedProgress;
    private Inventory _syncedEquips;

    /// <summary>The quest tooltip shown, if any.</summary>
    public IQuestTooltip? QuestTooltip => _questTooltip;

    /// <summary>Rolls the quest tooltip down to its content when it is rolled up, else up to its title bar.</summary>
    public void ToggleQuest()
    {
        if (_questTooltip == null)
        {
            return;
        }
        if (_questTooltip.RolledUp)
        {
            _questTooltip.RollToContentSize();
        }
        else
        {
            _questTooltip.RollTo(RolledQuestHeight, instant: false);
        }
    }

    /// <summary>The language changed: the quest tooltip is built again in it.</summary>
    public void LanguageChanged()
    {
        _synced = false;
        if (_world != null)
        {
            UpdateQuest(_world, _world.GetControlledEntity());
        }
    }

    /// <summary>The manager goes with its scene: a shown quest tooltip leaves its rolled state in the options.</summary>
    public void Destroy()
    {
        if (_questTooltip != null)
        {
            Options.QuestRolled = _questTooltip.RolledUp;
        }
    }

    private void UpdateQuest(World world, Entity? controlled)
    {
        if (Input is not { AnySelected: true } && Options.ToggleQuestKeyDown)
        {
            ToggleQuest();
        }
        var progress = world.QuestProgress;
        if (controlled is not { InWorld: true } entity)
        {
            return;
        }
        ref var equips = ref entity.State.Equips;
        if (_synced && progress.Equals(_syncedProgress) && equips.Equals(_syncedEquips))
        {
            return;
        }
        _synced = true;
        _syncedProgress = progress;
        _syncedEquips = equips;
        bool hadTooltip = _questTooltip != null;
        // A rebuilt tooltip keeps the roll the player left it in; only a new one takes the remembered option.
        bool expanded = _questTooltip != null ? !_questTooltip.RolledUp : !Options.QuestRolled;
        if (_questTooltip != null)
        {
            Options.QuestRolled = _questTooltip.RolledUp;
            QuestTooltips.Return(_questTooltip);
            _questTooltip = null;
        }
        if (world.GetDefinition(progress.Type) is not QuestDefinition quest)
        {
            return;
        }
        _questTooltip = QuestTooltips.BuildQuestProgress(quest, progress, world, popIn: !hadTooltip, _toggleQuest);
        if (_questTooltip != null && !expanded)
        {
            _questTooltip.RollTo(RolledQuestHeight, instant: true);
        }
    }
}
