using Raylib_cs;

namespace Engine.Raylib.Drawing;

/// <summary>
/// GPU copies of in-memory pictures, uploaded on first draw and again after each Apply. A picture
/// has no release of its own, so copies whose picture was collected are freed at the next upload.
/// </summary>
internal sealed class PixelUploads : IDisposable
{
    private sealed class Upload
    {
        public RTexture Texture;
        public int Version;
    }

    private readonly List<(WeakReference<PixelTexture> Owner, Upload Upload)> _all = new();

    public unsafe RTexture Of(PixelTexture picture)
    {
        if (picture.HostHandle is Upload u && u.Version == picture.Version) return u.Texture;
        if (picture.HostHandle is not Upload)
        {
            Sweep();
            u = new Upload();
            picture.HostHandle = u;
            _all.Add((new WeakReference<PixelTexture>(picture), u));
        }
        else
        {
            u = (Upload)picture.HostHandle;
            RL.UnloadTexture(u.Texture);
        }
        fixed (byte* data = picture.Pixels)
        {
            var image = new RImage { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            u.Texture = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(u.Texture, TextureFilter.Bilinear);
        u.Version = picture.Version;
        return u.Texture;
    }

    private void Sweep()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _)) continue;
            RL.UnloadTexture(_all[i].Upload.Texture);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, u) in _all) RL.UnloadTexture(u.Texture);
        _all.Clear();
    }
}
