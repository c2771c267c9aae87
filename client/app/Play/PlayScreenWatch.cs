using Quarn.Client.WorldView;
using Quarn.Client.Ui.Hud.Death;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Play;

/// <summary>
/// Watches what the interface shows over a run: whether the death screen showed, and which menu is open.
/// </summary>
public sealed class PlayScreenWatch
{
    /// <summary>The death screen is looked for this often until it is found.</summary>
    private const int LookEveryFrames = 5;

    private Scene? _scene;
    private DeathScreen? _death;
    private int _frame;

    public bool DeathShown { get; private set; }

    /// <summary>Once a frame while a run is played.</summary>
    public void Watch(Runtime runtime)
    {
        _frame++;
        var scene = runtime.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _death = null;
        }
        if (_death == null && _frame % LookEveryFrames == 0)
        {
            _death = scene.FindFirst<DeathScreen>(includeInactive: true);
        }
        if (_death is { Object.ActiveInHierarchy: true, IsActiveAndEnabled: true })
        {
            DeathShown = true;
        }
    }

    /// <summary>
    /// What fills the screen: "death" over everything, then the open menu by its name, then "world" (or
    /// "loading"); outside the game the scene's name. Alerts over it are the report's own list.
    /// </summary>
    public string Screen(Runtime runtime, World? world)
    {
        if (_death is { Object.ActiveInHierarchy: true, IsActiveAndEnabled: true })
        {
            return "death";
        }
        if (world == null)
        {
            return runtime.Scene.Name;
        }
        if (world.UI is UIManager ui)
        {
            foreach (var (name, menu) in new (string, IUiMenu?)[]
            {
                ("options", ui.OptionsMenu), ("map", ui.MapMenu), ("travel", ui.TravelMenu),
                ("tutorial", ui.TutorialMenu), ("merchant", ui.MerchantMenu),
            })
            {
                if (menu is { IsOpen: true })
                {
                    return name;
                }
            }
            if (ui.Trade.IsOpen)
            {
                return "trade";
            }
        }
        return world.LifeSystem.Loading ? "loading" : "world";
    }
}
