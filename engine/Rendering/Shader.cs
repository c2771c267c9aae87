using System.Numerics;

namespace Quarn.Engine.Rendering;

/// <summary>
/// A GLSL 330 program. Vertex inputs are <c>vertexPosition</c>, <c>vertexTexCoord</c> and <c>vertexColor</c>,
/// the transform is the uniform <c>mvp</c>, the main texture <c>texture0</c>.
/// </summary>
public sealed class Shader
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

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

    public void Destroy()
    {
        if (Id != 0)
        {
            Owner.Backend.DestroyShader(Id);
            Id = 0;
        }
    }
}

/// <summary>A table of named shader properties (materials and the global table use it).</summary>
public class PropertyTable
{
    private readonly Dictionary<string, UniformValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    internal int Version { get; private set; }

    public int Count => _names.Count;

    public void SetFloat(string name, float value) => Set(name, UniformValue.Of(value));

    public void SetVector(string name, Vector4 value) => Set(name, UniformValue.Of(value));

    public void SetColor(string name, Rgba value) => Set(name, UniformValue.Of(value));

    public void SetTexture(string name, Texture value) => Set(name, UniformValue.Of(value));

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v.Value.X : 0f;

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) ? v.Value : default;

    public Texture? GetTexture(string name) => _values.TryGetValue(name, out var v) ? v.Texture : null;

    public bool Has(string name) => _values.ContainsKey(name);

    public void Set(string name, UniformValue value)
    {
        if (!_values.ContainsKey(name))
        {
            _names.Add(name);
        }
        _values[name] = value;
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
        };
        CopyTo(m);
        return m;
    }

    internal bool HasTiling => TextureScale != Vector2.One || TextureOffset != Vector2.Zero;
}
