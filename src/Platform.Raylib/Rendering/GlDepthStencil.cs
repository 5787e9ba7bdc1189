using System.Runtime.InteropServices;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>
/// Gives a render texture's frame buffer a combined depth and stencil buffer (the drawing library
/// attaches depth only), so stencil masks work off screen too. The frame-buffer calls are GL 3
/// entry points, fetched from the GL library at first use.
/// </summary>
internal static unsafe class GlDepthStencil
{
    private const int Framebuffer = 0x8D40;
    private const int Renderbuffer = 0x8D41;
    private const int Depth24Stencil8 = 0x88F0;
    private const int DepthStencilAttachment = 0x821A;

    private static delegate* unmanaged<int, uint*, void> s_gen;
    private static delegate* unmanaged<int, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, void> s_storage;
    private static delegate* unmanaged<int, uint, void> s_bindFramebuffer;
    private static delegate* unmanaged<int, int, int, uint, void> s_attach;
    private static delegate* unmanaged<int, uint*, void> s_delete;
    private static bool s_loaded, s_available;

    /// <returns>The new buffer's id, or 0 when the GL lacks the calls (masks then only work on screen).</returns>
    public static uint Attach(uint framebuffer, int width, int height)
    {
        if (!Load())
        {
            return 0;
        }

        uint id;
        s_gen(1, &id);
        s_bindRenderbuffer(Renderbuffer, id);
        s_storage(Renderbuffer, Depth24Stencil8, width, height);
        s_bindRenderbuffer(Renderbuffer, 0);
        s_bindFramebuffer(Framebuffer, framebuffer);
        s_attach(Framebuffer, DepthStencilAttachment, Renderbuffer, id);
        s_bindFramebuffer(Framebuffer, 0);
        return id;
    }

    public static void Delete(uint id)
    {
        if (id != 0 && Load())
        {
            s_delete(1, &id);
        }
    }

    private static bool Load()
    {
        if (s_loaded)
        {
            return s_available;
        }

        s_loaded = true;
        s_gen = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
        s_bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindRenderbuffer");
        s_storage = (delegate* unmanaged<int, int, int, int, void>)Proc("glRenderbufferStorage");
        s_bindFramebuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindFramebuffer");
        s_attach = (delegate* unmanaged<int, int, int, uint, void>)Proc("glFramebufferRenderbuffer");
        s_delete = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
        s_available = s_gen != null && s_bindRenderbuffer != null && s_storage != null && s_bindFramebuffer != null && s_attach != null && s_delete != null;
        return s_available;
    }

    private static void* Proc(string name)
    {
        byte* ascii = stackalloc byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++)
        {
            ascii[i] = (byte)name[i];
        }

        ascii[name.Length] = 0;
        return GetProcAddress(ascii);
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern void* GetProcAddress(byte* name);
}
