/*
 * Tags a gizmo with one of five kinds, or none.
 */
namespace Quarn.Client.Core.Gizmos;

public enum GizmoType : int
{
    None = 0,
    Force = 1,
    Move = 2,
    Projectile = 3,
    Aoe = 4,
    Slash = 5,
}
