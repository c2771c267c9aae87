/*
 * Combat.GetHeight takes Direct for HeightType.Direct and Floor for every other value.
 */
namespace Quarn.Model.Functions;

public static class AttackHeight
{
    public static float Direct(float startHeight) => startHeight;

    public static float Floor() => 0f;
}
