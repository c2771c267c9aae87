using Quarn.Client.Core.Debug;
using Quarn.Client.Core.State;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// Stands in for the front end's new-character menu: when the menu scene opens asking for a new character (as the
/// death screen's Continue does once a thread has ended), it takes the debug road, which makes the character on
/// the slot the dead one leaves and plays it. The road lives on this object, not the loader's, because the menu
/// scene's loader is removed when the first scene's loader lives on.
/// </summary>
public sealed class NewCharacterRoad : Behavior
{
    /// <summary>The steps the road takes; the real ones by default.</summary>
    public Func<IDebugPlaySteps> Steps { get; set; } = static () => new CharacterMakingSteps(new DebugPlaySteps());

    /// <summary>The road, once taken.</summary>
    public DebugPlay? Road { get; private set; }

    protected override void OnStart()
    {
        if (!Session.CreateNewCharacter)
        {
            return;
        }
        Core.ClientContext.Current.Session.CreateNewCharacter = false;
        Road = new DebugPlay { Steps = Steps() };
        Object.Add(Road);
    }
}
