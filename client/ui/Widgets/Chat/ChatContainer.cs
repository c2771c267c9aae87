using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Chat;

/// <summary>
/// The chat box: received messages as a column of lines growing up from the bottom, each fading out 18 s after it
/// arrived, with paging back through the history. Only the lines of the page exist as objects; the history is
/// bounded, so a layout costs the page, never the history.
/// </summary>
public sealed class ChatContainer : Behavior
{
    /// <summary>Seconds a line stays in the live view; its last half second is the fade.</summary>
    public const float Lifetime = 18;

    /// <summary>Messages kept for paging back; older ones are forgotten.</summary>
    public const int MaxHistory = 10_000;

    private readonly HistoryRing _chatHistory = new(MaxHistory);
    private readonly List<ChatLineView> _chats = [];
    private readonly Option _chatPageUpOption = Options.GetOption(OptionType.ChatPageUp);
    private readonly Option _chatPageDownOption = Options.GetOption(OptionType.ChatPageDown);
    private int _activeCount;
    private int? _viewIndex;
    private int _nextChatId;
    private bool _pageMade;

    public float Padding { get; set; } = 2;

    /// <summary>Makes a new line (the template), not yet placed.</summary>
    public Func<ChatLineView>? ChatLineTemplate { get; set; }

    /// <summary>Holds the lines; its height is the page's.</summary>
    public UiRect? ChatLineParent { get; set; }

    public SceneObject? PageUpButton { get; set; }

    public SceneObject? PageDownButton { get; set; }

    /// <summary>The clock of the lifetimes (game time by default).</summary>
    public Func<float>? Now { get; set; }

    public int HistoryCount => _chatHistory.Count;

    /// <summary>The history index of the bottom line while paging; none in the live view.</summary>
    public int? ViewIndex => _viewIndex;

    public int ActiveCount => _activeCount;

    /// <summary>The lines in use, from the bottom.</summary>
    public ChatLineView ActiveLine(int k) => k < _activeCount ? _chats[k] : throw new ArgumentOutOfRangeException(nameof(k));

    /// <summary>The message at an index of the history, oldest first.</summary>
    public ChatMessage History(int index) => _chatHistory[index].Chat;

    private float Time => Now?.Invoke() ?? (float)Runtime.Time.Time;

    public void AddChat(in ChatMessage chat)
    {
        if (_chatHistory.Add(new HistoryEntry(_nextChatId++, Time, chat)) && _viewIndex is { } view)
        {
            // The oldest message went: the page keeps showing the same messages.
            _viewIndex = view > 0 ? view - 1 : 0;
        }
        LiveLayout(resetTime: false);
    }

    public void PageUp()
    {
        int start = _viewIndex is { } view ? view - _activeCount : _chatHistory.Count - 1 - _activeCount;
        if (start >= 0)
        {
            _viewIndex = start;
            LiveLayout(resetTime: false);
        }
    }

    public void PageDown()
    {
        if (_viewIndex is not { } view)
        {
            return;
        }
        float now = Time;
        float page = PageHeight;
        int i = view + 1;
        _activeCount = 0;
        while (i < _chatHistory.Count)
        {
            var line = TakeLine();
            ref readonly var entry = ref _chatHistory[i];
            if (line.ChatId != entry.Id)
            {
                line.ChatId = entry.Id;
                line.Time = now;
                line.SetChat(entry.Chat);
            }
            // The newest taken sits at the bottom, each older one above it, spaced as the page is drawn after.
            float y = 0;
            for (int k = _activeCount - 1; k >= 0; k--)
            {
                var l = _chats[k];
                l.SetAlpha(1);
                l.SetPosition(y);
                y += l.Height + Padding;
            }
            i++;
            if (y >= page)
            {
                break;
            }
        }
        // The lines were taken oldest first: put them in display order, from the bottom.
        _chats.Reverse(0, _activeCount);
        // The newest line taken is the new page's bottom, so the page starts right after the one before it.
        int newest = i - 1;
        _viewIndex = newest < _chatHistory.Count - 1 ? newest : null;
        ReleaseUnused();
        if (_viewIndex == null)
        {
            LiveLayout(resetTime: true);
        }
    }

    protected override void OnLateUpdate()
    {
        MakePage();
        if (_chatPageUpOption.GetKeyDown())
        {
            PageUp();
        }
        else if (_chatPageDownOption.GetKeyDown())
        {
            PageDown();
        }
        else
        {
            LiveLayout(resetTime: false);
        }
        PageDownButton?.SetActive(_viewIndex != null);
        int start = _viewIndex is { } view ? view - _activeCount : _chatHistory.Count - 1 - _activeCount;
        PageUpButton?.SetActive(start >= 0);
    }

    private float PageHeight => ChatLineParent?.Rect.Height ?? 0;

    /// <summary>From the bottom line up, until the page is full or the lines have expired.</summary>
    private void LiveLayout(bool resetTime)
    {
        _activeCount = 0;
        float y = 0;
        float now = Time;
        float page = PageHeight;
        bool paging = _viewIndex != null;
        int i = _viewIndex ?? _chatHistory.Count - 1;
        while (i >= 0)
        {
            ref var entry = ref _chatHistory[i];
            if (!paging && !resetTime && Fade(entry.Time, now) <= 0)
            {
                // Everything older has expired too; the line is not even taken, so an idle box changes nothing.
                break;
            }
            var line = TakeLine();
            if (line.ChatId != entry.Id)
            {
                line.Time = entry.Time;
                line.ChatId = entry.Id;
                line.SetChat(entry.Chat);
            }
            if (resetTime)
            {
                entry = entry with { Time = now };
                line.Time = now;
            }
            float alpha = paging ? 1 : Fade(line.Time, now);
            if (alpha <= 0)
            {
                // Everything older has expired too.
                _activeCount--;
                break;
            }
            line.SetAlpha(alpha);
            line.SetPosition(y);
            y += line.Height + Padding;
            i--;
            if (y >= page)
            {
                break;
            }
        }
        ReleaseUnused();
    }

    /// <summary>Full for the lifetime less half a second, then down to nothing over that half second.</summary>
    public static float Fade(float time, float now) => MathF.Min((time - now + Lifetime) * 2, 1);

    /// <summary>
    /// Makes, hidden, as many lines as a page of one-line messages can show, once the page has its height: messages
    /// arriving later, in a fight as anywhere, reuse them rather than make a line each while the page fills.
    /// </summary>
    private void MakePage()
    {
        if (_pageMade || ChatLineTemplate == null || PageHeight <= 0)
        {
            return;
        }
        _pageMade = true;
        if (_chats.Count == 0)
        {
            MakeLine().Object.SetActive(false);
        }
        // A line is at least its text's size high.
        float least = MathF.Max(1, _chats[0].Label?.Size ?? 1) + MathF.Max(0, Padding);
        int lines = Math.Min((int)MathF.Ceiling(PageHeight / least) + 1, 256);
        while (_chats.Count < lines)
        {
            MakeLine().Object.SetActive(false);
        }
    }

    private ChatLineView TakeLine()
    {
        if (_activeCount < _chats.Count)
        {
            var pooled = _chats[_activeCount++];
            if (!pooled.Object.ActiveSelf)
            {
                pooled.Object.SetActive(true);
            }
            return pooled;
        }
        var line = MakeLine();
        _activeCount++;
        return line;
    }

    /// <summary>A new line from the template, placed in the box and kept with the others.</summary>
    private ChatLineView MakeLine()
    {
        var template = ChatLineTemplate ?? throw new InvalidOperationException("The chat box has no line template.");
        var line = template();
        line.Object.SetActive(true);
        if (ChatLineParent != null)
        {
            line.SetParent(ChatLineParent);
        }
        line.Object.LocalScale = System.Numerics.Vector3.One;
        _chats.Add(line);
        return line;
    }

    private void ReleaseUnused()
    {
        for (int k = _activeCount; k < _chats.Count; k++)
        {
            if (_chats[k].Object.ActiveSelf)
            {
                _chats[k].Object.SetActive(false);
            }
        }
    }

    private readonly record struct HistoryEntry(int Id, float Time, ChatMessage Chat);

    /// <summary>The history, oldest first, in a ring that forgets the oldest entry when full.</summary>
    private sealed class HistoryRing(int capacity)
    {
        private readonly HistoryEntry[] _items = new HistoryEntry[capacity];
        private int _start;

        public int Count { get; private set; }

        public ref HistoryEntry this[int index] => ref _items[(_start + index) % _items.Length];

        /// <summary>Appends; true when the oldest entry was dropped to make room.</summary>
        public bool Add(in HistoryEntry entry)
        {
            if (Count < _items.Length)
            {
                _items[(_start + Count) % _items.Length] = entry;
                Count++;
                return false;
            }
            _items[_start] = entry;
            _start = (_start + 1) % _items.Length;
            return true;
        }
    }
}
