using System.Buffers.Binary;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.Audio;

/// <summary>A sound file found by name. Its length comes from the file's header, so clips can be listed without a device.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public string FilePath { get; }
    /// <summary>Seconds; 0 when the header could not be read.</summary>
    public float Length { get; }

    public AudioClip(string name, string filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Length = Math.Max(0f, length);
    }

    public override string ToString() => Name;

    /// <summary>A clip named by its file name without extension; an unreadable file gives a warning and length 0.</summary>
    public static AudioClip FromFile(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        float length = 0;
        try
        {
            using var f = File.OpenRead(path);
            if (!TryReadLength(f, out length))
                Log.Warning($"Sound file has no readable header, its length is unknown: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound file could not be read: {path} ({e.Message})");
        }
        return new AudioClip(name, path, length);
    }

    /// <summary>The length in seconds of a WAV (from its header) or an Ogg Vorbis stream (from its last page).</summary>
    public static bool TryReadLength(Stream s, out float seconds)
    {
        seconds = 0;
        Span<byte> magic = stackalloc byte[4];
        if (!ReadExactly(s, 0, magic)) return false;
        if (magic.SequenceEqual("RIFF"u8)) return TryReadWav(s, out seconds);
        if (magic.SequenceEqual("OggS"u8)) return TryReadOgg(s, out seconds);
        return false;
    }

    static bool TryReadWav(Stream s, out float seconds)
    {
        seconds = 0;
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(s, 0, head) || !head[8..12].SequenceEqual("WAVE"u8)) return false;

        long at = 12, fileLength = s.Length;
        uint byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (at + 8 <= fileLength)
        {
            if (!ReadExactly(s, at, chunk)) return false;
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = at + 8;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(s, body, fmt)) return false;
                uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                ushort blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                if (byteRate == 0) byteRate = sampleRate * blockAlign;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate == 0) return false;
                // A writer that never went back to fill in the size leaves 0 or ~0: take what the file holds.
                long data = Math.Min(size, fileLength - body);
                if (size == 0) data = fileLength - body;
                seconds = (float)((double)data / byteRate);
                return true;
            }
            at = body + size + (size & 1);
        }
        return false;
    }

    static bool TryReadOgg(Stream s, out float seconds)
    {
        seconds = 0;
        // First page: its first packet is the Vorbis identification header with the sample rate.
        Span<byte> page = stackalloc byte[27];
        if (!ReadExactly(s, 0, page)) return false;
        int segments = page[26];
        Span<byte> ident = stackalloc byte[16];
        if (!ReadExactly(s, 27 + segments, ident)) return false;
        if (ident[0] != 1 || !ident[1..7].SequenceEqual("vorbis"u8)) return false;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(ident[12..]);
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
        if (rate == 0) return false;

        // Last page of the stream: its granule position is the number of samples per channel.
        const int MaxPage = 27 + 255 + 255 * 255;
        long tailStart = Math.Max(0, s.Length - MaxPage - 27);
        var tail = new byte[s.Length - tailStart];
        if (!ReadExactly(s, tailStart, tail)) return false;
        for (int i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8) || tail[i + 4] != 0) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14)) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            if (granule < 0) continue;
            seconds = (float)((double)granule / rate);
            return true;
        }
        return false;
    }

    static bool ReadExactly(Stream s, long at, Span<byte> into)
    {
        if (at < 0 || at + into.Length > s.Length) return false;
        s.Position = at;
        s.ReadExactly(into);
        return true;
    }
}
