namespace Quarn.Api.Model.Bundle;

/// <summary>One bundle offer; the client keeps its own table of offers in this form.</summary>
public sealed class GetBundleResponse
{
    public int Id { get; set; }

    public int Cost { get; set; }

    public int CharacterSlots { get; set; }

    public int BankRows { get; set; }

    public IReadOnlyList<ushort>? Classes { get; set; }

    public IReadOnlyList<ushort>? Wardrobe { get; set; }
}
