// Writes a Windows resource file (.res) holding the game's version, icon and manifest; an
// MSBuild task of the Windows build, compiled by MSBuild itself and never part of the game.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Microsoft.Build.Framework;
using Microsoft.Build.Utilities;

/// <summary>
/// Builds the whole resource file in memory, in order: the empty entry, one entry per icon image,
/// the group that lists them, the version tree and the manifest. Entry frames each resource with a
/// header and padding, while Block builds the version tree from the leaves up, since a node's
/// length covers its children. Output is touched only at the end, so an unreadable input or a
/// malformed version throws before anything is written.
/// </summary>
public sealed class WriteGameResources : Task
{
    [Required] public string Output { get; set; } = "";
    [Required] public string Icon { get; set; } = "";
    [Required] public string Manifest { get; set; } = "";
    [Required] public string Version { get; set; } = "";
    [Required] public string Company { get; set; } = "";
    [Required] public string Product { get; set; } = "";
    [Required] public string Copyright { get; set; } = "";
    [Required] public string FileName { get; set; } = "";

    private const ushort RtIcon = 3, RtGroupIcon = 14, RtVersion = 16, RtManifest = 24;
    private const ushort EnglishUs = 0x0409;

    public override bool Execute()
    {
        // Drops any suffix and fills up with zeros to four numbers: "1.4.2-beta" gives 1, 4, 2, 0.
        // A part that is not a number throws.
        int[] parts = Version.Split('-')[0].Split('.').Select(int.Parse).Concat(new[] { 0, 0, 0, 0 }).Take(4).ToArray();
        string version = string.Join(".", parts);
        using var file = new MemoryStream();
        // A resource file starts with an empty entry.
        Entry(file, 0, 0, 0, Array.Empty<byte>());

        byte[] ico = File.ReadAllBytes(Icon);
        int count = BitConverter.ToUInt16(ico, 4);
        var group = new MemoryStream();
        var g = new BinaryWriter(group);
        g.Write((ushort)0);
        g.Write((ushort)1);
        g.Write((ushort)count);
        for (int i = 0; i < count; i++)
        {
            // An .ico has a 6-byte header, then 16 bytes per image: the entry for i = 2 starts at
            // 38, its data size at 46 and its data offset at 50.
            int at = 6 + 16 * i;
            int size = BitConverter.ToInt32(ico, at + 8), offset = BitConverter.ToInt32(ico, at + 12);
            Entry(file, RtIcon, (ushort)(i + 1), 0x1010, ico.Skip(offset).Take(size).ToArray());
            // The directory's entry, with the image's resource number in place of its offset.
            g.Write(ico, at, 12);
            // Must equal the number given to Entry above, which is how the group finds its image.
            // Twelve copied bytes and these two make a 14-byte entry.
            g.Write((ushort)(i + 1));
        }
        Entry(file, RtGroupIcon, 1, 0x1030, group.ToArray());

        // FileVersion takes the four-part number, ProductVersion the text as given, suffix
        // included.
        var strings = new (string Key, string Value)[]
        {
            ("CompanyName", Company), ("FileDescription", Product), ("FileVersion", version),
            ("InternalName", Path.GetFileNameWithoutExtension(FileName)), ("LegalCopyright", Copyright),
            ("OriginalFilename", FileName), ("ProductName", Product), ("ProductVersion", Version),
        };
        var fixedInfo = new MemoryStream();
        var f = new BinaryWriter(fixedInfo);
        uint ms = (uint)(parts[0] << 16 | parts[1]), ls = (uint)(parts[2] << 16 | parts[3]);
        foreach (uint v in new uint[] { 0xFEEF04BD, 0x00010000, ms, ls, ms, ls, 0x3F, 0, 0x00040004, 1, 0, 0, 0 })
            f.Write(v);
        // Value lengths count bytes for binary values but characters, terminator included, for
        // text. The key 040904B0 and the Translation bytes (0x0409, 0x04B0, low byte first) name
        // the same language and code page and must change together.
        byte[] info = Block("VS_VERSION_INFO", fixedInfo.ToArray(), false, fixedInfo.ToArray().Length,
            Block("StringFileInfo", Array.Empty<byte>(), true, 0,
                Block("040904B0", Array.Empty<byte>(), true, 0,
                    strings.Select(s => Block(s.Key, Text(s.Value), true, s.Value.Length + 1)).ToArray())),
            Block("VarFileInfo", Array.Empty<byte>(), true, 0,
                Block("Translation", new byte[] { 0x09, 0x04, 0xB0, 0x04 }, false, 4)));
        Entry(file, RtVersion, 1, 0x0030, info);

        string manifest = File.ReadAllText(Manifest).Replace("@VERSION@", version);
        // ReadAllText drops a byte order mark and GetBytes adds none, so the manifest is embedded
        // without one.
        Entry(file, RtManifest, 1, 0x0030, Encoding.UTF8.GetBytes(manifest));

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(Output))!);
        File.WriteAllBytes(Output, file.ToArray());
        return true;
    }

    private static byte[] Text(string s) => Encoding.Unicode.GetBytes(s + "\0");

    private static void Pad(Stream s)
    {
        // Counts from the start of the stream, so a block padded by itself stays aligned only
        // because its parent places it at a multiple of four.
        while (s.Length % 4 != 0)
            s.WriteByte(0);
    }

    /// <summary>One node of a version resource: its length, its value's, its kind, its key, its value, its children.</summary>
    private static byte[] Block(string key, byte[] value, bool text, int valueLength, params byte[][] children)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        // Holds the place of the total length, known only once the children are in.
        w.Write((ushort)0);
        w.Write((ushort)valueLength);
        w.Write((ushort)(text ? 1 : 0));
        w.Write(Text(key));
        // For "Translation", 6 header bytes and 24 of key make 30, so the value starts at 32.
        Pad(s);
        w.Write(value);
        foreach (var child in children)
        {
            // Padding goes before a child, never after the last, so a block's length leaves out
            // the gap that follows it.
            Pad(s);
            w.Write(child);
        }
        byte[] bytes = s.ToArray();
        // The length field has 16 bits, so a block must stay below 65536 bytes.
        BitConverter.GetBytes((ushort)bytes.Length).CopyTo(bytes, 0);
        return bytes;
    }

    private static void Entry(Stream file, ushort type, ushort name, ushort flags, byte[] data)
    {
        // Left undisposed, since disposing the writer would close the stream that all entries
        // share.
        var w = new BinaryWriter(file);
        w.Write(data.Length);
        // The header's own size: the fields from the data length to the last zero add up to 32
        // bytes.
        w.Write(32);
        // 0xFFFF says that a number follows where a name string could stand, here for the type and
        // below for the name.
        w.Write((ushort)0xFFFF);
        w.Write(type);
        w.Write((ushort)0xFFFF);
        w.Write(name);
        w.Write(0);
        w.Write(flags);
        w.Write(type == 0 ? (ushort)0 : EnglishUs);
        w.Write(0);
        w.Write(0);
        w.Write(data);
        // The next header must start on a multiple of four; the length written above leaves this
        // padding out.
        Pad(file);
    }
}
