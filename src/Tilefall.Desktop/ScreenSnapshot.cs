using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tilefall.Desktop;

/// <summary>
/// A copy of the window's whole picture kept on the GPU with every multisample as it was, so putting it back
/// gives each pixel exactly what drawing it again would: no resolve in between (a resolved copy shows an edge
/// pixel's resolved colour in all its samples, and the screen and a read-back resolve such pixels differently).
/// raylib has no multisampled buffer of its own, so the few GL calls it needs are made through its loader.
/// </summary>
sealed unsafe class ScreenSnapshot : IDisposable
{
    const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    const int ColorAttachment0 = 0x8CE0, FramebufferComplete = 0x8CD5, Samples = 0x80A9;
    const int ColorBufferBit = 0x4000, Nearest = 0x2600, Rgba8 = 0x8058, Rgb8 = 0x8051, Rgba = 0x1908, UnsignedByte = 0x1401;

    static bool _loaded;
    static delegate* unmanaged<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    static delegate* unmanaged<int, uint, void> _bindFramebuffer, _bindRenderbuffer;
    static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    static delegate* unmanaged<int, int> _checkFramebufferStatus;
    static delegate* unmanaged<int, int*, void> _getIntegerv;
    static delegate* unmanaged<int> _getError;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
    static delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;

    uint _fbo, _rb;
    int _width, _height;
    // A copy resolved to one colour a pixel, as the screen shows it (see ReadShown).
    RenderTexture2D _resolved;

    public int Width => _width;
    public int Height => _height;

    /// <summary>A snapshot buffer the size of the screen, or null where the GL cannot copy the screen's samples.</summary>
    public static ScreenSnapshot? TryCreate(int width, int height)
    {
        if (width <= 0 || height <= 0 || !Load()) return null;
        int samples = 0;
        _getIntegerv(Samples, &samples);
        while (_getError() != 0) { }
        foreach (int format in new[] { Rgba8, Rgb8 })
        {
            var s = new ScreenSnapshot { _width = width, _height = height };
            uint id;
            _genFramebuffers(1, &id);
            s._fbo = id;
            _genRenderbuffers(1, &id);
            s._rb = id;
            _bindRenderbuffer(Renderbuffer, s._rb);
            _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
            _bindRenderbuffer(Renderbuffer, 0);
            _bindFramebuffer(Framebuffer, s._fbo);
            _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, s._rb);
            bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
            _bindFramebuffer(Framebuffer, 0);
            // A blit between multisampled buffers needs the same samples and format: tried once, both ways
            // (back only once the copy is known good: the screen gets what it had).
            if (complete && _getError() == 0)
            {
                s.Take();
                if (_getError() == 0)
                {
                    s.Put();
                    if (_getError() == 0) return s;
                }
            }
            while (_getError() != 0) { }
            s.Dispose();
        }
        return null;
    }

    /// <summary>The screen as drawn so far resolved to one colour a pixel, or null where the GL cannot.</summary>
    static ScreenSnapshot? TryCreateResolved(int width, int height)
    {
        if (width <= 0 || height <= 0 || !Load()) return null;
        while (_getError() != 0) { }
        var texture = Raylib.LoadRenderTexture(width, height);
        if (texture.Id == 0) return null;
        var s = new ScreenSnapshot { _width = width, _height = height, _resolved = texture, _fbo = texture.Id };
        s.Take();
        if (_getError() == 0) return s;
        while (_getError() != 0) { }
        s.Dispose();
        return null;
    }

    /// <summary>Copies the screen as drawn so far.</summary>
    public void Take() => Copy(0, _fbo, new ScreenBox(0, 0, _width, _height));

    /// <summary>Copies one box of the screen as drawn so far.</summary>
    public void Take(in ScreenBox box) => Copy(0, _fbo, box);

    /// <summary>Puts the copy back over the whole screen.</summary>
    public void Put() => Copy(_fbo, 0, new ScreenBox(0, 0, _width, _height));

    void Copy(uint from, uint to, in ScreenBox box)
    {
        Rlgl.DrawRenderBatchActive();
        // The GL counts rows from the bottom.
        int y0 = _height - box.Y1;
        bool part = box.X0 > 0 || box.Y0 > 0 || box.X1 < _width || box.Y1 < _height;
        // The software renderer copies only a whole buffer sample for sample; a part of one comes out with
        // another blend of its samples. So a part is the whole copied, limited to the box by the scissor.
        if (part)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(box.X0, y0, box.Width, box.Height);
        }
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
        if (part) Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Reads the screen as drawn so far into <paramref name="rgba"/> (4 bytes a pixel, rows from the bottom),
    /// false where the GL functions are missing. Waits for the drawing to finish.
    /// </summary>
    public static bool ReadScreen(Span<byte> rgba, int width, int height)
    {
        if (!Load() || rgba.Length < width * height * 4) return false;
        Rlgl.DrawRenderBatchActive();
        while (_getError() != 0) { }
        _bindFramebuffer(ReadFramebuffer, 0);
        fixed (byte* p = rgba) _readPixels(0, 0, width, height, Rgba, UnsignedByte, p);
        return _getError() == 0;
    }

    /// <summary>
    /// The frame drawn so far as the screen will show it (RGBA, rows from the top, opaque), or null where it
    /// cannot be resolved. Read straight from a multisampled screen, some drivers give each pixel another blend
    /// of its samples than the one shown; resolved as the screen is, it is the picture shown.
    /// </summary>
    public static byte[]? ReadShown(int width, int height)
    {
        using var copy = TryCreateResolved(width, height);
        if (copy == null) return null;
        var rgba = new byte[width * height * 4];
        _bindFramebuffer(ReadFramebuffer, copy._fbo);
        fixed (byte* p = rgba) _readPixels(0, 0, width, height, Rgba, UnsignedByte, p);
        _bindFramebuffer(Framebuffer, 0);
        if (_getError() != 0) return null;
        // The GL's rows run from the bottom.
        int row = width * 4;
        var flipped = new byte[rgba.Length];
        for (int y = 0; y < height; y++) rgba.AsSpan(y * row, row).CopyTo(flipped.AsSpan((height - 1 - y) * row));
        for (int i = 3; i < flipped.Length; i += 4) flipped[i] = 255;
        return flipped;
    }

    static bool Load()
    {
        if (_loaded) return _blitFramebuffer != null;
        _loaded = true;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)) return false;
        // raylib's loader keeps each GL function in a pointer of its own, filled when the window opened.
        nint Get(string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        nint[] all =
        [
            Get("glGenFramebuffers"), Get("glGenRenderbuffers"), Get("glDeleteFramebuffers"), Get("glDeleteRenderbuffers"),
            Get("glBindFramebuffer"), Get("glBindRenderbuffer"), Get("glRenderbufferStorageMultisample"),
            Get("glFramebufferRenderbuffer"), Get("glCheckFramebufferStatus"), Get("glGetIntegerv"), Get("glGetError"),
            Get("glBlitFramebuffer"), Get("glReadPixels"),
        ];
        if (all.Any(p => p == 0)) return false;
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)all[0];
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)all[1];
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)all[2];
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)all[3];
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)all[4];
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)all[5];
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)all[6];
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)all[7];
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)all[8];
        _getIntegerv = (delegate* unmanaged<int, int*, void>)all[9];
        _getError = (delegate* unmanaged<int>)all[10];
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)all[11];
        _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)all[12];
        return true;
    }

    public void Dispose()
    {
        if (_resolved.Id != 0)
        {
            Raylib.UnloadRenderTexture(_resolved);
            _resolved = default;
            _fbo = 0;
            return;
        }
        uint id = _fbo;
        if (id != 0) _deleteFramebuffers(1, &id);
        id = _rb;
        if (id != 0) _deleteRenderbuffers(1, &id);
        _fbo = _rb = 0;
    }
}
