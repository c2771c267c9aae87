using Quarn.Client.WorldView;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.State;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Notifications;
using Quarn.Client.WorldView.Seams;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;

namespace Quarn.Client.Scenes;

/// <summary>
/// The banners over the world: the server's notifications at the top of the screen and the tutorial's steps
/// under them, on their own canvas above the HUD, and stepped once a frame.
/// </summary>
public sealed class WorldBanners : Behavior
{
    public const int SortOrder = 110;

    private static readonly Vector2 s_reference = new(640, 360);

    public NotificationManager? Notifications { get; set; }

    public TutorialNotificationManager? Tutorial { get; set; }

    public World? World { get; set; }

    public BannerView? NotificationView { get; set; }

    public BannerView? TutorialView { get; set; }

    /// <summary>Reveals the interface step by step; on only while the world is a tutorial map.</summary>
    public Ui.Displays.TutorialUIStepper? Stepper { get; set; }

    /// <summary>
    /// Builds both banners in the scene, hands them to the UI manager (new maps reach the tutorial, server
    /// notifications reach the banner) and lets the tutorial stop the player's movement.
    /// </summary>
    public static WorldBanners Build(Scene scene, World world, UIManager ui, PlayerMovementManager movement, UiStyle style)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(movement);
        ArgumentNullException.ThrowIfNull(style);
        var canvas = UiBuilder.Canvas(scene, "banner canvas", s_reference, style);
        canvas.Object.Get<Canvas>()!.SortOrder = SortOrder;
        BannerView notice = null!;
        BannerView step = null!;
        canvas.Child("notification", b => b.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -40).Size(260, 28)
            .Do(o => notice = BannerView.Create(o, style, world, continueKey: false)));
        canvas.Child("tutorial", b => b.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -72).Size(300, 48)
            .Do(o => step = BannerView.Create(o, style, world, continueKey: true)));

        var notifications = new NotificationManager(notice);
        // A handheld's steps show its own icons, texts and stops.
        var tutorial = new TutorialNotificationManager(step, world.GetDefinition) { World = world, Platform = Session.CurrentPlatform };
        ui.Notifications = notifications;
        ui.Tutorial = tutorial;
        movement.TutorialNotificationManager = new TutorialStop(tutorial);
        return canvas.Object.Add(new WorldBanners
        {
            Notifications = notifications,
            Tutorial = tutorial,
            World = world,
            NotificationView = notice,
            TutorialView = step,
        });
    }

    protected override void OnLateUpdate()
    {
        float delta = Runtime.Time.Delta;
        Notifications?.Update(delta);
        if (Tutorial != null && World != null)
        {
            Tutorial.Update(World, delta, World.Services.Input.InteractPressed, Runtime.Ui.IsTypingInput);
            if (Stepper != null && Stepper.Enabled != Tutorial.Active)
            {
                Stepper.Enabled = Tutorial.Active;
            }
        }
    }

    /// <summary>The tutorial holds the character while a step that asks for it is shown.</summary>
    private sealed class TutorialStop(TutorialNotificationManager tutorial) : IPlayerStop
    {
        public bool StopPlayer => tutorial.StopPlayer;
    }
}

/// <summary>One banner: a frame, an object's icon, a title, a message and, for the tutorial, the continue hint.</summary>
public sealed class BannerView : INotificationBanner, ITutorialBanner
{
    private static readonly Rgba s_frame = new(20, 24, 36, 220);

    private readonly World _world;

    private BannerView(World world, CanvasGroup group, Image frame, Image icon, Label title, Label message, Label? next)
    {
        _world = world;
        Group = group;
        Frame = frame;
        Icon = icon;
        Title = title;
        Message = message;
        Continue = next;
    }

    public CanvasGroup Group { get; }

    public Image Frame { get; }

    public Image Icon { get; }

    public Label Title { get; }

    public Label Message { get; }

    /// <summary>The continue hint; none on the notification banner.</summary>
    public Label? Continue { get; }

    /// <summary>The step the interface stepper was last told to move on to.</summary>
    public string? AdvancedTo { get; private set; }

    internal static BannerView Create(SceneObject host, UiStyle style, World world, bool continueKey)
    {
        var group = host.Add(new CanvasGroup { Alpha = 0, Interactable = false, BlocksRaycasts = false });
        var frame = host.Add<Image>();
        frame.Color = s_frame;
        frame.RaycastTarget = false;
        var builder = new UiBuilder(host, style);
        Image icon = null!;
        Label title = null!;
        Label message = null!;
        Label? next = null;
        builder.Child("icon", b => b.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(4, 0).Size(20, 20).Image(null)
            .Do(o => icon = o.Get<Image>()!));
        builder.Child("title", b => b.Stretch(28, 0, 4, 2).Label("", 8, Rgba.White, Alignment.TopLeft).Do(o => title = o.Get<Label>()!));
        builder.Child("message", b => b.Stretch(28, 2, 4, 12).Label("", 7, new Rgba(220, 220, 220), Alignment.TopLeft).Do(o => message = o.Get<Label>()!));
        if (continueKey)
        {
            builder.Child("continue", b => b.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-4, 2).Size(60, 10)
                .Label(">", 7, Rgba.White, Alignment.BottomRight).Do(o =>
                {
                    next = o.Get<Label>()!;
                    o.SetActive(false);
                }));
        }
        icon.RaycastTarget = false;
        // Room for a title and a message from the start: the first banner, a level-up in a fight, allocates nothing.
        title.Reserve(48);
        message.Reserve(160);
        return new BannerView(world, group, frame, icon, title, message, next);
    }

    public void ShowContent(ushort iconType, string message)
    {
        SetIcon(iconType);
        Title.Text = message ?? "";
        Message.Text = "";
    }

    public void ShowStep(ushort iconType, string title, string message)
    {
        SetIcon(iconType);
        Title.Text = title ?? "";
        Message.Text = message ?? "";
    }

    public void SetAlpha(float alpha)
    {
        alpha = Math.Clamp(alpha, 0, 1);
        // The managers hold the alpha every frame: an unchanged one must not redo the canvas's layout.
        if (alpha == Group.Alpha)
        {
            return;
        }
        Group.Alpha = alpha;
        // A hidden banner takes no layout or drawing time.
        bool shown = alpha > 0;
        SetEnabled(Frame, shown);
        SetEnabled(Icon, shown && Icon.Sprite != null);
        SetEnabled(Title, shown);
        SetEnabled(Message, shown);
    }

    private static void SetEnabled(UiGraphic graphic, bool enabled)
    {
        if (graphic.Enabled != enabled)
        {
            graphic.Enabled = enabled;
        }
    }

    public void SetContinueShown(bool shown)
    {
        if (Continue != null && Continue.Object.ActiveSelf != shown)
        {
            Continue.Object.SetActive(shown);
        }
    }

    /// <summary>The interface stepper the tutorial moves on; none outside the game scene.</summary>
    public Ui.Displays.TutorialUIStepper? Stepper { get; set; }

    public void Advance(string step, float delay)
    {
        AdvancedTo = step;
        Stepper?.Advance(step, delay);
    }

    public void PlaySfx(ushort sfxId)
    {
        if (sfxId == 0)
        {
            return;
        }
        var p = _world.CameraSystem.CameraView.WorldPosition;
        _world.Services.Sound.PlaySfx(sfxId, new Vec2(p.X, p.Y), 1f);
    }

    private void SetIcon(ushort iconType)
    {
        Icon.Sprite = iconType == 0 ? null : _world.GetDefinition(iconType).GetDisplaySprite();
        SetEnabled(Icon, Icon.Sprite != null && Group.Alpha > 0);
    }
}
