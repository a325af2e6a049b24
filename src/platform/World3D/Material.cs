using System.Numerics;

namespace Vorlek.Platform.World3D;

/// <summary>
/// The look of a surface, shared by every renderer that holds it: changing a material changes all of them,
/// assigning another material to a renderer swaps its look. The world's one shader reads the colour
/// "_Color" (multiplies the surface), "_EmissionColor" (light of its own: the surface's texture shines with
/// that colour whatever the lights), "_Blend" (0 shows "_MainTex", 1 shows "_BlendTex", between them a mix)
/// and the two textures. Other names are kept and can be read back, but the shader ignores them.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string BlendProperty = "_Blend";
    public const string MainTextureProperty = "_MainTex";
    public const string BlendTextureProperty = "_BlendTex";

    Color _color = Color.White, _emission = Color.Black;
    float _blend;
    Picture? _main, _second;
    Dictionary<string, Color>? _colors;
    Dictionary<string, float>? _floats;
    Dictionary<string, Picture?>? _textures;

    public string Name { get; set; }
    /// <summary>Grows with every change (what drawing and change detection compare).</summary>
    public int Version { get; private set; }

    public Material(string name = "material", Color? color = null, Picture? texture = null)
    {
        Name = name;
        if (color is Color c) _color = c;
        _main = texture;
    }

    public Color Color { get => _color; set { if (_color != value) { _color = value; Version++; } } }
    public Color EmissionColor { get => _emission; set { if (_emission != value) { _emission = value; Version++; } } }
    /// <summary>The mix of the two textures, clamped to [0, 1] when drawn.</summary>
    public float Blend { get => _blend; set { if (_blend != value) { _blend = value; Version++; } } }
    public Picture? MainTexture { get => _main; set { if (_main != value) { _main = value; Version++; } } }
    public Picture? BlendTexture { get => _second; set { if (_second != value) { _second = value; Version++; } } }
    /// <summary>How many times the textures repeat across the uvs (a tiled floor).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Drawn after the opaque surfaces, far to near, without hiding what lies behind it. Colours with
    /// an alpha below 1 are drawn this way too.</summary>
    public bool Transparent { get; set; }

    internal bool DrawsBlended => Transparent || _color.A < 0.999f;

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty: Color = value; return;
            case EmissionProperty: EmissionColor = value; return;
        }
        (_colors ??= new())[name] = value;
        Version++;
    }

    public Color GetColor(string name) => name switch
    {
        ColorProperty => _color,
        EmissionProperty => _emission,
        _ => _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.Clear,
    };

    public void SetFloat(string name, float value)
    {
        if (name == BlendProperty) { Blend = value; return; }
        (_floats ??= new())[name] = value;
        Version++;
    }

    public float GetFloat(string name) => name == BlendProperty ? _blend : _floats != null && _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetTexture(string name, Picture? picture)
    {
        switch (name)
        {
            case MainTextureProperty: MainTexture = picture; return;
            case BlendTextureProperty: BlendTexture = picture; return;
        }
        (_textures ??= new())[name] = picture;
        Version++;
    }

    public Picture? GetTexture(string name) => name switch
    {
        MainTextureProperty => _main,
        BlendTextureProperty => _second,
        _ => _textures != null && _textures.TryGetValue(name, out var p) ? p : null,
    };

    public bool HasProperty(string name) => name is ColorProperty or EmissionProperty or BlendProperty or MainTextureProperty or BlendTextureProperty
        || (_colors?.ContainsKey(name) ?? false) || (_floats?.ContainsKey(name) ?? false) || (_textures?.ContainsKey(name) ?? false);

    /// <summary>A material of its own with the same values (to change one renderer without the others).</summary>
    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        m.Name = name ?? Name;
        if (_colors != null) m._colors = new(_colors);
        if (_floats != null) m._floats = new(_floats);
        if (_textures != null) m._textures = new(_textures);
        return m;
    }

    public override string ToString() => $"Material({Name})";
}
