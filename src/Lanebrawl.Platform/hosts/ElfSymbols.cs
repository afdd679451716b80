using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Lanebrawl.Platform.Hosts;

/// <summary>
/// Finds a function a loaded ELF library holds but does not export, through the file's own symbol table:
/// its address is where an exported function of the same library lies, moved by the distance between the two
/// in the file. Null wherever anything about the file is not as expected.
/// </summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;
    private const int FuncType = 2;

    public static nint Find(nint exported, string exportedName, string name)
    {
        if (!OperatingSystem.IsLinux() || exported == 0) return 0;
        try
        {
            if (MappedFile(exported) is not { } file) return 0;
            var elf = File.ReadAllBytes(file.path);
            ulong anchor = FunctionValue(elf, exportedName), wanted = FunctionValue(elf, name);
            if (anchor == 0 || wanted == 0) return 0;
            long address = exported + (long)(wanted - anchor);
            // It must lie in the library's code, as the exported function does.
            return address >= file.codeStart && address < file.codeEnd ? (nint)address : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            return 0;
        }
    }

    // The file the address was loaded from and the bounds of that file's code, from the process's own memory map.
    private static (string path, long codeStart, long codeEnd)? MappedFile(nint address)
    {
        long a = address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[1].Contains('x')) continue;
            var range = parts[0].Split('-');
            long start = long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            long end = long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (a >= start && a < end && parts[5].StartsWith('/')) return (parts[5].Trim(), start, end);
        }
        return null;
    }

    // The value of the one function symbol of that name in the symbol table (0: none, or more than one).
    private static ulong FunctionValue(byte[] elf, string name)
    {
        var span = elf.AsSpan();
        // 64-bit little-endian files only.
        if (elf.Length < 64 || span[0] != 0x7f || span[1] != 'E' || span[2] != 'L' || span[3] != 'F' || span[4] != 2 || span[5] != 1) return 0;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = Encoding.ASCII.GetBytes(name + "\0");
        ulong found = 0;
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice(checked((int)(shoff + (long)i * shentsize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymTab) continue;
            int offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var strSh = span.Slice(checked((int)(shoff + (long)link * shentsize)), 64);
            var strings = span.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..])),
                checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..])));
            var symbols = span.Slice(offset, size);
            for (int s = 0; s + 24 <= symbols.Length; s += 24)
            {
                var sym = symbols.Slice(s, 24);
                if ((sym[4] & 0xf) != FuncType) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length || !strings[nameAt..].StartsWith(wanted)) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (found != 0 && found != value) return 0;
                found = value;
            }
        }
        return found;
    }
}
