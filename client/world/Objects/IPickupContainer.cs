namespace Quarn.Client.WorldView.Objects;

/// <summary>An entity that holds items on the ground.</summary>
public interface IPickupContainer
{
    uint EntityId { get; }

    /// <summary>Plays the sound of the container dropping into the world.</summary>
    void PlaySfx();
}
