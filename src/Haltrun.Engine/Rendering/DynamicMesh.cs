namespace Haltrun.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> built in code through the object's transform; the mesh may be
/// rebuilt every frame. Translucent by default, both faces drawn, casting no shadow.
/// </summary>
public sealed class DynamicMesh : Behaviour
{
    private Mesh mesh = new("Dynamic Mesh");

    public Mesh Mesh
    {
        get => mesh;
        set => mesh = value ?? throw new ArgumentNullException(nameof(value), $"DynamicMesh on '{GameObjectOrNull?.Name}' needs a mesh.");
    }

    /// <summary>Surface look; its colour's alpha below 1 makes the mesh translucent (drawn after solid objects).</summary>
    public Material Material { get; set; } = new(new Color(1f, 1f, 1f, 0.35f)) { Unlit = true };

    /// <summary>Draws the back faces too (a flat fan seen from either side).</summary>
    public bool DoubleSided { get; set; } = true;

    public bool CastShadows { get; set; }

    /// <summary>Whether there is anything to draw this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && mesh.IndexCount > 0 && mesh.IsValid;

    internal override void OnCloned() => mesh = new Mesh(mesh);
}
