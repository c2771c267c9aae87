using System.Globalization;
using System.Numerics;
using Quarn.Api.Model.Region;
using Quarn.Client.Core;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>
/// The game-server regions the web service lists, under their group headings, one row each with its lobby fill,
/// players and ping, and a fixed automatic row. Choosing a row stores it as the player's region; the automatic
/// row stores -1 (the best region is picked). Rows and headings are made once and reused.
/// </summary>
public sealed class ServersMenu : Menu
{
    public const float RowHeight = 17;
    public const float RowStep = 18;
    public const float HeadingStep = 10;
    public const float GroupGap = 3;
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(5);

    private readonly List<ServerDisplay> _displays = [];
    private readonly List<Label> _groupLabels = [];
    private int _activeDisplays;
    private int _activeGroupLabels;
    private ServerDisplay? _selectedDisplay;
    private DateTime _lastRefresh = DateTime.MinValue;

    /// <summary>Makes a new heading under the list (the scene's heading template).</summary>
    public Func<SceneObject, Label>? GroupLabelTemplate { get; set; }

    /// <summary>Makes a new region row under the list; the menu wires its button.</summary>
    public Func<SceneObject, ServerDisplay>? ServerDisplayTemplate { get; set; }

    public ServerDisplay? AutoSelectDisplay { get; set; }

    /// <summary>The scrolled content: rows and headings are made under it and its height follows the list.</summary>
    public UiRect? ScrollContent { get; set; }

    public SceneObject? NoRegions { get; set; }

    public ServerDisplay? SelectedDisplay => _selectedDisplay;

    public IReadOnlyList<ServerDisplay> Displays => _displays;

    public IReadOnlyList<Label> GroupLabels => _groupLabels;

    public int ActiveDisplays => _activeDisplays;

    public int ActiveGroupLabels => _activeGroupLabels;

    /// <summary>The line (on its band) that says the service has gone; hidden while it answers.</summary>
    public Label? ServiceLabel { get; set; }

    /// <summary>Whether the last ask of the service went unanswered (or failed on its side).</summary>
    public bool ServiceGone { get; private set; }

    private double _lastServiceCheck = double.NegativeInfinity;
    private Task? _serviceCheck;

    protected override void OnEnter()
    {
        LayoutDisplays();
        // Asked at once: the rows shown may come from before the service went.
        _lastServiceCheck = double.NegativeInfinity;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // As the hub does: the list can stand open for long, so ask now and then and say so when nobody answers.
        double now = Runtime.Time.UnscaledTime;
        if (IsOpen && !IsLoading && _serviceCheck is null or { IsCompleted: true } && now - _lastServiceCheck >= AccountMenu.ServiceCheckSeconds)
        {
            _lastServiceCheck = now;
            _serviceCheck = CheckServiceAsync();
            TrackTask(_serviceCheck);
        }
    }

    /// <summary>Asks for the servers' statuses: an answer lays the rows out again and hides the warning, none shows it.</summary>
    public async Task CheckServiceAsync()
    {
        var answer = await Session.GetRegionStatusesAsync();
        // A refused token says nothing about the service.
        if (answer.StatusCode == 401)
        {
            return;
        }
        bool gone = !answer.Successful;
        if (!gone && IsOpen)
        {
            // Only the figures are new: echoes out or measured stay as they are.
            LayoutDisplays(ping: false);
        }
        ServiceGone = gone;
        if (ServiceLabel != null)
        {
            ServiceLabel.Text = gone
                ? AccountMenu.ServiceGoneMessage + (answer.StatusCode == 0 ? "" : " (" + answer.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")")
                : "";
            // The label sits on its band.
            (ServiceLabel.Object.Parent ?? ServiceLabel.Object).SetActive(gone);
        }
    }

    public void Back() => Pop();

    /// <summary>At most once every five seconds: reloads what is stale, else pings again.</summary>
    public void Refresh()
    {
        var now = Session.UtcNow;
        if (now - _lastRefresh < RefreshInterval)
        {
            return;
        }
        _lastRefresh = now;
        if (Session.RegionsExpired || Session.RegionStatusesExpired)
        {
            TrackTask(ReloadStatusAsync());
        }
        else
        {
            StartPing();
        }
    }

    public async Task ReloadStatusAsync()
    {
        var load = Session.GetCurrentRegionAsync();
        ShowLoading(load, "Loading server status...");
        await load;
        LayoutDisplays();
        StartPing();
    }

    public void StartPing()
    {
        for (int i = 0; i < _activeDisplays; i++)
        {
            _displays[i].StartPing();
        }
    }

    public void Select(ServerDisplay display)
    {
        ArgumentNullException.ThrowIfNull(display);
        _selectedDisplay?.SetSelected(false);
        ClientContext.Current.Prefs.SelectedRegion = display.Id;
        // Written at once: the choice must outlive a client that is killed rather than closed.
        ClientContext.Current.Prefs.Save();
        _selectedDisplay = display;
        display.SetSelected(true);
    }

    /// <summary>Lays the rows out; without <paramref name="ping"/> only a row whose address changed is pinged.</summary>
    public void LayoutDisplays(bool ping = true)
    {
        if (ping)
        {
            _lastRefresh = Session.UtcNow;
        }
        _activeDisplays = 0;
        _activeGroupLabels = 0;
        var regions = Session.Regions;
        // Later names first, in the player's culture; regions keep the service's order inside a group.
        var compare = CultureInfo.CurrentCulture.CompareInfo;
        var groups = (regions ?? []).GroupBy(static r => r.Group ?? "")
            .OrderByDescending(static g => g.Key, Comparer<string>.Create((a, b) => compare.Compare(a, b)))
            .ToList();
        long selected = ClientContext.Current.Prefs.SelectedRegion;
        NoRegions?.SetActive(regions == null || regions.Count == 0);
        var statuses = Session.RegionStatuses;
        float y = 0;
        foreach (var group in groups)
        {
            if (y > 0)
            {
                y += GroupGap;
            }
            var heading = GetGroupLabel();
            heading.Text = Engine.Text.RichText.Escape(group.Key);
            heading.Object.SetActive(true);
            heading.Rect.AnchoredPosition = new Vector2(0, -y);
            y += HeadingStep;
            foreach (var region in group)
            {
                var row = GetDisplay();
                statuses.TryGetValue(region.Id, out GetStatusRegionResponse? status);
                row.Object.SetActive(true);
                var before = row.Region;
                row.SetRegion(region, status);
                if (ping || before == null || before.PingIp != region.PingIp)
                {
                    row.StartPing();
                }
                RectOf(row).AnchoredPosition = new Vector2(0, -y);
                y += RowStep;
                if (region.Id == selected)
                {
                    Select(row);
                }
            }
        }
        if (ScrollContent != null)
        {
            ScrollContent.SizeDelta = new Vector2(ScrollContent.SizeDelta.X, y);
        }
        for (int i = _activeDisplays; i < _displays.Count; i++)
        {
            _displays[i].Object.SetActive(false);
        }
        for (int i = _activeGroupLabels; i < _groupLabels.Count; i++)
        {
            _groupLabels[i].Object.SetActive(false);
        }
        if (_selectedDisplay == null && AutoSelectDisplay != null)
        {
            Select(AutoSelectDisplay);
        }
    }

    public ServerDisplay GetDisplay()
    {
        ServerDisplay display;
        if (_activeDisplays < _displays.Count)
        {
            display = _displays[_activeDisplays];
        }
        else
        {
            var factory = ServerDisplayTemplate ?? throw new InvalidOperationException("the servers menu has no row template");
            display = factory(ListParent);
            var rect = RectOf(display);
            Place(rect);
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, RowHeight);
            var chosen = display;
            display.Button?.AddListener(() => Select(chosen));
            _displays.Add(display);
        }
        _activeDisplays++;
        return display;
    }

    public Label GetGroupLabel()
    {
        Label label;
        if (_activeGroupLabels < _groupLabels.Count)
        {
            label = _groupLabels[_activeGroupLabels];
        }
        else
        {
            var factory = GroupLabelTemplate ?? throw new InvalidOperationException("the servers menu has no heading template");
            label = factory(ListParent);
            Place(label.Rect);
            _groupLabels.Add(label);
        }
        _activeGroupLabels++;
        return label;
    }

    private SceneObject ListParent => ScrollContent?.Object ?? Object;

    private static UiRect RectOf(ServerDisplay display) => display.Object.Get<UiRect>() ?? display.Object.Add<UiRect>();

    private static void Place(UiRect rect)
    {
        rect.Object.LocalScale = Vector3.One;
        rect.OffsetMin = new Vector2(0, rect.OffsetMin.Y);
        rect.OffsetMax = new Vector2(0, rect.OffsetMax.Y);
    }
}
