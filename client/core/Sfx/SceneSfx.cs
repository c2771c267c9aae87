using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Sfx;

/// <summary>Gives a scene its effects controller, so the sounds of its buttons and its world are heard.</summary>
public static class SceneSfx
{
    /// <summary>
    /// The controller on an object of its own, hearing from <paramref name="listener"/> (the world camera in the
    /// game; none in the menus, whose sounds have no place). It becomes <see cref="SfxController.Instance"/>.
    /// </summary>
    public static SfxController Build(Scene scene, SceneObject? listener = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateObject("Sfx").Add(new SfxController { Listener = listener });
    }
}
