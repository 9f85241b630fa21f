using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Capture;

/// <summary>Reads back what has been drawn this frame, before the buffers swap.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the frame drawn so far to a PNG at <paramref name="path"/> (absolute paths are safe: raylib's own screenshot is cwd-relative).</summary>
    public static void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full)) throw new IOException($"Could not write the screenshot {full}.");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The frame drawn so far as RGBA pixels, row by row from the top.</summary>
    public static unsafe Raylib_cs.Color[] ReadPixels(out int width, out int height)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            var colors = LoadImageColors(image);
            var result = new Span<Raylib_cs.Color>(colors, width * height).ToArray();
            UnloadImageColors(colors);
            return result;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
