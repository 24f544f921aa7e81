using System.Buffers.Binary;

namespace Tovalo.Game.Tests;

/// <summary>Picture files as small as the engine reads: it takes a picture's size from the header alone.</summary>
public static class TestPictures
{
    /// <summary>A PNG's signature and the start of its IHDR chunk, with the size.</summary>
    public static byte[] PngHeader(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }
}
