using Palisade.Art;
using Palisade.Engine;
using GameArt = Palisade.Game.Art;

namespace Palisade.Tests.Art;

/// <summary>The painters the game ships, against the game's own sprite catalog.</summary>
public class ShippedArtTests
{
    private static readonly ArtRegistry Registry = ArtRegistry.CreateDefault();

    public static TheoryData<string> Sprites()
    {
        var d = new TheoryData<string>();
        foreach (var s in GameArt.All) d.Add(s.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Every_sprite_has_a_painter_of_its_own_that_paints_something_the_same_way_twice(string name)
    {
        var sprite = GameArt.Find(name)!;
        Assert.True(Registry.HasPainter(name), $"'{name}' has no painter and would show the placeholder.");

        // A small scale keeps this cheap; the painters work in design units, so any scale draws the same picture.
        var first = Paint(sprite, 12f, out var error);
        Assert.True(error is null, $"'{name}' failed to paint: {error}");
        Assert.True(first.CoveredShare() > 0.01f, $"'{name}' painted (almost) nothing.");
        var second = Paint(sprite, 12f, out _);
        Assert.Equal(first.ToRgba(), second.ToRgba());
    }

    [Fact]
    public void Every_enemy_look_of_the_game_has_a_gang_member_drawn_for_it()
    {
        Assert.Equal(GameArt.EnemyLooks.OrderBy(l => l, StringComparer.Ordinal), Enemies.KnownLooks.OrderBy(l => l, StringComparer.Ordinal));
    }

    [Fact]
    public void The_placeholder_look_is_not_what_the_painted_sprites_show()
    {
        // The placeholder's loud pink must not appear as a sprite's dominant colour: a painter that
        // quietly fell back to it would pass the painter check above.
        foreach (var name in new[] { "bg/city", "barrier/1/0", "fg/2" })
        {
            var c = Paint(GameArt.Find(name)!, 12f, out _);
            var centre = c.PixelAt(c.Width / 2, c.Height / 2);
            var missing = Palette.Missing;
            bool pink = MathF.Abs(centre.X * 255 - missing.R) < 8 && MathF.Abs(centre.Y * 255 - missing.G) < 8 && MathF.Abs(centre.Z * 255 - missing.B) < 8;
            Assert.False(pink, $"'{name}' looks like the placeholder.");
        }
    }

    private static Canvas Paint(Sprite s, float pixelsPerUnit, out Exception? error)
    {
        var rq = AtlasImage.RequestFor(s.Name, s.Size, Registry, pixelsPerUnit);
        var c = new Canvas(rq.Width, rq.Height);
        AtlasImage.PaintSafely(Registry, c, s.Name, out error);
        return c;
    }
}
