using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Libraries;

/// <summary>Circle and projectile indicator sprites, smallest first; sizes in world units of 8 pixels.</summary>
public sealed class IndicatorLibrary
{
    public List<Sprite> CircleSprites { get; init; } = [];

    public List<Sprite> CircleOutlineSprites { get; init; } = [];

    public List<Sprite> ProjectileSprites { get; init; } = [];

    public Sprite? GetCircle(float radius) => GetDiameterSprite(radius, CircleSprites);

    public Sprite? GetCircleOutline(float radius) => GetDiameterSprite(radius, CircleOutlineSprites);

    /// <summary>Entry k serves a diameter of k + 1 units; halves round to the even neighbour.</summary>
    public static Sprite? GetDiameterSprite(float radius, IReadOnlyList<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (sprites.Count == 0)
        {
            return null;
        }
        float d = MathF.Round(2f * radius, MidpointRounding.ToEven);
        if (!(d >= 1f))
        {
            return sprites[0];
        }
        return sprites[(int)Math.Min(d, sprites.Count) - 1];
    }

    /// <summary>Entry n is 3 + 2n pixels wide.</summary>
    public Sprite? GetProjectile(float width)
    {
        if (ProjectileSprites.Count == 0)
        {
            return null;
        }
        float n = MathF.Round(((width * 8f) - 3f) * 0.5f, MidpointRounding.ToEven);
        int index = float.IsNaN(n) ? 0 : (int)Math.Clamp(n, 0f, ProjectileSprites.Count - 1);
        return ProjectileSprites[index];
    }

    public void Load()
    {
    }
}
