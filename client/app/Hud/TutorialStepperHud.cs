using System.Collections.Immutable;
using Quarn.Client.Scenes;
using Quarn.Client.Ui.Displays;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Hud;

/// <summary>
/// The tutorial map's interface: the HUD's ability slots and consumables stay hidden until the tutorial's
/// steps that explain them, each popping in with a sound. Off the tutorial map the stepper is off and all of it shows.
/// </summary>
public static class TutorialStepperHud
{
    /// <summary>The content's tutorial steps in their order; a step the stepper does not know would reveal everything.</summary>
    public static readonly ImmutableArray<string> StepNames = ["move", "abilities", "loot", "consumables", "escape", "blessings", "potions", "farewell", "onward"];

    public static TutorialUIStepper Attach(GameHud hud, WorldBanners banners)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(banners);
        var steps = new TutorialUIStepper.Step[StepNames.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = new TutorialUIStepper.Step(StepNames[i], Reveals(hud, StepNames[i]));
        }
        var world = banners.World;
        // Made off: switched on only while the world is a tutorial map, when it hides what the steps reveal.
        var stepper = banners.Object.Add(new TutorialUIStepper
        {
            Enabled = false,
            Steps = steps,
            PlaySound = name => world?.Services.Sound.PlaySfx(name, default, 1),
        });
        banners.Stepper = stepper;
        if (banners.TutorialView is { } view)
        {
            view.Stepper = stepper;
        }
        return stepper;
    }

    // The blessing strand is left out: it shows itself only while the character has blessings.
    private static SceneObject[] Reveals(GameHud hud, string step) => step switch
    {
        "abilities" => [.. hud.Parts.SlotSquares.Select(static s => s.Object)],
        "consumables" => [hud.Inventory.Consumables],
        _ => [],
    };
}
