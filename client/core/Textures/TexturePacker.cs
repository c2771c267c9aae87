/*
 * Spreads queued images over as many equal-sized pages as they need, building a page only when the
 * caller asks for the next one. Each step offers the images still waiting to a new rectangle
 * packer, then copies the pixels of those it placed into the page. Progress is kept on the images
 * themselves, as a placed rectangle or a refusal, so enumerating again yields pages only for
 * images that have neither.
 */
using Quarn.Engine;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Textures;

/// <summary>Packs images onto fixed-size pages, one page per step of <see cref="Pack"/>, copying their pixels in.</summary>
public sealed class TexturePacker
{
    private readonly List<PackableTexture> _texturesToPack = [];
    private readonly int _width;
    private readonly int _height;
    private readonly int _padding;

    public TexturePacker(int width, int height, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        _width = width;
        _height = height;
        _padding = padding;
    }

    public void AddTexture(PackableTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _texturesToPack.Add(texture);
    }

    /// <summary>
    /// Pages, packed lazily: each step packs the images not yet placed. Images that can never be placed are
    /// refused with a log line instead of being carried to every further page.
    /// </summary>
    public IEnumerable<PackedTexture> Pack()
    {
        while (true)
        {
            // The packer gets no padding of its own because each image already adds it on every
            // side: with padding 2, a 10 × 6 image asks for 14 × 10 and, placed at (0, 0), has its
            // pixels at (2, 2).
            var packer = new RectanglePacker(_width, _height, 0);
            int waiting = 0;
            foreach (PackableTexture texture in _texturesToPack)
            {
                if (texture.PackedRect.HasValue || texture.Refused)
                {
                    continue;
                }
                // Must come before the size check and the packing, since both measure the image
                // with its padding.
                texture.Padding = _padding;
                if (!CanEverPlace(texture))
                {
                    continue;
                }
                packer.Add(texture);
                waiting++;
            }
            if (waiting == 0)
            {
                yield break;
            }
            IPackable[] placed = packer.Pack(sort: true);
            var page = new PackedTexture(_width, _height);
            foreach (IPackable item in placed)
            {
                if (item is PackableTexture texture && texture.PackedRect is { } rect)
                {
                    page.PackedTextures.Add(texture);
                    Copy(texture, rect, page);
                }
            }
            if (placed.Length == 0)
            {
                // Only empty images were waiting: they count as placed and need no page.
                yield break;
            }
            yield return page;
        }
    }

    private bool CanEverPlace(PackableTexture texture)
    {
        if (texture.Width == 0 && texture.Height == 0)
        {
            return true;
        }
        // Includes the padding: on a page 64 wide with padding 2, a width of 60 just fits and 61
        // is refused. Whatever passes fits an empty page, so every step places something and the
        // loop ends.
        RectInt size = texture.GetRect();
        string? why = null;
        if (texture.Width < 0 || texture.Height < 0)
        {
            why = "has a negative size";
        }
        else if (size.Width > _width || size.Height > _height)
        {
            why = "is larger than a page";
        }
        else if (texture.Colors == null || texture.Colors.Length < (long)texture.Width * texture.Height)
        {
            // Copying slices full rows and would throw on a short array; surplus pixels pass and
            // are ignored.
            why = "has fewer pixels than its size";
        }
        if (why == null)
        {
            return true;
        }
        // Keeps later steps from checking and logging this image again.
        texture.Refused = true;
        ClientServices.Log.Warning("Texture packing skips the image " + texture.Name + ": it " + why + ".");
        return false;
    }

    private static void Copy(PackableTexture texture, RectInt rect, PackedTexture page)
    {
        ReadOnlySpan<Rgba> source = texture.Colors;
        Span<Rgba> target = page.Colors;
        for (int j = 0; j < texture.Height; j++)
        {
            // With the rectangle at (2, 2) on a page 64 wide, row 1 starts at 2 + 3 × 64 = 194.
            source.Slice(j * texture.Width, texture.Width).CopyTo(target.Slice(rect.X + ((rect.Y + j) * page.Width), texture.Width));
        }
    }
}
