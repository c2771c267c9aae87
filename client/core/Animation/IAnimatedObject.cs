using System.Numerics;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.Core.Animation;

/// <summary>The visual that an animation runner drives: a rig of the world or a menu.</summary>
public interface IAnimatedObject
{
    /// <summary>Shows an animation frame.</summary>
    void SetSprite(AnimationFrame frame);

    /// <summary>Faces left (true) or right (false).</summary>
    void SetFlipped(bool flipped);

    /// <summary>Applies the packed colour: red the outline hue code, green the flash hue code, blue the flash intensity, alpha the opacity.</summary>
    void SetColor(Vector4 color);

    void SetLayer(int layer);
}

/// <summary>A visual composed of several sprites (a body with its parts), which has no one sprite of its own.</summary>
public interface ICompositeAnimatedObject : IAnimatedObject;

/// <summary>The sprites and metadata of animation frames, as the texture library cut them.</summary>
public interface IFrameSpriteSource
{
    Engine.Rendering.Sprite? GetSprite(AnimationFrame frame);

    Sprites.SpriteMetaData? GetSpriteMetaData(AnimationFrame frame);
}
