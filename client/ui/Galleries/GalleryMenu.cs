using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Sfx;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Galleries;

/// <summary>Marks the graveyard item of the slot menu: part of the scene, never rebuilt.</summary>
public sealed class GraveyardDisplay : Behavior;

/// <summary>Marks the leaderboards item of the slot menu: part of the scene, never rebuilt.</summary>
public sealed class LeaderboardDisplay : Behavior;

/// <summary>Marks a page-turn item of the graveyard; <see cref="Next"/> turns forward.</summary>
public sealed class DeathNavigationDisplay : Behavior
{
    public bool Next { get; set; }
}

/// <summary>
/// A menu whose choices are a carousel. Every entry throws the data-built items away and builds them afresh (the
/// marked scene items stay); the confirm keys and the gamepad's south button call <see cref="Select"/> with a click,
/// Escape, Backspace and the east button call <see cref="Back"/>.
/// </summary>
public abstract class GalleryMenu : Menu
{
    public const string ClickSfx = "button-click";

    private Option? _interact;

    public CarouselGallery? Gallery { get; set; }

    /// <summary>Where built items go (the gallery's content).</summary>
    public UiRect? GalleryContent { get; set; }

    /// <summary>How many confirm clicks were asked for; exact without a sound library.</summary>
    public int ClickSounds { get; private set; }

    public static bool IsMarked(SceneObject item) =>
        item.Get<GraveyardDisplay>() != null || item.Get<LeaderboardDisplay>() != null || item.Get<DeathNavigationDisplay>() != null;

    /// <summary>Rebuilds the items: destroys the unmarked ones at once, loads, lays out.</summary>
    public void Sync()
    {
        if (Gallery != null)
        {
            foreach (var item in Gallery.Items)
            {
                if (!item.IsDestroyed && !IsMarked(item))
                {
                    item.DestroyNow();
                }
            }
        }
        LoadItems();
        Gallery?.LayoutItems();
    }

    /// <summary>Builds an item under the content with <paramref name="template"/> and shows it; the next layout takes it in.</summary>
    public T CreateGalleryItem<T>(Func<SceneObject, T> template) where T : Behavior
    {
        ArgumentNullException.ThrowIfNull(template);
        var parent = GalleryContent?.Object ?? Object;
        var built = template(parent);
        if (built.Object.Parent != parent)
        {
            built.Object.SetParent(parent);
        }
        built.Object.SetActive(true);
        return built;
    }

    protected override void OnEnter() => Sync();

    public virtual void Back()
    {
    }

    public virtual void Select()
    {
    }

    protected abstract void LoadItems();

    protected override void OnStart()
    {
        base.OnStart();
        _interact = Options.GetOption(OptionType.Interact);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var input = Runtime.Input;
        if (IsLoading || Frame.Alert.HoldsKeys || !Object.ActiveInHierarchy)
        {
            return;
        }
        if (ControllerNavigation.GetSelect(input))
        {
            Click();
            Select();
        }
        // A back key spent this frame (a menu over this one closed by it) does not close this one too.
        if (ControllerNavigation.GetBack(input) && !Runtime.Ui.EscapeTaken)
        {
            BackByKey();
        }
        if (!Object.ActiveInHierarchy)
        {
            return;
        }
        if ((_interact != null && input.GetKeyDown((KeyCode)_interact.Int)) || input.GetKeyDown(KeyCode.Space)
            || input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Click();
            Select();
        }
        if (Object.ActiveInHierarchy && !Runtime.Ui.EscapeTaken && (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Backspace)))
        {
            BackByKey();
        }
    }

    /// <summary>Goes back; a key that closed this menu is spent, one that changed nothing is left for others.</summary>
    private void BackByKey()
    {
        Back();
        if (!IsOpen)
        {
            Runtime.Ui.TakeEscape();
        }
    }

    private void Click()
    {
        ClickSounds++;
        SfxController.Instance?.Play(ClickSfx, Vector2.Zero, 1f);
    }
}
