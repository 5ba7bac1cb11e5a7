using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.Desktop.Rendering;

/// <summary>
/// Uploads the engine's textures on first use (from <see cref="Engine.Texture.FilePath"/>) and keeps the GPU
/// texture in <see cref="Engine.Texture.RendererHandle"/>. A texture that cannot be loaded is reported once and
/// then skipped.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private sealed class Failed
    {
        public static readonly Failed Instance = new();
    }

    private readonly List<(Engine.Texture Owner, Texture2D Gpu)> loaded = [];

    public int LoadedCount => loaded.Count;

    public bool TryGet(Engine.Texture texture, out Texture2D gpu)
    {
        switch (texture.RendererHandle)
        {
            case Texture2D t:
                gpu = t;
                return true;
            case Failed:
                gpu = default;
                return false;
        }
        gpu = default;
        var path = texture.FilePath;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            EngineLog.Warning($"Texture \"{texture.Name}\" has no image file (\"{path}\"); it is not drawn.");
            texture.RendererHandle = Failed.Instance;
            return false;
        }
        var t2 = LoadWithMipmaps(path);
        if (t2.Id == 0)
        {
            EngineLog.Warning($"Texture \"{texture.Name}\" could not be loaded from \"{path}\"; it is not drawn.");
            texture.RendererHandle = Failed.Instance;
            return false;
        }
        Raylib.SetTextureFilter(t2, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t2, TextureWrap.Clamp);
        texture.RendererHandle = t2;
        loaded.Add((texture, t2));
        gpu = t2;
        return true;
    }

    // Mipmaps made on the CPU before the upload: the GL's own generation costs the software renderer a shader
    // build on its first call, which fell in the first frame.
    private static unsafe Texture2D LoadWithMipmaps(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Data == null) return default;
        Raylib.ImageMipmaps(ref image);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in loaded)
        {
            Raylib.UnloadTexture(gpu);
            owner.RendererHandle = null;
        }
        loaded.Clear();
    }
}
