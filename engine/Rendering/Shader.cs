using System.Numerics;

namespace Quarn.Engine.Rendering;

/// <summary>
/// A GLSL 330 program. Vertex inputs are <c>vertexPosition</c>, <c>vertexTexCoord</c> and <c>vertexColor</c>
/// (meshes add <c>vertexTexCoord2</c> and <c>vertexTangent</c>), the transform to clip space is the uniform
/// <c>mvp</c>, the main texture <c>texture0</c>, a mesh renderer's colour <c>colDiffuse</c>. Positions arrive in
/// world space for sprites and text (a camera's <c>_WorldToClip</c> is <c>mvp</c> there), in the mesh's own space
/// for meshes. Cameras publish <c>_WorldToClip</c>, <c>_CameraPosition</c>, <c>_OrthographicSize</c> and
/// <c>_PixelSize</c> as globals before they draw (see <see cref="Camera"/>).
/// </summary>
public sealed class Shader
{
    // Room for every name a program is asked for (its uniforms, the cameras' globals, material properties it lacks):
    // a program first drawn in the middle of play fills it without growing it.
    private readonly Dictionary<string, int> _locations = new(LocationRoom, StringComparer.Ordinal);

    /// <summary>Names the location table holds before it grows.</summary>
    internal const int LocationRoom = 64;

    internal Shader(Graphics owner, int id, string name)
    {
        Owner = owner;
        Id = id;
        Name = name;
    }

    internal Graphics Owner { get; }

    internal int Id { get; private set; }

    public string Name { get; }

    public bool IsDestroyed => Id == 0;

    /// <summary>Whether the program declares (and uses) a uniform of this name.</summary>
    public bool HasProperty(string name) => Location(name) >= 0;

    internal int Location(string name)
    {
        if (Id == 0)
        {
            return -1;
        }
        if (!_locations.TryGetValue(name, out int loc))
        {
            loc = Owner.Backend.UniformLocation(Id, name);
            _locations[name] = loc;
        }
        return loc;
    }

    private Shader? _variant;
    private string[] _variantWhile = [];

    /// <summary>The program drawn in this one's place while its globals are set; null for none.</summary>
    public Shader? Variant => _variant;

    /// <summary>
    /// Draws with <paramref name="variant"/> instead while every global float named in <paramref name="whileSet"/>
    /// is 1: a cheaper program for the frames in which those globals say that part of this one's work changes no
    /// pixel. The variant reads the same properties. Null removes it.
    /// </summary>
    public void SetVariant(Shader? variant, params string[] whileSet)
    {
        ArgumentNullException.ThrowIfNull(whileSet);
        if (ReferenceEquals(variant, this) || variant?._variant != null)
        {
            throw new ArgumentException("a variant is another program without a variant of its own", nameof(variant));
        }
        if (variant != null && whileSet.Length == 0)
        {
            throw new ArgumentException("a variant needs the globals it is drawn under", nameof(whileSet));
        }
        _variant = variant;
        _variantWhile = variant == null ? [] : [.. whileSet];
    }

    /// <summary>The program to draw with under these globals: the variant while all its globals are set, else this one.</summary>
    internal Shader For(ShaderGlobals globals)
    {
        if (_variant is not { IsDestroyed: false } variant)
        {
            return this;
        }
        foreach (string name in _variantWhile)
        {
            if (globals.GetFloat(name) < 0.5f)
            {
                return this;
            }
        }
        return variant;
    }

    public void Destroy()
    {
        if (Id != 0)
        {
            Owner.Backend.DestroyShader(Id);
            Id = 0;
            Owner.ShaderGone();
        }
    }
}

/// <summary>A table of named shader properties (materials and the global table use it).</summary>
public class PropertyTable
{
    private readonly Dictionary<string, UniformValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    private int _hashVersion = -1;
    private ulong _hash;

    internal int Version { get; private set; }

    public int Count => _names.Count;

    public void SetInt(string name, int value) => Set(name, UniformValue.Of(value));

    public void SetVector2(string name, Vector2 value) => Set(name, UniformValue.Of(value));

    public void SetVector3(string name, Vector3 value) => Set(name, UniformValue.Of(value));

    /// <summary>A mat4 (row-vector form: the shader's <c>m * v</c> transforms as <see cref="Vector4.Transform(Vector4, Matrix4x4)"/>).</summary>
    public void SetMatrix(string name, Matrix4x4 value) => Set(name, UniformValue.Of(value));

    public void SetFloat(string name, float value) => Set(name, UniformValue.Of(value));

    public void SetVector(string name, Vector4 value) => Set(name, UniformValue.Of(value));

    public void SetColor(string name, Rgba value) => Set(name, UniformValue.Of(value));

    public void SetTexture(string name, Texture value) => Set(name, UniformValue.Of(value));

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v.Value.X : 0f;

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) ? v.Value : default;

    public Texture? GetTexture(string name) => _values.TryGetValue(name, out var v) ? v.Texture : null;

    public int GetInt(string name) => _values.TryGetValue(name, out var v) ? v.Ints.X : 0;

    public Matrix4x4 GetMatrix(string name) => _values.TryGetValue(name, out var v) ? v.Matrix : default;

    public bool Has(string name) => _values.ContainsKey(name);

    public void Set(string name, UniformValue value)
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, name, out bool existed);
        if (!existed)
        {
            _names.Add(name);
        }
        else if (slot == value)
        {
            // An unchanged value keeps the version, so draws keyed by it keep batching.
            return;
        }
        slot = value;
        Version++;
    }

    public bool Remove(string name)
    {
        if (!_values.Remove(name))
        {
            return false;
        }
        _names.Remove(name);
        Version++;
        return true;
    }

    internal string NameAt(int index) => _names[index];

    internal UniformValue ValueAt(int index) => _values[_names[index]];

    internal bool TryGet(string name, out UniformValue value) => _values.TryGetValue(name, out value);

    /// <summary>A hash of the names and values, recomputed when they change.</summary>
    internal ulong ContentHash
    {
        get
        {
            if (_hashVersion != Version)
            {
                ulong h = 14695981039346656037UL;
                for (int i = 0; i < _names.Count; i++)
                {
                    // Order-independent: tables with the same entries set in another order hash alike.
                    h += Mix((ulong)string.GetHashCode(_names[i], StringComparison.Ordinal) * 31 + (ulong)_values[_names[i]].GetHashCode());
                }
                _hash = h;
                _hashVersion = Version;
            }
            return _hash;
        }
    }

    private static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xff51afd7ed558ccdUL;
        x ^= x >> 33;
        return x;
    }

    /// <summary>Whether two tables hold the same names with the same values.</summary>
    internal bool SameValues(PropertyTable other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (other.Count != Count || other.ContentHash != ContentHash)
        {
            return false;
        }
        for (int i = 0; i < _names.Count; i++)
        {
            if (!other._values.TryGetValue(_names[i], out var v) || v != _values[_names[i]])
            {
                return false;
            }
        }
        return true;
    }

    internal void CopyTo(PropertyTable other)
    {
        foreach (string n in _names)
        {
            other.Set(n, _values[n]);
        }
    }
}

/// <summary>
/// Properties pushed into every shader that declares them (<c>_LightTex</c>, <c>_GlobalLight</c>, ...).
/// Material properties of the same name win.
/// </summary>
public sealed class ShaderGlobals : PropertyTable;

/// <summary>A shader with its main texture, texture tiling and property values.</summary>
public sealed class Material : PropertyTable
{
    public Material(Shader? shader, string name = "material")
    {
        Shader = shader;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>The program; null draws with the built-in one.</summary>
    public Shader? Shader { get; set; }

    /// <summary>Overrides the drawn texture when set.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>How the material's draws combine with the target.</summary>
    public BlendMode Blend { get; set; }

    /// <summary>UV scale of the main texture.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>An independent copy: changing it leaves this material alone.</summary>
    public Material Copy()
    {
        var m = new Material(Shader, Name)
        {
            MainTexture = MainTexture,
            TextureScale = TextureScale,
            TextureOffset = TextureOffset,
            Blend = Blend,
        };
        CopyTo(m);
        return m;
    }

    internal bool HasTiling => TextureScale != Vector2.One || TextureOffset != Vector2.Zero;

    /// <summary>Whether draws with the two materials can share one batch run.</summary>
    internal static bool DrawAlike(Material? a, Material? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a == null || b == null)
        {
            // The built-in shader with no properties is what a null material draws.
            var m = a ?? b!;
            return m.Shader == null && m.MainTexture == null && m.Blend == BlendMode.Alpha && m.Count == 0;
        }
        return ReferenceEquals(a.Shader, b.Shader) && ReferenceEquals(a.MainTexture, b.MainTexture) && a.Blend == b.Blend && a.SameValues(b);
    }
}
