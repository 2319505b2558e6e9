/*
 * Draws posed skeletons into an in-memory pixel buffer in software and saves the result as a PNG.
 * Sheet samples animations over time, one row each, while Gallery holds one pose and changes the
 * outfit from cell to cell. Both point the static Resources.Provider at the content folder before
 * loading, pose a skeleton through AnimationState, and pass it to DrawSkeleton, which goes through
 * Draw to Triangle. The buffer is row by row from the top, four bytes per pixel, and is blended in
 * place, so drawing order decides what ends up in front. WritePng then encodes it with Chunk and
 * Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Halvorin.Engine;
using Halvorin.Engine.Animation;
using Halvorin.Engine.Platform;

namespace Halvorin.Authoring;

/// <summary>
/// Contact sheets of animations drawn by the real runtime from the written files, one row per animation: how the
/// poses are checked while authoring (and the pictures in docs/).
/// </summary>
public static class Preview
{
    /// <summary>
    /// When times is given it is indexed by frame, so it needs at least as many entries as frames.
    /// Drawing is clipped to the picture and not to the cell, so a wide pose can reach into its
    /// neighbours.
    /// </summary>
    public static void Sheet(string content, string skeletonPath, string? skin, IReadOnlyList<string> animations, int frames, string output, float[]? times,
        string? hat = null, string? bracelet = null, string? mask = null, int cell = 150)
    {
        Resources.Provider = new FolderResourceProvider(content);
        var data = SkeletonData.FromResource(skeletonPath) ?? throw new InvalidOperationException("no skeleton " + skeletonPath);
        int width = cell * frames, height = cell * animations.Count;
        var pixels = new byte[width * height * 4];
        // The background alpha is set to opaque here, and Fill and Triangle write only the three
        // colour bytes, so the picture stays opaque throughout.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 0xC8;
            pixels[i + 1] = 0xC4;
            pixels[i + 2] = 0xBA;
            pixels[i + 3] = 0xFF;
        }
        var maskData = mask == null ? null : SkinMask.FromResource(mask);
        for (int row = 0; row < animations.Count; row++)
        {
            var clip = data.FindAnimation(animations[row]);
            // An unknown animation name leaves its row as bare background and keeps the other rows
            // in place.
            if (clip == null)
                continue;
            var skeleton = new Skeleton(data);
            var state = new AnimationState(data) { DefaultMix = 0 };
            for (int f = 0; f < frames; f++)
            {
                // Explicit times are capped at the clip's duration. Otherwise the frames are
                // spread evenly with both ends included: 4 frames of a 1.2 second clip fall at 0,
                // 0.4, 0.8 and 1.2. A single frame shows the end of the clip, which also avoids
                // dividing by zero.
                float t = times != null ? MathF.Min(times[f], clip.Duration) : frames == 1 ? clip.Duration : clip.Duration * f / (frames - 1);
                // The state is reused along the row, so the track is cleared and set again for
                // each frame; t is then a time from the clip's start and not an addition to the
                // previous frame's.
                state.ClearTracks();
                var entry = state.SetAnimation(0, clip, false);
                entry.EndTime = TrackEntry.Forever;
                state.Update(t);
                state.Apply(skeleton);
                if (skin != null)
                    skeleton.SetSkin(skin);
                if (hat != null)
                    skeleton.SetAttachment("Hat", hat);
                if (bracelet != null)
                    skeleton.SetAttachment("Bracer", bracelet);
                // Draw places vertices through the bones, so world transforms have to be brought
                // up to date after the pose is applied and before anything is drawn.
                skeleton.UpdateWorldTransform();
                // One world unit becomes about 65 pixels in a 150 pixel cell, so a fighter 1.65
                // tall takes up about 108 of them. The feet stand at 88% of the cell's height, on
                // the line filled in just below.
                float scale = cell / 2.3f;
                var origin = new Vector2(f * cell + cell * 0.5f, row * cell + cell * 0.88f);
                Fill(pixels, width, height, f * cell, row * cell + (int)(cell * 0.88f), cell, 1, 0x80);
                DrawSkeleton(pixels, width, height, skeleton, origin, scale, maskData);
            }
        }
        WritePng(output, width, height, pixels);
    }

    /// <summary>One pose, many outfits: each cell dressed with its own (skin, hat, bracelet, mask), rows of <paramref name="columns"/>.</summary>
    public static void Gallery(string content, string animation, float time, IReadOnlyList<(string? Skin, string? Hat, string? Bracelet, string? Mask)> outfits,
        int columns, string output, int cell = 150)
    {
        Resources.Provider = new FolderResourceProvider(content);
        var data = SkeletonData.FromResource("Skeletons/Fighter") ?? throw new InvalidOperationException("no skeleton");
        // Rounds up so that a part-filled last row gets its space: 23 outfits in 10 columns give
        // 32 / 10 = 3 rows.
        int rows = (outfits.Count + columns - 1) / columns;
        // The row height is cut to a whole number before it is multiplied, exactly as rowHeight is
        // below, so rows fill the picture without drift: a cell of 150 gives rows of 172.
        int width = cell * columns, height = (int)(cell * 1.15f) * rows;
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 0xC8;
            pixels[i + 1] = 0xC4;
            pixels[i + 2] = 0xBA;
            pixels[i + 3] = 0xFF;
        }
        for (int n = 0; n < outfits.Count; n++)
        {
            var (skin, hat, bracelet, maskPath) = outfits[n];
            var skeleton = new Skeleton(data);
            var state = new AnimationState(data) { DefaultMix = 0 };
            var entry = state.SetAnimation(0, animation, true);
            state.Update(time);
            state.Apply(skeleton);
            if (skin != null)
                skeleton.SetSkin(skin);
            if (hat != null)
                skeleton.SetAttachment("Hat", hat);
            if (bracelet != null)
                skeleton.SetAttachment("Bracer", bracelet);
            skeleton.UpdateWorldTransform();
            var mask = maskPath == null ? null : SkinMask.FromResource(maskPath);
            int col = n % columns, row = n / columns;
            int rowHeight = (int)(cell * 1.15f);
            // The origin sits a little left of the cell's middle, leaving more room on the side
            // the fighter faces.
            var origin = new Vector2(col * cell + cell * 0.45f, row * rowHeight + rowHeight * 0.9f);
            float scale = cell / 2.1f;
            Fill(pixels, width, height, col * cell, row * rowHeight + (int)(rowHeight * 0.9f), cell, 1, 0x80);
            DrawSkeleton(pixels, width, height, skeleton, origin, scale, mask);
        }
        WritePng(output, width, height, pixels);
    }

    /// <summary>Every slot's attachment, with the skin mask's colours and markings when there is one.</summary>
    private static void DrawSkeleton(byte[] px, int w, int h, Skeleton skeleton, Vector2 origin, float scale, SkinMask? mask)
    {
        // Slots are painted in list order, later ones over earlier ones. A slot's markings follow
        // its attachment directly, so the next slot can still cover them; a slot without an
        // attachment gets no markings either.
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { } att)
                continue;
            Draw(px, w, h, slot, att, origin, scale, mask != null && mask.Colors.TryGetValue(slot.Name, out var mc) ? mc : null);
            if (mask != null && mask.Marks.TryGetValue(slot.Name, out var marks))
                Draw(px, w, h, slot, marks, origin, scale, null);
        }
    }

    private static void Draw(byte[] px, int w, int h, Slot slot, Attachment att, Vector2 origin, float scale, Color? over)
    {
        var world = new Vector2[att.Vertices.Length];
        att.ComputeWorldVertices(slot.Bone, world);
        // World y points up and picture y points down, hence the sign change. With origin (75,
        // 132) and scale 65, the point (0, 1) lands at (75, 67).
        for (int i = 0; i < world.Length; i++)
            world[i] = origin + new Vector2(world[i].X, -world[i].Y) * scale;
        for (int t = 0; t < att.Triangles.Length / 3; t++)
        {
            // A mask colour replaces the triangle's own colour, but the slot's tint is multiplied
            // in either way.
            var c = (over ?? att.TriangleColors[t]) * slot.Color;
            Triangle(px, w, h, world[att.Triangles[t * 3]], world[att.Triangles[t * 3 + 1]], world[att.Triangles[t * 3 + 2]], c);
        }
    }

    /// <summary>
    /// Clips only at the right and bottom edges, so x0 and y0 must not be negative.
    /// </summary>
    private static void Fill(byte[] px, int w, int h, int x0, int y0, int cw, int ch, byte v)
    {
        for (int y = y0; y < Math.Min(h, y0 + ch); y++)
            for (int x = x0; x < Math.Min(w, x0 + cw); x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
            }
    }

    private static void Triangle(byte[] px, int w, int h, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // This is twice the signed area. A triangle with almost none is skipped, because the
        // weights below divide by it.
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f)
            return;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes all three weights positive inside the triangle
                // whichever way its corners run, so the y flip in Draw does no harm. A pixel
                // belongs to the triangle when its centre is inside or on an edge.
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                    continue;
                int i = (y * w + x) * 4;
                // Ordinary alpha blending over what is already there: red 1 at alpha 0.5 over 200
                // gives 100 + 127.5, stored as 227.
                float al = color.A;
                px[i] = (byte)(px[i] * (1 - al) + color.R * 255 * al);
                px[i + 1] = (byte)(px[i + 1] * (1 - al) + color.G * 255 * al);
                px[i + 2] = (byte)(px[i + 2] * (1 - al) + color.B * 255 * al);
            }
    }

    /// <summary>
    /// Cross product whose sign tells on which side of the line a to b the point p lies. For (0,0),
    /// (4,0), (0,3) it is 12, twice the area of 6.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static void WritePng(string path, int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // PNG wants a filter type in front of each row; 0 means the bytes are stored
            // unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * w * 4, w * 4);
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes its last block and
        // checksum; the true argument keeps z open afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, true))
            zs.Write(raw.ToArray());
        using var f = File.Create(path);
        f.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, colour type 6 (RGBA). The three bytes left at zero select the
        // standard compression and filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", z.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data together, which is
    /// why those two are joined in one array first.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var td = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, td);
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(td));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires, low bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
