namespace Hexfill.Engine;

/// <summary>A picture that came from outside (for example a downloaded news image): encoded bytes.</summary>
public sealed class Texture2D(string name, byte[] encoded, int width, int height)
{
    public string name { get; } = name;

    /// <summary>The file's bytes (PNG or JPEG); the host decodes them.</summary>
    public byte[] encoded { get; } = encoded;

    public int width { get; } = width;
    public int height { get; } = height;
}
