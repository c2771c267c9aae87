namespace Quarn.Model;

public static class IdExtensions
{
    /// <summary>The id after <paramref name="id"/>, wrapping at 32 bits and skipping 0, which is never an id.</summary>
    public static uint NextId(this uint id)
    {
        uint next = unchecked(id + 1);
        return next == 0 ? 1 : next;
    }
}
