/*
 * Looks up OpenGL functions by name, keeps them in static function pointers and wraps each one so
 * that callers need no pointer syntax. Load must run first: the pointers start out null and the
 * wrappers call them without checking. The pointers and the loaded flag are static, so one load
 * serves the whole process. Compare and Op turn the engine's enums into GL's codes, which callers
 * pass on to DepthFunc, StencilFunc and StencilOp.
 */
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The few OpenGL calls that rlgl does not wrap (stencil, depth function, partial clears, read-back, renderbuffers with
/// stencil, matrix uniforms, finish), loaded through GLX once a context exists.
/// </summary>
internal static unsafe class Gl
{
    public const int StencilTest = 0x0B90;
    /// <summary>
    /// Bit flags, combined with | for Clear: all three together are 0x4500.
    /// </summary>
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    public const int Rgba = 0x1908, UnsignedByte = 0x1401, PackAlignment = 0x0D05;
    public const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41;
    /// <summary>
    /// The storage format and the attachment point go in pairs: Depth24Stencil8 with
    /// DepthStencilAttachment, DepthComponent16 with DepthAttachment.
    /// </summary>
    public const int Depth24Stencil8 = 0x88F0, DepthComponent16 = 0x81A5;
    public const int DepthStencilAttachment = 0x821A, DepthAttachment = 0x8D00;

    /// <summary>
    /// Set only after the last lookup, so a Load that throws halfway leaves it false and the next
    /// call starts over.
    /// </summary>
    private static bool s_loaded;
    /// <summary>
    /// The casts in Load are not checked against the native functions, so each signature here must
    /// match GL's own in parameter order and size. GL enums travel as 32-bit ints.
    /// </summary>
    private static delegate* unmanaged<int, int, uint, void> s_stencilFunc;
    private static delegate* unmanaged<int, int, int, void> s_stencilOp;
    private static delegate* unmanaged<uint, void> s_stencilMask;
    private static delegate* unmanaged<int, void> s_enable, s_disable, s_depthFunc, s_clearStencil;
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<int, int, int, int, int, int, void*, void> s_readPixels;
    private static delegate* unmanaged<int, int, void> s_pixelStore;
    private static delegate* unmanaged<void> s_finish, s_flush;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers, s_deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> s_bindRenderbuffer, s_bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, void> s_renderbufferStorage;
    private static delegate* unmanaged<int, int, int, uint, void> s_framebufferRenderbuffer;
    /// <summary>
    /// The byte is GL's one-byte boolean, which says whether to transpose.
    /// </summary>
    private static delegate* unmanaged<int, int, byte, float*, void> s_uniformMatrix4;

    /// <summary>
    /// The lookup reads the name up to a zero byte, hence a byte pointer and no marshalled string.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress(byte* name);

    /// <summary>Loads the entry points; needs a current context (the window's).</summary>
    public static void Load()
    {
        if (s_loaded)
            return;
        s_stencilFunc = (delegate* unmanaged<int, int, uint, void>)Proc("glStencilFunc");
        s_stencilOp = (delegate* unmanaged<int, int, int, void>)Proc("glStencilOp");
        s_stencilMask = (delegate* unmanaged<uint, void>)Proc("glStencilMask");
        s_enable = (delegate* unmanaged<int, void>)Proc("glEnable");
        s_disable = (delegate* unmanaged<int, void>)Proc("glDisable");
        s_depthFunc = (delegate* unmanaged<int, void>)Proc("glDepthFunc");
        s_clearStencil = (delegate* unmanaged<int, void>)Proc("glClearStencil");
        s_clear = (delegate* unmanaged<uint, void>)Proc("glClear");
        s_readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Proc("glReadPixels");
        s_pixelStore = (delegate* unmanaged<int, int, void>)Proc("glPixelStorei");
        s_finish = (delegate* unmanaged<void>)Proc("glFinish");
        s_flush = (delegate* unmanaged<void>)Proc("glFlush");
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
        s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
        s_bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindRenderbuffer");
        s_bindFramebuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindFramebuffer");
        s_renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)Proc("glRenderbufferStorage");
        s_framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Proc("glFramebufferRenderbuffer");
        s_uniformMatrix4 = (delegate* unmanaged<int, int, byte, float*, void>)Proc("glUniformMatrix4fv");
        s_loaded = true;
    }

    /// <summary>
    /// Turns a missing function into an exception at load time, so that a null pointer is not
    /// called later in the middle of a frame.
    /// </summary>
    private static IntPtr Proc(string name)
    {
        // GetBytes adds no terminator of its own, so the zero byte is part of the string.
        byte[] bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            IntPtr f = GetProcAddress(p);
            if (f == IntPtr.Zero)
                throw new EngineException("The OpenGL function " + name + " is not available.");
            return f;
        }
    }

    public static void StencilFunc(int func, int reference, uint mask) => s_stencilFunc(func, reference, mask);
    public static void StencilOp(int fail, int depthFail, int pass) => s_stencilOp(fail, depthFail, pass);
    public static void StencilMask(uint mask) => s_stencilMask(mask);
    public static void Enable(int cap) => s_enable(cap);
    public static void Disable(int cap) => s_disable(cap);
    public static void DepthFunc(int func) => s_depthFunc(func);
    /// <summary>
    /// Only stores the value that a later Clear writes into the stencil buffer.
    /// </summary>
    public static void ClearStencil(int value) => s_clearStencil(value);
    /// <summary>
    /// GL clears only inside the scissor box and through the colour, depth and stencil write masks,
    /// so callers open the masks first when everything must go.
    /// </summary>
    public static void Clear(int mask) => s_clear((uint)mask);
    /// <summary>
    /// Reads the bound framebuffer as four bytes a pixel, bottom row first. The caller's buffer
    /// must hold w * h * 4 bytes, with the pack alignment at 1.
    /// </summary>
    public static void ReadPixels(int x, int y, int w, int h, void* data) => s_readPixels(x, y, w, h, Rgba, UnsignedByte, data);
    public static void PixelStore(int name, int value) => s_pixelStore(name, value);
    /// <summary>
    /// Blocks until the GPU has finished all commands, while Flush only sends them on their way and
    /// returns.
    /// </summary>
    public static void Finish() => s_finish();
    public static void Flush() => s_flush();
    /// <summary>
    /// Framebuffer 0 is the window.
    /// </summary>
    public static void BindFramebuffer(uint fbo) => s_bindFramebuffer(Framebuffer, fbo);

    /// <summary>
    /// Allocates the storage and leaves no renderbuffer bound. The caller owns the id and must pass
    /// the same stencil value to AttachDepthBuffer, since that picks the matching attachment point.
    /// </summary>
    public static uint CreateDepthBuffer(int width, int height, bool stencil)
    {
        uint id;
        s_genRenderbuffers(1, &id);
        s_bindRenderbuffer(Renderbuffer, id);
        s_renderbufferStorage(Renderbuffer, stencil ? Depth24Stencil8 : DepthComponent16, width, height);
        s_bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>Attaches a depth buffer to the bound framebuffer.</summary>
    public static void AttachDepthBuffer(uint renderbuffer, bool stencil) =>
        s_framebufferRenderbuffer(Framebuffer, stencil ? DepthStencilAttachment : DepthAttachment, Renderbuffer, renderbuffer);

    /// <summary>
    /// The parameter is a local copy on the stack, so its address can be taken without pinning.
    /// </summary>
    public static void DeleteRenderbuffer(uint id) => s_deleteRenderbuffers(1, &id);

    /// <summary>Sets a mat4 uniform from a System.Numerics matrix: its row-major memory is the column-major GL matrix of v' = M·v.</summary>
    public static void UniformMatrix(int location, in System.Numerics.Matrix4x4 m)
    {
        // Pinned because the reference may point into a heap object, such as the renderer's
        // view-projection field. The 0 asks for no transpose: the translation sits in elements 12
        // to 14, just where GL looks for it.
        fixed (System.Numerics.Matrix4x4* p = &m)
            s_uniformMatrix4(location, 1, 0, (float*)p);
    }

    /// <summary>GL's code for a comparison.</summary>
    public static int Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => 0x0200,
        CompareFunction.Less => 0x0201,
        CompareFunction.Equal => 0x0202,
        CompareFunction.LessEqual => 0x0203,
        CompareFunction.Greater => 0x0204,
        CompareFunction.NotEqual => 0x0205,
        CompareFunction.GreaterEqual => 0x0206,
        _ => 0x0207,
    };

    /// <summary>
    /// Values not listed map to 0x1E00, GL's keep. The enum needs its namespace in the arms because
    /// the method StencilOp of this class hides the name.
    /// </summary>
    public static int Op(StencilOp op) => op switch
    {
        Rendering.StencilOp.Zero => 0,
        Rendering.StencilOp.Replace => 0x1E01,
        Rendering.StencilOp.IncrementSaturate => 0x1E02,
        Rendering.StencilOp.DecrementSaturate => 0x1E03,
        Rendering.StencilOp.Invert => 0x150A,
        Rendering.StencilOp.IncrementWrap => 0x8507,
        Rendering.StencilOp.DecrementWrap => 0x8508,
        _ => 0x1E00,
    };
}
