namespace Tovalo.Engine;

/// <summary>
/// What the engine leaves to its host for pictures: decoding one whole, writing one as JPEG, and taking the screen.
/// The engine itself only reads a picture's size from its header (<see cref="ImageTexture.Decode"/>).
/// </summary>
public interface IImageCodec
{
    /// <summary>Decodes the whole PNG or JPEG picture; <see cref="InvalidDataException"/> when it does not decode or
    /// has no pixels. Safe on any thread.</summary>
    ImageTexture Decode(byte[] encoded);

    /// <summary>The picture written as a JPEG of the quality (1 to 100), transparent parts on white;
    /// <see cref="InvalidDataException"/> when it does not decode. Safe on any thread.</summary>
    byte[] EncodeJpeg(ImageTexture picture, int quality);

    /// <summary>The frame just drawn, at the design size; null where the host has no screen. Main thread, at the end
    /// of a frame (after a wait for the end of the frame).</summary>
    ImageTexture? CaptureScreen();
}

/// <summary>The codec of a host that gives none: header reads only, a JPEG passes through as it is, no screen.</summary>
public sealed class HeaderOnlyImageCodec : IImageCodec
{
    public static readonly HeaderOnlyImageCodec Instance = new();

    public ImageTexture Decode(byte[] encoded) => ImageTexture.Decode(encoded);

    public byte[] EncodeJpeg(ImageTexture picture, int quality) => picture.FileType == ".jpg"
        ? picture.EncodedBytes
        : throw new NotSupportedException("this host has no JPEG encoder");

    public ImageTexture? CaptureScreen() => null;
}

/// <summary>The running host's picture codec.</summary>
public static class Images
{
    /// <summary>Take it on the main thread to use it on another.</summary>
    public static IImageCodec Codec => EngineRuntime.Current.Options.ImageCodec;

    public static ImageTexture Decode(byte[] encoded) => Codec.Decode(encoded);

    public static byte[] EncodeJpeg(ImageTexture picture, int quality) => Codec.EncodeJpeg(picture, quality);

    public static ImageTexture? CaptureScreen() => Codec.CaptureScreen();
}
