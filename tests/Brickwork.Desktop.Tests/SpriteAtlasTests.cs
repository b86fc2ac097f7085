/*
 * Checks the sprite atlas as plain arrays and files: which names find a cell, what each cell
 * contains, how the smaller levels are averaged, and how the cached copy is written, verified and
 * tidied. The tests share one painting through Pixels, which is made at first use and only read
 * afterwards. CellOf turns a name into a cell number by way of SpriteAtlas.TryFind, and Texel
 * turns that number and a position inside the cell into a texel of the painting. The tests that
 * write cache files work in a temporary folder of their own and delete it at the end.
 */
using Brickwork.Desktop.Backend;
using Brickwork.Engine.Render;
using Brickwork.Engine.Storage;
using Brickwork.Game.Content.Art;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Desktop.Tests;

/// <summary>The code-drawn atlas itself, without a window: names, cells and what is painted in them.</summary>
public sealed class SpriteAtlasTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; Lazy lets them all use
    /// a single painting.
    /// </summary>
    private static readonly Lazy<RlColor[]> Pixels = new(SpriteAtlas.Paint);

    /// <summary>
    /// Cells are numbered along the rows from the top left, and the texels are stored row by row
    /// across the whole atlas. With 8 columns, cell 10 would be column 2 of row 1, so its first
    /// texel lies one cell height down and two cell widths in.
    /// </summary>
    private static RlColor Texel(int cell, int x, int y)
    {
        int col = cell % SpriteAtlas.Columns, row = cell / SpriteAtlas.Columns;
        return Pixels.Value[(row * SpriteAtlas.Cell + y) * SpriteAtlas.Width + col * SpriteAtlas.Cell + x];
    }

    /// <summary>
    /// Goes back from the texture coordinates to a cell number. The coordinates are fractions of
    /// the atlas, so multiplying by the rows or columns gives a nearly whole number, and rounding
    /// rather than truncating keeps 2.9999 from becoming 2. Fails the test when the name is
    /// unknown.
    /// </summary>
    private static int CellOf(string name)
    {
        Assert.True(SpriteAtlas.TryFind(name, out var c), $"no cell for \"{name}\"");
        return (int)MathF.Round(c.Uv.Y * SpriteAtlas.Rows) * SpriteAtlas.Columns + (int)MathF.Round(c.Uv.X * SpriteAtlas.Columns);
    }

    [Fact]
    public void Every_interface_and_particle_name_has_a_cell_of_its_own_and_near_misses_have_none()
    {
        // Add returns false for a number already present, which is how two names on the same cell
        // are caught, also between interface and particle sprites.
        var cells = new HashSet<int>();
        foreach (var n in SpriteArt.UiNames) Assert.True(cells.Add(CellOf(n)), $"\"{n}\" shares a cell");
        foreach (var s in Enum.GetValues<ParticleSprite>())
        {
            Assert.True(cells.Add(CellOf(s.ToString())), $"{s} shares a cell");
            Assert.Equal(SpriteAtlas.Uv(s), SpriteAtlas.TryFind(s.ToString(), out var c) ? c.Uv : default);
        }
        // Interface and particle names together; adding or removing a sprite means changing this
        // number.
        Assert.Equal(32, cells.Count);
        Assert.All(cells, c => Assert.InRange(c, 0, SpriteAtlas.Rows * SpriteAtlas.Columns - 1));
        // Differences in case, a trailing space, an empty name and an added character must all
        // miss, so the lookup has to match names exactly.
        foreach (var miss in new[] { "Coin", "face", "bar ", "", "face-Happy", "slash2" })
            Assert.False(SpriteAtlas.TryFind(miss, out _), $"\"{miss}\" should draw as a plain rectangle");
        Assert.True(SpriteAtlas.TryFind("bar", out var bar) && bar.Fit == SpriteFit.Slice);
        Assert.True(SpriteAtlas.TryFind("ring", out var ring) && ring.Fit == SpriteFit.Fit);
    }

    [Fact]
    public void Every_sprite_is_a_distinct_shape_that_stays_inside_its_cell()
    {
        const int n = SpriteAtlas.Cell;
        var all = new List<(string Name, int Cell)>();
        foreach (var s in Enum.GetValues<ParticleSprite>()) all.Add((s.ToString(), CellOf(s.ToString())));
        foreach (var u in SpriteArt.UiNames) all.Add((u, CellOf(u)));
        foreach (var (name, cell) in all)
        {
            // Covered counts texels more than half opaque and measures the shape's size. Edge
            // counts texels with hardly any alpha at all in the outer three rows and columns,
            // where even a faint trace is refused.
            int covered = 0, edge = 0;
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int a = Texel(cell, x, y).A;
                if (a > 127) covered++;
                // Mipmaps and filtering read a little across cells: the outer texels stay clear.
                if ((x < 3 || y < 3 || x >= n - 3 || y >= n - 3) && a > 2) edge++;
            }
            float share = covered / (float)(n * n);
            Assert.True(edge == 0, $"\"{name}\" reaches the edge of its cell at {edge} texels");
            // The lower bound catches a cell left nearly empty, the upper one a cell filled like a
            // plain rectangle.
            Assert.True(share is > 0.03f and < 0.85f, $"\"{name}\" covers {share:P0} of its cell");
        }
        // Any two differ clearly somewhere: at least 1 % of the cell (faces differ only in eyes and mouth).
        for (int i = 0; i < all.Count; i++)
        for (int j = i + 1; j < all.Count; j++)
        {
            int differing = 0;
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var a = Texel(all[i].Cell, x, y);
                var b = Texel(all[j].Cell, x, y);
                // Red and blue are weighted by alpha before they are compared, so colour hidden
                // under zero alpha does not count as a difference. Full red at alpha 255 against
                // full red at alpha 128 differs by 127, in alpha and in weighted red alike; the
                // largest of the three differences decides.
                int d = Math.Max(Math.Abs(a.A - b.A), Math.Max(Math.Abs(a.R * a.A - b.R * b.A) / 255, Math.Abs(a.B * a.A - b.B * b.A) / 255));
                if (d > 48) differing++;
            }
            Assert.True(differing > n * n / 100, $"\"{all[i].Name}\" and \"{all[j].Name}\" look alike: {differing} texels differ");
        }
    }

    [Fact]
    public void Interface_sprites_are_greys_for_the_tint_and_the_faces_are_yellow()
    {
        for (int i = 0; i < SpriteArt.UiNames.Length; i++)
        {
            var name = SpriteArt.UiNames[i];
            int cell = CellOf(name);
            int opaque = 0, grey = 0, yellow = 0, light = 0;
            for (int y = 0; y < SpriteAtlas.Cell; y++)
            for (int x = 0; x < SpriteAtlas.Cell; x++)
            {
                var t = Texel(cell, x, y);
                // Soft edges are left out, so the colour is judged only where the sprite is
                // practically solid.
                if (t.A < 250) continue;
                opaque++;
                // One step of difference between neighbouring channels is allowed for rounding.
                if (Math.Abs(t.R - t.G) <= 1 && Math.Abs(t.G - t.B) <= 1) grey++;
                if (t.R > 200 && t.R - t.B > 100) yellow++;
                // Red alone is enough here, because light is only used for the grey sprites, whose
                // channels are equal.
                if (t.R > 180) light++;
            }
            Assert.True(opaque > 0, $"\"{name}\" has no opaque texel");
            if (SpriteArt.IsColoured(name))
                Assert.True(yellow > opaque / 2, $"\"{name}\" is yellow at only {yellow} of {opaque} texels");
            else
            {
                Assert.True(grey == opaque, $"\"{name}\" has {opaque - grey} coloured texels; the tint could not colour it");
                // Mostly light, so the image's colour shows as itself.
                Assert.True(light > opaque / 2, $"\"{name}\" is light at only {light} of {opaque} texels");
            }
        }
    }

    [Fact]
    public void The_painted_atlas_is_kept_for_the_next_start_and_a_damaged_cut_short_or_unwritable_cache_only_means_painting()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-sprites-").FullName;
        try
        {
            // The cache subfolder does not exist yet, so PaintOrLoad has to create it for the
            // length check below to pass.
            var file = Path.Combine(dir, "cache", "sprites.rgba");
            var painted = SpriteAtlasCache.PaintOrLoad(file);
            Assert.Equal(SpriteAtlas.ChainLength, painted.Length);
            // The chain begins with the full-size picture; the smaller levels follow it.
            Assert.Equal(Pixels.Value, painted[..Pixels.Value.Length]);
            long length = SpriteAtlasCache.HeaderLength + (long)painted.Length * 4;
            Assert.Equal(length, new FileInfo(file).Length);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
            // The reference for the mending checks: a repaired file must equal these bytes
            // exactly, header included.
            var good = File.ReadAllBytes(file);

            // The next start reads the file (a later write time shows it was not written again).
            var written = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, written);
            Assert.Equal(painted, SpriteAtlasCache.PaintOrLoad(file));
            Assert.Equal(written, File.GetLastWriteTimeUtc(file));

            // Texels that are not what was painted, at the right length: one changed byte, random
            // bytes, a header of another build or size. Each is painted again and the cache mended.
            var random = new Random(18);
            var noise = new byte[good.Length];
            random.NextBytes(noise);
            var oneTexel = (byte[])good.Clone();
            // At four bytes a texel, byte 5 after the header belongs to the second texel. Flipping
            // one bit there leaves header and length intact, so only a check of the texel data
            // itself can notice it.
            oneTexel[SpriteAtlasCache.HeaderLength + 5] ^= 0x40;
            var otherBuild = (byte[])good.Clone();
            otherBuild[9] ^= 1;
            var otherSize = (byte[])good.Clone();
            otherSize[24] ^= 1;
            // The header is cut from the front and as many zero bytes are added at the end, so the
            // length is right but each texel sits in the wrong place.
            var texelsWithoutHeader = good[SpriteAtlasCache.HeaderLength..].Concat(new byte[SpriteAtlasCache.HeaderLength]).ToArray();
            foreach (var bad in new[] { oneTexel, noise, otherBuild, otherSize, texelsWithoutHeader })
            {
                File.WriteAllBytes(file, bad);
                Assert.Equal(painted, SpriteAtlasCache.PaintOrLoad(file));
                Assert.Equal(good, File.ReadAllBytes(file));
            }

            // Cut short: painted again, and the cache mended.
            File.WriteAllBytes(file, good[..1000]);
            Assert.Equal(painted, SpriteAtlasCache.PaintOrLoad(file));
            Assert.Equal(length, new FileInfo(file).Length);

            // A cache that cannot be written (its folder is a file) still gives the picture.
            var blocked = Path.Combine(dir, "blocked");
            // With a file where the folder should be, neither creating the folder nor writing into
            // it can succeed, and PaintOrLoad must still return the picture without throwing.
            File.WriteAllText(blocked, "not a folder");
            Assert.Equal(painted, SpriteAtlasCache.PaintOrLoad(Path.Combine(blocked, "sprites.rgba")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Writing_this_builds_atlas_deletes_the_unused_atlases_of_other_builds_and_nothing_else()
    {
        var dir = Directory.CreateTempSubdirectory("brickwork-sprites-").FullName;
        try
        {
            string[] others = ["sprites-0123abcd-1024x1024-mipmapped.rgba", "sprites-feed-512x512.rgba"];
            // Each of these misses the naming pattern in one respect, such as a further extension
            // or a different beginning. They are aged like the atlases above, so only their names
            // can save them.
            string[] notAtlases = ["sprites-0123abcd-1024x1024-mipmapped.rgba.4242.tmp", "sprites-old.rgba.bak", "my-sprites-x.rgba", "notes.txt"];
            // An hour past the sparing time, so that the age is clearly beyond the limit.
            var unused = DateTime.UtcNow - CacheFiles.SpareOthersFor - TimeSpan.FromHours(1);
            foreach (var name in others.Concat(notAtlases))
            {
                File.WriteAllText(Path.Combine(dir, name), "x");
                File.SetLastWriteTimeUtc(Path.Combine(dir, name), unused);
            }
            // Another build's atlas written lately: that build is in use too.
            File.WriteAllText(Path.Combine(dir, "sprites-beside-1024x512-mipmapped.rgba"), "x");
            // A directory whose name fits the pattern must survive as well.
            Directory.CreateDirectory(Path.Combine(dir, "sprites-folder.rgba"));
            var file = Path.Combine(dir, "sprites-current-1024x1024-mipmapped.rgba");

            // Called for its side effect: no file exists under this name, so it paints, writes and
            // then clears out the old atlases.
            SpriteAtlasCache.PaintOrLoad(file);

            // Both lists are sorted ordinally because the file system promises no order of its
            // own.
            var expected = notAtlases.Append(Path.GetFileName(file)).Append("sprites-folder.rgba").Append("sprites-beside-1024x512-mipmapped.rgba").Order(StringComparer.Ordinal);
            Assert.Equal(expected, Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal(SpriteAtlasCache.HeaderLength + (long)SpriteAtlas.ChainLength * 4, new FileInfo(file).Length);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Each_smaller_level_is_the_alpha_weighted_mean_of_the_four_texels_below_it()
    {
        var chain = SpriteAtlas.WithMipmaps(Pixels.Value);
        int w = SpriteAtlas.Width, h = SpriteAtlas.Height;
        // The full size and ten halvings, as it takes to bring a side of 1024 down to 1.
        Assert.Equal(1 + 10, SpriteAtlas.MipLevels);
        // Down to one texel, each level half the size each way.
        Assert.Equal(SpriteAtlas.ChainLength, chain.Length);
        // Level 1 starts right after the w * h texels of level 0 and holds a quarter as many.
        var level1 = chain.AsSpan(w * h, (w / 2) * (h / 2));
        // A half-covered edge: opaque white beside transparent white stays white, at half cover.
        var tex = new RlColor[w * h];
        // The rest of the texture is transparent white, so the block beside the painted one has no
        // alpha to weight by.
        Array.Fill(tex, new RlColor(255, 255, 255, 0));
        tex[0] = new RlColor(200, 100, 50, 255);
        tex[1] = new RlColor(255, 255, 255, 0);
        tex[w] = new RlColor(100, 50, 250, 255);
        tex[w + 1] = new RlColor(0, 0, 0, 0);
        var small = SpriteAtlas.WithMipmaps(tex);
        // Two of the four texels are opaque, so red is (200 + 100) / 2 = 150, green 75 and blue
        // 150, while alpha is 510 / 4 = 127.5, rounded up to 128. A plain mean would let the
        // transparent texels in and make red about 139.
        Assert.Equal(new RlColor(150, 75, 150, 128), small[w * h]);
        // With a total weight of zero the colour must stay white rather than turn black or divide
        // by zero.
        Assert.Equal(new RlColor(255, 255, 255, 0), small[w * h + 1]);
        // The painted atlas: the soft dot's middle stays opaque a level down.
        Assert.Equal(255, level1[(SpriteAtlas.Cell / 4) * (w / 2) + SpriteAtlas.Cell / 4].A);
    }

    [Fact]
    public void The_cache_is_named_after_this_build_in_the_users_cache_folder()
    {
        var path = SpriteAtlasCache.CachePath();
        Assert.NotNull(path);
        // The module's version id tells builds apart, so a build with another id looks for another
        // file; "N" writes it as 32 digits without dashes.
        Assert.Contains(typeof(SpriteAtlas).Assembly.ManifestModule.ModuleVersionId.ToString("N"), path);
        Assert.Equal("brickwork", Path.GetFileName(Path.GetDirectoryName(path)));
        Assert.Equal(CacheFolder.Path(), Path.GetDirectoryName(path));
    }
}
