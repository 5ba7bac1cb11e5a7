using SkiaSharp;

namespace Quenzel.Tools.SpriteGen.Icons;

/// <summary>One sprite: its file name (without extension), what it shows, and how to draw it on a 256 x 256 canvas.</summary>
public sealed record Icon(string Name, string Description, Action<SKCanvas> Draw);
