/*
 * Turns manifest nodes into the material, font and mesh libraries, compiling shaders and making
 * textures through the runtime's graphics on the way. Each Read method builds its library in full
 * and only then assigns it, so a failed read leaves that property as it was. Materials must be
 * read before fonts: a finished material is entered in _materialsByName, and a font's optional
 * material is looked up there by name. Bad values end the read with an error raised from the
 * manifest node concerned, and shader and mesh failures are caught and raised again in that form.
 */
using System.Collections.Immutable;
using System.Text.Json;
using Quarn.Client.Core.Meshes;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Text;

namespace Quarn.Client.Core.Libraries;

public sealed partial class ShippedLibraries
{
    /// <summary>The outline material the fonts use; it is no field of the material library.</summary>
    public const string TextOutlineMaterial = "TextOutlineMaterial";

    /// <summary>A font so named is one of the engine's own (<see cref="EngineFonts"/>).</summary>
    public const string EngineFontPrefix = "engine:";

    /// <summary>
    /// Members the manifest has to give, textures included. They are spelt with nameof, so renaming
    /// a library member also renames the manifest member it is read from. The outline material is
    /// not demanded here; if it is absent, a font that names it fails in FontOf.
    /// </summary>
    private static readonly ImmutableArray<string> s_requiredMaterials =
    [
        nameof(MaterialLibrary.BlendMaterial), nameof(MaterialLibrary.CeilingMaterial), nameof(MaterialLibrary.DarknessMaterial),
        nameof(MaterialLibrary.GroundMaterial), nameof(MaterialLibrary.Map3dMaterial), nameof(MaterialLibrary.Map3dGroundMaterial),
        nameof(MaterialLibrary.DefaultLightTexture), nameof(MaterialLibrary.BackgroundMaterial),
        nameof(MaterialLibrary.BackgroundDetailsMaterial), nameof(MaterialLibrary.DiscoveryMaterial),
        nameof(MaterialLibrary.ObjectMaterial), nameof(MaterialLibrary.ObjectFlatMaterial),
        nameof(MaterialLibrary.SilhouetteUIMaterial), nameof(MaterialLibrary.ObjectUIMaterial),
        nameof(MaterialLibrary.ClearDiscoveryTexture),
    ];

    private void ReadMaterials(ManifestNode node)
    {
        var library = new MaterialLibrary();
        // The value is discarded because the lookup is made only for its check, so a missing
        // member is reported before this method compiles a shader or makes a texture.
        foreach (string required in s_requiredMaterials)
        {
            _ = node[required];
        }
        foreach (var (field, value) in node.Members())
        {
            // The two textures have to be picked out by name, since whatever reaches the default
            // branch is compiled as a material.
            switch (field)
            {
                case nameof(MaterialLibrary.DefaultLightTexture):
                    library.DefaultLightTexture = FilledTexture(value);
                    break;
                case nameof(MaterialLibrary.ClearDiscoveryTexture):
                    library.ClearDiscoveryTexture = Texture(value);
                    break;
                default:
                    var material = MaterialOf(value);
                    if (!SetMaterial(library, field, material))
                    {
                        throw value.Error("is no material of the material library");
                    }
                    break;
            }
        }
        Material = library;
    }

    /// <summary>
    /// Returns false for a field it does not know, which ReadMaterials turns into an error on the
    /// manifest node. A new material field needs a case here, and an entry in s_requiredMaterials
    /// if the manifest must give it.
    /// </summary>
    private static bool SetMaterial(MaterialLibrary library, string field, Material material)
    {
        switch (field)
        {
            case nameof(MaterialLibrary.BlendMaterial): library.BlendMaterial = material; break;
            case nameof(MaterialLibrary.CeilingMaterial): library.CeilingMaterial = material; break;
            case nameof(MaterialLibrary.DarknessMaterial): library.DarknessMaterial = material; break;
            case nameof(MaterialLibrary.GroundMaterial): library.GroundMaterial = material; break;
            case nameof(MaterialLibrary.Map3dMaterial): library.Map3dMaterial = material; break;
            case nameof(MaterialLibrary.Map3dGroundMaterial): library.Map3dGroundMaterial = material; break;
            case nameof(MaterialLibrary.BackgroundMaterial): library.BackgroundMaterial = material; break;
            case nameof(MaterialLibrary.BackgroundDetailsMaterial): library.BackgroundDetailsMaterial = material; break;
            case nameof(MaterialLibrary.DiscoveryMaterial): library.DiscoveryMaterial = material; break;
            case nameof(MaterialLibrary.ObjectMaterial): library.ObjectMaterial = material; break;
            case nameof(MaterialLibrary.ObjectFlatMaterial): library.ObjectFlatMaterial = material; break;
            case nameof(MaterialLibrary.SilhouetteUIMaterial): library.SilhouetteUIMaterial = material; break;
            case nameof(MaterialLibrary.ObjectUIMaterial): library.ObjectUIMaterial = material; break;
            // Accepted but stored nowhere in the library: MaterialOf has already entered it in
            // _materialsByName, where FontOf finds it. Without this case the default would refuse
            // it.
            case TextOutlineMaterial: break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// The material is entered under the entry's "name" value, which may differ from the manifest
    /// field the entry stands in. The name is tested before anything is compiled and entered last,
    /// so an entry that fails halfway does not appear in _materialsByName.
    /// </summary>
    private Material MaterialOf(ManifestNode node)
    {
        string name = node["name"].Name();
        if (_materialsByName.ContainsKey(name))
        {
            throw node["name"].Error("names material '" + name + "' a second time");
        }
        var fragmentNode = node["fragment"];
        // Without a "vertex" member this stays null and goes to CompileShader as null. The variant
        // below inherits the same text, or the same null, when it gives no vertex stage of its
        // own.
        string? vertex = node.Optional("vertex") is { } v ? Text(v) : null;
        string fragment = Text(fragmentNode);
        Shader shader;
        try
        {
            shader = _runtime.Graphics.CompileShader(name, vertex, fragment);
        }
        catch (ShaderCompileException e)
        {
            throw fragmentNode.Error("the shader of '" + name + "' does not compile: " + e.Message, e);
        }
        // Recorded at once, so the shader is already in _shaders if the variant or a property
        // below fails.
        _shaders.Add(shader);
        if (node.Optional("variant") is { } variantNode)
        {
            // A cheaper program drawn instead while the named globals say its extra work changes no pixel.
            var variantFragment = variantNode["fragment"];
            string[] whileSet = [.. variantNode["while"].Items().Select(static g => g.Name())];
            // The globals are the condition for drawing the variant. An empty list would state no
            // condition, so it is refused before the variant is compiled.
            if (whileSet.Length == 0)
            {
                throw variantNode["while"].Error("names no global");
            }
            Shader variant;
            try
            {
                // Its own vertex stage where it has one (the plain programs that light in it).
                string? variantVertex = variantNode.Optional("vertex") is { } vv ? Text(vv) : vertex;
                variant = _runtime.Graphics.CompileShader(name + " variant", variantVertex, Text(variantFragment));
            }
            catch (ShaderCompileException e)
            {
                throw variantFragment.Error("the variant shader of '" + name + "' does not compile: " + e.Message, e);
            }
            _shaders.Add(variant);
            shader.SetVariant(variant, whileSet);
        }
        var material = new Material(shader, name);
        if (node.Optional("properties") is { } properties)
        {
            foreach (var (property, value) in properties.Members())
            {
                SetProperty(material, property, value);
            }
        }
        _materialsByName.Add(name, material);
        return material;
    }

    // A whole number is an int property, another number a float; two or four numbers a vector.
    private static void SetProperty(Material material, string property, ManifestNode value)
    {
        // The guarded number case must stand before the plain one. For example, 1 sets an int,
        // while 1.0, and 3000000000, which does not fit an int, fall through and set a float. The
        // kind is matched before the guard runs, so GetArrayLength is asked only of arrays; a list
        // of three numbers matches neither array case and is refused.
        switch (value.Element.ValueKind)
        {
            case JsonValueKind.Number when value.Element.TryGetInt32(out int i) && !value.Element.GetRawText().Contains('.', StringComparison.Ordinal):
                material.SetInt(property, i);
                break;
            case JsonValueKind.Number:
                material.SetFloat(property, value.Float());
                break;
            case JsonValueKind.Array when value.Element.GetArrayLength() == 2:
                material.SetVector2(property, value.Vector2());
                break;
            case JsonValueKind.Array when value.Element.GetArrayLength() == 4:
                var items = value.Items();
                material.SetVector(property, new System.Numerics.Vector4(items[0].Float(), items[1].Float(), items[2].Float(), items[3].Float()));
                break;
            default:
                throw value.Error("is not a number or a list of two or four numbers");
        }
    }

    /// <summary>A small texture of one colour (the light texture before any light camera draws).</summary>
    private Texture FilledTexture(ManifestNode node)
    {
        int w = node["width"].Int(), h = node["height"].Int();
        // Rules out an empty texture and keeps the buffer below to at most 256 * 256 * 4 = 262144
        // bytes.
        if (w is < 1 or > 256 || h is < 1 or > 256)
        {
            throw node.Error("needs a width and height from 1 to 256");
        }
        var c = node["color"].Color();
        // Channels go from the 0 to 1 scale to bytes. A value of 0.5 gives 127.5, which
        // MathF.Round takes to the even neighbour, 128.
        var pixel = new Rgba((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f), (byte)MathF.Round(c.W * 255f));
        var pixels = new byte[w * h * 4];
        // Each step writes one pixel of four bytes, in the order Rgba32 expects; a 2 by 2 texture
        // has 16 bytes and takes four steps.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixel.R;
            pixels[i + 1] = pixel.G;
            pixels[i + 2] = pixel.B;
            pixels[i + 3] = pixel.A;
        }
        var texture = _runtime.Graphics.CreateTexture(w, h, TextureFormat.Rgba32, pixels, "default-light");
        // Filed under the node's manifest path, as no picture file stands behind this texture.
        _textures.Add(node.Path, texture);
        return texture;
    }

    /// <summary>
    /// The manifest member names come from nameof, so renaming a FontLibrary property changes what
    /// the manifest must contain.
    /// </summary>
    private void ReadFonts(ManifestNode node)
    {
        Font = new FontLibrary
        {
            Scroll = FontOf(node[nameof(FontLibrary.Scroll)]),
            ScrollOutline = FontOf(node[nameof(FontLibrary.ScrollOutline)]),
            Main = FontOf(node[nameof(FontLibrary.Main)]),
            MainOutline = FontOf(node[nameof(FontLibrary.MainOutline)]),
        };
    }

    /// <summary>
    /// Checks the font's name and resolves its material but loads no font. The pair carries the
    /// name as written, with the engine prefix still on it, so whoever loads the font has to tell
    /// the two kinds apart by that prefix.
    /// </summary>
    private FontPair FontOf(ManifestNode node)
    {
        var fontNode = node["font"];
        string font = fontNode.Name();
        if (font.StartsWith(EngineFontPrefix, StringComparison.Ordinal))
        {
            string file = font[EngineFontPrefix.Length..];
            if (file is not (EngineFonts.Sans or EngineFonts.SansBold))
            {
                throw fontNode.Error("'" + file + "' is not a font the engine ships");
            }
        }
        else
        {
            // The returned path is dropped, as only the name goes into the pair; the call is there
            // to have the file reference checked while loading.
            _ = FilePath(fontNode);
        }
        Material? material = null;
        if (node.Optional("material") is { } m)
        {
            string name = m.Name();
            // A missing "material" member leaves null, but a name that was given and is not found
            // is an error, so a misspelling cannot pass as "no material".
            material = _materialsByName.TryGetValue(name, out var found) ? found : throw m.Error("names material '" + name + "', which the materials do not hold");
        }
        return new FontPair(font, material);
    }

    private void ReadMeshes(ManifestNode node)
    {
        var meshes = new List<Mesh>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in node["meshes"].Items())
        {
            string name = entry["name"].Name();
            // Compared in lower case, so "Rock" and "rock" collide, while the mesh itself keeps
            // the spelling given.
            if (!names.Add(name.ToLowerInvariant()))
            {
                throw entry["name"].Error("names mesh '" + name + "' a second time");
            }
            var file = entry["file"];
            try
            {
                meshes.Add(ObjMesh.Parse(Text(file), name));
            }
            catch (InvalidDataException e)
            {
                // Only the parser's InvalidDataException is given the manifest position here;
                // other exceptions pass through unchanged.
                throw file.Error("is not a readable mesh: " + e.Message, e);
            }
        }
        Mesh = new MeshLibrary { Meshes = meshes };
    }
}
