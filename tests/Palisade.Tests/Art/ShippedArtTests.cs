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

    public static TheoryData<string> ShootingLooks()
    {
        var d = new TheoryData<string>();
        foreach (var look in GameArt.EnemyLooks)
            if (GameArt.EnemyFrames.ContainsKey($"enemy/{look}/shoot/0")) d.Add(look);
        return d;
    }

    [Theory]
    [MemberData(nameof(ShootingLooks))]
    public void A_shooting_gangster_holds_its_gun_out_to_the_left_edge_where_its_bullets_start(string look)
    {
        // The bullets are cloned at the left edge, at half and at six tenths of the frame's height.
        var c = Paint(GameArt.Enemy(look, "shoot", 0), 64f, out _);

        Assert.True(HasPaint(c, 0, 3, 0.42f, 0.66f), $"'{look}' shows no gun at its left edge between the muzzle heights.");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_gun_of_the_leader_ends_at_the_right_edge_of_its_arms_sprite_where_the_muzzle_is(int gun)
    {
        var c = Paint(GameArt.LeaderArms[gun], 64f, out _);

        Assert.True(HasPaint(c, c.Width - 3, c.Width, 0.45f, 0.75f), $"gun {gun} does not reach the muzzle.");
        Assert.False(HasPaint(c, 0, 3, 0f, 1f), $"gun {gun}: nothing should lie left of the shoulder's quarter unit.");
    }

    /// <summary>Any well covered pixel in columns [x0, x1) and the band of heights (shares of the height, from the bottom).</summary>
    private static bool HasPaint(Canvas c, int x0, int x1, float fromShare, float toShare)
    {
        int top = (int)((1 - toShare) * c.Height), bottom = (int)((1 - fromShare) * c.Height);
        for (int y = Math.Max(0, top); y < Math.Min(c.Height, bottom); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(c.Width, x1); x++)
                if (c.PixelAt(x, y).W > 0.5f) return true;
        return false;
    }

    private static Canvas Paint(Sprite s, float pixelsPerUnit, out Exception? error)
    {
        var rq = AtlasImage.RequestFor(s.Name, s.Size, Registry, pixelsPerUnit);
        var c = new Canvas(rq.Width, rq.Height);
        AtlasImage.PaintSafely(Registry, c, s.Name, out error);
        return c;
    }
}
