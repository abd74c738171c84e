#!/usr/bin/env -S dotnet run
#:package Svg.Skia
#:package SkiaSharp.NativeAssets.Linux.NoDependencies
#:property PublishAot=false

// Makes the application icons from packaging/hexfill.svg: PNGs for the Linux desktop entry, a .ico for
// Windows and the Icon.bmp the window shows. Run it again after changing the SVG:
//   dotnet run packaging/make-icons.cs
using SkiaSharp;
using Svg.Skia;

// The run-file host supplies the script's own path, so the folders resolve from any working
// directory; without it the fallback path is relative and needs the repository root as the working
// directory.
var here = Path.GetDirectoryName(Path.GetFullPath(AppContext.GetData("EntryPointFilePath") as string ?? "packaging/make-icons.cs"))!;
var output = Path.Combine(here, "icons");
Directory.CreateDirectory(output);
using var svg = new SKSvg();
var picture = svg.Load(Path.Combine(here, "hexfill.svg")) ?? throw new InvalidOperationException("hexfill.svg could not be read");

// Hands the bitmap out undisposed so that its pixels can also go into the BMP; the caller must
// dispose it.
byte[] Png(int size, out SKBitmap bitmap)
{
    bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    using var canvas = new SKCanvas(bitmap);
    canvas.Clear(SKColors.Transparent);
    // Only the width sets the scale, so the drawing is taken to be square: one 64 units wide is
    // drawn at 8 times for size 512.
    var scale = size / picture.CullRect.Width;
    canvas.Scale(scale);
    canvas.DrawPicture(picture);
    canvas.Flush();
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}

var icoSizes = new[] { 16, 24, 32, 48, 64, 128, 256 };
var icoImages = new List<(int size, byte[] png)>();
foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    var png = Png(size, out var bitmap);
    File.WriteAllBytes(Path.Combine(output, $"hexfill-{size}.png"), png);
    // 512 stays a PNG only, since an .ico entry cannot state a size above 256.
    if (Array.IndexOf(icoSizes, size) >= 0)
    {
        icoImages.Add((size, png));
    }

    if (size == 128)
    {
        File.WriteAllBytes(Path.Combine(output, "Icon.bmp"), Bmp(bitmap));
    }

    bitmap.Dispose();
}

File.WriteAllBytes(Path.Combine(output, "hexfill.ico"), Ico(icoImages));
Console.WriteLine($"icons written to {output}");

// A .ico holding PNG images (read by Windows Vista and later).
static byte[] Ico(List<(int size, byte[] png)> images)
{
    using var ms = new MemoryStream();
    using var w = new BinaryWriter(ms);
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)images.Count);
    // Image data starts after the 6-byte header and one 16-byte entry per image: 6 + 16 * 7 = 118
    // for seven.
    var offset = 6 + (16 * images.Count);
    foreach (var (size, png) in images)
    {
        // The size field is one byte, in which 0 stands for 256.
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(png.Length);
        w.Write(offset);
        offset += png.Length;
    }

    // Same order as the entries, or their offsets would point at the wrong images.
    foreach (var (_, png) in images)
    {
        w.Write(png);
    }

    return ms.ToArray();
}

// A 32-bit bottom-up BMP with an alpha mask, which the window library loads as the window's icon.
static byte[] Bmp(SKBitmap bitmap)
{
    int width = bitmap.Width, height = bitmap.Height;
    const int HeaderSize = 14 + 108;
    using var ms = new MemoryStream();
    using var w = new BinaryWriter(ms);
    w.Write((byte)'B');
    w.Write((byte)'M');
    w.Write(HeaderSize + (width * height * 4));
    w.Write(0);
    w.Write(HeaderSize);
    w.Write(108);
    w.Write(width);
    // A positive height declares the rows bottom-up, matching the loop below.
    w.Write(height);
    w.Write((ushort)1);
    w.Write((ushort)32);
    w.Write(3);
    w.Write(width * height * 4);
    w.Write(2835);
    w.Write(2835);
    w.Write(0);
    w.Write(0);
    // Red, green, blue and alpha masks over a little-endian pixel, hence the bytes go out as blue,
    // green, red, alpha.
    w.Write(0x00FF0000);
    w.Write(0x0000FF00);
    w.Write(0x000000FF);
    w.Write(unchecked((int)0xFF000000));
    w.Write(0x73524742);
    // Fills the header up to its declared 108 bytes; pixels must begin at byte 122.
    w.Write(new byte[48]);
    // Four-byte pixels keep each row a multiple of four, so no padding is needed.
    for (var y = height - 1; y >= 0; y--)
    {
        for (var x = 0; x < width; x++)
        {
            var c = bitmap.GetPixel(x, y);
            w.Write(c.Blue);
            w.Write(c.Green);
            w.Write(c.Red);
            w.Write(c.Alpha);
        }
    }

    return ms.ToArray();
}
