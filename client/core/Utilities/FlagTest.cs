using System.Numerics;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Utilities;

/// <summary>A visual test: the object's children wave like a flag, still at the first and swinging more along the row.</summary>
public sealed class FlagTest : Behavior
{
    public List<SceneObject> FlagComponents { get; } = [];

    public float Speed { get; set; } = 1f;

    public float Scale { get; set; } = 1f;

    public float Spacing { get; set; } = 1f;

    public float MaxDampening { get; set; } = 1f;

    public float Sin2F { get; set; } = 3f;

    public float Sin2A { get; set; } = 3f;

    public float XSep { get; set; } = 0.125f;

    protected override void OnEnabled()
    {
        FlagComponents.Clear();
        for (int i = 0; i < Object.ChildCount; i++)
        {
            FlagComponents.Add(Object.GetChild(i));
        }
    }

    protected override void OnLateUpdate() => Place((float)Runtime.Time.Time);

    /// <summary>Puts each child where the wave has it at <paramref name="time"/> seconds.</summary>
    public void Place(float time)
    {
        var origin = Object.WorldPosition;
        int n = FlagComponents.Count;
        for (int i = 0; i < n; i++)
        {
            float t = (time * Speed) - (Spacing * i);
            // A flag of one piece has no row to grow along: it stays still, as the first piece always does.
            float d = n > 1 ? MathF.Min(i / (float)(n - 1) / MaxDampening, 1f) : 0f;
            float y = d * (MathF.Sin(t) + (Sin2A * MathF.Sin(Sin2F * t))) * Scale;
            FlagComponents[i].WorldPosition = new Vector3(origin.X + (XSep * i), origin.Y + y, origin.Z);
        }
    }
}
