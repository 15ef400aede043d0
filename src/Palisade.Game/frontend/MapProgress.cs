using System.Collections.Immutable;
using System.Globalization;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The map selection's count of won levels on each map card ("2/5"), read from the saved progress
/// each time the selection is shown. A level counts as won once the level after it is open, so the
/// last level counts once "Level20" is set.
/// </summary>
public class MapProgress : GameBehaviour
{
    /// <summary>One label per map, in the order of the cards.</summary>
    public Text[] wonText = [];

    private const int LevelsPerMap = HomeScene.Maps.LevelsPerMap;

    /// <summary>"0/5" to "5/5", built once.</summary>
    private static readonly ImmutableArray<string> Labels =
        [.. Enumerable.Range(0, LevelsPerMap + 1).Select(n => string.Create(CultureInfo.InvariantCulture, $"{n}/{LevelsPerMap}"))];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        for (int map = 0; map < wonText.Length; map++)
        {
            wonText[map].Content = Labels[WonOn(map)];
        }
    }

    /// <summary>How many levels of the map are won, as the saved progress tells it.</summary>
    public int WonOn(int map)
    {
        int won = 0;
        for (int n = map * LevelsPerMap; n < (map + 1) * LevelsPerMap; n++)
            if (Store.Read(ProgressKeys.Level(n + 1)) != 0) won++;
        return won;
    }
}
