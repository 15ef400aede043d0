using Palisade.Engine;

namespace Palisade.Game.Tests.Shop;

/// <summary>Makes a store's saves fail as a full disk would: SQLite turns every commit back (the store's own switch for tests).</summary>
internal static class StoreFaults
{
    public static void RefuseCommits(SqliteProgressStore store, bool refuse = true) =>
        typeof(SqliteProgressStore).GetProperty("RefuseCommits", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(store, refuse);
}
