/*
 * Turns one square art frame into a set of icon files, returning 0 on success and 1 with a message
 * when the art cannot be used. The frame is loaded and checked first, so bad art leaves the output
 * folder untouched.
 */
using BeatRider.Engine;

namespace BeatRider.Tools.ReleaseKit;

/// <summary>Renders the icon art to PNGs for Linux desktops, an .ico for the Windows executable and an .icns for the macOS bundle.</summary>
static class IconCommand
{
    public static int Run(string artFile, string outFolder)
    {
        Sprite? icon;
        try
        {
            if (!PixelArt.Load(artFile).TryGetFrame("icon", out icon))
            {
                Console.Error.WriteLine($"{artFile}: no frame named 'icon'");
                return 1;
            }
        }
        catch (Exception e) when (e is ArtFormatException or IOException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // IconPicture.Png takes the width as the side for both axes, so another shape would be
        // sampled wrongly.
        if (icon.Rect.W != icon.Rect.H)
        {
            Console.Error.WriteLine($"{artFile}: the icon is {icon.Rect.W}x{icon.Rect.H}; it must be square");
            return 1;
        }

        Directory.CreateDirectory(outFolder);
        // Each size is rendered once, and both containers reuse the same PNG bytes. Ico leaves out
        // 512, as its entries stop at 256.
        var pictures = IconPicture.Sizes.ToDictionary(size => size, size => IconPicture.Png(icon, size));
        foreach (var (size, png) in pictures) File.WriteAllBytes(Path.Combine(outFolder, $"beatrider-{size}.png"), png);
        File.WriteAllBytes(Path.Combine(outFolder, "beatrider.ico"), IconFiles.Ico(pictures));
        File.WriteAllBytes(Path.Combine(outFolder, "beatrider.icns"), IconFiles.Icns(pictures));
        Console.WriteLine($"{outFolder}: beatrider-{{{string.Join(',', IconPicture.Sizes)}}}.png, beatrider.ico, beatrider.icns");
        return 0;
    }
}
