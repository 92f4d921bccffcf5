using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Vorthane.Release.Tests;

/// <summary>Reads just enough of a native or managed binary to say what machine it is for.</summary>
public static class Binaries
{
    private const uint CpuX64 = 0x0100_0007, CpuArm64 = 0x0100_000C;

    /// <summary>"elf-x64", "pe-x64", "macho-arm64", "macho-x64" (a universal file: each machine it holds), or "unknown".</summary>
    public static IReadOnlyList<string> Kinds(byte[] data)
    {
        if (data.Length >= 20 && data[0] == 0x7F && data[1] == (byte)'E' && data[2] == (byte)'L' && data[3] == (byte)'F')
            return [BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(18)) == 62 ? "elf-x64" : "elf-other"];
        if (data.Length >= 64 && data[0] == (byte)'M' && data[1] == (byte)'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(0x3C));
            if (pe > 0 && pe + 6 < data.Length && data.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8))
                return [BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(pe + 4)) == 0x8664 ? "pe-x64" : "pe-other"];
        }
        if (data.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(data) == 0xFEEDFACF)
            return [MachO(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(4)))];
        if (data.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(data) == 0xCAFEBABE)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4));
            return Enumerable.Range(0, count).Select(i => MachO(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8 + 20 * i)))).ToList();
        }
        return ["unknown"];
    }

    /// <summary>
    /// Whether the Mach-O code for <paramref name="kind"/> in a file (thin or universal) carries a
    /// code signature load command. Apple silicon refuses to run arm64 code without one.
    /// </summary>
    public static bool HasCodeSignature(byte[] data, string kind)
    {
        const uint LoadCodeSignature = 0x1D;
        int offset = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(data) == 0xCAFEBABE)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(4));
            var slice = Enumerable.Range(0, count).Select(i => 8 + 20 * i)
                .FirstOrDefault(at => MachO(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at))) == kind, -1);
            if (slice < 0) return false;
            offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(slice + 8));
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset)) != 0xFEEDFACF) return false;
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + 16));
        int at2 = offset + 32;
        for (int i = 0; i < commands; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at2)) == LoadCodeSignature) return true;
            at2 += (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at2 + 4));
        }
        return false;
    }

    private static string MachO(uint cpu) => cpu switch { CpuArm64 => "macho-arm64", CpuX64 => "macho-x64", _ => "macho-other" };

    /// <summary>The machine code a build for <paramref name="rid"/> must carry.</summary>
    public static string KindFor(string rid) => rid switch
    {
        "linux-x64" => "elf-x64",
        "win-x64" => "pe-x64",
        "osx-arm64" => "macho-arm64",
        "osx-x64" => "macho-x64",
        _ => throw new ArgumentException(rid, nameof(rid)),
    };

    /// <summary>Whether a managed assembly carries code compiled ahead of time (ReadyToRun) beside its IL.</summary>
    public static bool IsReadyToRun(byte[] assembly)
    {
        using var reader = new PEReader(new MemoryStream(assembly));
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    /// <summary>The Windows subsystem an executable asks for: 2 is a window program, 3 a console one.</summary>
    public static int Subsystem(byte[] exe)
    {
        using var reader = new PEReader(new MemoryStream(exe));
        return (int)reader.PEHeaders.PEHeader!.Subsystem;
    }

    /// <summary>The width and height a PNG file declares.</summary>
    public static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    public static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
