namespace Haltrun.Engine;

/// <summary>Draws one primitive shape through the object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly Material defaultMaterial = new(new Color(0.8f, 0.8f, 0.8f));

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Material Material { get; set; } = defaultMaterial;

    public bool CastShadows { get; set; } = true;

    /// <summary>A new object drawing <paramref name="shape"/> at a world position and scale, in a material of its own.</summary>
    public static MeshRenderer Create(PrimitiveShape shape, string name, System.Numerics.Vector3 position, System.Numerics.Vector3 scale, Color color)
    {
        var go = GameObject.CreatePrimitive(shape, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.GetComponent<MeshRenderer>()!;
        r.Material = new Material(color);
        return r;
    }
}
