/*
 * Picks the briefing and enemy total for the stored level on the first frame, then redraws the
 * remaining count on every frame. The counts live in the shared Run.LevelHandler state rather than
 * in this object, and BattleTally derives its kills from how far RemainingEnemy has dropped.
 */
using System.Collections.Immutable;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Types the level's briefing and keeps the displayed enemy counters.</summary>
public class LevelHandler : GameBehaviour
{
    public int Level;
    public Dialough instruction = null!;
    public Text TotalText = null!;
    public Text RemainingText = null!;

    internal static readonly ImmutableArray<string> Briefings =
    [
        "They have looted alot the city, kill them to save the city.",
        "There are some local robbers, save the city from them.",
        "They have come with greater defence, Kill all of them.",
        "You have srvived enought there is few more to go.",
        "This is the last group of attackers clean them up and city will be Happy.",
        "They have ruined the whole city, you have to take revenge from them.",
        "The reputation of the city due to these robbers, kill them.",
        "The beautiful city lost his name due to some terrorist, teach them a lesson.",
        "To regain the strength of this city, kill all the enemies.",
        "This is the last gang left, kill them and save the city.",
        "These people are robbing the new york streets, kill them.",
        "There are some more looters, teach them a lesson.",
        "A new gang came to this city, let them know about yourself.",
        "Clean the crime by utilizing your amazing war skills.",
        "They have planned bigger to loot in new yourk, destroy them.",
        "They are runing the beautiful lake side, teach them a lesson.",
        "A group of new gang is here to fight.",
        "They are growing more and more, and tell them that you won't let them servive.",
        "They are torturing the people who vists, teach them a lesson.",
        "This is the last war to end the journey and clean all the enemies.",
    ];

    /// <summary>
    /// Indexed by level like Briefings, so both need an entry for each level 0 to 19; level 5 gives
    /// 121. EnemyGenerate sums its own total from the level data, so changing a number here does
    /// not change how many enemies are released.
    /// </summary>
    internal static readonly ImmutableArray<int> Totals =
    [
        51, 61, 91, 61, 91,
        121, 141, 161, 121, 161,
        81, 81, 121, 81, 121,
        161, 161, 161, 161, 161,
    ];

    protected override void OnFirstFrame()
    {
        Level = Store.Read(ProgressKeys.CurrentLevel);
        // A level outside both tables gets no briefing and leaves the shared counters as they
        // were, yet OnEveryFrame still displays RemainingEnemy.
        if (Level < 0 || Level > 19) return;
        instruction.ShowDlgBar(Briefings[Level]);
        Run.LevelHandler.TotalEnemy = Totals[Level];
        // Must happen in the first frame, because BattleTally samples this value right after it as
        // the baseline for kills.
        Run.LevelHandler.RemainingEnemy = Run.LevelHandler.TotalEnemy;
        TotalText.SetNumber(Run.LevelHandler.TotalEnemy);
    }

    protected override void OnEveryFrame() => RemainingText.SetNumber(Run.LevelHandler.RemainingEnemy);
}
