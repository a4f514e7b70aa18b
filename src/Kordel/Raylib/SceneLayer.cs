using System.Runtime.InteropServices;
using Kordel.Engine;

namespace Kordel.Raylib;

/// <summary>
/// An off-screen picture with the screen's own sample count and format, so what is drawn
/// into it can be copied onto the screen exactly and more drawn over it. Needs the window's GL functions by name (Linux/X11); where they cannot be
/// found the layer is simply not available and the scene is drawn as before.
/// </summary>
internal sealed unsafe class SceneLayer : IDisposable
{
    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const int GlColorAttachment0 = 0x8CE0, GlFramebufferComplete = 0x8CD5, GlSamples = 0x80A9, GlAlphaBits = 0x0D55;
    private const int GlRgba8 = 0x8058, GlRgb8 = 0x8051;
    private const int GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    private readonly Gl _gl;
    private uint _fbo, _color;

    private SceneLayer(Gl gl) => _gl = gl;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Bytes of the layer's colour buffer (every sample of every pixel).</summary>
    public long Bytes => (long)Width * Height * _bytesPerPixel * Math.Max(1, _samples);

    private int _samples, _bytesPerPixel;

    /// <summary>The layer, or null where the GL functions are not to be had.</summary>
    public static SceneLayer? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Gl.TryLoad() is { } gl ? new SceneLayer(gl) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Makes the layer match the screen (call with the screen bound); false if it cannot.</summary>
    public bool Ensure(int width, int height)
    {
        if (_fbo != 0 && width == Width && height == Height) return true;
        Release();
        int samples = 0, alpha = 0;
        _gl.GetIntegerv(GlSamples, &samples);
        _gl.GetIntegerv(GlAlphaBits, &alpha);
        // Colour only: the picture is drawn on the screen and copied here, never drawn into.
        uint fbo, color;
        _gl.GenFramebuffers(1, &fbo);
        _gl.GenRenderbuffers(1, &color);
        _fbo = fbo; _color = color;
        _gl.BindRenderbuffer(GlRenderbuffer, color);
        _gl.RenderbufferStorageMultisample(GlRenderbuffer, samples, alpha > 0 ? GlRgba8 : GlRgb8, width, height);
        _gl.BindRenderbuffer(GlRenderbuffer, 0);
        _gl.BindFramebuffer(GlFramebuffer, fbo);
        _gl.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        bool complete = _gl.CheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        _gl.BindFramebuffer(GlFramebuffer, 0);
        Width = width;
        Height = height;
        _samples = samples;
        _bytesPerPixel = alpha > 0 ? 4 : 3;
        while (_gl.GetError() != 0) complete = false;
        if (!complete)
        {
            Log.Warning("The scene layer could not be set up; the scene is drawn in full every frame.");
            Release();
            return false;
        }
        return true;
    }

    /// <summary>Keeps the screen's colour as it stands now; false (and the layer dropped) if the driver refused.</summary>
    public bool CopyFromScreen() => Copy(0, _fbo);

    /// <summary>
    /// Copies the layer's colour onto the screen; false (and the layer dropped) if the driver
    /// refused. Depth is not copied: software drivers copy it slowly, and only the pixels under
    /// what is drawn anew need it (the caller draws those depths again).
    /// </summary>
    public bool CopyToScreen() => Copy(_fbo, 0);

    // The screen's picture is drawn on the screen and only copied here and back, so it is the
    // screen's own rendering to the pixel.
    private bool Copy(uint from, uint to)
    {
        _gl.BindFramebuffer(GlReadFramebuffer, from);
        _gl.BindFramebuffer(GlDrawFramebuffer, to);
        _gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
        _gl.BindFramebuffer(GlFramebuffer, 0);
        if (_gl.GetError() == 0) return true;
        while (_gl.GetError() != 0) { }
        Log.Warning("The scene layer could not be copied; the scene is drawn in full every frame.");
        Release();
        return false;
    }

    private void Release()
    {
        if (_fbo != 0) { uint f = _fbo; _gl.DeleteFramebuffers(1, &f); }
        if (_color != 0) { uint c = _color; _gl.DeleteRenderbuffers(1, &c); }
        _fbo = _color = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();

    /// <summary>The few GL 3 entry points raylib does not wrap, looked up by name.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<int, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
        public delegate* unmanaged<int, int*, void> GetIntegerv;
        public delegate* unmanaged<int> GetError;

        [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
        private static extern nint GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

        public static Gl? TryLoad()
        {
            var gl = new Gl();
            nint p;
            bool ok = true;
            nint Need(string name)
            {
                var f = GetProcAddress(name);
                if (f == 0) ok = false;
                return f;
            }
            p = Need("glGenFramebuffers"); gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)p;
            p = Need("glDeleteFramebuffers"); gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)p;
            p = Need("glBindFramebuffer"); gl.BindFramebuffer = (delegate* unmanaged<int, uint, void>)p;
            p = Need("glGenRenderbuffers"); gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)p;
            p = Need("glDeleteRenderbuffers"); gl.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)p;
            p = Need("glBindRenderbuffer"); gl.BindRenderbuffer = (delegate* unmanaged<int, uint, void>)p;
            p = Need("glRenderbufferStorageMultisample"); gl.RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)p;
            p = Need("glFramebufferRenderbuffer"); gl.FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)p;
            p = Need("glCheckFramebufferStatus"); gl.CheckFramebufferStatus = (delegate* unmanaged<int, int>)p;
            p = Need("glBlitFramebuffer"); gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)p;
            p = Need("glGetIntegerv"); gl.GetIntegerv = (delegate* unmanaged<int, int*, void>)p;
            p = Need("glGetError"); gl.GetError = (delegate* unmanaged<int>)p;
            return ok ? gl : null;
        }
    }
}
