using SkiaSharp;

namespace Quenzel.Tools.SpriteGen.Drawing;

/// <summary>The game's committed font, so numbers on icons match the game's texts.</summary>
public static class Fonts
{
    private static SKTypeface? _game;

    public static string? FontFile { get; set; }

    public static SKTypeface Game => _game ??= FontFile is not null && File.Exists(FontFile)
        ? SKTypeface.FromFile(FontFile)
        : throw new FileNotFoundException("game font not found", FontFile);
}
