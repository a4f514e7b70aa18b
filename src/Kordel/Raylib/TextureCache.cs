using Kordel.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ETexture = Kordel.Engine.Texture;
using RenderTexture = Kordel.Engine.RenderTexture;

namespace Kordel.Raylib;

/// <summary>
/// GPU copies of the engine's textures, keyed by the texture object: a sprite is uploaded once
/// and again only when its version moves; a render texture gets a drawing target, made again
/// when its size changes; a baked thumbnail gets its own target the scene renderer draws into.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D texture;
        public RenderTexture2D target;
        public bool isTarget;
        public int version = -1, width, height, lastUsed;
    }

    private int _frame;
    private readonly List<ETexture> _unused = new();

    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, RenderTexture2D> _baked = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sprite uploads made (first uploads and re-uploads after a change).</summary>
    public int Uploads { get; private set; }

    public int Count => _entries.Count + _baked.Count;

    /// <summary>Bytes of the uploaded sprites and of the drawing targets (colour and depth).</summary>
    public long Bytes()
    {
        long b = 0;
        foreach (var e in _entries.Values)
            b += e.isTarget ? (long)e.target.Texture.Width * e.target.Texture.Height * 8 : (long)e.texture.Width * e.texture.Height * 4;
        foreach (var t in _baked.Values) b += (long)t.Texture.Width * t.Texture.Height * 8;
        return b;
    }

    /// <summary>Counts frames; every few seconds frees what nothing drew for that long (the sprites of scenes gone).</summary>
    public void BeginFrame()
    {
        if (++_frame % 600 != 0) return;
        _unused.Clear();
        foreach (var (t, e) in _entries)
            if (_frame - e.lastUsed > 600) _unused.Add(t);
        foreach (var t in _unused)
        {
            var e = _entries[t];
            if (e.isTarget) { if (e.target.Id != 0) RL.UnloadRenderTexture(e.target); }
            else if (e.texture.Id != 0) RL.UnloadTexture(e.texture);
            _entries.Remove(t);
        }
    }

    /// <summary>The texture to draw for <paramref name="t"/>; <paramref name="flipV"/> when its rows run bottom-up (drawing targets).</summary>
    public bool TryGet(ETexture t, out Texture2D texture, out bool flipV)
    {
        flipV = false;
        texture = default;
        if (t is Sprite s && _baked.TryGetValue(s, out var bake))
        {
            texture = bake.Texture;
            flipV = true;
            return texture.Id != 0;
        }
        if (t is RenderTexture rt)
        {
            // Made by its camera before the screen is drawn; one no camera draws shows nothing.
            if (!_entries.TryGetValue(rt, out var target) || target.version != rt.Version) return false;
            target.lastUsed = _frame;
            texture = target.target.Texture;
            flipV = true;
            return texture.Id != 0;
        }
        if (t is not Sprite sprite) return false;
        if (!_entries.TryGetValue(sprite, out var e))
        {
            e = new Entry();
            _entries[sprite] = e;
        }
        if (e.version != sprite.Version || e.width != sprite.width || e.height != sprite.height)
        {
            Upload(sprite, e);
        }
        e.lastUsed = _frame;
        texture = e.texture;
        return texture.Id != 0;
    }

    private void Upload(Sprite s, Entry e)
    {
        fixed (byte* p = s.pixels)
        {
            if (e.texture.Id != 0 && e.width == s.width && e.height == s.height)
            {
                RL.UpdateTexture(e.texture, p);
            }
            else
            {
                if (e.texture.Id != 0) RL.UnloadTexture(e.texture);
                var image = new Image { Data = p, Width = s.width, Height = s.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.texture = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(e.texture, TextureFilter.Bilinear);
                RL.SetTextureWrap(e.texture, TextureWrap.Clamp);
            }
        }
        e.version = s.Version;
        e.width = s.width;
        e.height = s.height;
        Uploads++;
    }

    /// <summary>The drawing target of a render texture, made on first use and when its size changes.</summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (!_entries.TryGetValue(rt, out var e))
        {
            e = new Entry { isTarget = true };
            _entries[rt] = e;
        }
        if (e.version != rt.Version || e.target.Id == 0)
        {
            if (e.target.Id != 0) RL.UnloadRenderTexture(e.target);
            e.target = RL.LoadRenderTexture(rt.width, rt.height);
            RL.SetTextureFilter(e.target.Texture, TextureFilter.Bilinear);
            e.version = rt.Version;
            if (e.target.Id == 0) Log.Error($"No drawing target of {rt.width}x{rt.height} for '{rt.name}'; its camera draws nothing.");
        }
        e.lastUsed = _frame;
        return e.target;
    }

    /// <summary>A target for a baked thumbnail, at twice its size so it shrinks smoothly.</summary>
    public RenderTexture2D BakeTarget(Sprite s)
    {
        if (_baked.TryGetValue(s, out var t)) return t;
        t = RL.LoadRenderTexture(s.width * 2, s.height * 2);
        if (t.Id == 0) return t;
        RL.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _baked[s] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.isTarget) { if (e.target.Id != 0) RL.UnloadRenderTexture(e.target); }
            else if (e.texture.Id != 0) RL.UnloadTexture(e.texture);
        }
        foreach (var t in _baked.Values) RL.UnloadRenderTexture(t);
        _entries.Clear();
        _baked.Clear();
    }
}
