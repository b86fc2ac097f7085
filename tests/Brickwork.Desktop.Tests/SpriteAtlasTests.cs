using Brickwork.Engine;
using RlColor = Raylib_cs.Color;

namespace Brickwork.Desktop.Tests;

/// <summary>The code-drawn atlas itself, without a window: names, cells and what is painted in them.</summary>
public sealed class SpriteAtlasTests
{
    private static readonly Lazy<RlColor[]> Pixels = new(SpriteAtlas.Paint);

    private static RlColor Texel(int cell, int x, int y)
    {
        int col = cell % SpriteAtlas.Columns, row = cell / SpriteAtlas.Columns;
        return Pixels.Value[(row * SpriteAtlas.Cell + y) * SpriteAtlas.Width + col * SpriteAtlas.Cell + x];
    }

    private static int CellOf(string name)
    {
        Assert.True(SpriteAtlas.TryFind(name, out var c), $"no cell for \"{name}\"");
        return (int)MathF.Round(c.Uv.Y * SpriteAtlas.Rows) * SpriteAtlas.Columns + (int)MathF.Round(c.Uv.X * SpriteAtlas.Columns);
    }

    [Fact]
    public void Every_interface_and_particle_name_has_a_cell_of_its_own_and_near_misses_have_none()
    {
        var cells = new HashSet<int>();
        foreach (var n in SpriteArt.UiNames) Assert.True(cells.Add(CellOf(n)), $"\"{n}\" shares a cell");
        foreach (var s in Enum.GetValues<ParticleSprite>())
        {
            Assert.True(cells.Add(CellOf(s.ToString())), $"{s} shares a cell");
            Assert.Equal(SpriteAtlas.Uv(s), SpriteAtlas.TryFind(s.ToString(), out var c) ? c.Uv : default);
        }
        Assert.Equal(30, cells.Count);
        Assert.All(cells, c => Assert.InRange(c, 0, SpriteAtlas.Rows * SpriteAtlas.Columns - 1));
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
                if (t.A < 250) continue;
                opaque++;
                if (Math.Abs(t.R - t.G) <= 1 && Math.Abs(t.G - t.B) <= 1) grey++;
                if (t.R > 200 && t.R - t.B > 100) yellow++;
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
}
