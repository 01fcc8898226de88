namespace Haltrun.Engine;

/// <summary>Named layers. The engine ships the first five; levels may register more.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Character = 1;
    public const int Obstacle = 2;
    public const int Ragdoll = 3;
    public const int UI = 5;

    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default";
        names[Character] = "Character";
        names[Obstacle] = "Obstacle";
        names[Ragdoll] = "Ragdoll";
        names[4] = "Ignore Raycast";
        names[UI] = "UI";
    }

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? "" : "";

    /// <summary>Gives a free layer index a name (or returns the index it already has).</summary>
    public static int Register(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        lock (names)
        {
            for (int i = 8; i < names.Length; i++)
                if (names[i] is null) { names[i] = name; return i; }
        }
        throw new InvalidOperationException($"No free layer left for '{name}'.");
    }
}
