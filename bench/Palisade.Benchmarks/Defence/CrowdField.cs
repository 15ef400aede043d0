using Palisade.Engine;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// The starting layout both sides of the overhead comparison use: enemies walking left and bullets
/// flying right across a wide field, each wrapping round at the far edge so the crowd stays the
/// same size and keeps meeting (no clones or removals in the measured frames).
/// </summary>
internal sealed class CrowdField
{
    public const float Width = 64f;
    public const float Height = 16f;
    public const float EnemyWidth = 0.6f;
    public const float EnemyHeight = 1f;
    public const float BulletRadius = 0.08f;
    public const float BulletSpeed = 12f;

    /// <summary>A physics step per frame on both sides: the engine gathers exactly one at this delta.</summary>
    public const float FrameDelta = 0.02f;

    public readonly float[] EnemyX, EnemyY, EnemySpeed;
    public readonly float[] BulletX, BulletY, BulletVx, BulletVy;

    public CrowdField(int enemies, int bullets, ulong seed = 7)
    {
        var r = new GameRandom(seed);
        EnemyX = new float[enemies];
        EnemyY = new float[enemies];
        EnemySpeed = new float[enemies];
        for (int i = 0; i < enemies; i++)
        {
            EnemyX[i] = r.Range(0f, Width);
            EnemyY[i] = r.Range(0f, Height);
            EnemySpeed[i] = r.Range(0.8f, 2f);
        }
        BulletX = new float[bullets];
        BulletY = new float[bullets];
        BulletVx = new float[bullets];
        BulletVy = new float[bullets];
        for (int i = 0; i < bullets; i++)
        {
            BulletX[i] = r.Range(0f, Width);
            BulletY[i] = r.Range(0f, Height);
            float angle = r.Range(-10f, 10f) * Angles.DegToRad;
            BulletVx[i] = MathF.Cos(angle) * BulletSpeed;
            BulletVy[i] = MathF.Sin(angle) * BulletSpeed;
        }
    }

    /// <summary>Wraps a coordinate that left [0, size) back in at the other side.</summary>
    public static float Wrap(float v, float size) => v < 0 ? v + size : v >= size ? v - size : v;
}
