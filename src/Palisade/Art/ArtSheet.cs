using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Art;

/// <summary>
/// Pictures of the painted art for a person to look at: a contact sheet of sprites, and a mock
/// battlefield that places the map's art roughly where the battle draws it. Straight RGBA.
/// </summary>
public static class ArtSheet
{
    /// <summary>Pixels per world unit of the battle camera (11.25 units on 720 rows).</summary>
    public const float BattlePixelsPerUnit = 64f;

    /// <param name="PaintTime">For the atlas: how long painting and packing took, the start-up cost.</param>
    public sealed record Picture(int Width, int Height, byte[] Rgba, TimeSpan PaintTime = default);

    /// <summary>Every sprite whose name starts with <paramref name="prefix"/>, at its battle size, in rows with gaps.</summary>
    public static Picture Contact(ArtRegistry art, IEnumerable<Sprite> sprites, string prefix = "", int maxWidth = 1800, float scale = 1f)
    {
        // a prefix, or several joined by '|', or a part to look for anywhere when it starts with '*'
        var wanted = prefix.Split('|');
        var chosen = sprites.Where(s => wanted.Any(w => w.StartsWith('*') ? s.Name.Contains(w[1..], StringComparison.Ordinal) : s.Name.StartsWith(w, StringComparison.Ordinal))).ToList();
        var painted = new List<(Sprite S, Canvas C)>();
        foreach (var s in chosen)
        {
            var rq = AtlasImage.RequestFor(s.Name, s.Size, art, BattlePixelsPerUnit * scale);
            var c = new Canvas(rq.Width, rq.Height);
            AtlasImage.PaintSafely(art, c, s.Name, out _);
            painted.Add((s, c));
        }
        const int gap = 6;
        int x = gap, y = gap, rowH = 0, width = gap;
        var places = new List<(int X, int Y)>();
        foreach (var (_, c) in painted)
        {
            int cw = Math.Min(c.Width, maxWidth - 2 * gap);
            if (x + cw + gap > maxWidth && x > gap)
            {
                x = gap;
                y += rowH + gap;
                rowH = 0;
            }
            places.Add((x, y));
            x += cw + gap;
            width = Math.Max(width, x);
            rowH = Math.Max(rowH, c.Height);
        }
        int height = Math.Max(1, y + rowH + gap);
        var px = new byte[width * height * 4];
        Checker(px, width, height);
        for (int i = 0; i < painted.Count; i++) Blit(px, width, height, painted[i].C, places[i].X, places[i].Y);
        return new Picture(width, height, Straight(px));
    }

    /// <summary>The atlas exactly as start-up paints it at the battle camera's scale (its used rows only), over a dark backdrop.</summary>
    public static Picture Atlas(ArtRegistry art, IEnumerable<Sprite> sprites)
    {
        var requests = sprites.Select(s => AtlasImage.RequestFor(s.Name, s.Size, art, BattlePixelsPerUnit));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var image = AtlasImage.Build(requests, art, spareRows: 0);
        var took = sw.Elapsed;
        int h = Math.Max(1, image.UsedHeight);
        var rgba = PngWriter.OverBackdrop(image.Pixels.AsSpan(0, image.Width * h * 4), 40, 42, 52);
        return new Picture(image.Width, h, rgba, took);
    }

    /// <summary>A 1280x720 battlefield of one level: back and front backgrounds, the barrier, defenders and the map's enemies.</summary>
    public static Picture Battlefield(ArtRegistry art, int level, int barrierStage = 0)
    {
        const int w = 1280, h = 720;
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 24; px[i + 1] = 26; px[i + 2] = 34; px[i + 3] = 255; }
        int map = Math.Clamp(level / 5, 0, 3);
        string mapName = new[] { "city", "tango", "warehouse", "jikly" }[map];
        Place(art, px, Palisade.Game.Art.Backgrounds[map], new Vector2(0, 0));
        var fg = Palisade.Game.Art.FrontBackgrounds[level % 4];
        Place(art, px, fg, new Vector2(0, -5.625f + fg.Size.Y * 0.5f));
        Place(art, px, Palisade.Game.Art.RangeLine, new Vector2(2f, -1.5f));
        Place(art, px, Palisade.Game.Art.BarrierLevels[Math.Min(3, level / 5)][barrierStage], new Vector2(-6f, -2.65f));
        // where the battle puts the defenders: bodies at their spots, arms a little ahead of the shoulder
        Place(art, px, Palisade.Game.Art.BomberThrow[1], new Vector2(-7.3f, -0.6f));
        Place(art, px, Palisade.Game.Art.LeaderBody, new Vector2(-8.0f, -2.3f));
        Place(art, px, Palisade.Game.Art.LeaderArms[level % 4], new Vector2(-7.95f + 0.55f, -1.95f));
        Place(art, px, Palisade.Game.Art.Muzzle[0], new Vector2(-6.6f + 0.25f, -1.9f));
        Place(art, px, Palisade.Game.Art.AutoGunnerBody, new Vector2(-8.7f, -4.1f));
        Place(art, px, Palisade.Game.Art.AutoGunnerArms, new Vector2(-8.6f + 0.5f, -3.8f));
        var looks = Palisade.Game.Art.EnemyLooks.Where(l => l.StartsWith(mapName + "-", StringComparison.Ordinal)).ToList();
        float[] lanes = { -2.4f, -3.35f, -4.3f };
        for (int i = 0; i < looks.Count; i++)
        {
            string clip = i % 3 == 0 ? "walk" : i % 3 == 1 ? (Palisade.Game.Art.EnemyFrames.ContainsKey($"enemy/{looks[i]}/shoot/0") ? "shoot" : "strike") : "idle";
            var s = Palisade.Game.Art.Enemy(looks[i], clip, clip == "walk" ? 1 : 0);
            Place(art, px, s, new Vector2(-4.2f + i * 2.6f, lanes[i % 3]));
        }
        Place(art, px, Palisade.Game.Art.Enemy(looks[0], "die", 2), new Vector2(8.5f, -4.6f));
        Place(art, px, Palisade.Game.Art.EnemyBullet, new Vector2(0.5f, -2.0f));
        Place(art, px, Palisade.Game.Art.PlayerBullets[level % 4], new Vector2(-3f, -1.2f));
        Place(art, px, Palisade.Game.Art.Explosion[1], new Vector2(5.5f, -3.0f));
        Place(art, px, Palisade.Game.Art.Coin[0], new Vector2(3.5f, -4.6f));
        Place(art, px, Palisade.Game.Art.Crosshair, new Vector2(4.5f, -1.0f));
        return new Picture(w, h, Straight(px));
    }

    private static void Place(ArtRegistry art, byte[] px, Sprite s, Vector2 world)
    {
        var rq = AtlasImage.RequestFor(s.Name, s.Size, art, BattlePixelsPerUnit);
        var c = new Canvas(rq.Width, rq.Height);
        AtlasImage.PaintSafely(art, c, s.Name, out _);
        float left = world.X - s.Size.X * s.Pivot.X, top = world.Y + s.Size.Y * (1 - s.Pivot.Y);
        int x = (int)MathF.Round((left + 10f) * BattlePixelsPerUnit);
        int y = (int)MathF.Round((5.625f - top) * BattlePixelsPerUnit);
        Blit(px, 1280, 720, c, x, y);
    }

    /// <summary>Premultiplied "over" of a painted canvas onto premultiplied pixels.</summary>
    private static void Blit(byte[] dst, int dw, int dh, Canvas c, int ox, int oy)
    {
        var src = c.ToRgba();
        for (int y = 0; y < c.Height; y++)
        {
            int ty = oy + y;
            if (ty < 0 || ty >= dh) continue;
            for (int x = 0; x < c.Width; x++)
            {
                int tx = ox + x;
                if (tx < 0 || tx >= dw) continue;
                int s = (y * c.Width + x) * 4, d = (ty * dw + tx) * 4;
                int k = 255 - src[s + 3];
                for (int ch = 0; ch < 4; ch++) dst[d + ch] = (byte)Math.Min(255, src[s + ch] + dst[d + ch] * k / 255);
            }
        }
    }

    private static void Checker(byte[] px, int w, int h)
    {
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            byte v = ((x / 16 + y / 16) & 1) == 0 ? (byte)92 : (byte)104;
            int i = (y * w + x) * 4;
            px[i] = v; px[i + 1] = v; px[i + 2] = (byte)(v + 8); px[i + 3] = 255;
        }
    }

    /// <summary>Everything was composited onto an opaque backdrop, so the colours are final.</summary>
    private static byte[] Straight(byte[] composited)
    {
        for (int i = 3; i < composited.Length; i += 4) composited[i] = 255;
        return composited;
    }
}
