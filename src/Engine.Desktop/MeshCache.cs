using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.Rendering.Meshes;

namespace Engine.Desktop;

/// <summary>
/// Vertex arrays of 3D meshes: position, normal and UV interleaved, uploaded once per mesh version; a skinned
/// renderer gets its own array whose vertices are uploaded each time it is drawn. Main (GL) thread.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);

    // The interleaved vertices on their way to the GPU, kept: a skinned renderer uploads every frame.
    private Vertex[] staging = [];

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        public Vector3 Position = position;
        public Vector3 Normal = normal;
        public Vector2 UV = uv;
    }

    /// <summary>Binds the vertex array of what <paramref name="step"/> draws, uploading what changed.</summary>
    public void Bind(in MeshStep step)
    {
        var mesh = step.Mesh;
        bool skinned = step.SkinnedPositions is not null;
        object key = skinned ? step.Source ?? mesh : mesh;
        if (!entries.TryGetValue(key, out var e))
        {
            entries[key] = e = Create();
            e.Version = -1;
        }
        Gl.BindVertexArray(e.Vao);
        if (e.Version != mesh.Version || !ReferenceEquals(e.Mesh, mesh))
        {
            Upload(e, mesh, mesh.vertices, mesh.normals);
            fixed (int* i = mesh.triangles) Gl.BufferData(Gl.ElementArrayBuffer, mesh.triangles.Length * sizeof(int), i, Gl.DynamicDraw);
            e.Version = mesh.Version;
            e.Mesh = mesh;
        }
        if (skinned) Upload(e, mesh, step.SkinnedPositions!, step.SkinnedNormals!);
    }

    private void Upload(Entry e, Mesh mesh, Vector3[] positions, Vector3[] normals)
    {
        if (staging.Length < positions.Length) staging = new Vertex[positions.Length];
        var data = staging.AsSpan(0, positions.Length);
        bool hasNormals = normals.Length == positions.Length, hasUV = mesh.uv.Length == positions.Length;
        for (int i = 0; i < data.Length; i++)
            data[i] = new Vertex(positions[i], hasNormals ? normals[i] : Vector3.UnitY, hasUV ? mesh.uv[i] : Vector2.Zero);
        Gl.BindBuffer(Gl.ArrayBuffer, e.Vbo);
        fixed (Vertex* v = data) Gl.BufferData(Gl.ArrayBuffer, data.Length * sizeof(Vertex), v, Gl.DynamicDraw);
    }

    private static Entry Create()
    {
        var e = new Entry { Vao = Gl.Gen(&Gl.GenVertexArrays) };
        Gl.BindVertexArray(e.Vao);
        e.Vbo = Gl.Gen(&Gl.GenBuffers);
        e.Ebo = Gl.Gen(&Gl.GenBuffers);
        Gl.BindBuffer(Gl.ArrayBuffer, e.Vbo);
        Gl.BindBuffer(Gl.ElementArrayBuffer, e.Ebo);
        // raylib's attribute locations: position 0, texture coordinates 1, normal 2.
        Gl.VertexAttribPointer(0, 3, Gl.Float, 0, sizeof(Vertex), 0);
        Gl.EnableVertexAttribArray(0);
        Gl.VertexAttribPointer(2, 3, Gl.Float, 0, sizeof(Vertex), 12);
        Gl.EnableVertexAttribArray(2);
        Gl.VertexAttribPointer(1, 2, Gl.Float, 0, sizeof(Vertex), 24);
        Gl.EnableVertexAttribArray(1);
        return e;
    }

    /// <summary>Frees the arrays of meshes destroyed since the last call.</summary>
    public void Sweep()
    {
        // Every frame: walked in place, without a copy. Removing the entry being visited leaves the walk valid.
        foreach (var (key, e) in entries)
            if (e.Mesh is { IsDestroyed: true } || key is Scene.EngineObject { IsDestroyed: true }) Free(key, e);
    }

    private void Free(object key, Entry e)
    {
        entries.Remove(key);
        Gl.Delete(&Gl.DeleteBuffers, e.Vbo);
        Gl.Delete(&Gl.DeleteBuffers, e.Ebo);
        Gl.Delete(&Gl.DeleteVertexArrays, e.Vao);
    }

    public void Dispose()
    {
        foreach (var (key, e) in entries.ToArray()) Free(key, e);
    }

    private sealed class Entry
    {
        public uint Vao, Vbo, Ebo;
        public int Version;
        public Mesh? Mesh;
    }
}
