/*
 * Finds a wav file's sample format and length by walking its chunks, without reading the sample
 * data. The path overload opens the file and hands it to the stream overload, which checks the
 * 12-byte RIFF/WAVE head and then steps from chunk to chunk. The format chunk has to come before
 * the data chunk, because the frame count is the data size divided by the block size.
 * SoundClip.FromFile takes its length from the result.
 */
using System.Buffers.Binary;

namespace Ridgeline.Platform.Audio;

/// <summary>
/// What the engine needs to know about a wav file without decoding it: the backend decodes, but the engine
/// times playback itself, so it needs the length even with no sound device.
/// </summary>
public readonly record struct WavHeader(int Channels, int Frequency, int BitsPerSample, long Frames)
{
    /// <summary>
    /// A default header has frequency 0 and gives 0 here instead of dividing by zero; 11025 frames
    /// at 22050 Hz give 0.5 s.
    /// </summary>
    public float Length => Frequency > 0 ? (float)((double)Frames / Frequency) : 0f;

    /// <summary>Reads the header of a RIFF/WAVE file; false with a reason when it is not one we can play.</summary>
    public static bool TryRead(string path, out WavHeader header, out string error)
    {
        header = default;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return TryRead(stream, out header, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // File access and path errors become a reason for the caller to log; other exception
            // types still propagate.
            error = e.Message;
            return false;
        }
    }

    public static bool TryRead(Stream stream, out WavHeader header, out string error)
    {
        header = default;
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        int channels = 0, frequency = 0, bits = 0, blockAlign = 0, format = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        // Each chunk opens with a 4-byte id and a 4-byte little-endian size; fewer than 8 bytes
        // left ends the walk.
        while (ReadExactly(stream, chunk))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, fmt))
                {
                    error = "format chunk is too short";
                    return false;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                haveFormat = true;
                // Chunks are padded to an even size: a size of 18 skips 2 more bytes, and 17 skips
                // 1 plus 1 of padding. The subtraction cannot wrap, as sizes under 16 were
                // rejected above.
                if (!Skip(stream, size - 16 + (size & 1))) break;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "data comes before the format chunk";
                    return false;
                }
                if (format != 1 && format != 3 && format != 0xFFFE)
                {
                    error = $"unsupported sample format {format}";
                    return false;
                }
                // Rejecting a block size of 0 here keeps the division below valid; a frequency
                // that reads as negative fails the range too.
                if (channels is < 1 or > 8 || frequency is < 1000 or > 384000 || blockAlign < 1 || bits is not (8 or 16 or 24 or 32))
                {
                    error = $"implausible format ({channels} channels, {frequency} Hz, {bits} bits)";
                    return false;
                }
                // A truncated file plays what is there.
                long available = stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : size;
                long bytes = Math.Min(size, available);
                // Integer division drops a partial last frame: 1001 bytes in blocks of 4 make 250
                // frames.
                header = new WavHeader(channels, frequency, bits, bytes / blockAlign);
                error = "";
                return true;
            }
            else if (!Skip(stream, size + (size & 1)))
            {
                break;
            }
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    static bool ReadExactly(Stream s, Span<byte> buffer)
    {
        // Stream.Read may return fewer bytes than asked, so it repeats until the buffer is full or
        // the stream ends.
        int read = 0;
        while (read < buffer.Length)
        {
            int n = s.Read(buffer[read..]);
            if (n <= 0) return false;
            read += n;
        }
        return true;
    }

    static bool Skip(Stream s, long count)
    {
        if (s.CanSeek)
        {
            // Checked first because seeking past the end can succeed without an error; landing
            // exactly on the end is allowed.
            if (s.Position + count > s.Length) return false;
            s.Seek(count, SeekOrigin.Current);
            return true;
        }
        Span<byte> scratch = stackalloc byte[256];
        while (count > 0)
        {
            int n = s.Read(scratch[..(int)Math.Min(count, scratch.Length)]);
            if (n <= 0) return false;
            count -= n;
        }
        return true;
    }
}
