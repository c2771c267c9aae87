using Quarn.Client.WorldView.Chat;
using Quarn.Client.WorldView.Interaction;

namespace Quarn.Client.WorldView;

// The world's chat and interaction systems; callers reach them directly.
public sealed partial class World
{
    private readonly WorldChat _chat;
    private readonly WorldInteraction _interaction;

    /// <summary>Chat lines in and out: tokens, speakers, filter, bubbles.</summary>
    public WorldChat Chat => _chat;

    /// <summary>Interactables, merchants, quests, bosses and pickups.</summary>
    public WorldInteraction Interaction => _interaction;

    private void ClearChatState()
    {
        _chat.Clear();
        _interaction.ClosestInteractable = null;
    }
}
