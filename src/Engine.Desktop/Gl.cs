/*
 * Exposes native OpenGL entry points as thin stubs, with the enum values they take, for the code
 * that draws beside raylib. The stubs act on the context current on the calling thread and keep no
 * managed state, so the order of calls matters: bind an object or select a program first, then
 * change it. Names made through Gen belong to the caller, which returns them through Delete. A
 * call that GL rejects still returns normally, since GL only records the error on its own side.
 */
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The OpenGL calls the renderer makes itself (raylib's own batch is flushed before and after): buffers, draw
/// calls, stencil, scissor, framebuffers and read-back. Main (GL) thread.
/// </summary>
internal static unsafe partial class Gl
{
    /// <summary>
    /// The library is resolved at the first call of a stub, so a machine without it fails there
    /// with a DllNotFoundException, not when the program loads.
    /// </summary>
    private const string Lib = "libGL.so.1";

    /// <summary>
    /// UnsignedInt also fits the draw lists' int indices, because a non-negative int has the same
    /// 32 bits.
    /// </summary>
    public const uint Triangles = 0x0004, UnsignedByte = 0x1401, UnsignedInt = 0x1405, Float = 0x1406;
    public const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, DynamicDraw = 0x88E8;
    /// <summary>
    /// Flags for Clear's mask, combined with OR: all three together make 0x4500.
    /// </summary>
    public const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400, ColorBufferBit = 0x4000;
    public const uint Blend = 0x0BE2, DepthTest = 0x0B71, StencilTest = 0x0B90, ScissorTest = 0x0C11, CullFace = 0x0B44;
    /// <summary>
    /// Comparisons shared by DepthFunc and StencilFunc. Lequal lets a later surface at the same
    /// depth replace an earlier one, where Less would reject it.
    /// </summary>
    public const uint Never = 0x0200, Less = 0x0201, Equal = 0x0202, Lequal = 0x0203, Always = 0x0207;
    /// <summary>
    /// Incr and Decr clamp instead of wrapping: an 8-bit stencil value stays at 255 or at 0.
    /// </summary>
    public const uint Keep = 0x1E00, Incr = 0x1E02, Decr = 0x1E03;
    /// <summary>
    /// With SrcAlpha and OneMinusSrcAlpha, a source alpha of 0.25 mixes a quarter of the source
    /// with three quarters of the target. One also serves as a swizzle value below.
    /// </summary>
    public const uint SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Zero = 0;
    /// <summary>
    /// Depth24Stencil8 packs depth and stencil into one renderbuffer, which DepthStencilAttachment
    /// attaches for both uses at once.
    /// </summary>
    public const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0, DepthStencilAttachment = 0x821A;
    /// <summary>
    /// Texture0 is a base to add to: unit 2 is Texture0 + 2.
    /// </summary>
    public const uint ColorAttachment0 = 0x8CE0, Texture2D = 0x0DE1, Texture0 = 0x84C0, Rgba = 0x1908, Rgba8 = 0x8058;
    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601, PackAlignment = 0x0D05;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint TextureSwizzleRgba = 0x8E46, Red = 0x1903;

    [LibraryImport(Lib, EntryPoint = "glGenVertexArrays")] public static partial void GenVertexArrays(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glBindVertexArray")] public static partial void BindVertexArray(uint id);
    [LibraryImport(Lib, EntryPoint = "glDeleteVertexArrays")] public static partial void DeleteVertexArrays(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glGenBuffers")] public static partial void GenBuffers(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glBindBuffer")] public static partial void BindBuffer(uint target, uint id);
    /// <summary>
    /// The size is in bytes. GL replaces the buffer's whole storage and copies the data before
    /// returning, so the caller need pin its memory only for the call.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glBufferData")] public static partial void BufferData(uint target, nint size, void* data, uint usage);
    [LibraryImport(Lib, EntryPoint = "glDeleteBuffers")] public static partial void DeleteBuffers(int n, uint* ids);
    /// <summary>
    /// The offset counts bytes into the buffer bound to ArrayBuffer at this moment, which the
    /// vertex array remembers. With normalized at 1, an unsigned byte of 255 reaches the shader as
    /// 1.0.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glVertexAttribPointer")] public static partial void VertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, nint offset);
    [LibraryImport(Lib, EntryPoint = "glEnableVertexAttribArray")] public static partial void EnableVertexAttribArray(uint index);
    /// <summary>
    /// The offset is in bytes, not indices: a draw starting at int index 6 passes 24.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glDrawElements")] public static partial void DrawElements(uint mode, int count, uint type, nint offset);

    [LibraryImport(Lib, EntryPoint = "glEnable")] public static partial void Enable(uint cap);
    [LibraryImport(Lib, EntryPoint = "glDisable")] public static partial void Disable(uint cap);
    [LibraryImport(Lib, EntryPoint = "glBlendFunc")] public static partial void BlendFunc(uint src, uint dst);
    /// <summary>
    /// GL's boolean is one byte, so flags are passed as 0 or 1 in a byte and need no bool
    /// marshalling.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glDepthMask")] public static partial void DepthMask(byte flag);
    [LibraryImport(Lib, EntryPoint = "glDepthFunc")] public static partial void DepthFunc(uint func);
    [LibraryImport(Lib, EntryPoint = "glColorMask")] public static partial void ColorMask(byte r, byte g, byte b, byte a);
    [LibraryImport(Lib, EntryPoint = "glStencilFunc")] public static partial void StencilFunc(uint func, int reference, uint mask);
    [LibraryImport(Lib, EntryPoint = "glStencilOp")] public static partial void StencilOp(uint fail, uint zfail, uint zpass);
    [LibraryImport(Lib, EntryPoint = "glStencilMask")] public static partial void StencilMask(uint mask);
    /// <summary>
    /// The origin is the bottom-left corner of the framebuffer, and a negative width or height is
    /// an error.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glScissor")] public static partial void Scissor(int x, int y, int width, int height);
    [LibraryImport(Lib, EntryPoint = "glViewport")] public static partial void Viewport(int x, int y, int width, int height);
    [LibraryImport(Lib, EntryPoint = "glClearColor")] public static partial void ClearColor(float r, float g, float b, float a);
    [LibraryImport(Lib, EntryPoint = "glClearStencil")] public static partial void ClearStencil(int s);
    [LibraryImport(Lib, EntryPoint = "glClearDepth")] public static partial void ClearDepth(double d);
    /// <summary>
    /// Clearing obeys the scissor box and the colour, depth and stencil write masks, so callers set
    /// those first.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glClear")] public static partial void Clear(uint mask);

    [LibraryImport(Lib, EntryPoint = "glUseProgram")] public static partial void UseProgram(uint program);
    /// <summary>
    /// Returns -1 for a name the linked program doesn't use, and the Uniform calls silently ignore
    /// location -1.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glGetUniformLocation", StringMarshalling = StringMarshalling.Utf8)] public static partial int GetUniformLocation(uint program, string name);
    /// <summary>
    /// Uniform calls write to the program in use, so UseProgram must come before them.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glUniform1i")] public static partial void Uniform1i(int location, int v);
    [LibraryImport(Lib, EntryPoint = "glUniform1f")] public static partial void Uniform1f(int location, float v);
    [LibraryImport(Lib, EntryPoint = "glUniform2f")] public static partial void Uniform2f(int location, float x, float y);
    [LibraryImport(Lib, EntryPoint = "glUniform3f")] public static partial void Uniform3f(int location, float x, float y, float z);
    [LibraryImport(Lib, EntryPoint = "glUniform4f")] public static partial void Uniform4f(int location, float x, float y, float z, float w);
    /// <summary>
    /// A transpose of 0 makes GL read each 16 floats column by column.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glUniformMatrix4fv")] public static partial void UniformMatrix4fv(int location, int count, byte transpose, float* value);
    [LibraryImport(Lib, EntryPoint = "glActiveTexture")] public static partial void ActiveTexture(uint unit);
    [LibraryImport(Lib, EntryPoint = "glBindTexture")] public static partial void BindTexture(uint target, uint id);

    [LibraryImport(Lib, EntryPoint = "glGenFramebuffers")] public static partial void GenFramebuffers(int n, uint* ids);
    /// <summary>
    /// Id 0 selects the window's own framebuffer.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glBindFramebuffer")] public static partial void BindFramebuffer(uint target, uint id);
    [LibraryImport(Lib, EntryPoint = "glDeleteFramebuffers")] public static partial void DeleteFramebuffers(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glFramebufferTexture2D")] public static partial void FramebufferTexture2D(uint target, uint attachment, uint texTarget, uint texture, int level);
    [LibraryImport(Lib, EntryPoint = "glCheckFramebufferStatus")] public static partial uint CheckFramebufferStatus(uint target);
    [LibraryImport(Lib, EntryPoint = "glGenRenderbuffers")] public static partial void GenRenderbuffers(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glBindRenderbuffer")] public static partial void BindRenderbuffer(uint target, uint id);
    [LibraryImport(Lib, EntryPoint = "glRenderbufferStorage")] public static partial void RenderbufferStorage(uint target, uint format, int width, int height);
    [LibraryImport(Lib, EntryPoint = "glFramebufferRenderbuffer")] public static partial void FramebufferRenderbuffer(uint target, uint attachment, uint rbTarget, uint rb);
    [LibraryImport(Lib, EntryPoint = "glDeleteRenderbuffers")] public static partial void DeleteRenderbuffers(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glGenTextures")] public static partial void GenTextures(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glDeleteTextures")] public static partial void DeleteTextures(int n, uint* ids);
    [LibraryImport(Lib, EntryPoint = "glTexImage2D")] public static partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* data);
    [LibraryImport(Lib, EntryPoint = "glTexParameteri")] public static partial void TexParameteri(uint target, uint name, int value);
    [LibraryImport(Lib, EntryPoint = "glTexParameteriv")] public static partial void TexParameteriv(uint target, uint name, int* values);
    [LibraryImport(Lib, EntryPoint = "glPixelStorei")] public static partial void PixelStorei(uint name, int value);
    /// <summary>
    /// Rows arrive bottom first, and the caller's memory must hold them all: 100 by 50 pixels of
    /// Rgba bytes need 20000 bytes.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glReadPixels")] public static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);
    /// <summary>
    /// Blocks until the GPU has completed every earlier command.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glFinish")] public static partial void Finish();

    /// <summary>
    /// Creates a single name with whichever glGen function is passed, as in Gen(&amp;GenBuffers).
    /// The local lives on the stack, so its address needs no pinning.
    /// </summary>
    public static uint Gen(delegate*<int, uint*, void> gen)
    {
        uint id;
        gen(1, &id);
        return id;
    }

    /// <summary>
    /// Works on a copy of the id, so the caller must zero its own field if it may be used or
    /// deleted again. GL ignores id 0.
    /// </summary>
    public static void Delete(delegate*<int, uint*, void> delete, uint id) => delete(1, &id);

    /// <summary>Makes a one-channel texture sample as white with that channel for alpha (a coverage texture).</summary>
    public static void SampleAsCoverage(uint texture)
    {
        // The entries say what red, green, blue and alpha read, in that order: a stored 0.5
        // samples as (1, 1, 1, 0.5).
        int* swizzle = stackalloc int[] { (int)One, (int)One, (int)One, (int)Red };
        BindTexture(Texture2D, texture);
        // The swizzle is kept in the texture object, so setting it once per texture is enough.
        TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        // Leaves the active unit with no texture bound; whatever was bound there before is not
        // restored.
        BindTexture(Texture2D, 0);
    }
}
