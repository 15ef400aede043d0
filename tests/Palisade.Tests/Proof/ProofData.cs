using System.Text;

namespace Palisade.Tests.Proof;

/// <summary>A data folder of short battles for the proof commands: twenty levels of five enemies each.</summary>
internal static class ProofData
{
    /// <summary>
    /// Writes the folder and returns its path. Even levels send five of the city's melee gangsters and
    /// are cleared about 5 s in; odd levels send a crowd of its shooters, and a wall of one life point
    /// falls to their first bullet about 16 s in. So a soak meets both end panels within seconds.
    /// </summary>
    public static string Write(string folder) => Write(folder, everyLevelLost: false);

    /// <summary>
    /// The same with every level sent its crowd of shooters: every battle is lost at level 0, so the
    /// first battle already meets the largest crowd, and what the memory does after it is the soak's
    /// own, not the physics tables growing to a crowd first met later.
    /// </summary>
    public static string WriteAllLost(string folder) => Write(folder, everyLevelLost: true);

    private static string Write(string folder, bool everyLevelLost)
    {
        Directory.CreateDirectory(folder);
        var levels = new StringBuilder("{\"levelList\":[");
        for (int level = 0; level < 20; level++)
        {
            if (level > 0) levels.Append(',');
            bool cleared = !everyLevelLost && level % 2 == 0;
            string entry = cleared ? "{\"total\":1,\"enemyObj\":\"city-melee\"}" : "{\"total\":16,\"enemyObj\":\"city-shooter\"}";
            // Five entries: enough for the spawner's regular and boss draws at every level.
            levels.Append(cleared ? "{\"genRate\":0.5,\"enemyList\":[" : "{\"genRate\":0.3,\"enemyList\":[");
            levels.Append(string.Join(",", Enumerable.Repeat(entry, 5)));
            levels.Append("]}");
        }
        levels.Append("]}");
        File.WriteAllText(Path.Join(folder, "LevelData.json"), levels.ToString());
        File.WriteAllText(Path.Join(folder, "Battlefield.json"), "{\"barrierMaxLife\":[1,1,1,1],\"deltaPos\":0.4,\"deltaTimer\":0}");
        return folder;
    }
}

/// <summary>Tests that measure the process's managed memory: alone, after every other test of the assembly.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ManagedMemoryCollection
{
    public const string Name = "Managed memory";
}
