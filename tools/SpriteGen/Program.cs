/*
 * Renders each catalogue icon to its own PNG, checks the written file and can then build a contact
 * sheet from the output folder. A duplicate name ends the run before drawing, since names become
 * file names. A failed check is only counted, so one run reports every bad icon and then exits
 * with 1.
 */
using Quenzel.Tools.SpriteGen.Drawing;
using Quenzel.Tools.SpriteGen;
using Quenzel.Tools.SpriteGen.Icons;
using SkiaSharp;

// Draws the game's icons as 256 x 256 PNGs with transparent background.
// Usage: dotnet run --project tools/SpriteGen [-- <output folder> [<contact sheet png>]]
const int Size = 256;
string root = RepoRoot();
string common = Path.Combine(root, "src", "Game", "Features", "Resources", "Common");
string output = args.Length > 0 ? args[0] : Path.Combine(common, "Img", "icons");
string? sheet = args.Length > 1 ? args[1] : null;
Fonts.FontFile = Path.Combine(common, "Fonts", "Fredoka.ttf");
Directory.CreateDirectory(output);

IReadOnlyList<Icon> icons = IconCatalog.All;
var duplicate = icons.GroupBy(i => i.Name).FirstOrDefault(g => g.Count() > 1);
if (duplicate is not null)
{
    Console.Error.WriteLine($"icon name used twice: {duplicate.Key}");
    return 1;
}

int failures = 0;
foreach (var icon in icons)
{
    using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
    // The inner scope disposes the canvas before the bitmap is encoded.
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        icon.Draw(canvas);
    }

    string path = Path.Combine(output, icon.Name + ".png");
    // These scopes close the file before the check and the size lookup below open it by path.
    using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
    using (var file = File.Create(path))
    {
        data.SaveTo(file);
    }

    string? problem = IconCheck.Problem(path, Size);
    if (problem is not null)
    {
        Console.Error.WriteLine($"{icon.Name}: {problem}");
        failures++;
    }

    // Integer division rounds down, so 1023 bytes prints as 0 KB.
    Console.WriteLine($"{icon.Name,-16} {new FileInfo(path).Length / 1024,3} KB  {icon.Description}");
}

if (sheet is not null)
{
    ContactSheet.Write(output, icons.Select(i => i.Name).ToList(), sheet);
}

return failures == 0 ? 0 : 1;

static string RepoRoot()
{
    // Climbs from the program's own folder, not the working directory; Parent is null at the drive
    // root, which ends the loop.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Quenzel.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("run from inside the repository");
}
