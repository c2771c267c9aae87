using Quarn.Model.Files.Aseprite.Pixels;

namespace Quarn.Model.Files.Aseprite.Interface;

/// <summary>Fills itself from the sprite reader.</summary>
public interface IReadable
{
    void ReadData(Reader reader);
}

/// <summary>A pixel of one of the sprite's colour depths.</summary>
public interface IPixel
{
    PixelRGBA GetColor<TPalette>(ref TPalette palette) where TPalette : IPalette;
}

public interface IPalette
{
    PixelRGBA GetColor(int index);
}
