using Raylib_cs;
using Tilefall.Engine;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Tilefall.Engine.Texture2D;

namespace Tilefall.Desktop;

/// <summary>Pictures put on the GPU ahead of their first frame, and those painted later on other threads.</summary>
sealed unsafe partial class RaylibRenderer
{
    /// <summary>Puts pictures on the GPU ahead of their first frame, so the atlas is filled (and its mipmaps made) once.</summary>
    public void Preload(IEnumerable<Texture2D> textures)
    {
        PreloadPixels(textures);
        UploadPreloaded();
    }

    // Large pictures met by PreloadPixels, premultiplied with their mipmaps, for UploadPreloaded to give textures of their own.
    readonly List<(Texture2D Texture, byte[] Pixels)> _preloadedOwn = new();

    // Pictures PreloadPixels placed but left unpainted, and large ones it left for later, until PaintLate's job is taken in.
    readonly List<(Texture2D Texture, TextureAtlas.Place Place)> _late = new();
    readonly List<Texture2D> _lateOwn = new();
    Task<List<(Texture2D Texture, byte[] Chain)>>? _lateJob;
    // Set when the window closes: pictures nobody will see are not painted.
    volatile bool _closing;

    /// <summary>
    /// <see cref="Preload"/>'s pixel work, with nothing sent to the GPU: into atlas pages still in memory (their
    /// mipmaps made too), so it may run on another thread before the window opens. <see cref="UploadPreloaded"/> finishes it.
    /// With <paramref name="now"/>, only those pictures (and any already painted) are painted: the others get their
    /// places, so the atlas is laid out as if all were there, and are painted by <see cref="PaintLate"/>.
    /// </summary>
    public void PreloadPixels(IEnumerable<Texture2D> textures, IReadOnlySet<Texture2D>? now = null)
    {
        bool Now(Texture2D t) => now == null || t.HasPixels || now.Contains(t);
        _pixelsChanged++;
        // Tallest first: the atlas fills its shelves far better that way.
        var list = textures.Distinct().Where(t => t.HostHandle is not Uploaded).OrderByDescending(t => t.Height).ThenByDescending(t => t.Width).ToList();
        var small = list.Where(t => TextureAtlas.Fits(t.Width, t.Height)).ToList();
        var places = small.Select(t => _atlas.Reserve(t.Width, t.Height)).ToList();
        // The pixel work on all cores, into pages not on the GPU yet; only the uploads need the window's thread.
        Parallel.For(0, small.Count, i =>
        {
            if (places[i].Page.Pending != null && Now(small[i])) _atlas.WriteStraight(places[i], small[i].Pixels);
        });
        for (int i = 0; i < small.Count; i++)
        {
            bool late = places[i].Page.Pending != null && !Now(small[i]);
            // A page already on the GPU is written through the window's thread.
            if (places[i].Page.Pending == null) _atlas.Write(places[i], Premultiplied(small[i]));
            Remember(small[i], places[i]).Late = late;
            if (late) _late.Add((small[i], places[i]));
        }
        foreach (var t in list.Where(t => !TextureAtlas.Fits(t.Width, t.Height)))
        {
            if (Now(t)) _preloadedOwn.Add((t, MipChain.Build(Premultiplied(t), t.Width, t.Height)));
            else _lateOwn.Add(t);
        }
        foreach (var page in _atlas.Pages) TextureAtlas.MakeMipmaps(page);
    }

    /// <summary>Sends what <see cref="PreloadPixels"/> prepared to the GPU (on the window's thread).</summary>
    public void UploadPreloaded()
    {
        foreach (var (t, chain) in _preloadedOwn) Upload(t, chain: chain);
        _preloadedOwn.Clear();
        // A page with pictures still to paint keeps its pixels in memory, for them to be written into.
        var waiting = _late.Select(l => l.Place.Page).ToHashSet();
        foreach (var page in _atlas.Pages)
        {
            if (page.Pending != null && waiting.Contains(page)) TextureAtlas.Upload(page, keep: true);
            else TextureAtlas.Ready(page);
        }
    }

    /// <summary>
    /// Paints, on other threads, the pictures <see cref="PreloadPixels"/> left for later, into the pages' kept
    /// copies; the window's thread takes them in at a frame's start once done, or as soon as one of them is drawn.
    /// </summary>
    public void PaintLate()
    {
        if (_lateJob != null || (_late.Count == 0 && _lateOwn.Count == 0)) return;
        var late = _late.ToArray();
        var own = _lateOwn.ToArray();
        var pages = late.Select(l => l.Place.Page).Distinct().ToArray();
        _lateJob = Task.Run(() =>
        {
            Parallel.For(0, late.Length, (i, loop) =>
            {
                if (_closing) loop.Stop();
                else TextureAtlas.WriteStraightKept(late[i].Place, late[i].Texture.Pixels);
            });
            var chains = new (Texture2D, byte[])[own.Length];
            Parallel.For(0, own.Length, (i, loop) =>
            {
                if (_closing) loop.Stop();
                else chains[i] = (own[i], MipChain.Build(Premultiplied(own[i]), own[i].Width, own[i].Height));
            });
            if (_closing) return [];
            foreach (var page in pages) TextureAtlas.MakeKeptMipmaps(page);
            return chains.ToList();
        });
    }

    /// <summary>Takes in <see cref="PaintLate"/>'s work: when it is done, or with <paramref name="wait"/> once it is (starting it if need be).</summary>
    void TakeLate(bool wait)
    {
        if (_late.Count == 0 && _lateOwn.Count == 0) return;
        if (_lateJob == null)
        {
            if (!wait) return;
            PaintLate();
        }
        if (!wait && !_lateJob!.IsCompleted) return;
        var chains = _lateJob!.GetAwaiter().GetResult();
        _pixelsChanged++;
        foreach (var page in _late.Select(l => l.Place.Page).Distinct()) TextureAtlas.Reupload(page);
        foreach (var (t, _) in _late)
            if (t.HostHandle is Uploaded u) u.Late = false;
        // A large picture drawn meanwhile went up on its own already.
        foreach (var (t, chain) in chains)
            if (t.HostHandle is not Uploaded) Upload(t, chain: chain);
        _late.Clear();
        _lateOwn.Clear();
        _lateJob = null;
        // The shapes page may have a new texture.
        _shapesSet = false;
    }
}
