using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>
/// The base of every front-end screen and dialog. A menu is open while its object is active. Menus push children
/// and come back when they close, switch sub-menus like tabs, close by Escape, the gamepad's back button or a click
/// outside, step through their fields with Tab and submit with Enter, show errors and alerts, and track tasks:
/// a menu with unfinished tracked tasks is loading.
/// </summary>
public class Menu : Behavior, IFrontEndMenu
{
    private readonly List<Task> _trackedTasks = [];
    private double _enableTime = double.NaN;
    private bool _wasDownInside;
    private DurationTask? _shake;
    private System.Numerics.Vector2 _shakeHome;

    /// <summary>Whether a key-binding capture holds the keyboard (Escape then belongs to it).</summary>
    public static bool IsKeyCaptureActive => UiState.Current.KeyCapture.IsActive;

    /// <summary>Where <see cref="Error"/> writes; cleared on every enter.</summary>
    public Label? ErrorLabel { get; set; }

    public bool EscapeToClose { get; set; }

    public bool CloseOnClickOutside { get; set; }

    /// <summary>Menus inside this one, at most one open; the first opens on enter.</summary>
    public Menu?[] SubMenus { get; set; } = [];

    public bool ShowOnStart { get; set; }

    /// <summary>Ordered fields for Tab and submit.</summary>
    public Selectable[] Fields { get; set; } = [];

    public bool LoopFields { get; set; } = true;

    public bool SelectFirstFieldOnEnter { get; set; }

    /// <summary>Invoked by Enter while one of the fields is selected.</summary>
    public List<Action> OnSubmit { get; } = [];

    /// <summary>The menu <see cref="Show"/> pushes this one into.</summary>
    public Menu? ShowIn { get; set; }

    public Menu? Parent { get; private set; }

    public Menu? Child { get; private set; }

    public int TaskCount => _trackedTasks.Count;

    public bool IsLoading => _trackedTasks.Count > 0;

    public UiRect OwnRect => Object.Get<UiRect>() ?? Object.Add<UiRect>();

    public bool IsOpen => Object.ActiveSelf;

    /// <summary>Only opens the menu.</summary>
    public static void Start(Menu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        menu.Enter();
    }

    protected void Enter()
    {
        _enableTime = Runtime.Time.Time;
        Object.SetActive(true);
        PopSubMenus();
        if (SubMenus.Length > 0 && SubMenus[0] is { IsDestroyed: false } first)
        {
            first.Enter();
        }
        if (SelectFirstFieldOnEnter && Fields.Length > 0)
        {
            SelectObject(Fields[0].Object);
        }
        if (ErrorLabel != null)
        {
            ErrorLabel.Text = "";
        }
        OnEnter();
    }

    protected void Exit()
    {
        Object.SetActive(false);
        PopSubMenus();
        OnExit();
    }

    protected virtual void OnEnter()
    {
    }

    protected virtual void OnExit()
    {
    }

    /// <summary>Closes this menu and its child, and re-opens the menu that pushed it.</summary>
    public void Pop()
    {
        PopChild();
        Exit();
        if (Parent != null)
        {
            var parent = Parent;
            Parent = null;
            parent.Enter();
        }
    }

    /// <summary>
    /// Closes this menu and the menus that pushed it up to <paramref name="ancestor"/>, which opens again; the ones
    /// between are not entered on the way. False (and nothing closed) when <paramref name="ancestor"/> did not push
    /// this one, directly or through others.
    /// </summary>
    public bool PopTo(Menu ancestor)
    {
        ArgumentNullException.ThrowIfNull(ancestor);
        var found = Parent;
        while (found != null && found != ancestor)
        {
            found = found.Parent;
        }
        if (found == null)
        {
            return false;
        }
        PopChild();
        Exit();
        var m = this;
        while (m != ancestor)
        {
            var parent = m.Parent!;
            m.Parent = null;
            parent.Child = null;
            m = parent;
        }
        ancestor.Enter();
        return true;
    }

    /// <summary>Closes the child; this menu stays open.</summary>
    public void PopChild()
    {
        if (Child != null)
        {
            var child = Child;
            Child = null;
            child.Exit();
            child.Parent = null;
        }
    }

    /// <summary>Opens <paramref name="menu"/> in this one's place until it is popped.</summary>
    public void Push(Menu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (Child != null)
        {
            Child.Exit();
            Child.Parent = null;
        }
        menu.Parent = this;
        Child = menu;
        Exit();
        menu.Enter();
    }

    void IFrontEndMenu.Push(IFrontEndMenu menu)
    {
        if (menu is Menu m)
        {
            Push(m);
        }
    }

    public virtual void Show()
    {
        if (ShowIn != null)
        {
            ShowIn.Push(this);
        }
        else
        {
            Enter();
        }
    }

    /// <summary>Replaces this menu by <paramref name="menu"/>, under the same parent.</summary>
    public void Swap(Menu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        Child?.Pop();
        Child = null;
        if (Parent != null)
        {
            Parent.Child = menu;
            menu.Parent = Parent;
            Parent = null;
        }
        Exit();
        menu.Enter();
    }

    /// <summary>Switches tabs: closes every sub-menu, then opens <paramref name="menu"/>.</summary>
    public void SwapSub(Menu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        PopSubMenus();
        menu.Enter();
    }

    public void Toggle()
    {
        if (Object.ActiveSelf)
        {
            Pop();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Shakes the menu and writes the error label, or, without one, shows an error alert.</summary>
    public void Error(string text, bool forceNoAlert = false)
    {
        if (ErrorLabel != null || forceNoAlert)
        {
            // A shake that starts while one runs would take the displaced position as home and leave the menu off.
            if (_shake is { Finished: false, Canceled: false })
            {
                _shake.CancelImmediate();
                OwnRect.AnchoredPosition = _shakeHome;
            }
            _shakeHome = OwnRect.AnchoredPosition;
            _shake = Animate.Shake(OwnRect, 1f, 0.4f).Play();
            if (ErrorLabel != null)
            {
                ErrorLabel.Text = Engine.Text.RichText.Escape(text ?? "");
            }
            return;
        }
        Alert(FrameText.Get(FrameText.Error), text ?? "");
    }

    protected void Alert(string title, string message) => Frame.Alert.Show(title, message);

    protected Task<int> AlertAsync(string title, string message, AlertButtonDescriptor[] buttons) =>
        Frame.Alert.Show(title, message, buttons, AlertInputDescriptor.Disabled).ButtonAsync();

    protected Task<int> AlertAsync(string title, string message) => AlertAsync(title, message, GetDefaultButtons());

    protected void AlertNotEnoughHonor() =>
        Frame.Alert.Show(FrameText.Get(FrameText.Error), FrameText.Get(FrameText.NotEnoughHonor));

    protected Task<int> AlertNotEnoughMedallionsAsync(string? message) =>
        AlertAsync("Uh oh", message ?? FrameText.Get(FrameText.NotEnoughMedallions),
            [new AlertButtonDescriptor(AlertButtonType.Normal, FrameText.Get(FrameText.Back))]);

    public static AlertButtonDescriptor[] GetDefaultButtons() => Frame.Alert.GetDefaultButtons();

    /// <summary>Selects the object afresh, so its select fires even when it was selected.</summary>
    public static void SelectObject(SceneObject? obj)
    {
        if (obj == null)
        {
            return;
        }
        obj.Runtime.Ui.ClearSelection();
        obj.Runtime.Ui.Select(obj);
    }

    /// <summary>The index of the selected field, or -1.</summary>
    public int GetSelectedIndex()
    {
        var selected = Runtime.Ui.Selected;
        if (selected == null)
        {
            return -1;
        }
        for (int i = 0; i < Fields.Length; i++)
        {
            if (Fields[i] != null && Fields[i].Object == selected)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Whether a screen point (pixels from the bottom-left) lies on the menu's rectangle.</summary>
    public bool IsInside(Vector2 screenPosition)
    {
        var rect = OwnRect;
        var r = rect.Rect;
        var min = rect.LocalToScreen(r.Min);
        var max = rect.LocalToScreen(r.Max);
        return screenPosition.X >= min.X && screenPosition.Y >= min.Y && screenPosition.X < max.X && screenPosition.Y < max.Y;
    }

    protected void TrackTask(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _trackedTasks.Add(task);
    }

    /// <summary>Covers the screen until the task completes and tracks it; none (and nothing tracked) without a cover.</summary>
    protected LoadingFrame? ShowLoading(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var frame = Loading.Show();
        if (frame == null)
        {
            return null;
        }
        TrackTask(task);
        frame.SetTask(task);
        return frame;
    }

    protected LoadingFrame? ShowLoading(Task task, string text) => ShowLoading(task)?.SetText(text);

    protected override void OnStart()
    {
        if (ShowOnStart)
        {
            Enter();
        }
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        SweepTasks();
        // An open alert owns the keys: Tab, Enter and Escape are its, not the menu's under it.
        if (Frame.Alert.HoldsKeys)
        {
            return;
        }
        StepFields(input);
        if (Fields.Length > 0 && (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.KeypadEnter)) && GetSelectedIndex() >= 0)
        {
            for (int i = 0; i < OnSubmit.Count; i++)
            {
                OnSubmit[i]();
            }
        }
        StepClosing(input);
    }

    private void StepFields(InputState input)
    {
        if (Fields.Length == 0 || !input.GetKeyDown(KeyCode.Tab))
        {
            return;
        }
        int i = GetSelectedIndex();
        if (i < 0)
        {
            return;
        }
        int n = Fields.Length;
        int next = LoopFields ? (i + 1 < n ? i + 1 : 0) : (i + 1 < n - 1 ? i + 1 : n - 1);
        if (next != i)
        {
            SelectObject(Fields[next].Object);
        }
    }

    private void SweepTasks()
    {
        for (int i = 0; i < _trackedTasks.Count;)
        {
            var task = _trackedTasks[i];
            if (task.IsFaulted)
            {
                ClientServices.Log.Error("menu task failed: " + task.Exception?.GetBaseException());
                _trackedTasks.RemoveAt(i);
            }
            else if (task.IsCompleted)
            {
                _trackedTasks.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    private void StepClosing(InputState input)
    {
        var mouse = input.MousePosition;
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _wasDownInside = IsInside(mouse);
        }
        // A back key that closed something this frame (a menu above this one, an input) is spent.
        bool backFree = !Runtime.Ui.EscapeTaken;
        if (EscapeToClose && backFree && !IsKeyCaptureActive && input.GetKeyDown(KeyCode.Escape))
        {
            Runtime.Ui.TakeEscape();
            Pop();
            return;
        }
        if (CloseOnClickOutside && Runtime.Time.Time != _enableTime && input.GetMouseButtonUp(MouseButton.Left) && !_wasDownInside && !IsInside(mouse))
        {
            Pop();
            return;
        }
        if ((EscapeToClose || CloseOnClickOutside) && backFree && ControllerNavigation.GetBack(input))
        {
            Runtime.Ui.TakeEscape();
            Pop();
        }
    }

    private void PopSubMenus()
    {
        for (int i = 0; i < SubMenus.Length; i++)
        {
            if (SubMenus[i] is { IsDestroyed: false } sub)
            {
                sub.Pop();
            }
        }
    }
}

/// <summary>Colours a label by whether a menu is open, checked after every frame.</summary>
public sealed class MenuSelected : Behavior
{
    private bool _selected;

    public SceneObject? Menu { get; set; }

    public Label? Label { get; set; }

    public Engine.Rgba SelectedColor { get; set; } = Engine.Rgba.White;

    public Engine.Rgba UnselectedColor { get; set; } = Engine.Rgba.White;

    public bool Selected => _selected;

    protected override void OnStart()
    {
        if (Label != null)
        {
            Label.Color = UnselectedColor;
        }
    }

    protected override void OnLateUpdate()
    {
        if (Menu is not { IsDestroyed: false } menu || menu.ActiveSelf == _selected)
        {
            return;
        }
        _selected = menu.ActiveSelf;
        if (Label != null)
        {
            Label.Color = _selected ? SelectedColor : UnselectedColor;
        }
    }
}
