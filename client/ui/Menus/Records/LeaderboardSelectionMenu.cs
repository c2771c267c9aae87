using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// The threads that keep a leaderboard, as a carousel; confirming one opens its board on the span chosen here, and
/// coming back keeps the thread and the span the player last used.
/// </summary>
public sealed class LeaderboardSelectionMenu : GalleryMenu
{
    private bool _didPushLeaderboard;
    private int _selectIndex;
    private ushort _selectType;

    public LeaderboardMenu? LeaderboardMenu { get; set; }

    public LeaderboardSpanSelector? Selector { get; set; }

    public Func<SceneObject, ThreadDisplay>? ThreadDisplayTemplate { get; set; }

    /// <summary>The birth threads that keep a leaderboard and are not hidden, by order.</summary>
    public static List<BlessingDefinition> LeaderboardThreads() =>
        [.. ThreadsMenu.BirthThreads(Core.Libraries.Library.Definitions.All).Where(static b => b.Leaderboard)];

    protected override void LoadItems()
    {
        _selectIndex = 0;
        if (ThreadDisplayTemplate == null)
        {
            return;
        }
        var threads = LeaderboardThreads();
        for (int i = 0; i < threads.Count; i++)
        {
            CreateGalleryItem(ThreadDisplayTemplate).Setup(threads[i]);
            if (threads[i].Type == _selectType)
            {
                _selectIndex = i;
            }
        }
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        Gallery?.SelectItemImmediate(_selectIndex);
        if (_didPushLeaderboard && LeaderboardMenu?.Selector?.Selected is { } shown)
        {
            Selector?.Select(shown.Span);
        }
        _didPushLeaderboard = false;
    }

    public override void Select()
    {
        if (IsLoading || LeaderboardMenu == null || Gallery?.ActiveItem?.Get<ThreadDisplay>()?.Thread is not { } thread)
        {
            return;
        }
        _selectType = thread.Type;
        LeaderboardMenu.Setup(thread.Type, Selector?.Selected?.Span ?? Model.Enums.LeaderboardSpan.Week);
        _didPushLeaderboard = true;
        Push(LeaderboardMenu);
    }

    public override void Back() => Pop();
}
