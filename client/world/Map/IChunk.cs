using Ixen.Game.Shared;

namespace Quarn.Client.WorldView.Map;

/// <summary>One reusable block of a chunked view: it keeps its slot and shows that slot in one zone at a time.</summary>
public interface IChunk
{
    /// <summary>The chunk's slot in the ring; set once when the chunk is made.</summary>
    Int2 Index { get; set; }

    /// <summary>Tile coordinates of the chunk's lower-left tile.</summary>
    Int2 Position { get; set; }

    /// <summary>Which repetition of the window the slot shows; (0, 0) on a new chunk.</summary>
    Int2 Zone { get; set; }

    /// <summary>Prepares the chunk for this many tiles.</summary>
    void Create(Int2 size);

    void SetActive(bool active);
}
