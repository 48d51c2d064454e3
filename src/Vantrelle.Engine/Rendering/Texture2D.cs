using StbImageSharp;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// A picture held as managed RGBA bytes. Pixel (0, 0) is the bottom-left corner, as in texture space;
/// the bytes are stored top row first, which is what PNG files and the GPU upload use.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] data;
    // The pixels belong to the process-wide cache of decoded files until the first write copies them.
    bool sharedData;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        this.width = width;
        this.height = height;
        data = new byte[width * height * 4];
        name = "Texture2D";
    }

    /// <summary>Pixels are always kept as 8-bit RGBA; the format and mipmap arguments are accepted for familiarity.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height) { }

    /// <summary>The raw bytes, top row first, 4 per pixel. Call Apply after writing them.</summary>
    public byte[] rawData
    {
        get
        {
            Own();
            return data;
        }
    }

    /// <summary>The bytes for reading only (the drawing backend's upload): no copy of shared pixels.</summary>
    internal byte[] pixelsForReading => data;

    /// <summary>A texture showing pixels decoded once for the process; they are copied before any write.</summary>
    internal static Texture2D FromShared(string name, int width, int height, byte[] rgba)
    {
        var tex = new Texture2D(1, 1) { name = name };
        tex.width = width;
        tex.height = height;
        tex.data = rgba;
        tex.sharedData = true;
        return tex;
    }

    void Own()
    {
        if (!sharedData) return;
        data = (byte[])data.Clone();
        sharedData = false;
    }

    int Index(int x, int y) => ((height - 1 - y) * width + x) * 4;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = Index(x, y);
        return new Color(data[i] / 255f, data[i + 1] / 255f, data[i + 2] / 255f, data[i + 3] / 255f);
    }

    public Color32 GetPixel32(int x, int y)
    {
        int i = Index(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));
        return new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Writes one pixel; coordinates outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Own();
        Write(Index(x, y), color);
    }

    void Write(int i, Color c)
    {
        data[i] = ToByte(c.r);
        data[i + 1] = ToByte(c.g);
        data[i + 2] = ToByte(c.b);
        data[i + 3] = ToByte(c.a);
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>All pixels, bottom row first, left to right.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                result[y * width + x] = GetPixel(x, y);
        return result;
    }

    /// <summary>Sets all pixels from an array in GetPixels order (bottom row first).</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != width * height)
        {
            Debug.LogError($"Texture2D.SetPixels: {colors.Length} colours given for a {width}x{height} texture");
            return;
        }
        Own();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Write(Index(x, y), colors[y * width + x]);
    }

    public void Fill(Color color)
    {
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        Own();
        for (int i = 0; i < data.Length; i += 4)
        {
            data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels as changed; the window backend uploads them before the next draw.</summary>
    public void Apply()
    {
        version++;
        wholeDirty = true;
    }

    // Rows (top row first) changed since the backend's last upload, when only some changed.
    internal bool wholeDirty = true;
    internal int dirtyTop = int.MaxValue, dirtyBottom = -1;

    /// <summary>Marks only some rows (counted from the top) as changed, so the upload can be partial.</summary>
    internal void ApplyRows(int top, int count)
    {
        version++;
        dirtyTop = Math.Min(dirtyTop, Math.Max(0, top));
        dirtyBottom = Math.Max(dirtyBottom, Math.Min(height, top + count));
    }

    internal void ClearDirty()
    {
        wholeDirty = false;
        dirtyTop = int.MaxValue;
        dirtyBottom = -1;
    }

    /// <summary>Replaces the picture with a decoded PNG (or any format stb_image reads). False when the bytes are not a picture.</summary>
    public bool LoadImage(byte[] encoded)
    {
        if (!TryDecode(encoded, out int w, out int h, out var rgba)) return false;
        width = w;
        height = h;
        data = rgba;
        sharedData = false;
        version++;
        wholeDirty = true;
        return true;
    }

    /// <summary>
    /// Decodes picture bytes to RGBA, top row first; false (with a logged error unless <paramref name="quiet"/>) when
    /// they are not a picture.
    /// </summary>
    internal static bool TryDecode(byte[] encoded, out int width, out int height, out byte[] rgba, bool quiet = false)
    {
        try
        {
            var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            rgba = img.Data;
            return true;
        }
        catch (Exception e)
        {
            if (!quiet) Debug.LogError($"Texture2D.LoadImage: not a readable picture ({e.Message})");
            width = height = 0;
            rgba = Array.Empty<byte>();
            return false;
        }
    }

    /// <summary>A texture from encoded picture bytes, or null (with a logged error) when they cannot be read.</summary>
    public static Texture2D? FromEncoded(byte[] encoded, string name)
    {
        var tex = new Texture2D(1, 1) { name = name };
        return tex.LoadImage(encoded) ? tex : null;
    }

    /// <summary>The picture as a PNG file.</summary>
    public byte[] EncodeToPNG() => PngEncoder.Encode(data, width, height);

    /// <summary>Copies a block of pixels (texture coordinates, bottom-left origin) into a new texture.</summary>
    public Texture2D Crop(int x, int y, int w, int h)
    {
        var result = new Texture2D(w, h) { name = name };
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                int s = Index(Math.Clamp(x + col, 0, width - 1), Math.Clamp(y + row, 0, height - 1));
                int d = result.Index(col, row);
                Buffer.BlockCopy(data, s, result.data, d, 4);
            }
        result.Apply();
        return result;
    }

    static Texture2D? white;

    /// <summary>A shared 1x1 white texture (untextured shapes and missing pictures use it).</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (white == null)
            {
                white = new Texture2D(1, 1) { name = "white" };
                white.Fill(Color.white);
                white.Apply();
            }
            return white;
        }
    }
}
