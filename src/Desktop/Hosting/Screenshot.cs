using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.Desktop.Hosting;

/// <summary>Writes what the frame being drawn shows as a PNG (call before the frame is presented).</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path)) return true;
            EngineLog.Error($"Screenshot could not be written to \"{path}\".");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
