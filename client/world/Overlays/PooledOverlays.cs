using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Bubbles;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Representations;
using Quarn.Client.WorldView.Seams;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>The world's overlays from the object factory's pools: messages, bubbles, shadows and entity overlays.</summary>
public sealed class PooledOverlays : IWorldOverlays
{
    /// <summary>Overlays for a view with no world of its own (tests, previews); a world's scene makes its own.</summary>
    public static PooledOverlays Instance { get; } = new();

    /// <summary>Overlay sets made with the overlays: one for each entity of about as many as the Wilds shows at once.</summary>
    public const int StockedGuis = 64;

    public PooledOverlays()
    {
        for (int i = 0; i < StockedGuis; i++)
        {
            _guis.Push(new EntityGui { Pool = _guis });
        }
    }

    public IWorldMessage? TakeMessage() => ObjectFactory.TryGet(out WorldMessage? m) ? m : null;

    public IChatBubble? TakeChatBubble() => ObjectFactory.TryGet(out ChatBubble? b) ? b : null;

    public IShadow? TakeShadow() => ObjectFactory.TryGet(out ShadowSprite? s) ? s : null;

    public IEntityGui? TakeGui(Entity owner)
    {
        var guis = _guis;
        if (guis.TryPop(out var gui))
        {
            gui.Setup(owner);
            return gui;
        }
        return new EntityGui(owner) { Pool = guis };
    }

    // Each entity coming into view takes one, each leaving gives it back; one pool per world's overlays, so worlds side
    // by side keep apart.
    private readonly Stack<EntityGui> _guis = new(StockedGuis);
}
