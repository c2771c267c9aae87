namespace Quarn.Model.Functions;

public static class Ranges
{
    /// <summary>Interaction range in world units.</summary>
    public const float Interact = 2.5f;
}
