using Engine.Rendering;

namespace Engine.Desktop;

internal sealed unsafe partial class DrawListPlayer
{
    private readonly MeshCache meshes = new();

    /// <summary>Draws a sub-mesh depth-tested and lit inside its camera's viewport, then gives the 2D state back.</summary>
    private void DrawMesh(in MeshStep step)
    {
        meshes.Bind(step);
        var v = step.Viewport;
        Gl.Viewport((int)v.x, (int)v.y, (int)v.width, (int)v.height);
        Gl.Disable(Gl.ScissorTest);
        Gl.Disable(Gl.StencilTest);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.Enable(Gl.DepthTest);
        Gl.DepthFunc(Gl.Lequal);
        Gl.DepthMask(1);
        Gl.Enable(Gl.Blend);
        Gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        var material = step.Material;
        var program = UseMaterial(material, material.shader, material.GetTexture("_MainTex"));
        var model = step.Model;
        var mvp = model * step.ViewProjection;
        // System.Numerics keeps rows first; GL reads columns first, so the shader's `m * v` is our `v * M`.
        Gl.UniformMatrix4fv(program.Location("mvp"), 1, 0, (float*)&mvp);
        Gl.UniformMatrix4fv(program.Location("model"), 1, 0, (float*)&model);
        var l = step.Light;
        Gl.Uniform3f(program.Location("lightDirection"), l.Direction.X, l.Direction.Y, l.Direction.Z);
        Gl.Uniform3f(program.Location("lightColor"), l.Color.X, l.Color.Y, l.Color.Z);
        Gl.Uniform3f(program.Location("ambientColor"), l.Ambient.X, l.Ambient.Y, l.Ambient.Z);
        var (start, count) = step.Mesh.SubMesh(step.SubMesh);
        Gl.DrawElements(Gl.Triangles, count, Gl.UnsignedInt, start * sizeof(int));
        Gl.Disable(Gl.DepthTest);
        Gl.Viewport(0, 0, targetWidth, targetHeight);
    }
}
