namespace Haltrun.Engine;

/// <summary>Draws one primitive shape through the object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly Material defaultMaterial = new(new Color(0.8f, 0.8f, 0.8f));

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Material Material { get; set; } = defaultMaterial;

    public bool CastShadows { get; set; } = true;
}
