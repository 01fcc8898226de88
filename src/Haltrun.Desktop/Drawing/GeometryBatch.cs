using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Indexed triangles for the scene's meshes, built in managed arrays and sent to the GPU in one
/// upload per flush, drawn with raylib's default shader (untextured runs with a colour-only one).
/// rlgl's immediate mode costs three native calls per corner and repeats every corner of every
/// quad; here each lit vertex is stored once.
/// Each flush fills its own vertex array for the frame, so an upload never waits for the software
/// rasteriser to finish with a buffer it is still reading; <see cref="BeginFrame"/> recycles them.
/// </summary>
internal sealed unsafe class GeometryBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct BatchVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Color Color;
    }

    private struct Range
    {
        public uint Texture;
        public int Start;
    }

    private sealed class Chunk
    {
        public uint Vao, Vbo, Ebo;
    }

    /// <summary>16-bit indices: one flush holds at most this many vertices.</summary>
    public const int MaxVertices = 65536;
    public const int MaxIndices = MaxVertices * 3;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly BatchVertex[] vertices = new BatchVertex[MaxVertices];
    private readonly ushort[] indices = new ushort[MaxIndices];
    private readonly List<Chunk> chunks = new();
    private Range[] ranges = new Range[16];
    private int vertexCount, indexCount, rangeCount, nextChunk;

    public bool HasPending => indexCount > 0;

    /// <summary>Flushes made so far (each is one upload and one draw per texture run).</summary>
    public long Flushes { get; private set; }

    public void BeginFrame() => nextChunk = 0;

    /// <summary>
    /// Room for <paramref name="vertexNeed"/> vertices and up to <paramref name="indexNeed"/> indices
    /// drawn with <paramref name="texture"/>; returns the index of the first new vertex.
    /// </summary>
    public int Reserve(int vertexNeed, int indexNeed, uint texture)
    {
        if (vertexNeed > MaxVertices || indexNeed > MaxIndices)
            throw new ArgumentOutOfRangeException(nameof(vertexNeed), "A mesh is larger than one geometry batch.");
        if (vertexCount + vertexNeed > MaxVertices || indexCount + indexNeed > MaxIndices) Flush();
        if (rangeCount == 0 || ranges[rangeCount - 1].Texture != texture)
        {
            if (rangeCount == ranges.Length) Array.Resize(ref ranges, ranges.Length * 2);
            ranges[rangeCount++] = new Range { Texture = texture, Start = indexCount };
        }
        int first = vertexCount;
        vertexCount += vertexNeed;
        return first;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetVertex(int i, Vector3 position, Vector2 uv, Color color)
    {
        ref var v = ref vertices[i];
        v.Position = position;
        v.Uv = uv;
        v.Color = color;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddTriangle(int a, int b, int c)
    {
        indices[indexCount] = (ushort)a;
        indices[indexCount + 1] = (ushort)b;
        indices[indexCount + 2] = (ushort)c;
        indexCount += 3;
    }

    /// <summary>Draws what is pending with rlgl's current matrices and render state.</summary>
    public void Flush()
    {
        if (indexCount == 0) { Reset(); return; }
        var chunk = NextChunk();
        fixed (BatchVertex* v = vertices)
            Rlgl.UpdateVertexBuffer(chunk.Vbo, v, vertexCount * sizeof(BatchVertex), 0);
        fixed (ushort* ix = indices)
            Rlgl.UpdateVertexBufferElements(chunk.Ebo, ix, indexCount * sizeof(ushort), 0);

        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        uint plainTexture = Rlgl.GetTextureIdDefault();
        EnsurePlainShader();
        Rlgl.EnableVertexArray(chunk.Vao);
        Rlgl.ActiveTextureSlot(0);
        int bound = -1; // 0 plain, 1 textured
        for (int i = 0; i < rangeCount; i++)
        {
            var r = ranges[i];
            int end = i + 1 < rangeCount ? ranges[i + 1].Start : indexCount;
            if (end == r.Start) continue; // every face of the run was culled
            int want = r.Texture == plainTexture ? 0 : 1;
            if (want != bound)
            {
                if (want == 0) UsePlainShader(mvp); else UseTexturedShader(mvp);
                bound = want;
            }
            if (want == 1) Rlgl.EnableTexture(r.Texture);
            Rlgl.DrawVertexArrayElements(r.Start, end - r.Start, null);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Flushes++;
        Reset();
    }

    // Untextured runs skip the texture fetch and the texture coordinates: on a software
    // rasteriser every interpolated input costs set-up per triangle. The result is the same:
    // the default texture is white, so raylib's shader multiplies the colour by one.
    private const string PlainVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Shader plain;
    private uint plainShader;
    private int plainMvp = -1;

    private void EnsurePlainShader()
    {
        if (plainShader != 0) return;
        var shader = plain = Raylib.LoadShaderFromMemory(PlainVertexShader, PlainFragmentShader);
        // A driver that refuses it falls back to raylib's own shader (same picture).
        plainShader = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() ? shader.Id : Rlgl.GetShaderIdDefault();
        plainMvp = plainShader == Rlgl.GetShaderIdDefault() ? -1 : shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
    }

    private void UsePlainShader(in Matrix4x4 mvp)
    {
        if (plainMvp < 0) { UseTexturedShader(mvp); return; }
        Rlgl.EnableShader(plainShader);
        Rlgl.SetUniformMatrix(plainMvp, mvp);
    }

    private static void UseTexturedShader(in Matrix4x4 mvp)
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int sampler = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &sampler, (int)ShaderUniformDataType.Int, 1);
    }

    private void Reset()
    {
        vertexCount = indexCount = rangeCount = 0;
    }

    private Chunk NextChunk()
    {
        if (nextChunk < chunks.Count) return chunks[nextChunk++];
        var c = new Chunk { Vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(c.Vao);
        c.Vbo = Rlgl.LoadVertexBuffer(null, MaxVertices * sizeof(BatchVertex), true);
        int* locs = Rlgl.GetShaderLocsDefault();
        int stride = sizeof(BatchVertex);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, stride, 0);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, 12);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, 20);
        c.Ebo = Rlgl.LoadVertexBufferElement(null, MaxIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        chunks.Add(c);
        nextChunk++;
        return c;
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    public void Dispose()
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexBuffer(c.Vbo);
            Rlgl.UnloadVertexBuffer(c.Ebo);
            Rlgl.UnloadVertexArray(c.Vao);
        }
        chunks.Clear();
        if (plainShader != 0 && plainShader != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(plain);
        plainShader = 0;
    }
}
