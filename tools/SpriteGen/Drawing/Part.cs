using SkiaSharp;

namespace Quenzel.Tools.SpriteGen.Drawing;

/// <summary>One filled shape of an icon with its colours and finish.</summary>
public sealed record Part(SKPath Path, Palette Colors, bool Outline = true, bool Gloss = true, bool Shadow = true);
