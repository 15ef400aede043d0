using System.Collections.Immutable;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The HUD's speed control: a running battle plays at 1x, 2x or 4x by scaling game time. How it
/// shares the time scale with pausing, the end sequences and the ways out is told once, in
/// docs/architecture.md ("The battle's speed").
/// </summary>
public class BattleSpeed : GameBehaviour
{
    /// <summary>The speeds in the order the control cycles through them.</summary>
    public static readonly ImmutableArray<int> Speeds = [1, 2, 4];

    private static readonly ImmutableArray<string> Captions = ["1x", "2x", "4x"];

    /// <summary>The control's caption: the chosen speed.</summary>
    public Text speedText = null!;

    /// <summary>The HUD that says whether the battle runs.</summary>
    public UIManager ui = null!;

    private int _chosen = 1;

    /// <summary>The speed the player chose, 1, 2 or 4; the battle runs at it whenever it runs at all.</summary>
    public int Chosen => _chosen;

    /// <summary>
    /// The battle is running: game time moves, no pause or end panel is shown and no control has
    /// asked to leave the scene.
    /// </summary>
    public bool BattleRunning => Battle.Runs(World, ui);

    protected override void OnFirstFrame() => ShowCaption();

    protected override void OnEveryFrame()
    {
        // Resuming sets the time scale to 1; the player's speed comes back the same frame.
        if (_chosen != 1 && Time.TimeScale == 1 && BattleRunning) Time.TimeScale = _chosen;
    }

    /// <summary>The control's button: the next speed of 1x, 2x, 4x, then 1x again. Nothing while the battle does not run.</summary>
    public void NextSpeed()
    {
        int i = Speeds.IndexOf(_chosen);
        SetSpeed(Speeds[(i + 1) % Speeds.Length]);
    }

    /// <summary>Plays the running battle at <paramref name="_speed"/> (1, 2 or 4) from now on; a paused, ended or left battle is not touched.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the control's speeds.</exception>
    public void SetSpeed(int _speed)
    {
        if (!Speeds.Contains(_speed))
            throw new ArgumentOutOfRangeException(nameof(_speed), _speed, $"The battle's speed is 1, 2 or 4, not {_speed}.");
        if (!BattleRunning) return;
        _chosen = _speed;
        Time.TimeScale = _speed;
        ShowCaption();
    }

    private void ShowCaption() => speedText.Content = Captions[Speeds.IndexOf(_chosen)];
}
