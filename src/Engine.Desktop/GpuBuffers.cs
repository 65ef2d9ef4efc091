using Engine.Rendering.Meshes;

namespace Engine.Desktop;

/// <summary>
/// The vertex array of a frame's 2D drawing: one vertex and one index buffer, filled once a frame with the
/// whole draw list and grown when a frame needs more. Main (GL) thread.
/// </summary>
internal sealed unsafe class GpuBuffers : IDisposable
{
    private uint vao, vbo, ebo;

    /// <summary>Uploads the vertices and indices and leaves the vertex array bound.</summary>
    public void Upload(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (vao == 0) Create();
        Gl.BindVertexArray(vao);
        Gl.BindBuffer(Gl.ArrayBuffer, vbo);
        // Orphaning the buffer each frame lets the driver keep drawing the last frame from the old storage.
        fixed (UIVertex* v = vertices) Gl.BufferData(Gl.ArrayBuffer, vertices.Length * UIVertex.SizeInBytes, v, Gl.DynamicDraw);
        fixed (int* i = indices) Gl.BufferData(Gl.ElementArrayBuffer, indices.Length * sizeof(int), i, Gl.DynamicDraw);
    }

    public void Bind() => Gl.BindVertexArray(vao);

    private void Create()
    {
        vao = Gl.Gen(&Gl.GenVertexArrays);
        Gl.BindVertexArray(vao);
        vbo = Gl.Gen(&Gl.GenBuffers);
        ebo = Gl.Gen(&Gl.GenBuffers);
        Gl.BindBuffer(Gl.ArrayBuffer, vbo);
        Gl.BindBuffer(Gl.ElementArrayBuffer, ebo);
        // raylib's attribute locations: position 0, texture coordinates 1, colour 3.
        Gl.VertexAttribPointer(0, 3, Gl.Float, 0, UIVertex.SizeInBytes, 0);
        Gl.EnableVertexAttribArray(0);
        Gl.VertexAttribPointer(3, 4, Gl.UnsignedByte, 1, UIVertex.SizeInBytes, 12);
        Gl.EnableVertexAttribArray(3);
        Gl.VertexAttribPointer(1, 2, Gl.Float, 0, UIVertex.SizeInBytes, 16);
        Gl.EnableVertexAttribArray(1);
    }

    public void Dispose()
    {
        if (vao == 0) return;
        Gl.Delete(&Gl.DeleteBuffers, vbo);
        Gl.Delete(&Gl.DeleteBuffers, ebo);
        Gl.Delete(&Gl.DeleteVertexArrays, vao);
        vao = vbo = ebo = 0;
    }
}
