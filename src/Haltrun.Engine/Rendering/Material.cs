using System.Numerics;

namespace Haltrun.Engine;

/// <summary>How a renderer's surface looks. Shared between renderers unless copied.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public Material(Material other)
    {
        Color = other.Color;
        Texture = other.Texture;
        TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset;
        Emission = other.Emission;
        Unlit = other.Unlit;
        Name = other.Name;
    }

    public string Name { get; set; } = "";
    public Color Color { get; set; }
    /// <summary>Procedural texture drawn over the colour; null for a plain surface.</summary>
    public ProceduralTexture? Texture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Added light; a glowing surface ignores shading as this grows to 1.</summary>
    public float Emission { get; set; }
    public bool Unlit { get; set; }
    /// <summary>Translucent surfaces are drawn after the solid ones.</summary>
    public bool IsTransparent => Color.A < 0.999f;
}

/// <summary>Patterns the desktop host knows how to draw; keeps textures out of the asset folder.</summary>
public enum ProceduralTexture
{
    Checker,
    Stripes,
    Arrows,
    Grid,
}
