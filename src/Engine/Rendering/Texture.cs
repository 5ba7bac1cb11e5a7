using System.Numerics;

namespace Quenzel.Engine;

/// <summary>An image file known to the engine; the renderer uploads it on first use.</summary>
public sealed class Texture
{
    public Texture(string name, string? filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public string? FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The renderer's own handle, set by the renderer.</summary>
    public object? RendererHandle { get; set; }
}

/// <summary>A region of a texture drawn by images.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF region, Vector2 pivot, string? name = null)
    {
        Texture = texture;
        Region = region;
        Pivot = pivot;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, measured from the texture's top-left corner.</summary>
    public RectF Region { get; }

    public Vector2 Pivot { get; }
    public string Name { get; }

    /// <summary>Makes a sprite from a texture region (the whole texture when no region is given).</summary>
    public static Sprite Create(Texture texture, RectF? region = null, Vector2? pivot = null) =>
        new(texture, region ?? new RectF(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f));
}
