using System.Numerics;
using Brindlecraft.Common.Capture.Abstract;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Brindlecraft.Common.Capture.Engine;

/// <summary>Shows capture frames in the engine's raw image on the same object; its size is the element's rectangle.</summary>
public sealed class RawImageDisplay : Behavior, ICaptureDisplay
{
    private ICaptureTexture? _texture;

    private RawImage Image => Object.Get<RawImage>() ?? Object.Add<RawImage>();

    public ICaptureTexture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            Image.Texture = value switch
            {
                null => null,
                EngineCaptureTexture t => t.Target.Texture,
                _ => throw new ArgumentException("not a texture of the engine", nameof(value)),
            };
        }
    }

    public Vector2 Size
    {
        get => Image.Rect.Size;
        set => Image.Rect.SetSize(value);
    }
}
