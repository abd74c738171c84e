using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Hexfill.Engine.Ports;
using Microsoft.Win32.SafeHandles;

namespace Hexfill.Desktop.Audio;

/// <summary>
/// A long clip's samples in a file of the cache, read a chunk at a time as it plays. The file starts with
/// a small header (a mark, the sample rate, the sample count, a checksum of the samples and the version
/// of the clip they were made from) and the 16-bit samples follow. A file is only used once the whole of
/// it has been checked, so a short, damaged or stale file is made again rather than played as noise.
/// </summary>
internal sealed class ClipFile : IPcmSource, IDisposable
{
    private static ReadOnlySpan<byte> Mark => "HXPCM16\n"u8;

    private const int FixedHeader = 24;
    private const int MaxVersionBytes = 256;
    private const int CheckBlock = 64 * 1024;

    private readonly SafeFileHandle file;
    private readonly long dataStart;

    private ClipFile(SafeFileHandle file, long dataStart, int sampleCount)
    {
        this.file = file;
        this.dataStart = dataStart;
        SampleCount = sampleCount;
    }

    public int SampleCount { get; }

    /// <summary>The clip in <paramref name="path"/> when the file is whole and was made for <paramref name="version"/>; null otherwise.</summary>
    public static AudioClip? Open(string path, string name, string version)
    {
        SafeFileHandle? file = null;
        try
        {
            // Shared for deleting: another copy of the game may put a new file in its place meanwhile.
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            if (Check(file, version) is not var (rate, count, dataStart))
            {
                file.Dispose();
                return null;
            }

            return new AudioClip(name, new ClipFile(file, dataStart, count), rate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            return null;
        }
    }

    /// <summary>Writes the clip's samples with the header <see cref="Open"/> expects.</summary>
    public static void Write(Stream to, AudioClip clip, string version)
    {
        var pcm = clip.pcm16;
        var versionBytes = Encoding.UTF8.GetBytes(version);
        if (versionBytes.Length > MaxVersionBytes)
        {
            throw new ArgumentException("The version is too long to be kept.", nameof(version));
        }

        Span<byte> header = stackalloc byte[FixedHeader];
        Mark.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], pcm.Length / 2);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], Checksum(0, pcm));
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], versionBytes.Length);
        to.Write(header);
        to.Write(versionBytes);
        to.Write(pcm);
    }

    public bool TryRead(long byteOffset, Span<byte> destination)
    {
        if (byteOffset < 0 || byteOffset + destination.Length > (long)SampleCount * 2)
        {
            return false;
        }

        try
        {
            return ReadFully(file, dataStart + byteOffset, destination);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose() => file.Dispose();

    private static (int Rate, int Count, long DataStart)? Check(SafeFileHandle file, string version)
    {
        Span<byte> header = stackalloc byte[FixedHeader];
        if (!ReadFully(file, 0, header) || !header[..8].SequenceEqual(Mark))
        {
            return null;
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        var checksum = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
        var versionLength = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
        if (rate <= 0 || count <= 0 || versionLength is < 0 or > MaxVersionBytes)
        {
            return null;
        }

        var dataStart = FixedHeader + versionLength;
        if (RandomAccess.GetLength(file) != dataStart + (count * 2L))
        {
            return null;
        }

        Span<byte> kept = stackalloc byte[versionLength];
        if (!ReadFully(file, FixedHeader, kept) || !kept.SequenceEqual(Encoding.UTF8.GetBytes(version)))
        {
            return null;
        }

        var block = ArrayPool<byte>.Shared.Rent(CheckBlock);
        try
        {
            var sum = 0u;
            for (long at = 0, end = count * 2L; at < end; at += CheckBlock)
            {
                var part = block.AsSpan(0, (int)Math.Min(CheckBlock, end - at));
                if (!ReadFully(file, dataStart + at, part))
                {
                    return null;
                }

                sum = Checksum(sum, part);
            }

            return sum == checksum ? (rate, count, dataStart) : null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    private static bool ReadFully(SafeFileHandle file, long offset, Span<byte> into)
    {
        while (!into.IsEmpty)
        {
            var read = RandomAccess.Read(file, into, offset);
            if (read <= 0)
            {
                return false;
            }

            into = into[read..];
            offset += read;
        }

        return true;
    }

    /// <summary>
    /// CRC-32C, which the processor computes eight bytes at a step: the whole track is checked in about a
    /// millisecond. Blocks are whole multiples of eight bytes except the last, so the sum runs on across them.
    /// </summary>
    internal static uint Checksum(uint sum, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words)
        {
            sum = BitOperations.Crc32C(sum, BitConverter.IsLittleEndian ? w : BinaryPrimitives.ReverseEndianness(w));
        }

        foreach (var b in bytes[(words.Length * 8)..])
        {
            sum = BitOperations.Crc32C(sum, b);
        }

        return sum;
    }
}
