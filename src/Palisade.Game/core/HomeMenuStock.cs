using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// What the home menu writes to the saved progress whenever it starts, and so what every battle a
/// player opens begins with: a full stock of each bomb kind and the first level open. Runs that go
/// straight into a battle (the command line, headless runs) write the same.
/// </summary>
public static class HomeMenuStock
{
    /// <summary>The stock each kind is refilled to.</summary>
    public const int BombsPerKind = 10;

    public static void Apply(ProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int n = 0; n < Arsenal.BombKinds; n++) store.Write(ProgressKeys.Bomb(n), BombsPerKind);
        store.Write(ProgressKeys.Level(0), 1);
    }
}
