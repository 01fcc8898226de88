namespace Haltrun.Engine;

/// <summary>Something a raw image can show: a texture made in code or one a camera renders into.</summary>
public abstract class Texture : EngineObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Grows whenever the drawer must send the texture to the GPU again.</summary>
    public abstract int Version { get; }
}
