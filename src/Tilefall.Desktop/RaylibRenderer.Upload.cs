using Raylib_cs;
using Tilefall.Engine;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Tilefall.Engine.Texture2D;

namespace Tilefall.Desktop;

/// <summary>A picture's pixels premultiplied and sent to the GPU: into the atlas, or a texture of its own with its mipmaps.</summary>
sealed unsafe partial class RaylibRenderer
{
    Uploaded Remember(Texture2D t, TextureAtlas.Place place)
    {
        var uploaded = new Uploaded { Version = t.Version, Source = new WeakReference<Texture2D>(t), Place = place };
        _uploaded.Add(uploaded);
        t.HostHandle = uploaded;
        return uploaded;
    }

    /// <param name="chain">For a large picture, its premultiplied pixels with their mipmaps (<see cref="MipChain"/>) made already.</param>
    Uploaded Upload(Texture2D t, byte[]? premultiplied = null, byte[]? chain = null)
    {
        if (t.HostHandle is Uploaded u && u.Source.TryGetTarget(out var owner) && owner == t)
        {
            if (u.Version != t.Version) Refresh(u, t);
            return u;
        }
        // A page's mipmaps are made again with it.
        _pixelsChanged++;
        byte[] pixels;
        // A chain starts with the premultiplied picture.
        if ((chain ?? premultiplied) is { } given) pixels = given;
        else
        {
            Premultiply(t);
            pixels = _scratch;
        }
        var uploaded = new Uploaded { Version = t.Version, Source = new WeakReference<Texture2D>(t) };
        if (TextureAtlas.Fits(t.Width, t.Height))
            uploaded.Place = _atlas.Add(pixels.AsSpan(0, t.Pixels.Length), t.Width, t.Height);
        else
        {
            uploaded.Own = LoadWithMipmaps(chain ?? MipChain.Build(pixels, t.Width, t.Height), t.Width, t.Height);
            uploaded.Opaque = IsOpaque(t.Pixels);
        }
        _uploaded.Add(uploaded);
        t.HostHandle = uploaded;
        return uploaded;
    }

    void Refresh(Uploaded u, Texture2D t)
    {
        _pixelsChanged++;
        Premultiply(t);
        if (u.Place is { } place) _atlas.Write(place, _scratch.AsSpan(0, t.Pixels.Length));
        else
        {
            // Uploaded again with its mipmaps: driver-made ones hold the window's thread at every batch drawn from them.
            Raylib.UnloadTexture(u.Own);
            u.Own = LoadWithMipmaps(MipChain.Build(_scratch.AsSpan(0, t.Pixels.Length), t.Width, t.Height), t.Width, t.Height);
            u.Opaque = IsOpaque(t.Pixels);
            u.Point = false;
        }
        u.Version = t.Version;
    }

    /// <summary>A texture of its own uploaded with all its mipmaps, made on the CPU (see <see cref="MipChain"/>).</summary>
    static RlTexture LoadWithMipmaps(byte[] chain, int width, int height)
    {
        int levels = MipChain.Levels(width, height);
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        var texture = new RlTexture { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    static bool IsOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    void Premultiply(Texture2D t)
    {
        if (_scratch.Length < t.Pixels.Length) _scratch = new byte[t.Pixels.Length];
        Premultiply(t.Pixels, _scratch);
    }

    static byte[] Premultiplied(Texture2D t)
    {
        var dst = new byte[t.Pixels.Length];
        Premultiply(t.Pixels, dst);
        return dst;
    }

    static void Premultiply(byte[] src, byte[] dst)
    {
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
    }

    /// <summary>Frees the GPU textures of large pictures the game has let go of (atlas places stay: the small pictures live all session).</summary>
    void Sweep()
    {
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Source.TryGetTarget(out _)) continue;
            if (_uploaded[i].Place == null) Raylib.UnloadTexture(_uploaded[i].Own);
            _uploaded.RemoveAt(i);
        }
    }
}
