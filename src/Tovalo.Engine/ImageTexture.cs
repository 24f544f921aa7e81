using System.Buffers.Binary;

namespace Tovalo.Engine;

/// <summary>A picture decoded from PNG or JPEG bytes; the host turns the bytes into a GPU texture when it draws it.</summary>
public sealed class ImageTexture
{
    ImageTexture(byte[] bytes, int width, int height)
    {
        EncodedBytes = bytes;
        Width = width;
        Height = height;
    }

    public byte[] EncodedBytes { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>".png" or ".jpg", as hosts' decoders want it.</summary>
    public string FileType => EncodedBytes.Length > 1 && EncodedBytes[0] == 0x89 ? ".png" : ".jpg";

    /// <summary>Reads the picture's size from its header; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static ImageTexture Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlySpan<byte> b = bytes;
        if (b.Length >= 24 && b[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
        {
            int w = BinaryPrimitives.ReadInt32BigEndian(b[16..]), h = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
            if (w > 0 && h > 0) return new ImageTexture(bytes, w, h);
        }
        else if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte marker = b[i + 1];
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
                int len = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
                bool sof = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
                if (sof)
                {
                    int h = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]), w = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                    if (w > 0 && h > 0) return new ImageTexture(bytes, w, h);
                    break;
                }
                if (len < 2) break;
                i += 2 + len;
            }
        }
        throw new InvalidDataException("not a PNG or JPEG picture");
    }
}
