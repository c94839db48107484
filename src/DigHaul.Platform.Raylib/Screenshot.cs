using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>Saves what the window shows as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Call after drawing and before the frame is shown. Creates the folder; logs where the file went or why it did not.</summary>
    public static bool Save(string path, Logger log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot save the screenshot {full}: {e.Message}");
            return false;
        }
        // The interface is still in raylib's batch: draw it, or the picture lacks it.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        var ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (ok)
            log.Info($"Saved a screenshot to {full}");
        else
            log.Error($"Cannot save the screenshot {full}.");
        return ok;
    }
}
