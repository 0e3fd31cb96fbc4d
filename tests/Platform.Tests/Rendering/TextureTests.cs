/*
 * Checks textures, their PNG output, texture reuse, blits, sprites and materials by writing known
 * values and reading them back. Most tests work on the objects directly, while the one that reads
 * the screen has to step the host first so that a picture exists. The PNG test goes through
 * DecodeRows and Paeth, a small decoder that undoes compression and row filters, so its assertions
 * hold whichever standard filter the encoder picks. Texture rows count from the bottom and PNG
 * rows from the top, which decides the rows expected there.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using static SkyCrowd.Platform.Tests.VectorAssert;

namespace SkyCrowd.Platform.Tests;

public class TextureTests : IDisposable
{
    private readonly GameHost _host = new(new FixedClock(1.0 / 64)) { RethrowScriptErrors = true };

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(TextureFormat.RGBA32, 10, 20, 30, 40)]
    [InlineData(TextureFormat.RGB24, 10, 20, 30, 255)]
    [InlineData(TextureFormat.Alpha8, 255, 255, 255, 40)]
    public void FormatDecidesWhatAPixelKeeps(TextureFormat format, byte r, byte g, byte b, byte a)
    {
        // The bulk and the single-pixel setters are both checked, since each has to reduce the
        // colour to the format. A channel the format lacks reads back as 255.
        var texture = new Texture2D(3, 2, format, false);

        texture.SetPixels32(Enumerable.Repeat(new Color32(10, 20, 30, 40), 6).ToArray());
        Assert.Equal(new Color32(r, g, b, a), texture.GetPixel32(0, 0));

        texture.SetPixel(2, 1, new Color32(10, 20, 30, 40));
        Assert.Equal(new Color32(r, g, b, a), texture.GetPixel32(2, 1));
        // GetPixels is row by row, so pixel (2, 1) of a texture 3 wide is index 5. The cast also
        // checks that going through float colours returns the same bytes.
        Assert.Equal(new Color32(r, g, b, a), (Color32)texture.GetPixels()[1 * 3 + 2]);
    }

    [Theory]
    [InlineData(TextureWrapMode.Clamp, 5, -1, 3, 0)]
    [InlineData(TextureWrapMode.Repeat, 5, -1, 1, 1)]
    public void ReadsOutsideTheTextureClampOrRepeat(TextureWrapMode mode, int x, int y, int expectedX, int expectedY)
    {
        var texture = new Texture2D(4, 2, TextureFormat.RGBA32, false) { WrapMode = mode };
        // Each pixel stores its own coordinates as its colour, so the comparison tells which pixel
        // was read. For x = 5 and width 4, clamping gives 3 and repeating gives 5 - 4 = 1; for y =
        // -1 and height 2 they give 0 and 1.
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 2; j++) texture.SetPixel(i, j, Color.FromBytes((byte)i, (byte)j, 0));

        Assert.Equal(texture.GetPixel32(expectedX, expectedY), texture.GetPixel32(x, y));
        // A write outside the texture must pass without throwing, whereas an array of 3 colours
        // for 8 pixels must be refused.
        texture.SetPixel(9, 9, Color.Red);
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, 6)]
    [InlineData(TextureFormat.RGB24, 2)]
    public void PngCarriesSizeColourTypeAndTheTopRowFirst(TextureFormat format, byte colourType)
    {
        var texture = new Texture2D(3, 2, format, false);
        texture.Fill(Color.Blue);
        // Row 1 is the top row of the texture, so red has to come out as the first row of the PNG.
        for (var x = 0; x < 3; x++) texture.SetPixel(x, 1, Color.Red);

        var png = texture.EncodeToPNG();

        // After the 8 signature bytes come the first chunk's length at 8, its type at 12 and its
        // data at 16: width, height at 20, bit depth at 24 and colour type at 25, where 6 is RGBA
        // and 2 is RGB.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(colourType, png[25]);
        var rows = DecodeRows(png, 3, colourType == 6 ? 4 : 3);
        Assert.Equal(new byte[] { 255, 0, 0 }, rows[0][..3]);
        Assert.Equal(new byte[] { 0, 0, 255 }, rows[1][..3]);
    }

    [Fact]
    public void ReadPixelsTakesFromTheActiveTargetOrTheScreen()
    {
        // No scene is passed, yet the green read at the end needs this host to draw the camera, so
        // the constructor has to pick up the host's scene.
        var camera = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Green;
        var target = new RenderTexture(8, 8);
        target.Fill(Color.Red);
        _host.Step();
        var texture = new Texture2D(4, 4, TextureFormat.RGB24, false);

        RenderTexture.Active = target;
        // The rectangle reaches past the 8 x 8 target, so only source pixels 6 and 7 exist each
        // way. They land on (0, 0) to (1, 1), and the rest of the texture keeps its black.
        texture.ReadPixels(new Rect(6, 6, 4, 4), 0, 0);
        // Null switches ReadPixels to the screen. Active is static, so leaving it set would also
        // carry over into later reads elsewhere.
        RenderTexture.Active = null;
        texture.ReadPixels(new Rect(0, 0, 2, 2), 2, 2);

        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(1, 1));
        Assert.Equal(new Color32(0, 0, 0, 255), texture.GetPixel32(2, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel32(3, 3));
    }

    [Fact]
    public void AReleasedTextureWithoutMipmapsIsRentedOutAgainOnlyForItsOwnSizeAndFormat()
    {
        var graphics = _host.Graphics;
        var told = new List<Texture>();
        graphics.TextureReleased += told.Add;
        var used = graphics.RentTexture(8, 4, TextureFormat.RGBA32);
        // This constructor makes a texture with mipmaps. Its release is announced like the other,
        // but it must not be handed out again.
        var mipped = new Texture2D(8, 4);
        // Changed from the default so that the later check shows renting resets the settings of a
        // reused texture.
        used.FilterMode = FilterMode.Point;

        graphics.ReleaseTexture(used);
        graphics.ReleaseTexture(mipped);

        Assert.Equal([used, mipped], told);
        Assert.NotSame(used, graphics.RentTexture(8, 4, TextureFormat.RGB24));
        // Same pixel count and format with the sides swapped, so matching by size in bytes would
        // wrongly return the used texture.
        Assert.NotSame(used, graphics.RentTexture(4, 8, TextureFormat.RGBA32));
        var again = graphics.RentTexture(8, 4, TextureFormat.RGBA32);
        Assert.Same(used, again);
        Assert.Equal(FilterMode.Bilinear, again.FilterMode);
        // The plain texture is rented out again by now, so the mipmapped one would be the only
        // candidate if it had been kept.
        Assert.NotSame(mipped, graphics.RentTexture(8, 4, TextureFormat.RGBA32));
    }

    [Fact]
    public void BlitStretchesATextureIntoARenderTexture()
    {
        var source = new Texture2D(2, 1, TextureFormat.RGBA32, false);
        source.SetPixel(0, 0, Color.Red);
        source.SetPixel(1, 0, Color.Blue);
        var target = RenderTexture.GetTemporary(4, 2, 32);

        Graphics.Blit(source, target);

        // Columns 1 and 2 lie on either side of the seam. Linear sampling would put column 1 at
        // source position 1.5 / 4 * 2 - 0.5 = 0.25 and mix in a quarter of blue, so pure colours
        // require nearest sampling.
        Assert.Equal((Color32)Color.Red, target.Pixels[1 * 4 + 1]);
        Assert.Equal((Color32)Color.Blue, target.Pixels[1 * 4 + 2]);
    }

    [Fact]
    public void SpriteSitsOnItsPivotAndStaysInsideItsTexture()
    {
        var texture = new Texture2D(200, 100);
        // The pivot is a fraction of the rectangle, here the middle of the left edge. At 100
        // pixels per unit the sprite is 2 x 1 units and spans x 0 to 2 and y -0.5 to 0.5, which
        // centres the bounds on (1, 0).
        var sprite = Sprite.Create(texture, new Rect(0, 0, 200, 100), new Vector2(0, 0.5f), 100f);

        AssertClose(new Vector3(1, 0, 0), sprite.Bounds.Center);
        AssertClose(new Vector3(2, 1, 0), sprite.Bounds.Size);
        Assert.Equal(new Vector2(0, 50), sprite.PivotPixels);
        // 150 + 100 = 250 passes the texture width of 200, so creation must throw and not crop.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(150, 0, 100, 100), new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void MaterialCopiesAreIndependentAndRenderersCopyOnFirstRead()
    {
        var shared = new Material(Shader.Find("UI/Default")!);
        shared.SetFloat("_OverrideWhite", 0.25f);
        var copy = new Material(shared);
        copy.SetInt("_StencilComp", 6);
        copy.SetColor("_TopLeftColor", Color.Red);

        Assert.Equal(0, shared.GetInt("_StencilComp"));
        Assert.Equal(0.25f, copy.GetFloat("_OverrideWhite"));
        // The shared material was not given this property, so it has to come from the shader. The
        // other one exists only on the copy it was set on.
        Assert.True(shared.HasProperty("_StencilComp"));
        Assert.False(shared.HasProperty("_TopLeftColor"));
        Assert.Equal(Color.Red, copy.GetColor("_TopLeftColor"));
        Assert.Equal(Color.White, shared.Color);

        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = b.SharedMaterial = shared;
        // Reading Material gives the renderer its own copy, and the colour goes to that copy. The
        // copy also replaces SharedMaterial, so the next read returns the same object and does not
        // copy again.
        a.Material!.Color = Color.Blue;

        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
    }

    /// <summary>Inflates the image data and undoes the row filters; one byte array per row, top row first.</summary>
    private static byte[][] DecodeRows(byte[] png, int width, int channels)
    {
        using var idat = new MemoryStream();
        // Walks the chunks after the signature. Each has 4 bytes of length, 4 of type, the data
        // and 4 of checksum, hence the step of 12 + length. Image data may be split over several
        // IDAT chunks that form one compressed stream, so they are joined before inflating.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT") idat.Write(png, at + 8, length);
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        var data = inflated.ToArray();
        var stride = width * channels;
        var rows = new List<byte[]>();
        // The row above the first counts as all zeros. Rows are stride + 1 bytes apart because a
        // filter byte precedes each: 3 RGB pixels give a stride of 9 and rows at 0 and 10.
        var previous = new byte[stride];
        for (var at = 0; at < data.Length; at += stride + 1)
        {
            var filter = data[at];
            var row = data.AsSpan(at + 1, stride).ToArray();
            for (var i = 0; i < stride; i++)
            {
                // Left is the same channel one pixel back and counts as 0 in the first pixel. The
                // row is restored in place from left to right, so these bytes are already
                // unfiltered, as the filters require.
                int left = i >= channels ? row[i - channels] : 0, up = previous[i], upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256 as PNG defines it: 200 + 100 becomes 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                });
            }
            rows.Add(row);
            previous = row;
        }
        return rows.ToArray();
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c, with ties going to a, then b. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20. Changing the
    /// tie order would corrupt decoded rows.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
