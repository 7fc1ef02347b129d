using System.Buffers.Binary;
using Raylib_cs;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// The icon files the packages carry, each size drawn by <see cref="WindowIcon"/> itself: PNGs
/// for the desktops' hicolor theme, an .ico for the Windows executable and an .icns for the
/// macOS bundle.
/// </summary>
internal static class IconFiles
{
    /// <summary>The name the desktop entry, the metainfo and the icons share.</summary>
    public const string AppId = "org.chocolatera.Chocolatera";

    public static readonly int[] HicolorSizes = [16, 32, 48, 64, 128, 256, 512];

    private static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];

    // The icns element types holding PNG data, and the pixel size of each.
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>Writes hicolor/NxN/apps/, chocolatera.ico and Chocolatera.icns under the folder; returns the exit code.</summary>
    public static int Write(string folder)
    {
        try
        {
            foreach (int size in HicolorSizes)
            {
                string apps = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
                Directory.CreateDirectory(apps);
                File.WriteAllBytes(Path.Combine(apps, AppId + ".png"), Png(size));
            }
            File.WriteAllBytes(Path.Combine(folder, "chocolatera.ico"), Ico());
            File.WriteAllBytes(Path.Combine(folder, "Chocolatera.icns"), Icns());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icons cannot be written to {folder}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The icon drawn at this size, as a PNG file's bytes.</summary>
    public static unsafe byte[] Png(int size)
    {
        var image = WindowIcon.Make(size);
        try
        {
            int length = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            if (data is null)
                throw new IOException($"the {size}-pixel icon could not be made into a PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>An .ico whose images are PNGs, one per size.</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Length);
        file.Write(header);
        int offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Length; i++)
        {
            entry.Clear();
            // 256 is written as 0: the field is a byte.
            entry[0] = (byte)(IcoSizes[i] & 0xFF);
            entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += images[i].Length;
        }
        foreach (var image in images)
            file.Write(image);
        return file.ToArray();
    }

    /// <summary>An .icns of PNG elements, the sizes macOS asks for at one and two pixels a point.</summary>
    public static byte[] Icns()
    {
        var drawn = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in IcnsTypes)
        {
            if (!drawn.TryGetValue(size, out var png))
                drawn[size] = png = Png(size);
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + png.Length);
            body.Write(head);
            body.Write(png);
        }
        using var file = new MemoryStream();
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + (int)body.Length);
        file.Write(head);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }
}
