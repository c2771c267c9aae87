using Quarn.Client.Core;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Credits;

/// <summary>
/// Plays the credits over the dimmed backdrop: each group of pictures and lines fades in, holds and fades out. Once
/// they have run to the end on a device a stored flag skips them, and the menu only dims the backdrop before moving
/// on. Opened on the player's request (<see cref="AlwaysPlay"/>) they play whatever the flag says.
/// </summary>
public sealed class CreditsMenu : Menu
{
    /// <summary>The shade reaches its opacity over this many seconds.</summary>
    public const float ShadeDuration = 3f;

    private readonly List<UiGraphic> _graphics = [];

    // Every enter starts a run; a skip or a close ends it, so a run left behind never pushes a menu later.
    private int _run;

    /// <summary>Pushed when the credits end; without one the menu goes back to the menu that opened it.</summary>
    public Menu? NextMenu { get; set; }

    public UiGraphic? WorldShade { get; set; }

    /// <summary>The credit groups, in the order shown; hidden at rest.</summary>
    public SceneObject[] Graphics { get; set; } = [];

    public float FadeDuration { get; set; } = 1f;

    public float BetweenDuration { get; set; } = 0.5f;

    public float HoldDuration { get; set; } = 2f;

    public float WorldShadeAlpha { get; set; } = 0.7f;

    /// <summary>Plays the groups even when the device has seen them (the main menu's Credits button).</summary>
    public bool AlwaysPlay { get; set; }

    /// <summary>The run started by the last enter.</summary>
    public Task? Running { get; private set; }

    /// <summary>Groups shown by the last run, for the play report and tests.</summary>
    public int GroupsShown { get; private set; }

    /// <summary>Whether a group is on screen now.</summary>
    public bool Playing { get; private set; }

    protected override void OnEnter()
    {
        int run = ++_run;
        GroupsShown = 0;
        HideGroups();
        Running = RunCreditsAsync(run);
        Runtime.MainThread.Forget(Running, "credits");
    }

    protected override void OnExit()
    {
        _run++;
        Playing = false;
        HideGroups();
    }

    /// <summary>The skip: ends the run and goes on at once.</summary>
    public void MoveToNextMenu()
    {
        if (!IsOpen)
        {
            return;
        }
        _run++;
        GoOn();
    }

    private void GoOn()
    {
        if (NextMenu != null)
        {
            Push(NextMenu);
        }
        else
        {
            Pop();
        }
    }

    private bool Current(int run) => run == _run && !Object.IsDestroyed && IsOpen;

    private async Task RunCreditsAsync(int run)
    {
        if (WorldShade != null)
        {
            var shade = Animate.Alpha(WorldShade, ShadeDuration, WorldShadeAlpha);
            // On the first menu of a session the shade starts opaque and the world shows through as it lifts.
            bool wait = ClientContext.Current.Session.FirstMenu && WorldShade.Color.A >= 255;
            var done = shade.WaitAsync();
            shade.Play();
            if (wait)
            {
                await done;
                if (!Current(run))
                {
                    return;
                }
            }
        }
        if (AlwaysPlay || !Prefs.ShownCredits)
        {
            if (!await Wait(run, BetweenDuration))
            {
                return;
            }
            foreach (var group in Graphics)
            {
                if (!await PlayGroup(run, group))
                {
                    return;
                }
            }
            // Stored only now: a run cut short shows the credits again next time.
            ClientContext.Current.Prefs.ShownCredits = true;
            Prefs.Save();
        }
        if (Current(run))
        {
            GoOn();
        }
    }

    private async Task<bool> PlayGroup(int run, SceneObject group)
    {
        group.SetActive(true);
        Playing = true;
        GroupsShown++;
        _graphics.Clear();
        group.GetAllInChildren(_graphics, includeInactive: true);
        foreach (var g in _graphics)
        {
            Animate.FadeIn(g, 1f, FadeDuration).Play();
        }
        if (!await Wait(run, FadeDuration + HoldDuration))
        {
            return false;
        }
        foreach (var g in _graphics)
        {
            Animate.Alpha(g, FadeDuration, 0f).Play();
        }
        if (!await Wait(run, FadeDuration))
        {
            return false;
        }
        group.SetActive(false);
        Playing = false;
        return await Wait(run, BetweenDuration);
    }

    private async Task<bool> Wait(int run, float seconds)
    {
        await Runtime.MainThread.Delay(seconds);
        return Current(run);
    }

    private void HideGroups()
    {
        foreach (var group in Graphics)
        {
            group.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var input = Runtime.Input;
        if (IsOpen && !IsKeyCaptureActive && !Frame.Alert.HoldsKeys && (input.GetKeyDown(KeyCode.Escape) || ControllerNavigation.GetBack(input)))
        {
            MoveToNextMenu();
        }
    }
}
