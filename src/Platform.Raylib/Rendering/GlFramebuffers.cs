/*
 * Loads GL frame-buffer functions by name and wraps them in a few operations on plain GL ids. The
 * entry points, the availability flag and the sample limit are static and filled once by Load,
 * which the creating and deleting methods call before touching a pointer. CreateMultisampled makes
 * a buffer to draw into, Resolve copies its colour into a render texture's frame buffer, and
 * Delete frees it. Nothing here remembers the ids it hands out, so the caller must keep and delete
 * them. All calls act on the current GL context and leave frame buffer 0 and renderbuffer 0 bound
 * where they bound another.
 */
using System.Runtime.InteropServices;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>
/// Frame-buffer work the drawing library does not do: a combined depth and stencil buffer for
/// render textures (it attaches depth only), so stencil masks work off screen too, and
/// multisampled buffers resolved into a render texture for anti-aliasing. These are GL 3 entry
/// points, fetched from the GL library at first use; without them render textures keep depth
/// only and one sample.
/// </summary>
internal static unsafe class GlFramebuffers
{
    private const int Framebuffer = 0x8D40;
    /// <summary>
    /// Framebuffer addresses the read and draw bindings together; this and the next address one
    /// each, so that Resolve can bind two different buffers at once.
    /// </summary>
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058;
    private const int Depth24Stencil8 = 0x88F0;
    private const int ColorAttachment0 = 0x8CE0;
    private const int DepthStencilAttachment = 0x821A;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;
    private const int MaxSamples = 0x8D57;

    /// <summary>
    /// These pointers are null until Load has run; call through them only after it returned true.
    /// </summary>
    private static delegate* unmanaged<int, uint*, void> s_GenRenderbuffers;
    private static delegate* unmanaged<int, uint, void> s_BindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, void> s_Storage;
    private static delegate* unmanaged<int, int, int, int, int, void> s_StorageMultisample;
    private static delegate* unmanaged<int, uint*, void> s_GenFramebuffers;
    private static delegate* unmanaged<int, uint, void> s_BindFramebuffer;
    private static delegate* unmanaged<int, int, int, uint, void> s_Attach;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> s_Blit;
    private static delegate* unmanaged<int, uint*, void> s_DeleteRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> s_DeleteFramebuffers;
    /// <summary>
    /// Loaded means the lookup was tried, available that it found all the functions. Both are
    /// needed so that a failed lookup is remembered too.
    /// </summary>
    private static bool s_Loaded, s_Available;
    /// <summary>
    /// Stays 0 until Load succeeds, which CreateMultisampled takes as no multisampling.
    /// </summary>
    private static int s_MaxSamples;

    /// <summary>A multisampled frame buffer with its colour and depth-stencil buffers.</summary>
    public readonly record struct Multisampled(uint Framebuffer, uint Color, uint DepthStencil, int Samples);

    /// <returns>The new buffer's id, or 0 when the GL lacks the calls.</returns>
    public static uint AttachDepthStencil(uint framebuffer, int width, int height)
    {
        if (!Load())
        {
            return 0;
        }

        // One sample, to match the single-sampled colour texture: GL calls a frame buffer
        // incomplete when its attachments differ in sample count.
        uint id = NewRenderbuffer(width, height, Depth24Stencil8, 1);
        s_BindFramebuffer(Framebuffer, framebuffer);
        // The combined attachment point sets depth and stencil together, so this takes the place
        // of a depth buffer attached earlier.
        s_Attach(Framebuffer, DepthStencilAttachment, Renderbuffer, id);
        s_BindFramebuffer(Framebuffer, 0);
        return id;
    }

    /// <returns>The buffers, or none (frame buffer 0) when the GL cannot multisample.</returns>
    public static Multisampled CreateMultisampled(int width, int height, int samples)
    {
        // One sample would gain nothing over drawing straight into the texture, so requests below
        // 2 get no buffers.
        if (!Load() || s_MaxSamples < 2 || samples < 2)
        {
            return default;
        }

        // The clamped count is what gets stored in the result: asking for 8 where the GL allows 4
        // makes and reports 4.
        samples = Math.Min(samples, s_MaxSamples);
        uint fbo;
        s_GenFramebuffers(1, &fbo);
        // Colour and depth-stencil must share size and sample count, or the frame buffer would be
        // incomplete.
        uint color = NewRenderbuffer(width, height, Rgba8, samples);
        uint depth = NewRenderbuffer(width, height, Depth24Stencil8, samples);
        s_BindFramebuffer(Framebuffer, fbo);
        s_Attach(Framebuffer, ColorAttachment0, Renderbuffer, color);
        s_Attach(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        s_BindFramebuffer(Framebuffer, 0);
        return new Multisampled(fbo, color, depth, samples);
    }

    /// <summary>Averages the samples into the render texture's own frame buffer.</summary>
    public static void Resolve(in Multisampled from, uint into, int width, int height)
    {
        // Takes a buffer CreateMultisampled really made, not the default one; there is no check
        // here, and a non-zero frame buffer also proves that Load succeeded.
        s_BindFramebuffer(ReadFramebuffer, from.Framebuffer);
        s_BindFramebuffer(DrawFramebuffer, into);
        // Source and target rectangles are the same size, as GL demands when resolving samples.
        // Only colour is copied; depth and stencil stay behind. An enabled scissor test would clip
        // the copy, so it has to be off by now.
        s_Blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        // Binding through the combined target resets the read and the draw binding in one call.
        s_BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Accepts the default value that CreateMultisampled returns without multisampling, and does
    /// nothing with it.
    /// </summary>
    public static void Delete(in Multisampled m)
    {
        if (m.Framebuffer == 0 || !Load())
        {
            return;
        }

        // A local copy, because GL wants a pointer to the id and a field of an in parameter has no
        // fixed address.
        uint fbo = m.Framebuffer;
        s_DeleteFramebuffers(1, &fbo);
        DeleteRenderbuffer(m.Color);
        DeleteRenderbuffer(m.DepthStencil);
    }

    /// <summary>
    /// Ignores id 0, so the result of a failed AttachDepthStencil can be passed in unchecked.
    /// </summary>
    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && Load())
        {
            s_DeleteRenderbuffers(1, &id);
        }
    }

    /// <summary>
    /// Makes a renderbuffer with storage but no defined content. The caller must have checked Load
    /// and owns the returned id.
    /// </summary>
    private static uint NewRenderbuffer(int width, int height, int format, int samples)
    {
        uint id;
        s_GenRenderbuffers(1, &id);
        // The storage calls work on whichever renderbuffer is bound, so binding has to come first.
        s_BindRenderbuffer(Renderbuffer, id);
        if (samples > 1)
        {
            s_StorageMultisample(Renderbuffer, samples, format, width, height);
        }
        else
        {
            s_Storage(Renderbuffer, format, width, height);
        }

        s_BindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>
    /// Looks the functions up on the first call and answers from the cached result afterwards. That
    /// first call needs a current context, since it also queries a limit from it.
    /// </summary>
    private static bool Load()
    {
        if (s_Loaded)
        {
            return s_Available;
        }

        // Set before the lookup, so a GL without these functions is asked once and not on every
        // call.
        s_Loaded = true;
        s_GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
        s_BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindRenderbuffer");
        s_Storage = (delegate* unmanaged<int, int, int, int, void>)Proc("glRenderbufferStorage");
        s_StorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Proc("glRenderbufferStorageMultisample");
        s_GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenFramebuffers");
        s_BindFramebuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindFramebuffer");
        s_Attach = (delegate* unmanaged<int, int, int, uint, void>)Proc("glFramebufferRenderbuffer");
        s_Blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Proc("glBlitFramebuffer");
        s_DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
        s_DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteFramebuffers");
        // All or nothing: a single missing function turns off the depth-stencil buffers as well as
        // multisampling.
        s_Available = s_GenRenderbuffers != null && s_BindRenderbuffer != null && s_Storage != null && s_StorageMultisample != null &&
            s_GenFramebuffers != null && s_BindFramebuffer != null && s_Attach != null && s_Blit != null &&
            s_DeleteRenderbuffers != null && s_DeleteFramebuffers != null;
        if (s_Available)
        {
            int max;
            GetIntegerv(MaxSamples, &max);
            s_MaxSamples = max;
        }

        return s_Available;
    }

    private static void* Proc(string name) => GlProcs.Get(name);

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GetIntegerv(int name, int* value);
}
