/*
 * Makes the target folder, reads the drawn pixels into an image and exports it, sending a folder
 * or export failure to the log.
 */
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop;

/// <summary>Writes what has been drawn so far in this frame as a PNG of the window's size.</summary>
internal static class Screenshot
{
    public static void Save(string file, Logger log)
    {
        var path = Path.GetFullPath(file);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Host] cannot write the screenshot {path}: {e.Message}");
            return;
        }
        // raylib queues draws in a batch; without this flush, shapes still queued would be missing
        // from the image.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        // Unloading frees the pixels only; this struct copy keeps its width and height.
        if (written) log.Info($"[Host] screenshot {path} ({image.Width} x {image.Height})");
        else log.Error($"[Host] cannot write the screenshot {path}");
    }
}
