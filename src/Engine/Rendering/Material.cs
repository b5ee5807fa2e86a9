using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// Surface settings of a renderer: a main colour plus named float, vector and texture parameters.
/// Renderers share a material until one asks for its own instance.
/// </summary>
public sealed class Material
{
    private Dictionary<string, float>? floats;
    private Dictionary<string, Vector4>? vectors;
    private Dictionary<string, Texture?>? textures;
    private ColorRgba color;

    public string Name { get; set; }
    /// <summary>Name of the shader the host draws it with ("Lit", "Unlit", or a filter's name).</summary>
    public string Shader { get; set; } = "Lit";
    /// <summary>Bumped on every change, so a host can cache what it derived from the material.</summary>
    public int Version { get; private set; }

    public Material(string name, ColorRgba color)
    {
        Name = name;
        this.color = color;
    }

    public ColorRgba Color { get => color; set { color = value; Version++; } }

    public void SetFloat(string name, float value) { (floats ??= new()) [name] = value; Version++; }
    public float GetFloat(string name, float fallback = 0f) => floats != null && floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => floats != null && floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) { (vectors ??= new()) [name] = value; Version++; }
    public Vector4 GetVector(string name) => vectors != null && vectors.TryGetValue(name, out var v) ? v : default;

    public void SetTexture(string name, Texture? value) { (textures ??= new()) [name] = value; Version++; }
    public Texture? GetTexture(string name) => textures != null && textures.TryGetValue(name, out var v) ? v : null;

    /// <summary>A copy that can change without touching this material.</summary>
    public Material Clone()
    {
        var m = new Material(Name + " (Instance)", color) { Shader = Shader };
        if (floats != null) m.floats = new Dictionary<string, float>(floats);
        if (vectors != null) m.vectors = new Dictionary<string, Vector4>(vectors);
        if (textures != null) m.textures = new Dictionary<string, Texture?>(textures);
        return m;
    }
}

/// <summary>An image in memory (RGBA bytes) that a material or sprite can use; the host uploads it once.</summary>
public sealed class Texture
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name; Width = width; Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public void MarkChanged() => Version++;
}
