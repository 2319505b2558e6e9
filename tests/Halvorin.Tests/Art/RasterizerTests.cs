/*
 * Checks the drawing code from shape to file: Rasterizer coverage masks, Canvas paints, shadows
 * and blending, and the bytes PngWriter produces. The expected numbers come from geometry or
 * arithmetic rather than stored pictures. Pixel n covers the span from n to n + 1, so its centre
 * is at n + 0.5, and many of the values below depend on that.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Halvorin.Art;
using Halvorin.Engine;

namespace Halvorin.Tests.Art;

public class RasterizerTests
{
    [Theory]
    [InlineData(4f)]
    [InlineData(20.5f)]
    [InlineData(61f)]
    public void FilledCircleCoversItsArea(float r)
    {
        var mask = Rasterizer.Fill(VectorPath.Circle(70.3f, 70.7f, r), 160, 160);
        // Each pixel's alpha is the share of it that is covered, so the sum is the area in pixels.
        // The largest circle still fits in the 160 × 160 mask, so nothing is cut off.
        float covered = mask.Alpha.Sum();
        // The circle is a polygon of many sides; its area is within a fraction of a percent of πr².
        Assert.InRange(covered, MathF.PI * r * r * 0.985f, MathF.PI * r * r * 1.002f);
    }

    [Fact]
    public void EdgesArePartialInsideIsFullOutsideIsEmpty()
    {
        var mask = Rasterizer.Fill(VectorPath.Circle(50, 50, 30), 100, 100);
        Assert.Equal(1f, mask.At(50, 50), 3);
        Assert.Equal(0f, mask.At(5, 5));
        // Pixel centres on the rim row at x = 50: the boundary crosses pixel row 20.
        float rim = mask.At(50, 20);
        Assert.InRange(rim, 0.05f, 0.95f);
        int partial = mask.Alpha.Count(a => a > 0.02f && a < 0.98f);
        Assert.InRange(partial, 150, 260); // about the circumference, 2π·30 ≈ 188
    }

    [Fact]
    public void RectangleEdgesGetExactFractionalCoverage()
    {
        var mask = Rasterizer.Fill(VectorPath.Polygon(new(10.25f, 2), new(20.75f, 2), new(20.75f, 8), new(10.25f, 8)), 32, 10);
        // Pixel 10 is covered from 10.25 to 11 and pixel 20 from 20 to 20.75, both 0.75. Row 5
        // lies well between the top and bottom edges, so only x matters.
        Assert.Equal(0.75f, mask.At(10, 5), 3);
        Assert.Equal(1f, mask.At(15, 5), 3);
        Assert.Equal(0.75f, mask.At(20, 5), 3);
        Assert.Equal(0f, mask.At(21, 5), 3);
    }

    [Fact]
    public void ReversedInnerContourCutsAHole()
    {
        // The inner circle runs the other way round, so its winding cancels that of the outer one
        // and the middle counts as outside.
        var ring = VectorPath.Circle(30, 30, 25).Add(VectorPath.Circle(30, 30, 12).Reversed());
        var mask = Rasterizer.Fill(ring, 60, 60);
        Assert.Equal(0f, mask.At(30, 30), 3);
        // This point is 20 from the centre, between the radii 12 and 25, so it is in the solid
        // part of the ring.
        Assert.Equal(1f, mask.At(30, 10), 3);
    }

    [Fact]
    public void StrokeHasItsWidth()
    {
        var mask = Rasterizer.Stroke(new VectorPath().MoveTo(10, 20).LineTo(90, 20), 6, 100, 40);
        // Sums one column halfway along the line, away from the ends, so the shape of the caps
        // cannot affect the width.
        float column = Enumerable.Range(0, 40).Sum(y => mask.At(50, y));
        Assert.Equal(6f, column, 1);
        Assert.Equal(0f, mask.At(50, 30));
    }

    [Fact]
    public void LinearGradientHitsItsEndColours()
    {
        var c = new Canvas(101, 4);
        c.Flood(Paint.Linear(0, 0, 101, 0, new Color(1, 0, 0), new Color(0, 0, 1)));
        var left = c.PixelAt(0, 1);
        var right = c.PixelAt(100, 1);
        var middle = c.PixelAt(50, 1);
        Assert.True(left.X > 0.98f && left.Z < 0.02f, $"left {left}");
        Assert.True(right.Z > 0.98f && right.X < 0.02f, $"right {right}");
        // Pixel 50 has its centre at 50.5, exactly half of 101, so red and blue are mixed evenly.
        Assert.Equal(0.5f, middle.X, 1);
    }

    [Fact]
    public void RadialGradientRunsFromCentreToRadius()
    {
        var c = new Canvas(41, 41);
        c.Flood(Paint.Radial(new Vector2(20.5f, 20.5f), 20, (0, Color.White), (1, Color.Black)));
        Assert.True(c.PixelAt(20, 20).X > 0.95f);
        // The centre of pixel 0 is 20 away from the gradient's centre, which is the full radius,
        // so it has the last colour.
        Assert.True(c.PixelAt(0, 20).X < 0.05f);
    }

    [Fact]
    public void ShadowIsSoftAndKeepsItsWeight()
    {
        var c = new Canvas(80, 80);
        // The square keeps 30 pixels of room on each side, so the blur is not cut off by the
        // canvas and the total can be compared with 400.
        c.Shadow(VectorPath.RoundedRect(30, 30, 20, 20, 0), new Vector2(0, 0), 6, Color.Black);
        float total = 0;
        for (int y = 0; y < 80; y++)
            for (int x = 0; x < 80; x++)
                total += c.PixelAt(x, y).W;
        Assert.Equal(400f, total, 0); // blur spreads the 20×20 square, it does not add or lose weight
        Assert.InRange(c.PixelAt(27, 40).W, 0.05f, 0.6f); // soft outside the edge
    }

    [Fact]
    public void SourceOverCompositesInStraightAlphaOutput()
    {
        var c = new Canvas(4, 4);
        c.Flood(Paint.Solid(new Color(0, 0, 1)));
        c.Flood(Paint.Solid(new Color(1, 0, 0, 0.5f)));
        var img = c.ToImage();
        // Half red over opaque blue leaves 0.5 of each, 127.5 rounded to 128, while alpha is 0.5 +
        // 1 × 0.5 = 1.
        Assert.Equal(new byte[] { 128, 0, 128, 255 }, img.Pixels[..4]);
    }

    [Fact]
    public void ClearPixelsBesideAShapeCarryItsColourForFiltering()
    {
        var c = new Canvas(12, 12);
        c.Fill(VectorPath.RoundedRect(4, 4, 4, 4, 0), new Color(1, 0.5f, 0));
        var img = c.ToImage();
        // The shape fills columns 4 to 7, so column 9 in row 5 is clear but near it, and pixel 0
        // is out of its reach.
        int beside = (5 * 12 + 9) * 4, far = 0;
        // Alpha is 0 but the colour is the shape's. If it were black, smooth scaling would mix a
        // dark fringe into the edge.
        Assert.Equal(new byte[] { 255, 128, 0, 0 }, img.Pixels[beside..(beside + 4)]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, img.Pixels[far..(far + 4)]);
    }

    [Fact]
    public void PngRoundTripsThroughZlibWithValidCrc()
    {
        var c = new Canvas(7, 3);
        c.Flood(Paint.Linear(0, 0, 7, 0, new Color(1, 0.5f, 0, 0.5f), new Color(0, 0.2f, 1)));
        var image = c.ToImage();
        var png = PngWriter.Encode(image);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8;
        var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var typeAndData = png.AsSpan(pos + 4, 4 + len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // Crc32 returns the value before its final inversion, while the file stores the
            // inverted one, so the test flips the bits. The sum covers the chunk's type and data
            // but not its length.
            Assert.Equal(PngWriter.Crc32(typeAndData) ^ 0xFFFFFFFF, crc);
            // The compressed stream may be split over several IDAT chunks, so they are joined
            // before unpacking.
            if (typeAndData[..4].SequenceEqual("IDAT"u8))
                idat.Write(typeAndData[4..]);
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = 7 * 4;
        for (int y = 0; y < 3; y++)
        {
            // Each row starts with a filter byte, so rows are stride + 1 apart. Filter 1 stores
            // the difference from the pixel to the left.
            Assert.Equal(1, rows[y * (stride + 1)]);
            for (int i = 0; i < stride; i++)
            {
                byte left = i >= 4 ? image.Pixels[y * stride + i - 4] : (byte)0;
                // The sum wraps at 256: a left byte of 250 and a stored 10 give 4. The first pixel
                // of a row has no left neighbour and uses 0.
                Assert.Equal(image.Pixels[y * stride + i], (byte)(rows[y * (stride + 1) + 1 + i] + left));
            }
        }
    }
}
